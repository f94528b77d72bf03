using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>The simulation's box for one collider: the tree hands it back from queries, so it carries its collider.</summary>
internal sealed class ColliderShape : BoxShape
{
    private readonly Vector3 m_HalfExtents;

    public ColliderShape(Collider collider, JVector size) : base(size)
    {
        Collider = collider;
        m_HalfExtents = (Vector3)size * 0.5f;
    }

    public Collider Collider { get; }

    /// <summary>Whether the box, where its body now is, meets the sphere: the distance from the sphere's centre to the box is at most the radius.</summary>
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        var body = RigidBody;
        Quaternion orientation = body.Orientation;
        var local = Vector3.Transform(center - (Vector3)body.Position, Quaternion.Conjugate(orientation));
        var closest = Vector3.Clamp(local, -m_HalfExtents, m_HalfExtents);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }
}
