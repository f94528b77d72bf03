using System.Numerics;
using Platform.Rendering;
using R = Raylib_cs;

namespace Platform.Backends.Raylib;

// Skinned meshes, drawn by the skinned variant of the lit shader with the renderer's bone matrices. Each
// renderer keeps its own uploaded copy in which the sub-meshes that share a texture and lighting are one
// mesh, with their material's colour in the vertex colours: a figure of five materials is one or two draws
// instead of five. The copy is made again when the mesh or a material changes.
public sealed partial class RaylibRenderer
{
    private R.Shader m_SkinnedShader;
    private R.Material m_SkinnedMaterial;
    private ShaderLocations m_SkinnedLocations;
    private readonly Matrix4x4[] m_SkinMatrices = new Matrix4x4[SkinnedMeshRenderer.MaxBones];
    private unsafe Matrix4x4* m_BoneBuffer;
    private readonly List<int> m_Used = new();
    private readonly Dictionary<int, int> m_Remap = new();

    /// <summary>One draw of a skinned copy: the mesh of the sub-meshes that share this texture and lighting.</summary>
    private readonly record struct SkinnedDraw(R.Mesh Mesh, Texture? Texture, bool Unlit);

    /// <summary>A renderer's uploaded copy, with what it was made from: the mesh version and each material's look.</summary>
    private sealed class GpuSkinnedCopy(SkinnedDraw[] draws, int context, Mesh mesh, int version, (Material Material, Color Color, Texture? Texture, bool Unlit)[] looks)
    {
        public readonly SkinnedDraw[] Draws = draws;
        public readonly int Context = context;
        public readonly Mesh Mesh = mesh;
        public readonly int Version = version;
        public readonly (Material Material, Color Color, Texture? Texture, bool Unlit)[] Looks = looks;

        public bool Fits(SkinnedMeshRenderer renderer, int currentContext)
        {
            if (currentContext != Context || renderer.SharedMesh != Mesh || Mesh.Version != Version) return false;
            var materials = renderer.SharedMaterials;
            if (materials.Length != Looks.Length) return false;
            for (int i = 0; i < materials.Length; i++)
            {
                var m = materials[i];
                var look = Looks[i];
                if (m != look.Material || m.Color != look.Color || m.Texture != look.Texture || m.Unlit != look.Unlit) return false;
            }
            return true;
        }
    }

    private unsafe void LoadSkinned()
    {
        m_SkinnedShader = R.Raylib.LoadShaderFromMemory(LitShader.SkinnedVertex, LitShader.Fragment);
        m_SkinnedMaterial = R.Raylib.LoadMaterialDefault();
        m_SkinnedMaterial.Shader = m_SkinnedShader;
        m_SkinnedLocations = FindLocations(m_SkinnedShader);
        m_BoneBuffer = (Matrix4x4*)R.Raylib.MemAlloc((uint)(SkinnedMeshRenderer.MaxBones * sizeof(Matrix4x4)));
    }

    private unsafe void UnloadSkinned()
    {
        R.Raylib.UnloadShader(m_SkinnedShader);
        R.Raylib.MemFree(m_BoneBuffer);
        m_BoneBuffer = null;
    }

    private unsafe void DrawSkinned(RenderRegistry registry, Camera camera, Matrix4x4 view, ViewFrustum frustum)
    {
        if (registry.ReleasedGpuData.Count > 0)
        {
            foreach (var gone in registry.ReleasedGpuData)
                if (gone is GpuSkinnedCopy copy && copy.Context == m_Context) Unload(copy);
            registry.ReleasedGpuData.Clear();
        }
        if (registry.SkinnedRenderers.Count == 0) return;
        var map = &m_SkinnedMaterial.Maps[(int)R.MaterialMapIndex.Albedo];
        map->Color = R.Color.White;
        foreach (var renderer in registry.SkinnedRenderers)
        {
            if (!renderer.CanSkin || !camera.Draws(renderer.SceneObject.Layer) || renderer.SharedMaterials.Length == 0) continue;
            var mesh = renderer.SharedMesh!;
            // A sphere around the mesh's rest bounds, placed at the root bone, with room for the limbs' swing.
            var anchor = renderer.RootBone ?? renderer.Transform;
            var (min, max) = mesh.LocalBounds();
            float radius = ((max - min) * 0.75f * Vector3.Abs(renderer.Transform.LossyScale)).Length();
            if (!frustum.MayShow(Vector3.Transform(anchor.Position, view), radius)) continue;

            var gpu = UploadSkinned(renderer);
            if (gpu is null) continue;
            int bones = renderer.Bones.Length;
            renderer.GetSkinMatrices(m_SkinMatrices);
            for (int i = 0; i < bones; i++) m_BoneBuffer[i] = Matrix4x4.Transpose(m_SkinMatrices[i]);
            foreach (var draw in gpu.Draws)
            {
                map->Texture = draw.Texture is { } texture ? Upload(texture) : m_DefaultTexture;
                R.Raylib.SetShaderValue(m_SkinnedShader, m_SkinnedLocations.Unlit, draw.Unlit ? 1f : 0f, R.ShaderUniformDataType.Float);
                var part = draw.Mesh;
                part.BoneMatrices = m_BoneBuffer;
                part.BoneCount = bones;
                R.Raylib.DrawMesh(part, m_SkinnedMaterial, Matrix4x4.Identity);
            }
        }
    }

    private GpuSkinnedCopy? UploadSkinned(SkinnedMeshRenderer renderer)
    {
        var gpu = renderer.GpuData as GpuSkinnedCopy;
        if (gpu is not null && gpu.Fits(renderer, m_Context)) return gpu;
        if (gpu is not null)
        {
            if (gpu.Context == m_Context) Unload(gpu);
            renderer.GpuData = null;
        }
        var mesh = renderer.SharedMesh!;
        var materials = renderer.SharedMaterials;
        var looks = new (Material, Color, Texture?, bool)[materials.Length];
        for (int i = 0; i < materials.Length; i++) looks[i] = (materials[i], materials[i].Color, materials[i].Texture, materials[i].Unlit);

        // Sub-meshes grouped by texture and lighting, in order of first appearance.
        var groups = new List<(Texture? Texture, bool Unlit, List<int> SubMeshes)>();
        for (int k = 0; k < mesh.SubMeshCount; k++)
        {
            var material = renderer.MaterialFor(k)!;
            int g = groups.FindIndex(x => x.Texture == material.Texture && x.Unlit == material.Unlit);
            if (g < 0) { groups.Add((material.Texture, material.Unlit, new List<int>())); g = groups.Count - 1; }
            groups[g].SubMeshes.Add(k);
        }
        var draws = new List<SkinnedDraw>();
        foreach (var (texture, unlit, subMeshes) in groups)
            if (BuildGroup(mesh, renderer, subMeshes) is { } built) draws.Add(new SkinnedDraw(built, texture, unlit));
        gpu = new GpuSkinnedCopy([.. draws], m_Context, mesh, mesh.Version, looks);
        renderer.GpuData = gpu;
        return gpu;
    }

    // One mesh of the listed sub-meshes: each brings the vertices it uses, coloured by its material.
    private unsafe R.Mesh? BuildGroup(Mesh mesh, SkinnedMeshRenderer renderer, List<int> subMeshes)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (int k in subMeshes)
        {
            var range = mesh.GetSubMesh(k);
            indexCount += range.IndexCount;
            m_Remap.Clear();
            for (int i = range.IndexStart; i < range.IndexStart + range.IndexCount; i++) m_Remap.TryAdd(mesh.Triangles[i], 0);
            vertexCount += m_Remap.Count;
        }
        if (vertexCount == 0 || vertexCount > Mesh.MaxVertices) return null;
        var m = new R.Mesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        m.Vertices = (float*)R.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        m.Normals = (float*)R.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        m.TexCoords = (float*)R.Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        m.Colors = (byte*)R.Raylib.MemAlloc((uint)(vertexCount * 4));
        m.BoneIds = (byte*)R.Raylib.MemAlloc((uint)(vertexCount * 4));
        m.BoneWeights = (float*)R.Raylib.MemAlloc((uint)(vertexCount * 4 * sizeof(float)));
        m.Indices = (ushort*)R.Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
        int j = 0, n = 0;
        foreach (int k in subMeshes)
        {
            var range = mesh.GetSubMesh(k);
            var tint = renderer.MaterialFor(k)!.Color;
            m_Remap.Clear();
            m_Used.Clear();
            for (int i = range.IndexStart; i < range.IndexStart + range.IndexCount; i++)
            {
                int v = mesh.Triangles[i];
                if (m_Remap.TryAdd(v, j + m_Used.Count)) m_Used.Add(v);
                m.Indices[n++] = (ushort)m_Remap[v];
            }
            foreach (int v in m_Used)
            {
                var p = mesh.Vertices[v];
                var normal = mesh.Normals[v];
                var uv = mesh.Uvs[v];
                var vc = mesh.Colors[v];
                var c = ToRaylib(new Color(vc.R * tint.R, vc.G * tint.G, vc.B * tint.B, vc.A * tint.A));
                var w = mesh.BoneWeights[v];
                m.Vertices[j * 3] = p.X; m.Vertices[j * 3 + 1] = p.Y; m.Vertices[j * 3 + 2] = p.Z;
                m.Normals[j * 3] = normal.X; m.Normals[j * 3 + 1] = normal.Y; m.Normals[j * 3 + 2] = normal.Z;
                m.TexCoords[j * 2] = uv.X; m.TexCoords[j * 2 + 1] = uv.Y;
                m.Colors[j * 4] = c.R; m.Colors[j * 4 + 1] = c.G; m.Colors[j * 4 + 2] = c.B; m.Colors[j * 4 + 3] = c.A;
                m.BoneIds[j * 4] = (byte)w.BoneIndex0; m.BoneIds[j * 4 + 1] = (byte)w.BoneIndex1;
                m.BoneIds[j * 4 + 2] = (byte)w.BoneIndex2; m.BoneIds[j * 4 + 3] = (byte)w.BoneIndex3;
                m.BoneWeights[j * 4] = w.Weight0; m.BoneWeights[j * 4 + 1] = w.Weight1;
                m.BoneWeights[j * 4 + 2] = w.Weight2; m.BoneWeights[j * 4 + 3] = w.Weight3;
                j++;
            }
        }
        R.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static unsafe void Unload(GpuSkinnedCopy copy)
    {
        foreach (var draw in copy.Draws)
        {
            var part = draw.Mesh;
            // The bone matrices point at the renderer's shared buffer, which is not the mesh's to free.
            part.BoneMatrices = null;
            R.Raylib.UnloadMesh(part);
        }
    }
}
