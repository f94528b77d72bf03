using System.Numerics;
using Corvel.Play;

namespace Corvel.Autoplay;

/// <summary>
/// Plays runs of the game through its input, as a player would: taps to start, then holds the pointer down
/// and drags it sideways to follow a line planned from the level's map (<see cref="RoutePlanner"/>). It
/// never moves the runner itself: every shift goes through the drag that the runner reads. When a run ends
/// it reports how it went and waits for the next run to be prepared.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    // Frames to wait on a prepared run before the tap, so that every run starts from the same settled scene.
    private const int PrepareFrames = 20;
    // A tap that did not start the run (a screen was in the way) is tried again after this many frames.
    private const int TapRetryFrames = 30;
    // Crystals credited after their icon reaches the counter still belong to the run.
    private const float SettleSeconds = 1f;
    // The largest sideways shift asked for in one frame.
    private const float MaxShift = 0.03f;

    private readonly RoutePlanner m_Planner = new();
    private readonly RoutePlanner m_CentreLinePlanner = new() { KeepsToCentre = true };
    private SloppyAim? m_Sloppy;
    private PointerDriver? m_Pointer;
    private LevelContent? m_Content;
    private Route? m_Route;
    private TrackPath? m_Path;
    private int m_PhaseFrames;
    private int m_Level;
    private int m_MaxStack;
    private int m_FinishStack;
    private int m_StartFrame;
    private int m_EndFrame;
    private float m_StartTime;
    private float m_EndTime;
    private (bool Victory, bool Perfect, int Multiplier, int Crystals) m_Result;

    public AutoplayPhase Phase { get; private set; } = AutoplayPhase.WaitingForRun;

    /// <summary>The line of the current run, once it has started.</summary>
    public Route? Route => m_Route;

    /// <summary>Raised once per run, after the result, with the run's report.</summary>
    public event Action<RunReport>? RunFinished;

    /// <summary>The last run's report.</summary>
    public RunReport? LastReport { get; private set; }

    /// <summary>
    /// After a report, go on to the next run through the result view's button (and close the ads in the way),
    /// level after level. Off, the bot waits on the result.
    /// </summary>
    public bool ContinueAfterResult { get; set; }

    /// <summary>
    /// How the bot plays: the best line (the default), only a tap (whether a level can be won without steering),
    /// or as a careless or sloppy player (whether a perfect finish needs good play).
    /// </summary>
    public BotStyle Style { get; set; }

    private bool TapOnly => Style == BotStyle.Tap;

    private readonly ResultScreenPresser m_Presser = new();

    public PointerDriver Pointer => m_Pointer ?? throw new InvalidOperationException("The bot has not been given an input source.");

    /// <summary>Adds a bot on its own scene object, playing through <paramref name="input"/> the maps of <paramref name="content"/>.</summary>
    public static AutoplayBot Attach(ScriptedInputSource input, LevelContent content)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(content);
        var obj = new SceneObject(nameof(AutoplayBot));
        obj.SetActive(false);
        var bot = obj.AddComponent<AutoplayBot>();
        bot.m_Pointer = new PointerDriver(input);
        bot.m_Content = content;
        SceneObject.DontDestroyOnLoad(obj);
        obj.SetActive(true);
        return bot;
    }

    protected override void Update()
    {
        m_PhaseFrames++;
        var scene = SceneCtrl.Instance;
        if (scene is null || !scene.IsAlive || m_Pointer is null) return;
        var logic = GameLogic.Instance;
        switch (Phase)
        {
            case AutoplayPhase.WaitingForRun:
                if (logic._GameState == GameState.Prepare && scene._GameMapLevel is { IsAlive: true } && m_PhaseFrames >= PrepareFrames)
                    Tap(scene);
                break;
            case AutoplayPhase.Starting:
                m_Pointer.Release();
                if (logic._GameState == GameState.InTheGame) BeginRun(scene);
                else if (m_PhaseFrames >= TapRetryFrames) Enter(AutoplayPhase.WaitingForRun);
                break;
            case AutoplayPhase.Steering:
                if (logic._GameState == GameState.GameOver) EndRun();
                else if (logic._GameState == GameState.Prepare) Abandon();
                else if (!TapOnly) Steer(scene._PlayerCtrl);
                break;
            case AutoplayPhase.Settling:
                if (logic._GameState == GameState.Prepare) Report(logic);
                else if (Time.TimeSinceStart - m_EndTime >= SettleSeconds) Report(logic);
                break;
            case AutoplayPhase.Finished:
                if (logic._GameState == GameState.Prepare)
                {
                    m_Pointer.Release();
                    m_Presser.Reset();
                    Enter(AutoplayPhase.WaitingForRun);
                }
                else if (ContinueAfterResult)
                {
                    m_Presser.Update(m_Pointer);
                }
                break;
        }
    }

    protected override void LateUpdate()
    {
        if (Phase == AutoplayPhase.Steering && SceneCtrl.Instance is { IsAlive: true } scene)
        {
            m_MaxStack = Math.Max(m_MaxStack, scene._PlayerCtrl.CubeCount());
            // The first frame of the sprint: the stack as it crossed the finish line.
            if (m_FinishStack < 0 && GameLogic.Instance._GameResult != GameResult.None) m_FinishStack = scene._PlayerCtrl.CubeCount();
        }
    }

    private void Enter(AutoplayPhase phase)
    {
        Phase = phase;
        m_PhaseFrames = 0;
    }

    /// <summary>A tap where no blocking screen element is, so that it starts the run.</summary>
    private void Tap(SceneCtrl scene)
    {
        // A full-screen ad takes every press: close it first, then tap again.
        if (ResultScreenPresser.CloseAdTarget() is { } close)
        {
            m_Pointer!.Press(close);
            Enter(AutoplayPhase.Starting);
            return;
        }
        Vector2[] candidates =
        [
            new(0.5f, 0.5f), new(0.5f, 0.35f), new(0.5f, 0.65f), new(0.3f, 0.45f), new(0.7f, 0.45f),
        ];
        var size = new Vector2(Screen.Width, Screen.Height);
        var point = candidates.Select(c => c * size).FirstOrDefault(p => !scene.IsPointerOverGameObject(p), size * 0.5f);
        // Held for one frame: the press and the lift must reach different frames to read as a tap.
        m_Pointer!.Press(point);
        Enter(AutoplayPhase.Starting);
    }

    private void BeginRun(SceneCtrl scene)
    {
        var content = m_Content!;
        m_Level = UserInfo.Instance?.CurrLevel ?? 1;
        var map = content.Maps[(m_Level - 1) % content.Maps.Count];
        m_Path = new TrackPath(map.Track);
        var planner = Style == BotStyle.Lazy ? m_CentreLinePlanner : m_Planner;
        m_Route = planner.Plan(map, Math.Max(1, scene._PlayerCtrl.CubeCount()));
        m_Sloppy = Style == BotStyle.Sloppy ? new SloppyAim(m_Level) : null;
        m_MaxStack = scene._PlayerCtrl.CubeCount();
        m_FinishStack = -1;
        // The run started with the tap's frame.
        m_StartFrame = Time.FrameCount - 1;
        m_StartTime = Time.TimeSinceStart - Time.DeltaTime;
        if (!TapOnly) m_Pointer!.Press(PointerDriver.DragHome);
        Enter(AutoplayPhase.Steering);
    }

    private void Steer(PlayerCtrl player)
    {
        float dt = Time.DeltaTime;
        if (m_Route is null || m_Path is null || dt <= 0f || player._XAxleSpeet == 0f) return;
        var p = player.Transform.Position;
        var (s, _) = m_Path.Project(p);
        var pose = m_Path.PoseAt(s);
        float x = Vector3.Dot(p - pose.Position, pose.Right);
        // The shift asked for now happens next frame, one frame of travel further on.
        float target = m_Sloppy is { } sloppy
            ? sloppy.Aim(m_Route, s, player._Speed * dt)
            : m_Route.OffsetAt(s + 2f * player._Speed * dt);
        float v = Math.Clamp(target - x, -MaxShift, MaxShift);
        // The runner shifts by the pointer's move in design units × its drag sensitivity (see PlayerCtrl.DragShift).
        m_Pointer!.Drag(v / (DragScale.UnitsPerPixel() * player._XAxleSpeet * PlayerCtrl.DragTuningFrameTime));
    }

    private void EndRun()
    {
        m_EndFrame = Time.FrameCount;
        m_EndTime = Time.TimeSinceStart;
        var logic = GameLogic.Instance;
        m_Result = (logic._GameResult == GameResult.Victory, logic.IsPerfect, logic.MulCrystal, logic.CurrCrystalCount);
        m_Pointer!.Release();
        Enter(AutoplayPhase.Settling);
    }

    /// <summary>The run was reset under the bot (a retry pressed by hand): no report, wait for the new run.</summary>
    private void Abandon()
    {
        m_Pointer!.Release();
        Enter(AutoplayPhase.WaitingForRun);
    }

    private void Report(GameLogic logic)
    {
        // Crystals still flying at the result count once they arrive, unless a new run has begun meanwhile.
        int crystals = logic._GameState == GameState.GameOver ? Math.Max(m_Result.Crystals, logic.CurrCrystalCount) : m_Result.Crystals;
        var report = new RunReport(m_Level, m_Result.Victory, m_Result.Perfect, m_Result.Multiplier, crystals, m_MaxStack, Math.Max(0, m_FinishStack),
            m_EndFrame - m_StartFrame, m_EndTime - m_StartTime);
        LastReport = report;
        Enter(AutoplayPhase.Finished);
        RunFinished?.Invoke(report);
    }
}
