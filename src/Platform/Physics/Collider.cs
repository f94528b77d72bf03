using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A collision shape on an object. On an object with a <see cref="Rigidbody"/> it shapes that body; on any
/// other object it is static geometry. A trigger never pushes anything: it only reports what enters it.
/// Layer and tag come from the object.
/// </summary>
public abstract class Collider : Behaviour
{
    [TemplateField] private bool m_IsTrigger;
    internal PhysicsBody? m_Body;

    public bool IsTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value) return;
            m_IsTrigger = value;
            m_Body?.World.MarkDirty(m_Body);
        }
    }

    /// <summary>The body this collider belongs to; null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => m_Body?.Rigidbody;

    /// <summary>The axis-aligned box around the collider in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether the collider, where its transform is now, meets the oriented box (touching counts).</summary>
    public abstract bool OverlapsBox(Vector3 center, Vector3 halfExtents, Quaternion rotation);

    /// <summary>The point of <see cref="Bounds"/> closest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    protected override void OnEnable() => PhysicsWorld.Of(Engine.Current).Add(this);

    protected override void OnDisable() => m_Body?.World.Remove(this);

    /// <summary>Tells the world that the shape changed and must be rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (m_Body is not null) m_Body.World.MarkDirty(m_Body);
    }
}
