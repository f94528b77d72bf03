using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and colours, in the object's own space. Front
/// faces wind counter-clockwise as seen from outside. Change the arrays through <see cref="Set"/> so the
/// renderer uploads the new version. The triangles fall into sub-meshes (one by default), each drawn with
/// its own material; a skinned mesh also carries bone weights per vertex and the bind pose of each bone
/// (the bone's world-to-local matrix at the time the mesh was fitted to the skeleton).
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

    /// <summary>Empty, or one per vertex.</summary>
    public BoneWeight[] BoneWeights { get; private set; } = Array.Empty<BoneWeight>();

    /// <summary>One per bone of a skinned mesh; empty for a rigid one.</summary>
    public Matrix4x4[] BindPoses { get; private set; } = Array.Empty<Matrix4x4>();

    public bool IsSkinned => BindPoses.Length > 0;

    public int SubMeshCount => m_SubMeshes?.Length ?? 1;

    private SubMesh[]? m_SubMeshes;

    /// <summary>The index range of sub-mesh <paramref name="index"/>; without sub-meshes set, all triangles are sub-mesh 0.</summary>
    public SubMesh GetSubMesh(int index)
    {
        if (m_SubMeshes is null)
            return index == 0 ? new SubMesh(0, Triangles.Length) : throw new ArgumentOutOfRangeException(nameof(index), index, $"Mesh '{Name}' has one sub-mesh.");
        if ((uint)index >= (uint)m_SubMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Mesh '{Name}' has {m_SubMeshes.Length} sub-meshes.");
        return m_SubMeshes[index];
    }

    /// <summary>Splits the triangles into consecutive runs, one per sub-mesh; each must be whole triangles within the index list.</summary>
    public void SetSubMeshes(ReadOnlySpan<SubMesh> subMeshes)
    {
        if (subMeshes.Length == 0) throw new ArgumentException($"Mesh '{Name}' needs at least one sub-mesh.", nameof(subMeshes));
        foreach (var s in subMeshes)
        {
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > Triangles.Length || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}': the sub-mesh {s} is not whole triangles within its {Triangles.Length} indices.", nameof(subMeshes));
        }
        m_SubMeshes = subMeshes.ToArray();
        Version++;
    }

    /// <summary>Makes the mesh skinned: one weight set per vertex, one bind pose per bone.</summary>
    public void SetSkin(BoneWeight[] boneWeights, Matrix4x4[] bindPoses)
    {
        ArgumentNullException.ThrowIfNull(boneWeights);
        ArgumentNullException.ThrowIfNull(bindPoses);
        if (boneWeights.Length != Vertices.Length)
            throw new ArgumentException($"Mesh '{Name}' has {Vertices.Length} vertices but {boneWeights.Length} bone weights.", nameof(boneWeights));
        foreach (var w in boneWeights)
        {
            if (w.BoneIndex0 < 0 || w.MaxBoneIndex >= bindPoses.Length)
                throw new ArgumentException($"Mesh '{Name}' weights bone {w.MaxBoneIndex}, but it has {bindPoses.Length} bind poses.", nameof(boneWeights));
        }
        BoneWeights = boneWeights;
        BindPoses = bindPoses;
        Version++;
    }

    /// <summary>Bumped on every change; the renderer re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A plainer mesh of the same shape and size the renderer draws instead while this one is small on screen
    /// (a few percent of the view's height), where the eye cannot tell the facets apart; null for none.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    internal object? GpuData { get; set; }
    internal int GpuVersion { get; set; } = -1;

    private int m_OpaqueVersion = -1;
    private bool m_OpaqueColors;

    /// <summary>Every vertex colour fully opaque; worked out again after a change.</summary>
    internal bool HasOpaqueColors
    {
        get
        {
            if (m_OpaqueVersion == Version) return m_OpaqueColors;
            bool opaque = true;
            foreach (var c in Colors)
                if (c.A < 1f) { opaque = false; break; }
            m_OpaqueColors = opaque;
            m_OpaqueVersion = Version;
            return opaque;
        }
    }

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
        // New geometry: the old sub-meshes and skin no longer fit it.
        m_SubMeshes = null;
        BoneWeights = Array.Empty<BoneWeight>();
        BindPoses = Array.Empty<Matrix4x4>();
        Version++;
    }

    /// <summary>
    /// Replaces this mesh by the listed sub-meshes of other meshes; with <paramref name="mergeSubMeshes"/> false
    /// each entry stays a sub-mesh of its own (see <see cref="MeshCombiner"/>).
    /// </summary>
    public void CombineMeshes(ReadOnlySpan<CombineInstance> combine, bool mergeSubMeshes = true, bool useMatrices = true) =>
        MeshCombiner.Combine(this, combine, mergeSubMeshes, useMatrices);

    private int m_BoundsVersion = -1;
    private (Vector3 Min, Vector3 Max) m_Bounds;

    /// <summary>The box around the vertices; kept until the mesh changes (the renderer asks for it every frame).</summary>
    public (Vector3 Min, Vector3 Max) LocalBounds()
    {
        if (m_BoundsVersion == Version) return m_Bounds;
        var bounds = (Vector3.Zero, Vector3.Zero);
        if (Vertices.Length > 0)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            bounds = (min, max);
        }
        m_Bounds = bounds;
        m_BoundsVersion = Version;
        return bounds;
    }
}
