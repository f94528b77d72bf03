using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// Gives a character figure its animator: a running bob by default, a hop, a dance and a fall, with the bool
/// parameters that <see cref="CharacterCtrl"/> sets. The animator sits on the figure's model node, so the
/// poses move the model and leave the root where the runner puts it.
/// </summary>
public static class CharacterRig
{
    public const float RunLength = 0.35f;
    public const float JumpLength = 0.4f;
    public const float DanceLength = 1f;
    public const float DieLength = 0.6f;

    /// <summary>Adds the animator to <paramref name="model"/> and the character control to <paramref name="root"/>.</summary>
    public static Animator Rig(SceneObject root, SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(model);
        var animator = model.AddComponent<Animator>();
        AddStates(animator);
        root.AddComponent<CharacterCtrl>();
        return animator;
    }

    public static void AddStates(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        // The first state is where the animator starts: nothing asks for "Run", so the runner shows it.
        animator.AddState(new AnimatorState(CharacterCtrl.RunState, RunLength, loop: true, Run));
        animator.AddState(new AnimatorState(CharacterCtrl.JumpState, JumpLength, loop: false, Jump));
        animator.AddState(new AnimatorState(CharacterCtrl.DanceState, DanceLength, loop: true, Dance));
        animator.AddState(new AnimatorState(CharacterCtrl.DieState, DieLength, loop: false, Die));
        // Once the hop has played through, the control clears its flag and the figure runs again.
        animator.AddTransition(new AnimatorTransition(CharacterCtrl.JumpState, CharacterCtrl.RunState, CharacterCtrl.IsJump, false));
    }

    private static void Run(Transform t, float time)
    {
        float phase = time * MathF.Tau;
        t.LocalPosition = new Vector3(0f, 0.008f * MathF.Abs(MathF.Sin(phase)), 0f);
        t.LocalRotation = Rotations.Euler(8f, 0f, 5f * MathF.Sin(phase));
    }

    private static void Jump(Transform t, float time)
    {
        t.LocalPosition = new Vector3(0f, 0.05f * MathF.Sin(time * MathF.PI), 0f);
        t.LocalRotation = Rotations.Euler(-10f * MathF.Sin(time * MathF.PI), 0f, 0f);
    }

    private static void Dance(Transform t, float time)
    {
        t.LocalPosition = new Vector3(0f, 0.015f * MathF.Abs(MathF.Sin(time * MathF.Tau * 2f)), 0f);
        t.LocalRotation = Rotations.Euler(0f, 360f * time, 10f * MathF.Sin(time * MathF.Tau));
    }

    private static void Die(Transform t, float time)
    {
        float fall = MathF.Sin(Math.Clamp(time, 0f, 1f) * MathF.PI * 0.5f);
        t.LocalPosition = new Vector3(0f, 0.02f * fall, -0.03f * fall);
        t.LocalRotation = Rotations.Euler(-90f * fall, 0f, 0f);
    }
}
