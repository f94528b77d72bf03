using System.Globalization;

namespace Platform.Persistence;

/// <summary>Facts about the running application: its directories, language, platform and device id.</summary>
public sealed class ApplicationInfo
{
    private const string DeviceIdFileName = "device-id";

    private string? m_DeviceId;

    internal ApplicationInfo(EngineOptions options)
    {
        ProductName = options.ProductName;
        PersistentDataPath = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(PersistentDataPath);
        StreamingAssetsPath = options.PackagedAssetsDirectory;
        SystemLanguage = options.Language ?? SystemLanguageParser.FromCulture(CultureInfo.CurrentUICulture);
    }

    public string ProductName { get; }
    public string PersistentDataPath { get; }
    /// <summary>Read-only assets packaged with the game.</summary>
    public string StreamingAssetsPath { get; }
    public SystemLanguage SystemLanguage { get; }

    public RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>A random id made on first use and kept in the data directory, so it stays the same across runs.</summary>
    public string DeviceUniqueIdentifier => m_DeviceId ??= LoadOrCreateDeviceId();

    /// <summary>The game's content folder, shipped beside the executable.</summary>
    public static string ContentPath => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The packaged store inside the content folder.</summary>
    public static string DefaultPackagedAssetsDirectory() => Path.Combine(ContentPath, "StreamingAssets");

    // A device id that cannot be kept (a read-only data directory) still serves this session: the services
    // that key on it start as usual, with one warning.
    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(PersistentDataPath, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length == 32 && stored.All(Uri.IsHexDigit))
                    return stored;
                ConsoleLog.LogWarning($"The device id in {path} is not valid; a new one replaces it.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogWarning($"The device id in {path} cannot be read ({e.Message}); a new one is used.");
        }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogWarning($"The device id cannot be written to {path} ({e.Message}); this session uses one of its own.");
        }
        return id;
    }
}
