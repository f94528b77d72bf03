using System.IO.Compression;
using System.Text.Json;

namespace Platform.Assets;

/// <summary>
/// An asset bundle in our own format: a zip archive whose "manifest.json" names the bundle
/// (<c>{ "Name": "download/scenes/level_1.assetbundle" }</c>); every other entry is an asset, read by its
/// entry name. Unloading drops the archive; assets already taken from it stay usable.
/// </summary>
public sealed class AssetBundle
{
    public const string ManifestEntry = "manifest.json";
    // The bundles loaded and not yet unloaded, per engine, so that a scene can find the bundle carrying it.
    private readonly Dictionary<string, byte[]> m_Assets;

    private AssetBundle(string name, Dictionary<string, byte[]> assets)
    {
        Name = name;
        m_Assets = assets;
    }

    /// <summary>The largest asset a bundle may hold once inflated, in bytes (a setting; generous).</summary>
    public static long MaxAssetBytes { get; set; } = 256L << 20;

    /// <summary>The most a whole bundle may inflate to, in bytes: a small archive cannot claim the memory of the machine.</summary>
    public static long MaxBundleBytes { get; set; } = 1L << 30;

    private const int MaxManifestBytes = 64 * 1024;
    private static readonly DateTimeOffset s_FixedEntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public string Name { get; }
    public bool IsUnloaded { get; private set; }
    public IReadOnlyCollection<string> AssetNames => m_Assets.Keys;

    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        AssetBundle? bundle = null;
        if (File.Exists(path))
        {
            using var stream = File.OpenRead(path);
            bundle = TryRead(stream);
        }
        return AssetBundleCreateRequest.Done(bundle);
    }

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] data)
    {
        using var stream = new MemoryStream(data, writable: false);
        return AssetBundleCreateRequest.Done(TryRead(stream));
    }

    /// <summary>Writes a bundle file (used by tools and tests).</summary>
    public static byte[] Build(string name, IReadOnlyDictionary<string, byte[]> assets)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            // A fixed entry time: the same assets give the same bytes, so a rebuilt bundle keeps its MD5.
            var manifestEntry = zip.CreateEntry(ManifestEntry);
            manifestEntry.LastWriteTime = s_FixedEntryTime;
            using (var manifest = manifestEntry.Open())
                JsonSerializer.Serialize(manifest, new Dictionary<string, string> { ["Name"] = name });
            foreach (var (assetName, bytes) in assets)
            {
                var zipEntry = zip.CreateEntry(assetName);
                zipEntry.LastWriteTime = s_FixedEntryTime;
                using var entry = zipEntry.Open();
                entry.Write(bytes);
            }
        }
        return output.ToArray();
    }

    public TextAsset? LoadAsset(string name) =>
        !IsUnloaded && m_Assets.TryGetValue(name, out var bytes) ? new TextAsset(name, bytes) : null;

    public void Unload(bool unloadAllLoadedObjects)
    {
        _ = unloadAllLoadedObjects;
        IsUnloaded = true;
        m_Assets.Clear();
        if (Engine.IsRunning && Engine.Current.Systems.Get<LoadedBundles>() is { } loaded)
            lock (loaded) loaded.Remove(this);
    }

    /// <summary>The bundles of the running engine that are loaded and not unloaded, in load order.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles()
    {
        if (!Engine.IsRunning || Engine.Current.Systems.Get<LoadedBundles>() is not { } loaded) return [];
        lock (loaded) return [.. loaded];
    }

    /// <summary>The most recently loaded bundle that holds an asset of that name, or null.</summary>
    public static AssetBundle? FindLoadedWithAsset(string assetName)
    {
        var loaded = GetAllLoadedAssetBundles();
        for (int i = loaded.Length - 1; i >= 0; i--)
            if (loaded[i].m_Assets.ContainsKey(assetName)) return loaded[i];
        return null;
    }

    private static AssetBundle Track(AssetBundle bundle)
    {
        if (Engine.IsRunning)
        {
            var loaded = Engine.Current.Systems.GetOrAdd(static _ => new LoadedBundles());
            lock (loaded) loaded.Add(bundle);
        }
        return bundle;
    }

    // A file that is not a bundle loads as no bundle, as a damaged download would.
    private static AssetBundle? TryRead(Stream stream)
    {
        try
        {
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
            var manifestEntry = zip.GetEntry(ManifestEntry);
            if (manifestEntry is null) return null;
            string? name = JsonSerializer.Deserialize<Dictionary<string, string>>(ReadEntry(manifestEntry, MaxManifestBytes))?.GetValueOrDefault("Name");
            if (string.IsNullOrEmpty(name)) return null;
            var assets = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName == ManifestEntry || entry.FullName.EndsWith('/')) continue;
                total += entry.Length;
                if (total > MaxBundleBytes) throw new InvalidDataException($"The bundle inflates to more than {MaxBundleBytes} bytes.");
                assets[entry.FullName] = ReadEntry(entry, MaxAssetBytes);
            }
            return Track(new AssetBundle(name, assets));
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// An entry's bytes, from the size the archive declares for it: an entry declared larger than
    /// <paramref name="limit"/>, or one that inflates to more than it declares, is refused before it is held.
    /// </summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, long limit)
    {
        if (entry.Length > limit)
            throw new InvalidDataException($"The bundle entry '{entry.FullName}' is {entry.Length} bytes, more than the {limit} allowed.");
        var bytes = new byte[entry.Length];
        using var s = entry.Open();
        s.ReadExactly(bytes);
        Span<byte> probe = stackalloc byte[1];
        if (s.Read(probe) != 0)
            throw new InvalidDataException($"The bundle entry '{entry.FullName}' holds more than the {entry.Length} bytes it declares.");
        return bytes;
    }
}
