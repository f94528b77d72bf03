using Corvel.Core;
using Corvel.Play;

namespace Corvel.Scenes;

/// <summary>
/// The game as every host runs it: the entry object, which starts the framework, and the game's scenes, which
/// the game-level procedure enters through the scene manager. The app, the headless autoplay, the benchmarks
/// and the tests compose the game through this one class; tests may leave either part out, or have the game
/// scene built at once.
/// </summary>
public sealed class GameComposition : IComposition
{
    /// <summary>The application's name: the window title, the data folder's name and the English start screen's title.</summary>
    public const string ProductName = "Corvel Runner";

    /// <summary>Compose the entry object (the framework and its start-up).</summary>
    public bool WithEntry { get; init; } = true;

    /// <summary>Compose the game scene (progress, level maps, runner and HUD).</summary>
    public bool WithGame { get; init; } = true;

    /// <summary>
    /// Build the game scene at once into the active scene, its first run entered directly by the game-level
    /// procedure, instead of registering the game's scenes for the scene manager to load behind the loading
    /// form. Tests and benchmarks use it; without the entry object the scene is always built at once.
    /// </summary>
    public bool GameSceneAtOnce { get; init; }

    /// <summary>The Sys_Scene id the first entry goes to (the game, or the framework lab).</summary>
    public int StartSceneId { get; init; } = GameScenes.GameSceneId;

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

    /// <summary>The game scene's controller, once built at once (see <see cref="GameSceneAtOnce"/>).</summary>
    public SceneCtrl? Scene { get; private set; }

    public void Compose(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Level is { } level) Preferences.SetInt(UserInfo.GameLevelKey, level);
        if (Crystals is { } crystals) Preferences.SetInt(UserInfo.CrystalCountKey, crystals);
        // The level files are read on a worker while the entry is composed here: neither needs the other.
        var content = WithGame && Content is null ? LoadInBackground() : null;
        if (WithEntry)
        {
            ParamsSettings settings;
            try
            {
                settings = Settings ?? ParamsSettingsLoader.LoadDefault();
            }
            catch when (content is not null)
            {
                // A broken level file is still the first fault told, as when the files were read first.
                _ = content.Value;
                throw;
            }
            Entry = EntryScene.Compose(settings, Grade);
        }
        if (content is not null) Content = content.Value;
        if (!WithGame) return;
        if (GameSceneAtOnce || !WithEntry) Scene = GameScene.Compose(Content!);
        else GameScenes.Register(Content!, StartSceneId);
    }

    private static Lazy<LevelContent> LoadInBackground()
    {
        var content = new Lazy<LevelContent>(() => LevelContent.Load(), LazyThreadSafetyMode.ExecutionAndPublication);
        ThreadPool.UnsafeQueueUserWorkItem(static c =>
        {
            try
            {
                _ = c.Value;
            }
            catch (Exception)
            {
                // Kept by the Lazy: the composing thread meets the same exception when it reads the content.
            }
        }, content, preferLocal: false);
        return content;
    }
}
