using System.Globalization;
using System.Text.RegularExpressions;
using Corvel.Play;
using Corvel.Resource;
using Platform.Assets;

namespace BundleTool;

/// <summary>
/// Builds the content pack's bundles from a folder of content and the service's version file listing them:
/// Maps/LevelNN.json becomes download/levels/level_NN.assetbundle, Environments.json the environments bundle.
/// The output is laid out as the content server serves it: OUT/Android/&lt;bundle path&gt; and
/// OUT/Android/VersionFile.json. Every map is read as the game reads it first, so a broken map stops the build.
/// </summary>
public static partial class PackBuilder
{
    public const string PlatformFolder = "Android";

    public static IReadOnlyList<AssetBundleInfoEntity> Build(string source, string output, string version)
    {
        var bundles = new List<(string Path, byte[] Bytes)>();
        var maps = Path.Combine(source, "Maps");
        if (Directory.Exists(maps))
        {
            foreach (var file in Directory.GetFiles(maps, "*.json").Order(StringComparer.Ordinal))
            {
                var match = MapName().Match(Path.GetFileNameWithoutExtension(file));
                if (!match.Success) throw new InvalidDataException($"{file}: a map file is named LevelNN.json");
                int number = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
                string text = File.ReadAllText(file);
                LevelMapReader.Read(text, file);
                string path = string.Format(CultureInfo.InvariantCulture, LevelPack.MapBundleFormat, number);
                bundles.Add((path, Bundle(path, Path.GetFileName(file), text)));
            }
        }
        var environments = Path.Combine(source, LevelPack.EnvironmentsAsset);
        if (File.Exists(environments))
        {
            string text = File.ReadAllText(environments);
            EnvironmentBuilder.Parse(text, environments);
            bundles.Add((LevelPack.EnvironmentsBundle, Bundle(LevelPack.EnvironmentsBundle, LevelPack.EnvironmentsAsset, text)));
        }
        if (bundles.Count == 0) throw new InvalidDataException($"{source} holds no Maps/LevelNN.json and no {LevelPack.EnvironmentsAsset}");

        var root = Path.Combine(output, PlatformFolder);
        var records = new List<AssetBundleInfoEntity>();
        foreach (var (path, bytes) in bundles)
        {
            var file = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            records.Add(new AssetBundleInfoEntity { AssetBundleName = path, MD5 = Corvel.Lua.LuaScriptStore.Md5(bytes), Size = (ulong)bytes.Length });
        }
        File.WriteAllText(Path.Combine(root, VersionFile.ServiceFileName), VersionFile.WriteService(version, records));
        return records;
    }

    // Bundles are zip archives: a fixed entry time keeps a rebuilt pack byte for byte the same, so its MD5s hold.
    private static byte[] Bundle(string name, string assetName, string text)
    {
        var bytes = AssetBundle.Build(name, new Dictionary<string, byte[]> { [assetName] = System.Text.Encoding.UTF8.GetBytes(text) });
        return bytes;
    }

    [GeneratedRegex("^Level([0-9]{2,3})$")]
    private static partial Regex MapName();
}
