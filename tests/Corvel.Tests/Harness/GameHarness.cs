using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes;
using TestSupport;

namespace Corvel.Tests.Harness;

/// <summary>
/// How every Corvel test starts the game: a fresh registry, a host over a fresh data directory (headless
/// under the manual clock, or a window stepped by a fixed frame), silent audio, the stored progress
/// the test asks for, and the game's composition (the entry object, the game scene, or both). Disposing
/// waits for late table indexing, ends the engine and resets the registry with the game's hooks.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float WindowFrameStep = 1f / 60f;

    private readonly List<string> m_Console = new();
    private readonly TestHost? m_Headless;
    private readonly TempDirectory? m_WindowData;

    /// <param name="entry">Compose the entry object (the framework's start-up).</param>
    /// <param name="game">Compose the game scene from the shipped level content.</param>
    /// <param name="start">Run the first frame, which starts the managers.</param>
    /// <param name="settings">The entry's settings (default: the shipped file).</param>
    /// <param name="resourcesRoot">Another folder of built-in resources, for the whole test.</param>
    /// <param name="devLog">Overrides the settings' diagnostic log switch.</param>
    /// <param name="level">A stored level to start at.</param>
    /// <param name="crystals">A stored crystal balance to start with.</param>
    /// <param name="window">Run in a 540×960 window instead of headless.</param>
    /// <param name="sceneManager">Register the game's scenes for the scene manager, as the app does, instead of
    /// building the game scene at once (which needs the entry object).</param>
    /// <param name="startSceneId">With <paramref name="sceneManager"/>: the scene the first entry goes to.</param>
    /// <param name="store">Writes further stored progress before the game reads it (the engine exists by then).</param>
    /// <param name="content">With <paramref name="game"/>: level content of the test's own (default: the shared shipped content).</param>
    /// <param name="versionCheck">Check the bundle set against the download service at start (the settings' address).</param>
    /// <param name="dataDirectory">A headless data directory of the test's own, left in place (default: a fresh one).</param>
    public GameHarness(bool entry = true, bool game = false, bool start = true, ParamsSettings? settings = null,
        float frameStep = HeadlessHost.DefaultFrameStep, SystemLanguage language = SystemLanguage.English,
        string? resourcesRoot = null, string[]? lockedBundles = null, bool? devLog = null, int? level = null, int? crystals = null,
        bool window = false, bool sceneManager = false, int startSceneId = GameScenes.GameSceneId, Action? store = null,
        string? dataDirectory = null, bool versionCheck = false, LevelContent? content = null)
    {
        GameEntry.ResetRegistry();
        if (resourcesRoot is not null) BuiltInResources.RootDirectory = resourcesRoot;
        if (window)
        {
            m_WindowData = new TempDirectory();
            Host = new WindowHost(m_WindowData.Path, language, 540, 960, fixedFrameStep: WindowFrameStep, audio: new SilentAudioOutput(),
                productName: GameComposition.ProductName);
        }
        else
        {
            m_Headless = new TestHost(frameStep, language, GameComposition.ProductName, dataDirectory);
            Host = m_Headless.Host;
        }
        ConsoleLog.MessageLogged += Capture;
        store?.Invoke();

        if (entry)
        {
            settings ??= ParamsSettingsLoader.LoadDefault();
            if (devLog is { } on) settings.DevLog = on;
            // The start checks the bundle set against the download service only in the tests that serve one.
            settings.Http.CheckVersionAtStart = versionCheck;
        }
        Composition = new GameComposition
        {
            WithEntry = entry,
            WithGame = game,
            GameSceneAtOnce = !sceneManager,
            StartSceneId = startSceneId,
            Settings = settings,
            Content = game ? content ?? SharedContent : null,
            Level = level,
            Crystals = crystals,
        };
        Composition.Compose(Host.Engine);
        if (entry && lockedBundles is not null) Entry.LockedAssetBundle = lockedBundles;
        if (entry && start) Step();
    }

    /// <summary>The shipped level content, read once for every test.</summary>
    public static LevelContent SharedContent => s_Content.Value;

    private static readonly Lazy<LevelContent> s_Content = new(() => LevelContent.Load());

    public Host Host { get; }

    /// <summary>The headless host with its data directory; a window harness has none.</summary>
    public TestHost Headless => m_Headless ?? throw new InvalidOperationException("This harness runs a window.");

    public WindowHost Window => Host as WindowHost ?? throw new InvalidOperationException("This harness runs headless.");

    /// <summary>The scripted input of the headless host.</summary>
    public ScriptedInputSource Input => Headless.Host.Input;

    public Engine Engine => Host.Engine;
    public string DataDirectory => m_Headless?.DataDirectory ?? m_WindowData!.Path;
    public GameComposition Composition { get; }
    public GameEntry Entry => Composition.Entry ?? throw new InvalidOperationException("The harness composed no entry object.");
    public SceneCtrl Scene => Composition.Scene ?? throw new InvalidOperationException("The harness composed no game scene.");

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Headless.StepSeconds(seconds);

    /// <summary>Steps until the condition holds, giving worker threads real time between frames.</summary>
    public bool StepUntil(Func<bool> condition, int timeoutMs = WorkerSteps.DefaultTimeoutMs) => WorkerSteps.StepUntil(Host, condition, timeoutMs);

    /// <summary>Waits (in real time, without stepping) until the worker threads have set the condition.</summary>
    public static bool WaitFor(Func<bool> condition, int timeoutMs = WorkerSteps.DefaultTimeoutMs) => WorkerSteps.WaitFor(condition, timeoutMs);

    /// <summary>Every console line since the harness was made (workers log too).</summary>
    public List<string> Console
    {
        get
        {
            lock (m_Console) return [.. m_Console];
        }
    }

    public int Count(string line) => Console.Count(l => l.Contains(line, StringComparison.Ordinal));

    public void Dispose()
    {
        ConsoleLog.MessageLogged -= Capture;
        // Late indexing tasks would otherwise write the process-wide table indexes during the next test.
        if (GameEntry.DataTable?.WhenIndexed() is { } indexing) SpinWait.SpinUntil(() => indexing.IsCompleted, WorkerSteps.DefaultTimeoutMs);
        if (m_Headless is not null) m_Headless.Dispose();
        else Host.Dispose();
        m_WindowData?.Dispose();
        GameEntry.ResetRegistry();
        BuiltInResources.RootDirectory = "";
    }

    private void Capture(string message, string stackTrace, LogType type)
    {
        lock (m_Console) m_Console.Add(message);
    }
}
