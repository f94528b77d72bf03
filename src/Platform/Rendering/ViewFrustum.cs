using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// What a camera can see, for culling: the four sides of its view pyramid, the plane through the camera and
/// the far plane, tested against spheres given in the camera's own frame (x right, y up, z ahead).
/// </summary>
public readonly struct ViewFrustum
{
    private readonly float m_SideCos, m_SideSin, m_UpCos, m_UpSin, m_Far;

    private ViewFrustum(float sideAngle, float upAngle, float far)
    {
        (m_SideSin, m_SideCos) = MathF.SinCos(sideAngle);
        (m_UpSin, m_UpCos) = MathF.SinCos(upAngle);
        m_Far = far;
    }

    /// <summary>
    /// The frustum of <paramref name="camera"/> drawn at the width-to-height ratio <paramref name="aspect"/>,
    /// reaching no farther than <paramref name="far"/> when that is nearer than the camera's far plane.
    /// </summary>
    public static ViewFrustum Of(Camera camera, float aspect, float far = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(camera);
        float tanUp = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new ViewFrustum(MathF.Atan(tanUp * aspect), MathF.Atan(tanUp), MathF.Min(camera.FarClipPlane, far));
    }

    /// <summary>
    /// False when the sphere lies wholly outside: behind the camera, beyond the far plane or past one of the
    /// sides. A sphere's distance from a side plane through the camera, measured outwards, is x cos a − z sin a
    /// for the right side (a the half angle), and likewise for the others.
    /// </summary>
    public bool MayShow(Vector3 center, float radius)
    {
        float x = center.X, y = center.Y, z = center.Z;
        if (z < -radius || z - radius > m_Far) return false;
        float side = z * m_SideSin;
        if (x * m_SideCos - side > radius || -x * m_SideCos - side > radius) return false;
        float up = z * m_UpSin;
        return !(y * m_UpCos - up > radius || -y * m_UpCos - up > radius);
    }
}
