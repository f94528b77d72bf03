using System.Numerics;
using static Corvel.Play.CharacterSkeleton;

namespace Corvel.Play;

/// <summary>
/// The characters' clips, keyed on the shared skeleton: a running cycle, a hop with tucked legs, a dance
/// with raised arms that turns once, and a fall on the back. A positive pitch swings a limb's end
/// backwards (and tilts the chest forwards).
/// </summary>
public static class CharacterClips
{
    public const float RunLength = 0.35f;
    public const float JumpLength = 0.4f;
    public const float DanceLength = 1f;
    public const float DieLength = 0.6f;


    public static readonly AnimationClip Run = BuildRun();
    public static readonly AnimationClip Jump = BuildJump();
    public static readonly AnimationClip Dance = BuildDance();
    public static readonly AnimationClip Die = BuildDie();

    private static (float, Vector3)[] Pitch(float length, params float[] degrees) =>
        degrees.Select((d, i) => (length * i / (degrees.Length - 1), new Vector3(d, 0f, 0f))).ToArray();

    private static AnimationClip BuildRun()
    {
        const float L = RunLength;
        var local = Array.Find(Bones, b => b.Name == Hips).Local;
        return new AnimationClip("Run", L)
            // The legs swing against each other, the knees fold on the way back, the arms swing against the legs.
            .RotateEuler(UpperLegL, Pitch(L, -40f, 0f, 40f, 0f, -40f))
            .RotateEuler(UpperLegR, Pitch(L, 40f, 0f, -40f, 0f, 40f))
            .RotateEuler(LowerLegL, Pitch(L, 15f, 25f, 70f, 55f, 15f))
            .RotateEuler(LowerLegR, Pitch(L, 70f, 55f, 15f, 25f, 70f))
            .RotateEuler(UpperArmL, Pitch(L, 35f, 0f, -35f, 0f, 35f))
            .RotateEuler(UpperArmR, Pitch(L, -35f, 0f, 35f, 0f, -35f))
            .RotateEuler(LowerArmL, Pitch(L, -50f, -60f, -70f, -60f, -50f))
            .RotateEuler(LowerArmR, Pitch(L, -70f, -60f, -50f, -60f, -70f))
            .RotateEuler(Chest, Pitch(L, 10f, 12f, 10f, 12f, 10f))
            .Move(Hips, (0f, local), (L * 0.25f, local + new Vector3(0f, 0.005f, 0f)), (L * 0.5f, local), (L * 0.75f, local + new Vector3(0f, 0.005f, 0f)), (L, local));
    }

    private static AnimationClip BuildJump()
    {
        const float L = JumpLength;
        var local = Array.Find(Bones, b => b.Name == Hips).Local;
        return new AnimationClip("Jump", L)
            .RotateEuler(UpperLegL, Pitch(L, 0f, -60f, -20f, 0f))
            .RotateEuler(UpperLegR, Pitch(L, 0f, -60f, -20f, 0f))
            .RotateEuler(LowerLegL, Pitch(L, 10f, 90f, 30f, 10f))
            .RotateEuler(LowerLegR, Pitch(L, 10f, 90f, 30f, 10f))
            .RotateEuler(UpperArmL, (0f, Vector3.Zero), (L / 3f, new Vector3(-150f, 0f, -20f)), (L * 2f / 3f, new Vector3(-90f, 0f, -10f)), (L, Vector3.Zero))
            .RotateEuler(UpperArmR, (0f, Vector3.Zero), (L / 3f, new Vector3(-150f, 0f, 20f)), (L * 2f / 3f, new Vector3(-90f, 0f, 10f)), (L, Vector3.Zero))
            .Move(Hips, (0f, local), (L * 0.4f, local + new Vector3(0f, 0.03f, 0f)), (L, local));
    }

    private static AnimationClip BuildDance()
    {
        const float L = DanceLength;
        var local = Array.Find(Bones, b => b.Name == Hips).Local;
        var up = local + new Vector3(0f, 0.006f, 0f);
        return new AnimationClip("Dance", L)
            // One full turn in four quarter steps, with a bounce on every beat.
            .RotateEuler(Hips, (0f, new(0f, 0f, 0f)), (L * 0.25f, new(0f, 90f, 8f)), (L * 0.5f, new(0f, 180f, 0f)), (L * 0.75f, new(0f, 270f, -8f)), (L, new(0f, 360f, 0f)))
            .Move(Hips, (0f, local), (L * 0.125f, up), (L * 0.25f, local), (L * 0.375f, up), (L * 0.5f, local), (L * 0.625f, up), (L * 0.75f, local), (L * 0.875f, up), (L, local))
            // Both arms up and out in a V, waving in and out on the beat.
            .RotateEuler(UpperArmL, (0f, new(-20f, 0f, -150f)), (L * 0.25f, new(-10f, 0f, -125f)), (L * 0.5f, new(-20f, 0f, -150f)), (L * 0.75f, new(-10f, 0f, -125f)), (L, new(-20f, 0f, -150f)))
            .RotateEuler(UpperArmR, (0f, new(-10f, 0f, 125f)), (L * 0.25f, new(-20f, 0f, 150f)), (L * 0.5f, new(-10f, 0f, 125f)), (L * 0.75f, new(-20f, 0f, 150f)), (L, new(-10f, 0f, 125f)))
            .RotateEuler(LowerArmL, (0f, new(0f, 0f, -10f)), (L * 0.5f, new(0f, 0f, -35f)), (L, new(0f, 0f, -10f)))
            .RotateEuler(LowerArmR, (0f, new(0f, 0f, 35f)), (L * 0.5f, new(0f, 0f, 10f)), (L, new(0f, 0f, 35f)))
            .RotateEuler(UpperLegL, Pitch(L, 0f, -30f, 0f, -30f, 0f))
            .RotateEuler(UpperLegR, Pitch(L, -30f, 0f, -30f, 0f, -30f))
            .RotateEuler(LowerLegL, Pitch(L, 0f, 50f, 0f, 50f, 0f))
            .RotateEuler(LowerLegR, Pitch(L, 50f, 0f, 50f, 0f, 50f))
            .RotateEuler(Head, (0f, new(0f, 0f, 10f)), (L * 0.5f, new(0f, 0f, -10f)), (L, new(0f, 0f, 10f)));
    }

    private static AnimationClip BuildDie()
    {
        const float L = DieLength;
        var local = Array.Find(Bones, b => b.Name == Hips).Local;
        return new AnimationClip("Die", L)
            // Falls on its back: the hips tip over and drop to the ground, the arms fly out.
            .RotateEuler(Hips, (0f, Vector3.Zero), (L * 0.6f, new(-70f, 0f, 0f)), (L, new(-90f, 0f, 0f)))
            .Move(Hips, (0f, local), (L * 0.6f, new Vector3(0f, 0.025f, -0.02f)), (L, new Vector3(0f, 0.012f, -0.03f)))
            .RotateEuler(UpperArmL, (0f, Vector3.Zero), (L, new(-20f, 0f, -70f)))
            .RotateEuler(UpperArmR, (0f, Vector3.Zero), (L, new(-20f, 0f, 70f)))
            .RotateEuler(UpperLegL, (0f, Vector3.Zero), (L, new(-20f, 0f, -10f)))
            .RotateEuler(UpperLegR, (0f, Vector3.Zero), (L, new(-10f, 0f, 10f)))
            .RotateEuler(Head, (0f, Vector3.Zero), (L, new(-15f, 0f, 0f)));
    }
}
