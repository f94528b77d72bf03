using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A sphere at the origin, as a support function for overlap tests.</summary>
internal readonly struct SphereSupport : ISupportMappable
{
    private readonly float m_Radius;

    public SphereSupport(float radius) => m_Radius = radius;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float length = direction.Length();
        result = length > 1e-12f ? direction * (m_Radius / length) : new JVector(m_Radius, 0f, 0f);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
