using System.Numerics;

namespace Platform.Physics;

/// <summary>What a behaviour learns when one of its object's colliders starts touching another: the other side.</summary>
/// <remarks>The physics hands the same object to every collision-enter in turn: copy what must outlive the call.</remarks>
public sealed class Collision
{
    internal Collision()
    {
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; private set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other body relative to this one when the contact began.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(Collider collider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
    }
}
