namespace Platform.Assets;

/// <summary>
/// The built-in resources, looked up by path without extension ("DataTable/Sys_Audio"): objects that code
/// registers under a path (templates built by code) first, then files under the content folder's
/// "Resources" directory, which load as <see cref="TextAsset"/>.
/// </summary>
public static class BuiltInResources
{
    private static readonly Dictionary<string, object> s_Registered = new(StringComparer.Ordinal);
    private static string? s_Root;

    /// <summary>The folder files are read from; by default "Resources" in the content folder.</summary>
    public static string RootDirectory
    {
        get => s_Root ?? Path.Combine(ApplicationInfo.ContentPath, "Resources");
        set => s_Root = string.IsNullOrEmpty(value) ? null : value;
    }

    public static void Register(string path, object asset)
    {
        lock (s_Registered) s_Registered[path] = asset;
    }

    /// <summary>
    /// Registers an asset that <paramref name="build"/> makes on its first load (once; later loads get the
    /// same object), for assets that are costly to build and often never loaded. A build that gives null
    /// reads as no asset.
    /// </summary>
    public static void Register(string path, Func<object?> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        lock (s_Registered) s_Registered[path] = new Deferred(build);
    }

    public static bool Unregister(string path)
    {
        lock (s_Registered) return s_Registered.Remove(path);
    }

    /// <summary>The asset at <paramref name="path"/>, or null when there is none (or the path would leave the resources folder).</summary>
    public static object? Load(string path)
    {
        lock (s_Registered)
        {
            if (s_Registered.TryGetValue(path, out var asset)) return asset is Deferred deferred ? deferred.Value : asset;
        }
        var file = FindFile(path);
        return file is null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
    }

    public static T? Load<T>(string path) where T : class => Load(path) as T;

    /// <summary>Every file directly in the folder, as raw data assets in name order.</summary>
    public static IReadOnlyList<TextAsset> LoadAll(string folder)
    {
        var dir = Resolve(folder);
        if (dir is null || !Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir)
            .Order(StringComparer.Ordinal)
            .Select(f => new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f)))
            .ToList();
    }

    /// <summary>Drops assets nothing references; loaded files are plain objects here, so the collector does it.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        op.Finish();
        return op;
    }

    private static string? FindFile(string path)
    {
        var full = Resolve(path);
        if (full is null) return null;
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return null;
        var name = Path.GetFileName(full);
        return Directory.GetFiles(dir, name + ".*").Order(StringComparer.Ordinal).FirstOrDefault()
            ?? (File.Exists(full) ? full : null);
    }

    // Resource paths are relative; one that would leave the resources folder finds nothing.
    private static string? Resolve(string path)
    {
        var root = Path.GetFullPath(RootDirectory);
        var full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || full == root ? full : null;
    }

    private sealed class Deferred(Func<object?> build)
    {
        private Func<object?>? m_Build = build;
        private object? m_Value;

        // Called under the registry's lock, so the build runs once.
        public object? Value
        {
            get
            {
                if (m_Build is { } build)
                {
                    m_Value = build();
                    m_Build = null;
                }
                return m_Value;
            }
        }
    }
}
