using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// Builds one skinned part of a character from primitive shapes: each shape is placed in the figure's
/// space, goes into a sub-mesh (one per material) and follows one bone, or two where a limb bends at its
/// joint. The part lists only the bones it uses; their bind poses come from the skeleton at rest. The same
/// placements also build the part's low-detail mesh with its small shapes plainer (see <see cref="CharacterRig.Shapes.Plainer"/>),
/// with the same sub-meshes and bones.
/// </summary>
internal sealed class SkinnedPartBuilder(string name)
{
    private readonly record struct Placement(Mesh Shape, Vector3 Center, Vector3 Scale, int SubMesh, string Bone, string? BlendBone, float BlendAbove, Vector3 Euler);

    private readonly List<Placement> m_Placements = new();
    private readonly List<string> m_Bones = new();

    public IReadOnlyList<string> BoneNames => m_Bones;

    /// <summary>
    /// Adds <paramref name="shape"/> scaled and placed at <paramref name="center"/> into sub-mesh
    /// <paramref name="subMesh"/>, following <paramref name="bone"/>; with <paramref name="blendBone"/>, the
    /// vertices above <paramref name="blendAbove"/> (figure height) share their weight with it, more the higher.
    /// </summary>
    public void Add(Mesh shape, Vector3 center, Vector3 scale, int subMesh, string bone, string? blendBone = null, float blendAbove = float.PositiveInfinity, Vector3? euler = null)
    {
        BoneIndex(bone);
        if (blendBone is not null) BoneIndex(blendBone);
        m_Placements.Add(new Placement(shape, center, scale, subMesh, bone, blendBone, blendAbove, euler ?? Vector3.Zero));
    }

    private int BoneIndex(string bone)
    {
        int i = m_Bones.IndexOf(bone);
        if (i >= 0) return i;
        m_Bones.Add(bone);
        return m_Bones.Count - 1;
    }

    /// <summary>The part's mesh: one sub-mesh per material slot, bind poses from the skeleton at rest.</summary>
    public Mesh Build() => Build(name, (shape, _) => shape);

    /// <summary>The same part with its small shapes plainer, for drawing it small.</summary>
    public Mesh BuildLowDetail() => Build(name + "_Low", CharacterRig.Shapes.Plainer);

    private Mesh Build(string meshName, Func<Mesh, Vector3, Mesh> shapeOf)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var weights = new List<BoneWeight>();
        var subMeshes = new List<List<int>>();
        foreach (var placed in m_Placements)
        {
            var shape = shapeOf(placed.Shape, placed.Scale);
            while (subMeshes.Count <= placed.SubMesh) subMeshes.Add(new List<int>());
            int b = m_Bones.IndexOf(placed.Bone);
            int p = placed.BlendBone is null ? b : m_Bones.IndexOf(placed.BlendBone);
            var placement = Matrix4x4.CreateScale(placed.Scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(placed.Euler)) * Matrix4x4.CreateTranslation(placed.Center);
            var (_, max) = shape.LocalBounds();
            float top = Vector3.Transform(new Vector3(0f, max.Y, 0f), placement).Y;
            int first = vertices.Count;
            for (int i = 0; i < shape.Vertices.Length; i++)
            {
                var v = Vector3.Transform(shape.Vertices[i], placement);
                vertices.Add(v);
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], placement)));
                uvs.Add(shape.Uvs[i]);
                float share = v.Y > placed.BlendAbove && top > placed.BlendAbove ? Math.Clamp((v.Y - placed.BlendAbove) / (top - placed.BlendAbove), 0f, 1f) * 0.5f : 0f;
                weights.Add(share > 0f ? new BoneWeight(b, 1f - share, p, share) : BoneWeight.One(b));
            }
            foreach (int t in shape.Triangles) subMeshes[placed.SubMesh].Add(first + t);
        }
        var triangles = new List<int>();
        var ranges = new SubMesh[subMeshes.Count];
        for (int k = 0; k < subMeshes.Count; k++)
        {
            ranges[k] = new SubMesh(triangles.Count, subMeshes[k].Count);
            triangles.AddRange(subMeshes[k]);
        }
        var mesh = new Mesh(meshName);
        mesh.Set([.. vertices], [.. normals], [.. uvs], [.. triangles]);
        mesh.SetSubMeshes(ranges);
        // Bones at rest carry no rotation: the bind pose only takes the figure's space to the bone's.
        var bindPoses = m_Bones.Select(bone => Matrix4x4.CreateTranslation(-CharacterSkeleton.RestPosition(bone))).ToArray();
        mesh.SetSkin([.. weights], bindPoses);
        return mesh;
    }
}
