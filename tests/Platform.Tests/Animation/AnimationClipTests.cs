/*
 * Checks how clips move bones through an Animator, with frames of 0.25 s so that each expected
 * pose can be worked out by hand. Rig supplies a clip that rotates the arm and one that moves it;
 * what a clip does not key must be at its rest value.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// The arm sits below a shoulder, two levels under the animator, yet the clips name it just
    /// "Arm", so the lookup has to search deeper than direct children. The transition has a null
    /// source and so applies while "Up" is playing.
    /// </summary>
    private static (Animator Animator, Transform Arm) Rig()
    {
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm", new SceneObject("Shoulder", root.Transform).Transform).Transform;
        arm.LocalPosition = new Vector3(0, 1, 0);
        var animator = root.AddComponent<Animator>();
        var up = new AnimationClip("Up", 1f).RotateEuler("Arm", (0f, Vector3.Zero), (1f, new Vector3(90f, 0f, 0f)));
        var side = new AnimationClip("Side", 1f).Move("Arm", (0f, new Vector3(2, 1, 0)));
        animator.AddState(new AnimatorState("Up", up, loop: false));
        animator.AddState(new AnimatorState("Side", side, loop: true) { BlendIn = 0.5f });
        animator.AddTransition(new AnimatorTransition(null, "Side", "GoSide", true));
        return (animator, arm);
    }

    [Fact]
    public void A_clip_keys_its_bone_by_name_between_keys_and_holds_after_the_last()
    {
        using var host = new TestHost(frameStep: 0.25f);
        var (animator, arm) = Rig();
        // Two frames are 0.5 s, half of the turn from 0 to 90 degrees. Four more reach 1.5 s,
        // beyond the last key of a state that does not loop, so 90 is held.
        host.Step(2);
        Assert.Equal(45f, Rotations.ToEuler(arm.LocalRotation).X, 2);
        host.Step(4);
        Assert.Equal(90f, Rotations.ToEuler(arm.LocalRotation).X, 2);
        Assert.Equal(new Vector3(0, 1, 0), arm.LocalPosition);
    }

    [Fact]
    public void A_transition_blends_the_bones_from_the_last_pose_while_play_jumps()
    {
        using var host = new TestHost(frameStep: 0.25f);
        var (animator, arm) = Rig();
        host.Step(4); // the arm is up, at the rest position
        animator.SetBool("GoSide", true);
        Assert.True(animator.IsInTransition);
        // One frame is 0.25 s of a 0.5 s blend. X goes from 0 towards 2 and stands at 1; "Side"
        // has no rotation key, so 90 degrees fall towards rest and stand at 45.
        host.Step();
        // Halfway through the blend: halfway to the side, the rotation halfway back to rest.
        Assert.Equal(1f, arm.LocalPosition.X, 3);
        Assert.Equal(45f, Rotations.ToEuler(arm.LocalRotation).X, 1);
        host.Step(2);
        Assert.False(animator.IsInTransition);
        Assert.Equal(new Vector3(2, 1, 0), arm.LocalPosition);

        // Play applies the pose at once, without a blend or a step, and the position that "Up"
        // does not key returns to rest.
        animator.Play("Up", 1f);
        Assert.Equal(new Vector3(0, 1, 0), arm.LocalPosition);
        Assert.Equal(90f, Rotations.ToEuler(arm.LocalRotation).X, 2);
    }

    [Fact]
    public void Keys_out_of_order_are_refused()
    {
        var clip = new AnimationClip("Bad", 1f);
        // The second key's time of 0.2 lies before 0.5. The message must name the bone, and a call
        // with no keys is refused as well.
        var e = Assert.Throws<ArgumentException>(() => clip.Move("Arm", (0.5f, Vector3.Zero), (0.2f, Vector3.One)));
        Assert.Contains("'Arm'", e.Message);
        Assert.Throws<ArgumentException>(() => clip.Move("Arm"));
    }
}
