using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// Builds one skinned part of a character from primitive shapes: each shape is placed in the figure's
/// space, goes into a sub-mesh (one per material) and follows one bone, or two where a limb bends at its
/// joint. The part lists only the bones it uses; their bind poses come from the skeleton at rest.
/// </summary>
internal sealed class SkinnedPartBuilder(string name)
{
    private readonly List<Vector3> m_Vertices = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly List<Vector2> m_Uvs = new();
    private readonly List<BoneWeight> m_Weights = new();
    private readonly List<List<int>> m_SubMeshes = new();
    private readonly List<string> m_Bones = new();

    public IReadOnlyList<string> BoneNames => m_Bones;

    /// <summary>
    /// Adds <paramref name="shape"/> scaled and placed at <paramref name="center"/> into sub-mesh
    /// <paramref name="subMesh"/>, following <paramref name="bone"/>; with <paramref name="blendBone"/>, the
    /// vertices above <paramref name="blendAbove"/> (figure height) share their weight with it, more the higher.
    /// </summary>
    public void Add(Mesh shape, Vector3 center, Vector3 scale, int subMesh, string bone, string? blendBone = null, float blendAbove = float.PositiveInfinity, Vector3? euler = null)
    {
        while (m_SubMeshes.Count <= subMesh) m_SubMeshes.Add(new List<int>());
        int b = BoneIndex(bone);
        int p = blendBone is null ? b : BoneIndex(blendBone);
        var placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(center);
        var (min, max) = shape.LocalBounds();
        float top = Vector3.Transform(new Vector3(0f, max.Y, 0f), placement).Y;
        int first = m_Vertices.Count;
        for (int i = 0; i < shape.Vertices.Length; i++)
        {
            var v = Vector3.Transform(shape.Vertices[i], placement);
            m_Vertices.Add(v);
            m_Normals.Add(Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], placement)));
            m_Uvs.Add(shape.Uvs[i]);
            float share = v.Y > blendAbove && top > blendAbove ? Math.Clamp((v.Y - blendAbove) / (top - blendAbove), 0f, 1f) * 0.5f : 0f;
            m_Weights.Add(share > 0f ? new BoneWeight(b, 1f - share, p, share) : BoneWeight.One(b));
        }
        foreach (int t in shape.Triangles) m_SubMeshes[subMesh].Add(first + t);
    }

    private int BoneIndex(string bone)
    {
        int i = m_Bones.IndexOf(bone);
        if (i >= 0) return i;
        m_Bones.Add(bone);
        return m_Bones.Count - 1;
    }

    /// <summary>The part's mesh: one sub-mesh per material slot, bind poses from the skeleton at rest.</summary>
    public Mesh Build()
    {
        var triangles = new List<int>();
        var ranges = new SubMesh[m_SubMeshes.Count];
        for (int k = 0; k < m_SubMeshes.Count; k++)
        {
            ranges[k] = new SubMesh(triangles.Count, m_SubMeshes[k].Count);
            triangles.AddRange(m_SubMeshes[k]);
        }
        var mesh = new Mesh(name);
        mesh.Set([.. m_Vertices], [.. m_Normals], [.. m_Uvs], [.. triangles]);
        mesh.SetSubMeshes(ranges);
        // Bones at rest carry no rotation: the bind pose only takes the figure's space to the bone's.
        var bindPoses = m_Bones.Select(bone => Matrix4x4.CreateTranslation(-CharacterSkeleton.RestPosition(bone))).ToArray();
        mesh.SetSkin([.. m_Weights], bindPoses);
        return mesh;
    }
}
