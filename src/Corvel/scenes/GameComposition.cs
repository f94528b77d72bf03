using Corvel.Core;
using Corvel.Play;
using Platform.Core;
using Platform.Hosting;

namespace Corvel.Scenes;

/// <summary>
/// The game as every host runs it: the entry object, which starts the framework, and the game scene, which
/// waits for the game-level procedure to enter its first run. The app, the headless autoplay, the benchmarks
/// and the tests compose the game through this one class; tests may leave either part out.
/// </summary>
public sealed class GameComposition : IComposition
{
    /// <summary>The application's name: the window title, the data folder's name and the English start screen's title.</summary>
    public const string ProductName = "Corvel Runner";

    /// <summary>Compose the entry object (the framework and its start-up).</summary>
    public bool WithEntry { get; init; } = true;

    /// <summary>Compose the game scene (progress, level maps, runner and HUD).</summary>
    public bool WithGame { get; init; } = true;

    /// <summary>The entry's settings; by default the shipped settings file (a missing or bad file stops the composition).</summary>
    public ParamsSettings? Settings { get; init; }

    public ParamsSettings.DeviceGrade Grade { get; init; } = ParamsSettings.DeviceGrade.High;

    /// <summary>The level content; by default the shipped one, loaded when the game scene is composed.</summary>
    public LevelContent? Content { get; set; }

    /// <summary>A level to start at: it goes into the store before the game reads its progress.</summary>
    public int? Level { get; init; }

    /// <summary>A crystal balance to start with, stored like <see cref="Level"/>.</summary>
    public int? Crystals { get; init; }

    /// <summary>The entry object, once composed with one.</summary>
    public GameEntry? Entry { get; private set; }

    /// <summary>The game scene's controller, once composed with one.</summary>
    public SceneCtrl? Scene { get; private set; }

    public void Compose(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Level is { } level) Preferences.SetInt(UserInfo.GameLevelKey, level);
        if (Crystals is { } crystals) Preferences.SetInt(UserInfo.CrystalCountKey, crystals);
        if (WithGame) Content ??= LevelContent.Load();
        if (WithEntry) Entry = EntryScene.Compose(Settings ?? ParamsSettingsLoader.LoadDefault(), Grade);
        if (WithGame) Scene = GameScene.Compose(Content!);
    }
}
