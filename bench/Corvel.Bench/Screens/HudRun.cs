using System.Numerics;
using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Screens;

namespace Corvel.Bench.Screens;

/// <summary>
/// The game composed from the shipped content with its form, brought to a run with flying crystal icons and
/// collect markers on screen; <see cref="Advance"/> changes the HUD as one frame of that run does.
/// </summary>
public sealed class HudRun
{
    public const int FlyingIcons = 6;
    public const int CollectMarkers = 8;

    private readonly List<Transform> m_Flying = new();
    private readonly UserInfo m_User;
    private readonly Vector2 m_FlyStart;
    private int m_Frame;

    /// <param name="engine">The engine of the host, made just before.</param>
    /// <param name="step">Runs one frame of the host.</param>
    public HudRun(Engine engine, Action step)
    {
        var settings = ParamsSettingsLoader.LoadDefault();
        settings.AudienceNetwork = new AdNetworkSettings { LoadLatency = 0f };
        settings.MobileAdsNetwork = new AdNetworkSettings { LoadLatency = 0f };
        settings.Analytics = new AnalyticsSettings { DependencyStatus = DependencyStatus.Available, RemoteConfigSource = "" };
        var game = new GameComposition { Settings = settings, GameSceneAtOnce = true, Level = 3, Crystals = 12_499 };
        game.Compose(engine);
        var scene = game.Scene!;
        Form = (GameUICtrl)scene._GameUICtrl!;
        var deadline = Environment.TickCount64 + 20_000;
        while (!(Form.PrepareStage!.SceneObject.ActiveInHierarchy && !Form.image_load!.SceneObject.ActiveSelf))
        {
            if (Environment.TickCount64 > deadline) throw new InvalidOperationException("The game did not reach the prepare view.");
            step();
            Thread.Sleep(1);
        }
        GameLogic.Instance.GameStart();
        step();
        step();
        Events = EventSystem.Current ?? throw new InvalidOperationException("The game scene has no event system.");
        m_User = UserInfo.Instance;

        // Crystals and cubes a little ahead of the runner, where the camera sees them.
        var player = scene._PlayerCtrl.Transform;
        for (int i = 0; i < FlyingIcons; i++)
            Form.OnFly(player.Position + player.Forward * (3f + i) + new Vector3(0.3f * i - 0.8f, 0.5f, 0f), () => { });
        for (int i = 0; i < CollectMarkers; i++)
            Form.OnEatCube(player.Position + player.Forward * (2f + 0.5f * i) + new Vector3(0.2f * i - 0.7f, 0.3f, 0f));
        // One frame lets the icons and markers start; after it they are moved by hand, so none arrives.
        step();
        foreach (var view in Form.GetComponentsInChildren<DiamondItemView>()) m_Flying.Add(view.Transform);
        if (m_Flying.Count != FlyingIcons) throw new InvalidOperationException($"{m_Flying.Count} flying icons, expected {FlyingIcons}.");
        m_FlyStart = new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.3f);
        Pointer = m_FlyStart;
    }

    public GameUICtrl Form { get; }

    public EventSystem Events { get; }

    /// <summary>Where the finger is: on the track, dragging the runner.</summary>
    public Vector2 Pointer { get; }

    /// <summary>The HUD's changes of one frame: the distance (a new text every frame), now and then the crystal counter, the flying icons.</summary>
    public void Advance()
    {
        int f = m_Frame++;
        // About eight metres a second at 60 frames a second, over and over along one level.
        Form.OnUpdateMoveDistance((f % 6000) * 0.1337f);
        if (f % 30 == 0) m_User.CrystalCount = 12_499 + (f / 30) % 50;
        var end = Form._EndPosition!.Transform.Position;
        for (int i = 0; i < m_Flying.Count; i++)
        {
            float t = ((f + i * 11) % 60) / 60f;
            m_Flying[i].Position = Vector3.Lerp(new Vector3(m_FlyStart.X - 100 + 40 * i, m_FlyStart.Y, end.Z), end, t * 0.8f);
        }
    }

    /// <summary>Clears the registry and makes a fresh data directory for the host the caller opens over it.</summary>
    public static string PrepareDataDirectory()
    {
        GameEntry.ResetRegistry();
        var path = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Ends what the run set up beside the host (registry, audio, the data directory); the host is the caller's.</summary>
    public static void TearDown(string dataDirectory)
    {
        GameEntry.ResetRegistry();
        try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
    }
}
