using System.Numerics;

namespace Platform.Physics;

/// <summary>One hit of a ray: the collider, the world point, the surface normal and the distance from the origin.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
