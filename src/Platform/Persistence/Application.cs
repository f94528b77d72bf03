namespace Platform.Persistence;

/// <summary>The running application: directories, language, platform, device id, frame rate, quitting.</summary>
public static class Application
{
    private static ApplicationInfo Info => Engine.Current.Application;

    public static string ProductName => Info.ProductName;
    public static string PersistentDataPath => Info.PersistentDataPath;
    public static string StreamingAssetsPath => Info.StreamingAssetsPath;
    public static SystemLanguage SystemLanguage => Info.SystemLanguage;
    public static RuntimePlatform Platform => Info.Platform;
    public static string DeviceUniqueIdentifier => Info.DeviceUniqueIdentifier;
    public static bool IsFocused => !Engine.Current.IsPaused;

    public static int TargetFrameRate
    {
        get => Time.TargetFrameRate;
        set => Time.TargetFrameRate = value;
    }

    /// <summary>Ends the game after the current frame.</summary>
    public static void Quit() => Engine.Current.RequestQuit();
}
