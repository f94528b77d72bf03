using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Screens;
using Platform.Audio;
using Platform.Core;
using Platform.Sdk.Ads;
using Platform.Sdk.Analytics;
using Platform.UI;

namespace Corvel.Bench.Screens;

/// <summary>
/// The UI work of one frame of a run on the real HUD, built from the shipped content: the distance text and
/// progress bar updated (the text changes every frame), the crystal counter now and then, flying crystal
/// icons and collect markers on screen, then what the window does with the UI each frame without the raylib
/// calls: the layout pass, a UI ray cast at the pointer, the draw list and the layout of every text.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HudFrameBench
{
    private const int FlyingIcons = 6;
    private const int CollectMarkers = 8;

    // Stands in for the window's font: the layout does the same work whatever the glyph widths.
    private sealed class HalfWidth : ITextMeasurer
    {
        public float Advance(int codepoint, float fontSize) => fontSize * 0.5f;
        public float LineHeight(float fontSize) => fontSize * 1.22f;
    }

    private readonly HalfWidth m_Measurer = new();
    private readonly UiDrawList m_List = new();
    private readonly List<RaycastResult> m_Hits = new();
    private readonly List<Transform> m_Flying = new();
    private string m_Data = "";
    private HeadlessHost m_Host = null!;
    private GameUICtrl m_Form = null!;
    private EventSystem m_Events = null!;
    private UserInfo m_User = null!;
    private Vector2 m_Pointer;
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        GameEntry.ResetRegistry();
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Data);
        m_Host = new HeadlessHost(m_Data);
        AudioSystem.Shared = new AudioSystem(new SilentAudioOutput());
        Preferences.SetInt(UserInfo.GameLevelKey, 3);
        Preferences.SetInt(UserInfo.CrystalCountKey, 12_499);
        var settings = ParamsSettingsLoader.LoadDefault();
        settings.AudienceNetwork = new AdNetworkSettings { LoadLatency = 0f };
        settings.MobileAdsNetwork = new AdNetworkSettings { LoadLatency = 0f };
        settings.Analytics = new AnalyticsSettings { DependencyStatus = DependencyStatus.Available, RemoteConfigSource = "" };
        EntryScene.Compose(settings, ParamsSettings.DeviceGrade.High);
        var scene = GameScene.Compose(LevelContent.Load());
        m_Form = (GameUICtrl)scene._GameUICtrl!;
        var deadline = Environment.TickCount64 + 20_000;
        while (!(m_Form.PrepareStage!.SceneObject.ActiveInHierarchy && !m_Form.image_load!.SceneObject.ActiveSelf))
        {
            if (Environment.TickCount64 > deadline) throw new InvalidOperationException("The game did not reach the prepare view.");
            m_Host.Step();
            Thread.Sleep(1);
        }
        GameLogic.Instance.GameStart();
        m_Host.Step(2);
        m_Events = EventSystem.Current ?? throw new InvalidOperationException("The game scene has no event system.");
        m_User = UserInfo.Instance;

        // Crystals and cubes a little ahead of the runner, where the camera sees them.
        var player = scene._PlayerCtrl.Transform;
        for (int i = 0; i < FlyingIcons; i++)
            m_Form.OnFly(player.Position + player.Forward * (3f + i) + new Vector3(0.3f * i - 0.8f, 0.5f, 0f), () => { });
        for (int i = 0; i < CollectMarkers; i++)
            m_Form.OnEatCube(player.Position + player.Forward * (2f + 0.5f * i) + new Vector3(0.2f * i - 0.7f, 0.3f, 0f));
        // One frame lets the icons and markers start; after it they are moved by hand, so none arrives.
        m_Host.Step();
        foreach (var view in m_Form.GetComponentsInChildren<DiamondItemView>()) m_Flying.Add(view.Transform);
        if (m_Flying.Count != FlyingIcons) throw new InvalidOperationException($"{m_Flying.Count} flying icons, expected {FlyingIcons}.");
        m_Pointer = new Vector2(m_Host.Engine.Screen.Width * 0.5f, m_Host.Engine.Screen.Height * 0.3f);
        for (int i = 0; i < 200; i++) Frame();   // lists, caches and the JIT at their working state
    }

    [Benchmark]
    public int Frame()
    {
        var engine = m_Host.Engine;
        int f = m_Frame++;
        // About eight metres a second at 60 frames a second, over and over along one level.
        m_Form.OnUpdateMoveDistance((f % 6000) * 0.1337f);
        if (f % 30 == 0) m_User.CrystalCount = 12_499 + (f / 30) % 50;
        var end = m_Form._EndPosition!.Transform.Position;
        for (int i = 0; i < m_Flying.Count; i++)
        {
            float t = ((f + i * 11) % 60) / 60f;
            m_Flying[i].Position = Vector3.Lerp(new Vector3(m_Pointer.X - 100 + 40 * i, m_Pointer.Y, end.Z), end, t * 0.8f);
        }

        UiLayout.Refresh(engine);
        m_Hits.Clear();
        m_Events.RaycastAll(m_Pointer, m_Hits);
        m_List.Build(engine);
        int lines = 0;
        for (int i = 0; i < m_List.Count; i++)
        {
            var item = m_List[i];
            if (item.Graphic is Text text && text.Characters.Length > 0)
            {
                float ppu = MathF.Abs(text.Transform.LossyScale.X);
                lines += text.GetLayout(m_Measurer, item.ScreenRect.Width / ppu, item.ScreenRect.Height / ppu).Lines.Count;
            }
        }
        return lines + m_Hits.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameEntry.ResetRegistry();
        AudioSystem.Shared.Dispose();
        Directory.Delete(m_Data, recursive: true);
    }
}
