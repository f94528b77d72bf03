using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Draws a skinned mesh bent by its bones: every vertex follows up to four bones, each by its weight, from
/// the pose the mesh was fitted in (the bind poses) to where the bones are now. Sub-mesh k is drawn with
/// material k (the last material serves any sub-meshes beyond). The window renderer skins on the graphics
/// card; <see cref="BakeMesh"/> skins on the CPU where there is no card to do it (headless checks).
/// </summary>
public sealed class SkinnedMeshRenderer : Behaviour
{
    /// <summary>The most bones one renderer can have (the size of the shader's bone array).</summary>
    public const int MaxBones = 64;

    public Mesh? SharedMesh;

    /// <summary>
    /// A plainer version of <see cref="SharedMesh"/> (the same bones, bind poses and sub-meshes, fewer
    /// triangles) that the window renderer draws instead while the mesh is small on screen; none by default.
    /// </summary>
    public Mesh? LowDetailMesh;

    /// <summary>
    /// The share of the view's height below which <see cref="LowDetailMesh"/> is drawn, measured on the rest
    /// bounds of <see cref="SharedMesh"/> at the root bone's depth.
    /// </summary>
    public float LowDetailBelow = 0.15f;

    public Transform[] Bones = [];
    public Transform? RootBone;
    public Material[] SharedMaterials = [];

    /// <summary>The first material.</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set
        {
            if (value is null) SharedMaterials = [];
            else if (SharedMaterials.Length == 0) SharedMaterials = [value];
            else SharedMaterials[0] = value;
        }
    }

    /// <summary>The material of sub-mesh <paramref name="subMesh"/>, or null when there is none.</summary>
    public Material? MaterialFor(int subMesh) =>
        SharedMaterials.Length == 0 ? null : SharedMaterials[Math.Min(subMesh, SharedMaterials.Length - 1)];

    /// <summary>Whether the mesh, bind poses and bones fit together, so the renderer can draw.</summary>
    public bool CanSkin =>
        SharedMesh is { IsSkinned: true } mesh && mesh.BindPoses.Length == Bones.Length && Bones.Length <= MaxBones && AllBonesAlive();

    /// <summary>Whether <see cref="LowDetailMesh"/> can stand in for the shared mesh: skinned on the same bones, with as many sub-meshes.</summary>
    public bool CanDrawLowDetail =>
        LowDetailMesh is { IsSkinned: true } low && low.BindPoses.Length == Bones.Length && SharedMesh is { } mesh && low.SubMeshCount == mesh.SubMeshCount;

    private bool AllBonesAlive()
    {
        foreach (var bone in Bones)
            if (bone is null || !bone.IsAlive) return false;
        return true;
    }

    /// <summary>Bone k's skinning matrix into world space: its bind pose, then where the bone is now.</summary>
    public void GetSkinMatrices(Span<Matrix4x4> matrices)
    {
        var mesh = SharedMesh ?? throw new InvalidOperationException($"The skinned renderer of '{Name}' has no mesh.");
        if (matrices.Length < Bones.Length) throw new ArgumentException($"Room for {Bones.Length} matrices is needed.", nameof(matrices));
        for (int i = 0; i < Bones.Length; i++)
            matrices[i] = mesh.BindPoses[i] * Bones[i].LocalToWorldMatrix;
    }

    /// <summary>
    /// Writes the mesh as the bones pose it now, in this renderer's own space, into <paramref name="target"/>
    /// (skinned on the CPU, with the same sub-meshes).
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!CanSkin) throw new InvalidOperationException($"The skinned renderer of '{Name}' has no mesh with bind poses for each of its {Bones.Length} bones.");
        var mesh = SharedMesh!;
        Span<Matrix4x4> skin = stackalloc Matrix4x4[Bones.Length];
        GetSkinMatrices(skin);
        var toLocal = Transform.WorldToLocalMatrix;
        for (int i = 0; i < skin.Length; i++) skin[i] *= toLocal;
        var vertices = new Vector3[mesh.Vertices.Length];
        var normals = new Vector3[mesh.Vertices.Length];
        for (int v = 0; v < vertices.Length; v++)
        {
            var w = mesh.BoneWeights[v];
            var m = Blend(skin, w);
            vertices[v] = Vector3.Transform(mesh.Vertices[v], m);
            var n = Vector3.TransformNormal(mesh.Normals[v], m);
            normals[v] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : n;
        }
        target.Set(vertices, normals, mesh.Uvs, mesh.Triangles, mesh.Colors);
        if (mesh.SubMeshCount > 1)
        {
            var subMeshes = new SubMesh[mesh.SubMeshCount];
            for (int i = 0; i < subMeshes.Length; i++) subMeshes[i] = mesh.GetSubMesh(i);
            target.SetSubMeshes(subMeshes);
        }
    }

    private static Matrix4x4 Blend(ReadOnlySpan<Matrix4x4> skin, BoneWeight w)
    {
        var m = skin[w.BoneIndex0] * w.Weight0;
        if (w.Weight1 > 0f) m += skin[w.BoneIndex1] * w.Weight1;
        if (w.Weight2 > 0f) m += skin[w.BoneIndex2] * w.Weight2;
        if (w.Weight3 > 0f) m += skin[w.BoneIndex3] * w.Weight3;
        return m;
    }

    /// <summary>The window renderer's uploaded copy of this renderer's mesh in its materials' colours.</summary>
    internal object? GpuData { get; set; }

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current.SkinnedRenderers, this);

    protected override void OnDestroy()
    {
        // Handed to the window renderer, which frees it on its own thread at its next frame.
        if (GpuData is { } gpu && Engine.IsRunning) RenderRegistry.Current.ReleasedGpuData.Add(gpu);
        GpuData = null;
    }

    protected override void OnDisable() => RenderRegistry.Current.SkinnedRenderers.Remove(this);
}
