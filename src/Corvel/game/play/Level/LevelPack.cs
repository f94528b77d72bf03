using Corvel.Core;
using Corvel.Resource;

namespace Corvel.Play;

/// <summary>
/// The downloadable content pack: more level maps (one bundle each, played after the built-in maps in the
/// order of their numbers) and environments. It is taken only when every one of its bundles is in the local
/// store with the version the bundle set lists (the service's, or offline the local version file's), and
/// every map reads as a playable level; otherwise the game plays its built-in content alone.
/// </summary>
public static class LevelPack
{
    public const string Folder = "download/levels/";
    public const string MapBundleFormat = "download/levels/level_{0:00}.assetbundle";
    public const string EnvironmentsBundle = "download/levels/environments.assetbundle";
    public const string EnvironmentsAsset = "Environments.json";

    /// <summary>Adds the pack to <paramref name="content"/> when it is complete on disk; true when it did.</summary>
    public static bool Extend(LevelContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.Maps.Count != content.BuiltInMapCount) return false;
        var resource = GameEntry.Resource.ResourceManager;
        var bundles = resource.CDNRecords.Where(r => r.AssetBundleName.StartsWith(Folder, StringComparison.Ordinal)).ToList();
        if (bundles.Count == 0) return false;
        try
        {
            var maps = new List<(int Number, LevelMap Map)>();
            var environments = new List<EnvironmentDefinition>();
            foreach (var record in bundles)
            {
                if (resource.GetBundleState(record.AssetBundleName) != BundleState.Downloaded)
                    throw new LevelMapException($"the bundle {record.AssetBundleName} is not downloaded");
                foreach (var (name, text) in ReadBundle(record))
                {
                    string source = record.AssetBundleName + "/" + name;
                    if (name == EnvironmentsAsset) environments.AddRange(EnvironmentBuilder.Parse(text, source));
                    else maps.Add((MapNumber(record.AssetBundleName), LevelMapReader.Read(text, source)));
                }
            }
            var ordered = maps.OrderBy(m => m.Number).ToList();
            for (int i = 0; i < ordered.Count; i++)
            {
                if (ordered[i].Number != content.BuiltInMapCount + 1 + i)
                    throw new LevelMapException($"the pack's maps do not follow the built-in {content.BuiltInMapCount} without a gap (map {ordered[i].Number})");
            }
            content.Extend(ordered.Select(m => m.Map), environments);
            ConsoleLog.Log($"Content pack: {ordered.Count} level maps and {environments.Count} environments added");
            return true;
        }
        catch (Exception e) when (e is LevelMapException or InvalidDataException or IOException)
        {
            ConsoleLog.LogWarning($"The content pack is left out: {e.Message}");
            return false;
        }
    }

    private static int MapNumber(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return name.StartsWith("level_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(6), out int n) && n > 0
            ? n
            : throw new LevelMapException($"the bundle {path} is not named level_NN");
    }

    private static List<(string Name, string Text)> ReadBundle(AssetBundleInfoEntity record)
    {
        var bytes = GameEntry.Resource.ResourceManager.LocalAssetsManager.GetFileBuffer(record.AssetBundleName)
            ?? throw new LevelMapException($"the bundle {record.AssetBundleName} is not in the local store");
        if (record.IsEncrypt) bytes = SecurityUtil.Xor(bytes);
        var request = AssetBundle.LoadFromMemoryAsync(bytes);
        var bundle = request.assetBundle ?? throw new LevelMapException($"the bundle {record.AssetBundleName} cannot be read");
        try
        {
            return bundle.AssetNames.Where(n => n.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
                .Select(n => (n, bundle.LoadAsset(n)!.Text)).ToList();
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
