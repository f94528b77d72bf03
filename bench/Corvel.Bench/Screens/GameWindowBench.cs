using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvel.Autoplay;
using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes;
using Platform.Input;

namespace Corvel.Bench.Screens;

/// <summary>
/// Whole window frames of level 10 in a 540x960 window (run under xvfb-run for the software renderer),
/// uncapped, with the bot playing: the frame's game work, the 3D scene with its scenery, the HUD and the
/// present. <see cref="Empty_frame"/> is the same window clearing and presenting nothing, for comparison;
/// <see cref="Frame_without_world"/> the same level with the world taken out (the scenery along the road, the
/// ground drawn with the sky and the soft shadows; the sky itself stays), to show what the world costs. Goals: 6 ms at the median, and
/// at most 16.7 ms (60 frames a second) with everything.
/// </summary>
/// <remarks>The measured frames start 200 frames into the run and stay well before its end.</remarks>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 20, invocationCount: 30)]
public class GameWindowBench
{
    private const int Level = 10;
    private const int LeadFrames = 200;
    private string m_Data = "";
    private readonly UiOnlyRenderer m_Empty = new() { Background = Color.Black, DrawUi = false };
    private WindowHost m_Host = null!;

    [GlobalSetup(Targets = [nameof(Frame), nameof(Empty_frame)])]
    public void Setup()
    {
        m_Data = HudRun.PrepareDataDirectory();
        var input = new ScriptedInputSource();
        m_Host = new WindowHost(m_Data, SystemLanguage.English, 540, 960, fixedFrameStep: 1f / 60f, input: input, audio: new SilentAudioOutput());
        var settings = ParamsSettingsLoader.LoadDefault();
        settings.AudienceNetwork = new AdNetworkSettings { LoadLatency = 0f };
        settings.MobileAdsNetwork = new AdNetworkSettings { LoadLatency = 0f };
        var game = new GameComposition { Settings = settings, GameSceneAtOnce = true, Level = Level };
        game.Compose(m_Host.Engine);
        AutoplayBot.Attach(input, game.Content!);
        var deadline = Environment.TickCount64 + 30_000;
        while (GameLogic.Instance._GameState != GameState.InTheGame)
        {
            if (Environment.TickCount64 > deadline) throw new InvalidOperationException("The bot did not start the run.");
            m_Host.Run(1);
        }
        // Uncapped (the game asks for 60 frames a second at its start): the host applies the rate on its next frame.
        Time.TargetFrameRate = 0;
        m_Host.Run(LeadFrames);
    }

    [GlobalSetup(Target = nameof(Frame_without_world))]
    public void SetupWithoutWorld()
    {
        Setup();
        SetWorld(false);
    }

    /// <summary>Shows or hides the world: the ground, the scenery along the road, the map cubes' and the stack's shadows.</summary>
    public void SetWorld(bool shown)
    {
        var scene = SceneCtrl.Instance;
        var camera = scene._PlayerCtrl._MainCamera!;
        m_Sky ??= camera.Sky;
        camera.Sky = shown ? m_Sky : m_Sky with { Ground = null };
        var map = scene._GameMapLevel!;
        map.Transform.Find(SceneryKit.GroupName)?.SceneObject.SetActive(shown);
        // A shadow whose cube has been collected goes off again by itself on its next frame.
        foreach (var shadow in map.SceneObject.GetComponentsInChildren<BlobShadow>(true))
            shadow.SceneObject.SetActive(shown);
        var player = scene._PlayerCtrl;
        if (player.SceneObject.GetComponent<StackShadow>() is { } stack) stack.Enabled = shown;
        foreach (var name in (ReadOnlySpan<string>)["StackShadow", "RiderShadow"])
            if (!shown) player.Transform.Find(name)?.SceneObject.SetActive(false);
    }

    private SkyGradient? m_Sky;

    [Benchmark(Description = "window frame, level 10")]
    public void Frame() => m_Host.Run(1);

    [Benchmark(Description = "window frame, level 10 without the world")]
    public void Frame_without_world() => m_Host.Run(1);

    [Benchmark(Description = "window frame, empty scene")]
    public void Empty_frame() => m_Empty.Render(m_Host.Engine);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (GameLogic.Instance._GameState != GameState.InTheGame)
            Console.WriteLine($"// the run left its steady part during the measured frames: {GameLogic.Instance._GameState}");
        m_Host.Dispose();
        HudRun.TearDown(m_Data);
    }
}
