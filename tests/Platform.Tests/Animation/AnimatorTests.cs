/*
 * Checks the animator's state machine without bones: the states report to a shared list, so timing
 * and switching can be read directly. With frames of 0.05 s the tests compare normalized time,
 * which is elapsed time divided by the state's length, before and after parameter changes, a
 * direct Play and the end of a one-shot state.
 */
using TestSupport;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// "Idle" is added first and so becomes the current state with no call to Play. "Jump" names
    /// "Run" as its successor, so it leaves by running out and not by a parameter.
    /// </summary>
    private static Animator MakeAnimator(List<(string State, float T)> poses)
    {
        var animator = new SceneObject("Character").AddComponent<Animator>();
        animator.AddState(new AnimatorState("Idle", 1f, loop: true, (_, t) => poses.Add(("Idle", t))));
        animator.AddState(new AnimatorState("Run", 0.5f, loop: true, (_, t) => poses.Add(("Run", t))));
        animator.AddState(new AnimatorState("Jump", 0.25f, loop: false, (_, t) => poses.Add(("Jump", t))) { Next = "Run" });
        animator.AddTransition(new AnimatorTransition(null, "Run", "IsRun", true));
        animator.AddTransition(new AnimatorTransition("Run", "Idle", "IsRun", false));
        return animator;
    }

    [Fact]
    public void Bool_parameters_drive_transitions_and_time_runs_per_state()
    {
        using var host = new TestHost(frameStep: 0.05f);
        var poses = new List<(string, float)>();
        var animator = MakeAnimator(poses);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        host.Step(10);   // 0.5 s of a 1 s loop
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // The switch happens inside SetBool, so "Run" is already current at time 0 before another
        // frame passes.
        animator.SetBool("IsRun", true);
        Assert.True(animator.GetBool("IsRun"));
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(("Run", 0f), (info.Name, info.NormalizedTime));

        host.Step(15);   // 0.75 s of a 0.5 s loop: one and a half runs
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // The state info goes on counting through loops and reads 1.5, while the pose callback
        // receives the position within the current run, 0.5. Rounding absorbs the error from
        // adding up frame times.
        Assert.Equal(("Run", 0.5f), (poses[^1].Item1, MathF.Round(poses[^1].Item2, 4)));

        animator.SetBool("IsRun", false);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_a_one_shot_moves_on_after_its_run()
    {
        using var host = new TestHost(frameStep: 0.05f);
        var poses = new List<(string, float)>();
        var animator = MakeAnimator(poses);
        animator.Play("Jump");
        host.Step(4);   // 0.2 s of 0.25 s
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Jump", info.Name);
        Assert.Equal(0.8f, info.NormalizedTime, 4);
        // The 0.05 s beyond the end of "Jump" is carried into "Run" and not lost: 0.05 / 0.5 =
        // 0.1. IsRun was not set in this test, yet the animator is still in "Run" when the step
        // ends.
        host.Step(2);   // 0.3 s: 0.05 s into Run
        info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Run", info.Name);
        Assert.Equal(0.1f, info.NormalizedTime, 3);

        // An unknown state name throws instead of being ignored.
        Assert.Throws<ArgumentException>(() => animator.Play("Fly"));
    }
}
