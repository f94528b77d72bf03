using System.Numerics;

namespace Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's own space (scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    [TemplateField] private Vector3 m_Center;
    [TemplateField] private Vector3 m_Size = Vector3.One;

    public Vector3 Center
    {
        get => m_Center;
        set { m_Center = value; ShapeChanged(); }
    }

    /// <summary>Full extents of the box; every component must be positive.</summary>
    public Vector3 Size
    {
        get => m_Size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The box collider of '{Name}' needs a positive size on every axis.");
            m_Size = value;
            ShapeChanged();
        }
    }

    /// <summary>The box's full extents in world units (size times the object's world scale).</summary>
    public Vector3 WorldSize => Vector3.Abs(m_Size * Transform.LossyScale);

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            return OrientedBox.Bounds(t.TransformPoint(m_Center), WorldSize * 0.5f, t.Rotation);
        }
    }

    public override bool OverlapsBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var t = Transform;
        return OrientedBox.Overlap(t.TransformPoint(m_Center), WorldSize * 0.5f, t.Rotation, center, halfExtents, rotation);
    }
}
