using System.Numerics;

namespace Platform.Physics;

/// <summary>Tests on boxes given by centre, half extents and rotation, in world space.</summary>
public static class OrientedBox
{
    private const float Epsilon = 1e-6f;

    /// <summary>The axis-aligned box around the oriented one.</summary>
    public static Bounds Bounds(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        // Extent of an oriented box along each world axis: the sum of its half axes' projections.
        var extents = new Vector3(
            MathF.Abs(r.M11) * halfExtents.X + MathF.Abs(r.M21) * halfExtents.Y + MathF.Abs(r.M31) * halfExtents.Z,
            MathF.Abs(r.M12) * halfExtents.X + MathF.Abs(r.M22) * halfExtents.Y + MathF.Abs(r.M32) * halfExtents.Z,
            MathF.Abs(r.M13) * halfExtents.X + MathF.Abs(r.M23) * halfExtents.Y + MathF.Abs(r.M33) * halfExtents.Z);
        return new Bounds(center, extents * 2f);
    }

    /// <summary>Whether two oriented boxes meet (touching counts): no separating axis among the fifteen candidates.</summary>
    public static bool Overlap(Vector3 centerA, Vector3 halfA, Quaternion rotationA, Vector3 centerB, Vector3 halfB, Quaternion rotationB)
    {
        var ma = Matrix4x4.CreateFromQuaternion(rotationA);
        var mb = Matrix4x4.CreateFromQuaternion(rotationB);
        Span<Vector3> a = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> b = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        Span<float> ea = [halfA.X, halfA.Y, halfA.Z];
        Span<float> eb = [halfB.X, halfB.Y, halfB.Z];
        var d = centerB - centerA;

        // R[i, j] = a_i . b_j, with a little added to the absolute values against parallel edges' noise.
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a[i], b[j]);
                abs[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + Epsilon;
            }
        Span<float> t = [Vector3.Dot(d, a[0]), Vector3.Dot(d, a[1]), Vector3.Dot(d, a[2])];

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * abs[i * 3] + eb[1] * abs[i * 3 + 1] + eb[2] * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            float proj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(proj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * abs[i2 * 3 + j] + ea[i2] * abs[i1 * 3 + j];
                float rb = eb[j1] * abs[i * 3 + j2] + eb[j2] * abs[i * 3 + j1];
                float proj = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (proj > ra + rb) return false;
            }
        }
        return true;
    }
}
