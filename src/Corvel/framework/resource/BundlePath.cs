namespace Corvel.Resource;

/// <summary>
/// Bundle paths come from version records and downloads, so they are checked before a store touches a file:
/// only a relative path that stays inside the store's directory is accepted.
/// </summary>
public static class BundlePath
{
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (path.Contains(':') || path.Contains('\\') || path.Contains('\0')) return false;
        if (path.StartsWith('/') || Path.IsPathRooted(path)) return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment is ".." or "." or "") return false;
        }
        return true;
    }

    /// <summary>The file of <paramref name="path"/> under <paramref name="root"/>, or null (with an error logged) when the path is refused.</summary>
    public static string? Resolve(string root, string path)
    {
        if (IsSafe(path)) return root + "/" + path;
        Platform.Diagnostics.ConsoleLog.LogError($"Refused the bundle path \"{path}\": it must be a relative path inside the store");
        return null;
    }
}
