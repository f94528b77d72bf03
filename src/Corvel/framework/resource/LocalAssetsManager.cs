using System.Globalization;

namespace Corvel.Resource;

/// <summary>The local store: bundle files under the persistent data directory, and the local version file.</summary>
public sealed class LocalAssetsManager
{
    public const string VersionFileName = "VersionFile.bytes";

    public LocalAssetsManager() => Records = new LocalVersionRecords(() => LocalVersionFilePath);

    /// <summary>The local version file's records; every change of the file goes through them.</summary>
    public LocalVersionRecords Records { get; }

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

    /// <summary>The records of the local version file; empty when there is none. A damaged file throws <see cref="VersionFileException"/>.</summary>
    public OrderedDictionary<string, AssetBundleInfoEntity> ReadVersionFile()
    {
        var path = LocalVersionFilePath;
        if (!File.Exists(path)) return new OrderedDictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal);
        return VersionFile.ParseLocal(File.ReadAllBytes(path));
    }
}
