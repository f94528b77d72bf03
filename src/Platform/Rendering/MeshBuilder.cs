using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Collects vertices and triangles for a mesh. Triangles are turned to face along the normal given for
/// them (counter-clockwise as seen from that side), so callers need not care about corner order.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> m_Vertices = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly List<Vector2> m_Uvs = new();
    private readonly List<Color> m_Colors = new();
    private readonly List<int> m_Triangles = new();

    public int VertexCount => m_Vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        m_Vertices.Add(position);
        m_Normals.Add(normal);
        m_Uvs.Add(uv);
        m_Colors.Add(color ?? Color.White);
        return m_Vertices.Count - 1;
    }

    /// <summary>A triangle of existing vertices, facing along <paramref name="facing"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        var cross = Vector3.Cross(m_Vertices[b] - m_Vertices[a], m_Vertices[c] - m_Vertices[a]);
        // In this left-handed frame a counter-clockwise turn seen from the front gives a cross product
        // pointing away from the viewer, against the facing direction.
        if (Vector3.Dot(cross, facing) > 0f) (b, c) = (c, b);
        m_Triangles.Add(a);
        m_Triangles.Add(b);
        m_Triangles.Add(c);
    }

    /// <summary>A flat quad with corners in order around its edge.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color? color = null)
    {
        int ia = AddVertex(a, normal, new Vector2(0f, 0f), color);
        int ib = AddVertex(b, normal, new Vector2(1f, 0f), color);
        int ic = AddVertex(c, normal, new Vector2(1f, 1f), color);
        int id = AddVertex(d, normal, new Vector2(0f, 1f), color);
        AddTriangle(ia, ib, ic, normal);
        AddTriangle(ia, ic, id, normal);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        BuildInto(mesh);
        return mesh;
    }

    public void BuildInto(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Set(m_Vertices.ToArray(), m_Normals.ToArray(), m_Uvs.ToArray(), m_Triangles.ToArray(), m_Colors.ToArray());
    }

    public void Clear()
    {
        m_Vertices.Clear();
        m_Normals.Clear();
        m_Uvs.Clear();
        m_Colors.Clear();
        m_Triangles.Clear();
    }

    /// <summary>
    /// A flat piece of a ring on the XZ plane around the origin, facing up: the shape of a curved track
    /// piece. Angles in degrees from +Z towards +X (the engine's positive yaw).
    /// </summary>
    public static Mesh Arc(float innerRadius, float outerRadius, float startDegrees, float sweepDegrees, int segments = 16, Color? color = null)
    {
        if (!(innerRadius >= 0f && outerRadius > innerRadius))
            throw new ArgumentOutOfRangeException(nameof(outerRadius), outerRadius, "An arc needs 0 <= inner radius < outer radius.");
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float angle = (startDegrees + sweepDegrees * i / segments) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            float v = (float)i / segments;
            b.AddVertex(dir * innerRadius, Vector3.UnitY, new Vector2(0f, v), color);
            b.AddVertex(dir * outerRadius, Vector3.UnitY, new Vector2(1f, v), color);
            if (i == 0) continue;
            int k = i * 2;
            b.AddTriangle(k - 2, k - 1, k + 1, Vector3.UnitY);
            b.AddTriangle(k - 2, k + 1, k, Vector3.UnitY);
        }
        return b.Build("Arc");
    }

    /// <summary>
    /// A ribbon through <paramref name="points"/>, <paramref name="widths"/> wide at each, spread sideways
    /// across <paramref name="up"/>, coloured per point: the shape of a trail. It is written into the mesh's own
    /// arrays when they have room (two vertices a point), the vertices past the ribbon's end folded onto its
    /// last one so their triangles cover nothing; only a longer ribbon than ever before makes new arrays, with
    /// room to spare. So a ribbon rebuilt every frame allocates nothing, and the renderer updates its copy in place.
    /// </summary>
    public static void Ribbon(Mesh mesh, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, Vector3 up)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int count = points.Length;
        if (widths.Length != count || colors.Length != count)
            throw new ArgumentException($"A ribbon needs one width and colour per point ({count} points, {widths.Length} widths, {colors.Length} colours).", nameof(widths));
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var vertexColors = mesh.Colors;
        var triangles = mesh.Triangles;
        int capacity = vertices.Length / 2;
        if (count > capacity || mesh.IsSkinned || mesh.SubMeshCount != 1 || triangles.Length != Math.Max(capacity - 1, 0) * 6)
        {
            capacity = Math.Max(16, count * 2);
            vertices = new Vector3[capacity * 2];
            normals = new Vector3[capacity * 2];
            uvs = new Vector2[capacity * 2];
            vertexColors = new Color[capacity * 2];
            triangles = new int[(capacity - 1) * 6];
        }
        for (int i = 0; i < count; i++)
        {
            var along = points[Math.Min(i + 1, count - 1)] - points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(up, along);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            var offset = side * (widths[i] * 0.5f);
            float v = count > 1 ? (float)i / (count - 1) : 0f;
            int k = i * 2;
            vertices[k] = points[i] - offset;
            vertices[k + 1] = points[i] + offset;
            normals[k] = normals[k + 1] = up;
            uvs[k] = new Vector2(0f, v);
            uvs[k + 1] = new Vector2(1f, v);
            vertexColors[k] = vertexColors[k + 1] = colors[i];
            if (i == 0) continue;
            int t = (i - 1) * 6;
            RibbonTriangle(vertices, triangles, t, k - 2, k - 1, k + 1, up);
            RibbonTriangle(vertices, triangles, t + 3, k - 2, k + 1, k, up);
        }
        int last = Math.Max(count * 2 - 1, 0);
        for (int k = count * 2; k < vertices.Length; k++)
        {
            vertices[k] = vertices[last];
            normals[k] = up;
            uvs[k] = uvs[last];
            vertexColors[k] = vertexColors[last];
        }
        for (int t = Math.Max(count - 1, 0) * 6; t < triangles.Length; t++)
            triangles[t] = last;
        mesh.Set(vertices, normals, uvs, triangles, vertexColors);
    }

    // As AddTriangle: turned to face along the normal.
    private static void RibbonTriangle(Vector3[] vertices, int[] triangles, int at, int a, int b, int c, Vector3 facing)
    {
        var cross = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(cross, facing) > 0f) (b, c) = (c, b);
        triangles[at] = a;
        triangles[at + 1] = b;
        triangles[at + 2] = c;
    }
}
