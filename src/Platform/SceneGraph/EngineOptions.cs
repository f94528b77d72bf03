using Platform.Audio;
using Platform.Input;

namespace Platform.SceneGraph;

/// <summary>What a host chooses when it creates an engine.</summary>
public sealed class EngineOptions
{
    /// <summary>Real time; the window uses the wall clock, tests a <see cref="ManualClock"/>.</summary>
    public IClock Clock { get; init; } = new RealClock();

    public IInputSource Input { get; init; } = new ScriptedInputSource();

    public IFrameRenderer? Renderer { get; init; }

    /// <summary>Where the engine's audio plays; null for a silent output (headless runs, no sound card).</summary>
    public IAudioOutput? AudioOutput { get; init; }

    /// <summary>Where preferences, the device id and logs are kept. Required.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Read-only assets shipped with the game.</summary>
    public string PackagedAssetsDirectory { get; init; } = ApplicationInfo.DefaultPackagedAssetsDirectory();

    /// <summary>The language the game reports as the system's; by default from the operating system.</summary>
    public SystemLanguage? Language { get; init; }

    /// <summary>The application's name, as the app that runs it passes it (empty when none is given).</summary>
    public string ProductName { get; init; } = "";

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>How large preference values and the preference file may grow.</summary>
    public PreferenceLimits PreferenceLimits { get; init; } = PreferenceLimits.Default;

    /// <summary>Seconds between automatic saves of changed preferences.</summary>
    public float PreferenceSaveInterval { get; init; } = 5f;
}
