using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Shared primitive meshes, centred on the origin: a unit cube, a 1 x 1 plane facing up, a cylinder and a
/// capsule of radius 0.5 and height 2 along Y, a sphere of radius 0.5. Do not change them: make your own
/// mesh instead.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> s_Cube = new(BuildCube);
    private static readonly Lazy<Mesh> s_Plane = new(BuildPlane);
    // Each round shape has a plainer copy the renderer draws while it is tiny on screen.
    private static readonly Lazy<Mesh> s_Cylinder = new(() => WithLowDetail(BuildCylinder(24), Build(PrimitiveType.Cylinder, 10, 1)));
    private static readonly Lazy<Mesh> s_Sphere = new(() => WithLowDetail(BuildCapsule(0f, 24, 12, "Sphere"), Build(PrimitiveType.Sphere, 10, 6)));
    private static readonly Lazy<Mesh> s_Capsule = new(() => WithLowDetail(BuildCapsule(0.5f, 24, 12, "Capsule"), Build(PrimitiveType.Capsule, 10, 6)));

    public static Mesh Cube => s_Cube.Value;
    public static Mesh Plane => s_Plane.Value;
    public static Mesh Cylinder => s_Cylinder.Value;
    public static Mesh Sphere => s_Sphere.Value;
    public static Mesh Capsule => s_Capsule.Value;

    /// <summary>
    /// A new cylinder, capsule or sphere of the shared shapes' size with fewer sides (for small things such as
    /// limbs), drawn with as few vertices as its look allows: neighbouring triangles share their corners, and
    /// texture coordinates run once around the shape rather than once per side.
    /// </summary>
    public static Mesh Build(PrimitiveType type, int sides, int rings) => type switch
    {
        PrimitiveType.Cylinder => BuildCylinder(Math.Max(3, sides), sharedEdges: true),
        PrimitiveType.Sphere => BuildCapsule(0f, Math.Max(3, sides), Math.Max(2, rings), "Sphere", onePolePoint: true),
        PrimitiveType.Capsule => BuildCapsule(0.5f, Math.Max(3, sides), Math.Max(2, rings), "Capsule", onePolePoint: true),
        _ => Get(type),
    };

    private static Mesh WithLowDetail(Mesh mesh, Mesh plain)
    {
        mesh.LowDetail = plain;
        return mesh;
    }

    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Capsule => Capsule,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive."),
    };

    private static Mesh BuildCube()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int a = 0; a < 3; a++)
        {
            var n = axes[a];
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            foreach (float sign in stackalloc[] { 1f, -1f })
            {
                var c = n * (0.5f * sign);
                b.AddQuad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n * sign);
            }
        }
        return b.Build("Cube");
    }

    private static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f), Vector3.UnitY);
        return b.Build("Plane");
    }

    private static Mesh BuildCylinder(int sides, bool sharedEdges = false)
    {
        if (sharedEdges) return BuildSharedCylinder(sides);
        var b = new MeshBuilder();
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * 0.5f;
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * 0.5f;
            int v0 = b.AddVertex(d0 - Vector3.UnitY, Vector3.Normalize(d0), new(0f, 0f));
            int v1 = b.AddVertex(d1 - Vector3.UnitY, Vector3.Normalize(d1), new(1f, 0f));
            int v2 = b.AddVertex(d1 + Vector3.UnitY, Vector3.Normalize(d1), new(1f, 1f));
            int v3 = b.AddVertex(d0 + Vector3.UnitY, Vector3.Normalize(d0), new(0f, 1f));
            var facing = Vector3.Normalize(d0 + d1);
            b.AddTriangle(v0, v1, v2, facing);
            b.AddTriangle(v0, v2, v3, facing);
            foreach (float y in stackalloc[] { 1f, -1f })
            {
                var n = Vector3.UnitY * y;
                int c = b.AddVertex(n, n, new(0.5f, 0.5f));
                int e0 = b.AddVertex(d0 + n, n, new(0f, 0f));
                int e1 = b.AddVertex(d1 + n, n, new(1f, 0f));
                b.AddTriangle(c, e0, e1, n);
            }
        }
        return b.Build("Cylinder");
    }

    // The same cylinder from one ring of side vertices top and bottom and one ring per cap.
    private static Mesh BuildSharedCylinder(int sides)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.AddVertex(d * 0.5f - Vector3.UnitY, d, new((float)i / sides, 0f));
            b.AddVertex(d * 0.5f + Vector3.UnitY, d, new((float)i / sides, 1f));
        }
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var facing = Vector3.Normalize(new Vector3(MathF.Sin(a0) + MathF.Sin(a1), 0f, MathF.Cos(a0) + MathF.Cos(a1)));
            int v0 = i * 2, v1 = v0 + 2;
            b.AddTriangle(v0, v1, v1 + 1, facing);
            b.AddTriangle(v0, v1 + 1, v0 + 1, facing);
        }
        foreach (float y in stackalloc[] { 1f, -1f })
        {
            var n = Vector3.UnitY * y;
            int first = b.VertexCount;
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * i / sides;
                var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 0.5f;
                b.AddVertex(d + n, n, new(0.5f + d.X, 0.5f + d.Z));
            }
            // A flat cap needs no centre: a fan from its first corner covers it.
            for (int i = 1; i < sides - 1; i++)
                b.AddTriangle(first, first + i, first + i + 1, n);
        }
        return b.Build("Cylinder");
    }

    /// <summary>
    /// A sphere of radius 0.5 split at the equator and pulled apart by <paramref name="halfBody"/> each way.
    /// With <paramref name="onePolePoint"/> each pole is one vertex shared by its ring of triangles (fewer
    /// vertices to transform; a texture's column at the pole is then the middle one).
    /// </summary>
    private static Mesh BuildCapsule(float halfBody, int sides, int rings, string name, bool onePolePoint = false)
    {
        var b = new MeshBuilder();
        const float radius = 0.5f;
        int columns = sides + 1;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;          // 0 at the top
            float y = MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            float shift = r <= rings / 2 ? halfBody : -halfBody;
            if (onePolePoint && (r == 0 || r == rings))
            {
                var pole = new Vector3(0f, y, 0f);
                b.AddVertex(pole * radius + new Vector3(0f, shift, 0f), pole, new(0.5f, 1f - (float)r / rings));
                continue;
            }
            for (int s = 0; s <= sides; s++)
            {
                float theta = MathF.Tau * s / sides;
                var n = new Vector3(ring * MathF.Sin(theta), y, ring * MathF.Cos(theta));
                b.AddVertex(n * radius + new Vector3(0f, shift, 0f), n, new((float)s / sides, 1f - (float)r / rings));
            }
        }
        int Index(int r, int s)
        {
            if (!onePolePoint) return r * columns + s;
            if (r == 0) return 0;
            return r == rings ? 1 + (rings - 1) * columns : 1 + (r - 1) * columns + s;
        }
        // Rings r and r+1 meet at the equator with the same normals, so the cylinder part needs no extra vertices.
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = Index(r, s), a1 = Index(r, s + 1), c = Index(r + 1, s), c1 = Index(r + 1, s + 1);
                float phi = MathF.PI * (r + 0.5f) / rings, theta = MathF.Tau * (s + 0.5f) / sides;
                var facing = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                // At a pole two corners of each pair meet in one point: only the other triangle has area.
                if (r > 0) b.AddTriangle(a, a1, c1, facing);
                if (r < rings - 1) b.AddTriangle(a, c1, c, facing);
            }
        return b.Build(name);
    }
}
