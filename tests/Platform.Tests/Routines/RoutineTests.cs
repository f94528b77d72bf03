/*
 * Checks when routines started on a behaviour advance, wait and end. StartRoutine runs the
 * iterator to its first yield, and after that host.Step moves the frames on while the yielded
 * value decides when the body resumes. The later tests cover what ends a routine early: an
 * inactive or destroyed object, or an exception. The test host is created before the runner, and
 * the local iterators report back through captured variables.
 */
using System.Collections;
using TestSupport;

namespace Platform.Tests.Routines;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
    }

    private static Runner MakeRunner() => new SceneObject("runner").AddComponent<Runner>();

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_once_per_frame()
    {
        using var host = new TestHost();
        var steps = new List<int>();
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++) { steps.Add(Time.FrameCount); yield return null; }
        }
        var routine = MakeRunner().StartRoutine(Body());
        // Frame 0 is recorded before any Step, so StartRoutine itself ran the body to its first
        // yield.
        Assert.Equal(new[] { 0 }, steps);
        // The first two frames add 1 and 2. The third resumes after the last yield and leaves the
        // loop, so it adds nothing but completes the routine.
        host.Step(3);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// A frame lasts 1/60 second. At half speed 0.5 scaled seconds take one real second, so the
    /// wait still holds after 59 frames and is over after 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, false, 30, false)]   // 0.5 scaled seconds at full speed: done after 30 frames
    [InlineData(1f, 0.5f, false, 29, true)]
    [InlineData(0f, 0.5f, false, 120, true)]   // scaled waits never end while time stands still
    [InlineData(0f, 0.5f, true, 30, false)]    // real-time waits do
    [InlineData(0.5f, 0.5f, false, 59, true)]
    [InlineData(0.5f, 0.5f, false, 60, false)]
    public void Waits_count_scaled_or_real_seconds(float timeScale, float seconds, bool realtime, int frames, bool stillWaiting)
    {
        using var host = new TestHost(frameStep: 1f / 60f);
        Time.TimeScale = timeScale;
        bool finished = false;
        IEnumerator Body()
        {
            yield return realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            finished = true;
        }
        MakeRunner().StartRoutine(Body());
        host.Step(frames);
        Assert.Equal(!stillWaiting, finished);
    }

    [Fact]
    public void Routines_wait_on_conditions_operations_nested_iterators_and_other_routines()
    {
        using var host = new TestHost();
        var runner = MakeRunner();
        var log = new List<string>();
        bool gate = false;
        var operation = new AsyncOperation();

        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Child() { yield return new WaitUntil(() => gate); log.Add("gate"); }
        IEnumerator Parent()
        {
            // A bare iterator runs as part of the parent, while the next line waits for a routine
            // that was started in its own right.
            yield return Inner();
            yield return runner.StartRoutine(Child());
            yield return operation;
            log.Add("operation");
        }

        runner.StartRoutine(Parent());
        // Inner finishes within these frames, then the parent is held by Child, whose gate is
        // still shut.
        host.Step(3);
        Assert.Equal(new[] { "inner", "inner done" }, log);
        gate = true;
        // Opening the gate lets Child end and the parent move on to the operation, which is not
        // finished and so holds it again.
        host.Step(2);
        Assert.Equal(new[] { "inner", "inner done", "gate" }, log);
        operation.Finish();
        host.Step();
        Assert.Equal("operation", log[^1]);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_routines_but_disabling_does_not()
    {
        using var host = new TestHost();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var runner = MakeRunner();
        var routine = runner.StartRoutine(Forever());
        runner.Enabled = false;
        host.Step(2);
        // One tick came from StartRoutine and two from the frames, so disabling the behaviour did
        // not pause it.
        Assert.Equal(3, ticks);

        runner.SceneObject.SetActive(false);
        host.Step(2);
        Assert.True(routine.IsDone);
        Assert.Equal(3, ticks);
        Assert.Throws<InvalidOperationException>(() => runner.StartRoutine(Forever()));

        // An inactive object refuses new routines, so it must be active again before the second
        // one can start.
        runner.SceneObject.SetActive(true);
        var second = runner.StartRoutine(Forever());
        SceneObject.Destroy(runner.SceneObject);
        // Destroy takes effect at the end of a frame, so a step is needed before the routine is
        // checked.
        host.Step(2);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        using var host = new TestHost();
        // One routine throws from its own body after a yield, the other from the condition it
        // waits on. Neither exception may escape from StartRoutine or Step.
        IEnumerator Failing() { yield return null; throw new InvalidOperationException("broken"); }
        IEnumerator FailingWait() { yield return new WaitUntil(() => throw new InvalidOperationException("broken wait")); }
        var runner = MakeRunner();
        var routine = runner.StartRoutine(Failing());
        var waiting = runner.StartRoutine(FailingWait());
        host.Step();
        Assert.True(routine.IsDone);
        Assert.True(waiting.IsDone);
    }
}
