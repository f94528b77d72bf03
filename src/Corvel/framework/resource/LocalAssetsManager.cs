using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Corvel.Resource;

/// <summary>The local store: bundle files under the persistent data directory, and the local version file.</summary>
public sealed class LocalAssetsManager
{
    public const string VersionFileName = "VersionFile.bytes";

    public string LocalVersionFilePath => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.PersistentDataPath, VersionFileName);

    /// <summary>The whole file, or null when it does not exist or its path is refused.</summary>
    public byte[]? GetFileBuffer(string path)
    {
        var file = BundlePath.Resolve(Application.PersistentDataPath, path);
        return file is not null && File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    public bool CheckFileExists(string assetBundlePath)
    {
        var file = BundlePath.Resolve(Application.PersistentDataPath, assetBundlePath);
        return file is not null && File.Exists(file);
    }

    /// <summary>
    /// Writes every record as one compact JSON object, members in the dictionary's order. The file is
    /// replaced atomically, so a crash leaves the old file or the new one, never none.
    /// </summary>
    public void SaveVersionFile(IEnumerable<KeyValuePair<string, AssetBundleInfoEntity>> dic)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (name, entity) in dic)
            {
                json.WriteStartObject(name);
                json.WriteString("AssetBundleName", entity.AssetBundleName);
                json.WriteString("MD5", entity.MD5);
                json.WriteNumber("Size", entity.Size);
                json.WriteBoolean("IsFirstData", entity.IsFirstData);
                json.WriteBoolean("IsEncrypt", entity.IsEncrypt);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        AtomicFile.WriteAllText(LocalVersionFilePath, Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
