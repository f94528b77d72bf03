using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// The low-poly meshes scenery is made of, one shared copy each, so every copy of one mesh and material
/// along a level is drawn in one instanced call. All stand on their base at y 0 unless noted.
/// </summary>
public static class SceneryMeshes
{
    private static readonly Lazy<Mesh> s_Cone = new(() => Cone(7));
    // Far away the renderer draws the plainer copies: fewer facets of about the same size, a little less
    // lumpy, so that few facets do not turn spiky.
    private static readonly Lazy<Mesh> s_Rock = new(() => WithLowDetail(Faceted("Rock", 6, 4, 0.2f, 17), Faceted("Rock", 5, 3, 0.12f, 17)));
    private static readonly Lazy<Mesh> s_Crown = new(() => WithLowDetail(Faceted("Crown", 7, 4, 0.07f, 5), Faceted("Crown", 5, 3, 0.05f, 5)));
    private static readonly Lazy<Mesh> s_Post = new(() => WithLowDetail(Post(6), Post(4)));
    private static readonly Lazy<Mesh> s_Block = new(Block);
    private static readonly Lazy<Mesh> s_Disc = new(() => Disc(14));
    private static readonly Lazy<Mesh> s_Blob = new(() => Blob(14));

    /// <summary>A cone of radius 0.5 and height 1 with seven flat sides.</summary>
    public static Mesh Cone7 => s_Cone.Value;

    /// <summary>A lumpy faceted ball of radius about 0.5, centred on the origin.</summary>
    public static Mesh Rock => s_Rock.Value;

    /// <summary>A nearly round faceted ball of radius 0.5, centred on the origin: a tree's crown.</summary>
    public static Mesh Crown => s_Crown.Value;

    /// <summary>A six-sided column of radius 0.5 and height 1.</summary>
    public static Mesh Post6 => s_Post.Value;

    /// <summary>A unit box standing on its base.</summary>
    public static Mesh Box => s_Block.Value;

    /// <summary>A flat disc of radius 0.5 facing up: a pond, a patch of ice.</summary>
    public static Mesh FlatDisc => s_Disc.Value;

    /// <summary>
    /// A soft round shadow of radius 0.5 facing up: opaque in the middle, fading to nothing at the rim through
    /// its vertex alpha, so it needs no texture.
    /// </summary>
    public static Mesh Shadow => s_Blob.Value;

    private static Mesh WithLowDetail(Mesh mesh, Mesh plain)
    {
        mesh.LowDetail = plain;
        return mesh;
    }

    private static Mesh Cone(int sides)
    {
        var b = new MeshBuilder();
        var apex = Vector3.UnitY;
        for (int i = 0; i < sides; i++)
        {
            var d0 = Around(i, sides) * 0.5f;
            var d1 = Around(i + 1, sides) * 0.5f;
            var normal = Vector3.Normalize(Vector3.Cross(d1 - d0, apex - d0));
            if (Vector3.Dot(normal, d0 + d1) < 0f) normal = -normal;
            Triangle(b, d0, d1, apex, normal);
            Triangle(b, Vector3.Zero, d1, d0, -Vector3.UnitY);
        }
        return b.Build("SceneryCone");
    }

    private static Mesh Post(int sides)
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        for (int i = 0; i < sides; i++)
        {
            var d0 = Around(i, sides) * 0.5f;
            var d1 = Around(i + 1, sides) * 0.5f;
            var normal = Vector3.Normalize(d0 + d1);
            b.AddQuad(d0, d1, d1 + up, d0 + up, normal);
            Triangle(b, up, d0 + up, d1 + up, up);
        }
        return b.Build("SceneryPost");
    }

    private static Mesh Block()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        var centre = new Vector3(0f, 0.5f, 0f);
        for (int a = 0; a < 3; a++)
        {
            var n = axes[a];
            var u = axes[(a + 1) % 3] * 0.5f;
            var v = axes[(a + 2) % 3] * 0.5f;
            // The underside stands on the ground and is never seen.
            foreach (float sign in (ReadOnlySpan<float>)(a == 1 ? [1f] : [1f, -1f]))
            {
                var c = centre + n * (0.5f * sign);
                b.AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, n * sign);
            }
        }
        return b.Build("SceneryBox");
    }

    private static Mesh Disc(int sides)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < sides; i++)
            Triangle(b, Vector3.Zero, Around(i, sides) * 0.5f, Around(i + 1, sides) * 0.5f, Vector3.UnitY);
        return b.Build("SceneryDisc");
    }

    private static Mesh Blob(int sides)
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        int centre = b.AddVertex(Vector3.Zero, up, new Vector2(0.5f, 0.5f));
        // Two rings: most of the darkness inside the first, a long soft fade to the rim.
        for (int i = 0; i < sides; i++)
        {
            var d = Around(i, sides);
            b.AddVertex(d * 0.25f, up, Vector2.Zero, Color.White.WithAlpha(0.8f));
            b.AddVertex(d * 0.5f, up, Vector2.Zero, Color.White.WithAlpha(0f));
        }
        for (int i = 0; i < sides; i++)
        {
            int inner = 1 + i * 2, outer = inner + 1;
            int nextInner = 1 + (i + 1) % sides * 2, nextOuter = nextInner + 1;
            b.AddTriangle(centre, inner, nextInner, up);
            b.AddTriangle(inner, outer, nextOuter, up);
            b.AddTriangle(inner, nextOuter, nextInner, up);
        }
        return b.Build("Shadow");
    }

    /// <summary>A ball of flat facets whose corners are pushed in and out by a fixed pattern (the same every run).</summary>
    private static Mesh Faceted(string name, int sides, int rings, float lumpiness, int seed)
    {
        var random = new Random(seed);
        var corners = new Vector3[rings + 1, sides];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float lump = r == 0 || r == rings ? 1f : 1f + (random.NextSingle() * 2f - 1f) * lumpiness;
            for (int s = 0; s < sides; s++)
            {
                float jitter = r == 0 || r == rings ? 1f : lump + (random.NextSingle() * 2f - 1f) * lumpiness * 0.5f;
                float theta = MathF.Tau * (s + (r % 2) * 0.5f) / sides;
                corners[r, s] = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta)) * (0.5f * jitter);
            }
        }
        var b = new MeshBuilder();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                var a = corners[r, s];
                var c = corners[r, (s + 1) % sides];
                var d = corners[r + 1, s];
                var e = corners[r + 1, (s + 1) % sides];
                if (r > 0) Facet(b, a, c, d);
                if (r < rings - 1) Facet(b, c, e, d);
            }
        return b.Build(name);
    }

    private static void Facet(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r)
    {
        var normal = Vector3.Cross(q - p, r - p);
        if (normal.LengthSquared() < 1e-12f) return;
        normal = Vector3.Normalize(normal);
        // Facets face away from the centre.
        if (Vector3.Dot(normal, p + q + r) < 0f) normal = -normal;
        Triangle(b, p, q, r, normal);
    }

    /// <summary>A triangle with corners of its own, so it is lit flat.</summary>
    private static void Triangle(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 normal)
    {
        int i = b.AddVertex(p, normal, Vector2.Zero);
        int j = b.AddVertex(q, normal, Vector2.Zero);
        int k = b.AddVertex(r, normal, Vector2.Zero);
        b.AddTriangle(i, j, k, normal);
    }

    private static Vector3 Around(int i, int sides)
    {
        float a = MathF.Tau * i / sides;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
