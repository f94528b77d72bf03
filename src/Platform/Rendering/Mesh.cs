using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and colours, in the object's own space. Front
/// faces wind counter-clockwise as seen from outside. Change the arrays through <see cref="Set"/> so the
/// renderer uploads the new version.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; private set; } = Array.Empty<Vector2>();
    public Color[] Colors { get; private set; } = Array.Empty<Color>();
    public int[] Triangles { get; private set; } = Array.Empty<int>();

    /// <summary>Bumped on every change; the renderer re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    internal object? GpuData { get; set; }
    internal int GpuVersion { get; set; } = -1;

    public void Set(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(triangles);
        if (vertices.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices; at most {MaxVertices} fit in one mesh.", nameof(vertices));
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors is not null && colors.Length != vertices.Length))
            throw new ArgumentException($"Mesh '{Name}' needs one normal, uv and colour per vertex.", nameof(normals));
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}' has {triangles.Length} triangle indices, not a multiple of 3.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}' refers to vertex {i} of {vertices.Length}.", nameof(triangles));
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Colors = colors ?? Enumerable.Repeat(Color.White, vertices.Length).ToArray();
        Triangles = triangles;
        Version++;
    }

    public (Vector3 Min, Vector3 Max) LocalBounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
