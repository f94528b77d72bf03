using System.Globalization;
using Corvel.Core;
using Corvel.Tests.Harness;
using TestSupport;

namespace Corvel.Tests.Procedure;

public class ProcedureTests
{
    private sealed class OnStart : Platform.SceneGraph.Behaviour
    {
        public Action? Action;

        protected override void Start() => Action?.Invoke();
    }

    [Fact]
    public void The_start_runs_launch_and_version_check_through_to_the_preload_before_the_first_update()
    {
        using var start = new GameHarness(devLog: true);
        // A headless frame gives the table workers a moment, so the preload may already be done after it.
        Assert.True(GameEntry.Procedure.CurrProcedureState is ProcedureState.Preload or ProcedureState.GameLevel);
        foreach (var procedure in new[] { "ProcedureLaunch", "ProcedureCheckVersion" })
        {
            Assert.Equal(1, start.Count($"[Procedure] {procedure}==>> OnEnter()"));
            Assert.Equal(1, start.Count($"[Procedure] {procedure}==>> OnLeave()"));
        }
        Assert.Equal(1, start.Count("[Procedure] ProcedurePreload==>> OnEnter()"));
        Assert.True(GameEntry.DataTable.TotalTableCount is 11);
    }

    [Fact]
    public void A_headless_start_waits_for_its_table_workers_instead_of_outrunning_them()
    {
        // Frames stepped back to back, with no real time between them: the preload's frames give the workers
        // their time, so the start takes a few frames rather than as many as the workers happen to need.
        using var start = new GameHarness(start: false);
        int frames = 0;
        while (GameEntry.Procedure?.CurrProcedureState != ProcedureState.GameLevel && frames < 1000)
        {
            start.Step();
            frames++;
        }
        Assert.True(frames <= 20, $"the start took {frames} frames to reach the game level");
    }

    [Fact]
    public void A_headless_frame_waits_for_slow_work_to_end_so_every_run_starts_on_the_same_frame()
    {
        // Work that takes longer than a short per-frame allowance (a loaded machine) must still end within the
        // frame that waits on it; otherwise the level would begin a varying number of frames later.
        using var start = new GameHarness(start: false);
        var ends = DateTime.UtcNow.AddMilliseconds(300);
        HeadlessPacing.WaitFor(() => DateTime.UtcNow >= ends);
        Assert.True(DateTime.UtcNow >= ends, "the frame went on before the work had ended");
    }

    [Fact]
    public void A_headless_start_loads_every_table_and_enters_the_game_level_once()
    {
        using var start = new GameHarness(start: false);
        var entered = 0;
        ProcedureGameLevel.EnterGame = () => entered++;
        Assert.True(start.StepUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.GameLevel));
        start.Step(5);
        Assert.Equal(1, entered);
        Assert.Equal(11, GameEntry.DataTable.CurrLoadTableCount);
        Assert.Equal(new Dictionary<string, ushort>
        {
            ["Sys_Localization"] = 2, ["Sys_Audio"] = 5, ["Sys_Code"] = 3, ["Sys_Effect"] = 6, ["Sys_Prefab"] = 10, ["Sys_Scene"] = 4,
            ["Sys_SceneDetail"] = 4, ["Sys_StorySound"] = 4, ["Sys_UIForm"] = 12, ["Chapter"] = 8, ["Job"] = 2,
        }, GameEntry.DataTable.AlreadyLoadTable);
        Assert.Empty(GameEntry.DataTable.Failures);
        Assert.NotEmpty(start.Host.Engine.Audio.Banks);
    }

    // With no table files the preload waits at 85; the test then plays the workers' part itself.
    [Fact]
    public async Task Progress_rises_by_frame_time_to_85_then_steps_once_jumps_to_100_and_completes_in_the_same_frame()
    {
        using var empty = new TempDirectory();
        using var start = new GameHarness(frameStep: 0.1f, resourcesRoot: empty.Path, start: false);
        var seen = new List<string>();
        var events = new[] { ProcedurePreload.PreloadBegin, ProcedurePreload.PreloadProgress, ProcedurePreload.PreloadComplete };
        var enteredInFrame = -1;
        ProcedureGameLevel.EnterGame = () => enteredInFrame = Platform.Timing.Time.FrameCount;

        // Starts after the entry (same frame, before any update), so it hears the first progress step.
        new Platform.SceneGraph.SceneObject("Listener").AddComponent<OnStart>().Action = () =>
        {
            foreach (var key in events)
                GameEntry.Event.CommonEvent.AddEventListener(key, p => seen.Add(key == ProcedurePreload.PreloadProgress ? ((BaseParams)p!).FloatParam1.ToString("0.##", CultureInfo.InvariantCulture) : key.ToString(CultureInfo.InvariantCulture)));
        };
        start.Step(13);
        Assert.Equal(["10", "20", "30", "40", "50", "60", "70", "80", "85"], seen);
        Assert.Equal(11, GameEntry.DataTable.Failures.Count);

        // The eleven completions arrive on a worker; the 1001 they cause only sets the status.
        await Task.Run(() =>
        {
            for (var i = 0; i < 11; i++) GameEntry.Event.CommonEvent.Dispatch(ProcedurePreload.OneDataTableLoaded, "T" + i);
        });
        var preload = GameEntry.Procedure.GetProcedure<ProcedurePreload>(ProcedureState.Preload);
        Assert.Equal(1, preload.LoadDataTableStatus);
        Assert.Equal(ProcedureState.Preload, GameEntry.Procedure.CurrProcedureState);
        Assert.Equal(-1, enteredInFrame);

        seen.Clear();
        start.Step();
        Assert.Equal(Platform.Timing.Time.FrameCount, enteredInFrame);
        Assert.Equal(["95", "100", "1206"], seen);
        Assert.Equal(ProcedureState.GameLevel, GameEntry.Procedure.CurrProcedureState);
        // The preload's handlers are gone with it.
        Assert.False(GameEntry.Event.CommonEvent.HasKey(ProcedurePreload.OneDataTableLoaded));
        Assert.False(GameEntry.Event.CommonEvent.HasKey(ProcedurePreload.AllDataTablesLoaded));
    }

    [Fact]
    public void Every_completion_sees_the_full_total_and_the_all_tables_event_comes_once()
    {
        using var start = new GameHarness(devLog: true);
        Assert.True(start.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.GameLevel));
        var counted = start.Console.Where(l => l.Contains("CurrLoadTableCount=", StringComparison.Ordinal)).ToList();
        Assert.Equal(11, counted.Count);
        Assert.All(counted, l => Assert.EndsWith("TotalTableCount=11", l));
        Assert.Equal(1, start.Count("加载全部数据表完毕"));
        Assert.Equal(1, start.Count("框架内部流程全部加载完毕, 可以进入到业务流程了~"));
    }

    [Fact]
    public void Disposing_leaves_the_game_level_and_destroys_every_procedure()
    {
        var start = new GameHarness(devLog: true);
        Assert.True(start.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.GameLevel));
        start.Host.Dispose();
        Assert.Equal(1, start.Count("[Procedure] ProcedureGameLevel==>> OnLeave()"));
        start.Dispose();
    }
}
