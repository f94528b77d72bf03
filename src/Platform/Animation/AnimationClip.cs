using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// Keyed motion of named bones over <see cref="Length"/> seconds: per bone, local rotations and local
/// positions at key times, read between keys linearly (rotations along the shortest arc). Before the first
/// key a curve holds its first value, after the last its last.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneCurve> m_Curves = new();

    public AnimationClip(string name, float length)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"The clip '{name}' needs a positive length.");
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }
    public IReadOnlyList<BoneCurve> Curves => m_Curves;

    /// <summary>Keys the bone's local rotation; key times in seconds, in increasing order.</summary>
    public AnimationClip Rotate(string bone, params (float Time, Quaternion Rotation)[] keys)
    {
        Curve(bone).SetRotations(keys, Name);
        return this;
    }

    /// <summary>Keys the bone's local rotation from Euler angles in degrees (roll, then pitch, then yaw).</summary>
    public AnimationClip RotateEuler(string bone, params (float Time, Vector3 Euler)[] keys) =>
        Rotate(bone, keys.Select(k => (k.Time, Rotations.Euler(k.Euler.X, k.Euler.Y, k.Euler.Z))).ToArray());

    /// <summary>Keys the bone's local position; key times in seconds, in increasing order.</summary>
    public AnimationClip Move(string bone, params (float Time, Vector3 Position)[] keys)
    {
        Curve(bone).SetPositions(keys, Name);
        return this;
    }

    private BoneCurve Curve(string bone)
    {
        ArgumentException.ThrowIfNullOrEmpty(bone);
        foreach (var c in m_Curves)
            if (c.Bone == bone) return c;
        var curve = new BoneCurve(bone);
        m_Curves.Add(curve);
        return curve;
    }

    public override string ToString() => Name;
}
