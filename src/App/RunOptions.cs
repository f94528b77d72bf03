using Corvel.Autoplay;
namespace App;

/// <summary>What the command line asked a run to do.</summary>
internal sealed record RunOptions
{
    public bool Headless { get; init; }
    /// <summary>Every console message reaches the terminal, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    public int Frames { get; init; }
    public string? DataDirectory { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>A WAV file the game's mix is written to, or null.</summary>
    public string? AudioCapturePath { get; init; }
    public SystemLanguage? Language { get; init; }
    /// <summary>A platform demo to run instead of the game (see <see cref="Demos"/>), or null.</summary>
    public string? Demo { get; init; }
    /// <summary>The bot plays instead of the mouse.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The level the bot plays (1 or more), or null for the stored one.</summary>
    public int? Level { get; init; }
    /// <summary>How the bot plays (<c>--bot</c>).</summary>
    public BotStyle Bot { get; init; }

    /// <summary>The window's frames each advance game time by <see cref="GameRun.FixedFrameStep"/> instead of by the clock.</summary>
    public bool FixedStep { get; init; }

    /// <summary>The download service's address from the command line, or null for the settings' one.</summary>
    public string? ContentUrl { get; init; }

    /// <summary>The scene the game enters first (a Sys_Scene id).</summary>
    public int StartSceneId { get; init; } = Corvel.Scenes.GameScenes.GameSceneId;

    public static readonly IReadOnlyList<string> Demos = new[] { "physics" };

    /// <summary>How the bot plays, by name: the <see cref="BotStyle"/> values in lower case; steer is the default.</summary>
    public static readonly IReadOnlyList<string> Bots = Enum.GetNames<BotStyle>().Select(n => n.ToLowerInvariant()).ToArray();
}
