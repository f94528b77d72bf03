using System.Numerics;

namespace Corvel.Play;

/// <summary>A point of a track's centre line with the heading there (yaw in degrees, 0 along +Z, 90 along +X).</summary>
public readonly record struct TrackPose(Vector3 Position, float Yaw)
{
    public Vector3 Forward => new(MathF.Sin(Yaw * Rotations.Deg2Rad), 0f, MathF.Cos(Yaw * Rotations.Deg2Rad));

    public Vector3 Right => new(MathF.Cos(Yaw * Rotations.Deg2Rad), 0f, -MathF.Sin(Yaw * Rotations.Deg2Rad));

    public Quaternion Rotation => Rotations.Euler(0f, Yaw, 0f);

    /// <summary>The point <paramref name="x"/> units to the right and <paramref name="y"/> up.</summary>
    public Vector3 Offset(float x, float y) => Position + Right * x + Vector3.UnitY * y;
}
