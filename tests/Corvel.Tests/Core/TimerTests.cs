/*
 * Steps the framework frame by frame and compares the callbacks of timers with the exact sequence
 * expected. A timer is taken from GameEntry.Time, set up by Init and registered by Run; from then
 * on each frame's pass may start it, tick it or complete it. Finished and removed timers return to
 * a class object pool, so several tests check the identity of what CreateTimeAction hands out
 * next. The Count of the time manager shows how many timers are still registered.
 */
using Corvel.Core;
using Corvel.Tests.Harness;

namespace Corvel.Tests.Core;

public sealed class TimerTests
{
    /// <summary>Callbacks of one timer, recorded in order.</summary>
    private sealed class Log
    {
        public readonly List<string> Calls = new();
        public void Start() => Calls.Add("start");
        public void Tick(int left) => Calls.Add("tick" + left);
        public void Complete() => Calls.Add("complete");
    }

    /// <summary>
    /// The timer is only prepared here; nothing happens until the caller invokes Run.
    /// </summary>
    private static TimeAction Timer(Log log, float delay, float interval, int loop, string? name = null) =>
        GameEntry.Time.CreateTimeAction().Init(name, delay, interval, loop, log.Start, log.Tick, log.Complete);

    [Fact]
    public void Without_delay_the_start_comes_on_the_next_frame_and_the_first_tick_one_frame_later()
    {
        using var entry = new GameHarness();
        var log = new Log();
        Timer(log, 0f, 0.1f, 3).Run();

        entry.Step();
        Assert.Equal(["start"], log.Calls);
        entry.Step();
        Assert.Equal(["start", "tick3"], log.Calls);
    }

    /// <summary>
    /// Frame 1 holds the start, and with a zero interval each later frame holds one tick. Loop 2
    /// ticks with 2 and 1 left and then completes. Loop 0 still ticks once, with 0, before
    /// completing. Loop -1 never runs out, so six frames give the start and five ticks, and the
    /// timer remains registered.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "start", "tick0", "complete" })]
    [InlineData(2, new[] { "start", "tick2", "tick1", "complete" })]
    [InlineData(-1, new[] { "start", "tick-1", "tick-1", "tick-1", "tick-1", "tick-1" })]
    public void Loop_count_decides_the_ticks(int loop, string[] expected)
    {
        using var entry = new GameHarness();
        var log = new Log();
        Timer(log, 0f, 0f, loop).Run();

        entry.Step(6);

        Assert.Equal(expected, log.Calls);
        Assert.Equal(loop < 0 ? 1 : 0, GameEntry.Time.Count);
    }

    [Fact]
    public void Delay_ten_interval_one_loop_hundred_counts_down_and_completes_after_about_109_seconds()
    {
        using var entry = new GameHarness();
        var ticks = new List<int>();
        // Minus one means "not yet", which is what StepUntil waits on. If the frame limit is
        // reached first, completed is still -1 and the range check below fails.
        float started = -1f, completed = -1f;
        float runAt = Platform.Timing.Time.RealtimeSinceStartup;
        GameEntry.Time.CreateTimeAction().Init("long", 10f, 1f, 100,
            () => started = Platform.Timing.Time.RealtimeSinceStartup,
            ticks.Add,
            () => completed = Platform.Timing.Time.RealtimeSinceStartup).Run();

        entry.Headless.StepUntil(() => completed >= 0f, maxFrames: 60 * 120);

        Assert.Equal(Enumerable.Range(1, 100).Reverse(), ticks);
        Assert.InRange(started - runAt, 10f, 10.1f);
        // The first tick follows the start at once, so 100 ticks span only 99 intervals: 10 + 99 =
        // 109 seconds, plus a few frames.
        Assert.InRange(completed - runAt, 109f, 111f);
    }

    [Fact]
    public void Missed_ticks_are_not_caught_up()
    {
        using var entry = new GameHarness();
        entry.Headless.Host.FrameStep = 5f; // a long frame covers many intervals
        var log = new Log();
        Timer(log, 0f, 1f, -1).Run();

        entry.Step(3);

        // Two ticks came in two frames although each frame covered five intervals, so a timer
        // ticks at most once per frame however late it is.
        Assert.Equal(["start", "tick-1", "tick-1"], log.Calls);
    }

    [Fact]
    public void Time_scale_zero_does_not_delay_timers()
    {
        using var entry = new GameHarness();
        Platform.Timing.Time.TimeScale = 0f;
        var log = new Log();
        // With the time scale at zero, scaled time stands still. The delay of 0.5 seconds can only
        // run out because timers go by real time.
        Timer(log, 0.5f, 0.1f, 1).Run();

        entry.StepSeconds(1f);

        Assert.Equal(["start", "tick1", "complete"], log.Calls);
    }

    [Fact]
    public void Removing_by_name_takes_only_the_first_of_that_name_in_any_letter_case()
    {
        using var entry = new GameHarness();
        var first = new Log();
        var second = new Log();
        Timer(first, 0f, 0f, -1, "Fade").Run();
        Timer(second, 0f, 0f, -1, "FADE").Run();

        GameEntry.Time.RemoveTimeActionByName("fade");
        entry.Step(2);

        Assert.Empty(first.Calls);          // removed: no callback, not even complete
        Assert.Equal(["start", "tick-1"], second.Calls);
    }

    /// <summary>
    /// A scene component, so that the delegate to its Tick method has a target that can be
    /// destroyed.
    /// </summary>
    private sealed class Owner : Behaviour
    {
        public int Ticks;
        public int Completes;
        public void Tick(int left) => Ticks++;
        public void Complete() => Completes++;
    }

    [Fact]
    public void A_timer_whose_owner_was_destroyed_is_dropped_without_its_complete_callback()
    {
        using var entry = new GameHarness();
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var log = new Log();
        // The tick belongs to the component but the completion to a plain Log object. An empty log
        // afterwards shows that the dead owner of the tick silences the completion as well.
        var timer = GameEntry.Time.CreateTimeAction().Init("owned", 0f, 0f, -1, null, owner.Tick, log.Complete);
        timer.Run();
        entry.Step(2);
        Assert.Equal(1, owner.Ticks);

        // Destroys at once and not at the end of the frame, so the very next pass already meets a
        // dead owner.
        SceneObject.DestroyImmediate(owner.SceneObject);
        entry.Step(2);

        Assert.Equal(1, owner.Ticks);
        Assert.Empty(log.Calls);
        Assert.Equal(0, GameEntry.Time.Count);
        Assert.NotSame(timer, GameEntry.Time.CreateTimeAction()); // discarded, not reused
    }

    /// <summary>
    /// A delegate to a static method has a null Target, which is the case the next test needs.
    /// </summary>
    private static void StaticTick(int left) { }

    [Fact]
    public void A_callback_without_an_owner_object_counts_as_gone()
    {
        using var entry = new GameHarness();
        GameEntry.Time.CreateTimeAction().Init(null, 0f, 0f, -1, null, StaticTick, null).Run();
        entry.Step();
        // The null Target is treated like a destroyed owner, so the timer is dropped within its
        // first frame. Static methods are therefore no use as timer callbacks.
        Assert.Equal(0, GameEntry.Time.Count);
    }

    [Fact]
    public void Timers_that_leave_or_join_during_a_pass_keep_the_pass_going()
    {
        using var entry = new GameHarness();
        var calls = new List<string>();
        TimeAction? third = null;
        // a and b complete in the same frame; a's completion removes b's follower c and adds d.
        var a = GameEntry.Time.CreateTimeAction();
        var b = GameEntry.Time.CreateTimeAction();
        var c = GameEntry.Time.CreateTimeAction();
        // With loop 0 this timer starts in the first frame, then ticks and completes in the
        // second. Its completion therefore changes the set of timers while the pass is still going
        // through them, with b and c yet to be visited.
        a.Init("a", 0f, 0f, 0, null, _ => calls.Add("a"), () =>
        {
            calls.Add("a done");
            GameEntry.Time.RemoveTimeAction(c);
            // A negative delay lets d start in the very pass that registered it, which shows it was visited.
            third = GameEntry.Time.CreateTimeAction().Init("d", -1f, 0f, -1, () => calls.Add("d start"), null, null);
            third.Run();
        }).Run();
        b.Init("b", 0f, 0f, 0, null, _ => calls.Add("b"), () => calls.Add("b done")).Run();
        c.Init("c", 0f, 0f, -1, null, _ => calls.Add("c"), null).Run();

        entry.Step(); // starts
        calls.Clear();
        entry.Step();

        // b still gets its turn after the removal of c, c is never called, and d is reached at the
        // end of the same pass. Only d is left registered, because a and b have completed.
        Assert.Equal(["a", "a done", "b", "b done", "d start"], calls);
        Assert.Equal(1, GameEntry.Time.Count);
    }

    [Fact]
    public void A_timer_stopped_by_its_own_tick_completes_once()
    {
        using var entry = new GameHarness();
        int completes = 0, ticks = 0;
        TimeAction timer = GameEntry.Time.CreateTimeAction();
        // The only tick is also the last one, so both Stop and the used-up loop count would end
        // the timer here. The completion must still come once.
        timer.Init("self", 0f, 0f, 1, null, _ => { ticks++; timer.Stop(); }, () => completes++).Run();

        entry.Step(4);

        Assert.Equal(1, ticks);
        Assert.Equal(1, completes);
        Assert.Equal(0, GameEntry.Time.Count);
    }

    [Fact]
    public void Stopped_timers_go_back_to_the_class_object_pool_and_start_over_after_Init()
    {
        using var entry = new GameHarness();
        var log = new Log();
        var timer = Timer(log, 0f, 0f, 0);
        timer.Run();
        entry.Step(3);
        // The completed timer went back to the pool by itself, without a call to RemoveTimeAction.
        Assert.Equal(1, GameEntry.Pool.ClassObjectPool.FreeCount<TimeAction>());

        var again = GameEntry.Time.CreateTimeAction();
        Assert.Same(timer, again);
        // The null callbacks must overwrite those of the previous use; otherwise the pooled object
        // would go on calling the old Log.
        again.Init("again", 0f, 0f, 0, null, null, null);
        Assert.False(again.IsRuning);
        Assert.Equal(0, again.m_CurrLoop);
        Assert.Null(again.m_OnStarAction);
    }

    [Fact]
    public void A_registered_timer_cannot_run_twice_and_removing_an_idle_one_twice_pools_it_once()
    {
        using var entry = new GameHarness();
        var timer = Timer(new Log(), 0f, 0f, -1);
        timer.Run();
        Assert.Throws<InvalidOperationException>(timer.Run);

        GameEntry.Time.RemoveTimeAction(timer);
        // The first call has already pooled the timer. Pooling it again would let two later
        // CreateTimeAction calls hand the same object to two users, which the last assertion rules
        // out.
        GameEntry.Time.RemoveTimeAction(timer);

        Assert.Same(timer, GameEntry.Time.CreateTimeAction());
        Assert.NotSame(timer, GameEntry.Time.CreateTimeAction());
    }

    [Fact]
    public void Dispose_discards_every_timer_without_callbacks()
    {
        using var entry = new GameHarness();
        var log = new Log();
        // The long delay keeps the timer waiting when Dispose comes, so even its start callback
        // has not run.
        Timer(log, 100f, 0f, 1).Run();
        GameEntry.Time.Dispose();
        entry.Step();
        Assert.Empty(log.Calls);
        Assert.Equal(0, GameEntry.Time.Count);
    }
}
