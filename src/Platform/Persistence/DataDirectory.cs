namespace Platform.Persistence;

/// <summary>
/// Finds the persistent data directory: the one given on the command line, else the one in the
/// environment variable <see cref="EnvironmentVariable"/>, else the desktop convention
/// ($XDG_DATA_HOME/&lt;product&gt;, or ~/.local/share/&lt;product&gt;).
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "CORVEL_DATA_DIR";

    public static string Resolve(string? fromCommandLine, string productName, Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
            return Path.GetFullPath(fromCommandLine);
        var fromEnvironment = getEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        var folder = string.Concat(productName.Where(c => !Path.GetInvalidFileNameChars().Contains(c) && c != ' '));
        var xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, folder);
        var home = getEnvironment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", folder);
    }
}
