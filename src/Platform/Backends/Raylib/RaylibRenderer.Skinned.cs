using System.Numerics;
using Platform.Rendering;
using R = Raylib_cs;

namespace Platform.Backends.Raylib;

// Skinned meshes: each sub-mesh is uploaded as a mesh of its own with bone ids and weights, and drawn with
// its material by the skinned variant of the lit shader, which takes the bone matrices of the renderer.
public sealed partial class RaylibRenderer
{
    private R.Shader m_SkinnedShader;
    private R.Material m_SkinnedMaterial;
    private ShaderLocations m_SkinnedLocations;
    private readonly Matrix4x4[] m_SkinMatrices = new Matrix4x4[SkinnedMeshRenderer.MaxBones];
    private unsafe Matrix4x4* m_BoneBuffer;

    /// <summary>The uploaded sub-meshes of a skinned mesh, kept on the mesh itself, with the graphics context they live in.</summary>
    private sealed class GpuSkinnedMesh(R.Mesh[] parts, int context)
    {
        public readonly R.Mesh[] Parts = parts;
        public readonly int Context = context;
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

    private unsafe void DrawSkinned(RenderRegistry registry, Camera camera, Matrix4x4 view)
    {
        if (registry.SkinnedRenderers.Count == 0) return;
        float far = camera.FarClipPlane;
        foreach (var renderer in registry.SkinnedRenderers)
        {
            if (!renderer.CanSkin || !camera.Draws(renderer.SceneObject.Layer)) continue;
            var mesh = renderer.SharedMesh!;
            // A sphere around the mesh's rest bounds, placed at the root bone, with room for the limbs' swing.
            var anchor = renderer.RootBone ?? renderer.Transform;
            var (min, max) = mesh.LocalBounds();
            float radius = ((max - min) * 0.75f * Vector3.Abs(renderer.Transform.LossyScale)).Length();
            float depth = Vector3.Transform(anchor.Position, view).Z;
            if (depth < -radius || depth - radius > far) continue;

            var gpu = UploadSkinned(mesh);
            if (gpu is null) continue;
            int bones = renderer.Bones.Length;
            renderer.GetSkinMatrices(m_SkinMatrices);
            for (int i = 0; i < bones; i++) m_BoneBuffer[i] = Matrix4x4.Transpose(m_SkinMatrices[i]);
            for (int k = 0; k < gpu.Parts.Length; k++)
            {
                if (renderer.MaterialFor(k) is not { } material || gpu.Parts[k].VertexCount == 0) continue;
                var map = &m_SkinnedMaterial.Maps[(int)R.MaterialMapIndex.Albedo];
                map->Color = ToRaylib(material.Color);
                map->Texture = material.Texture is { } texture ? Upload(texture) : m_DefaultTexture;
                R.Raylib.SetShaderValue(m_SkinnedShader, m_SkinnedLocations.Unlit, material.Unlit ? 1f : 0f, R.ShaderUniformDataType.Float);
                var part = gpu.Parts[k];
                part.BoneMatrices = m_BoneBuffer;
                part.BoneCount = bones;
                R.Raylib.DrawMesh(part, m_SkinnedMaterial, Matrix4x4.Identity);
            }
        }
    }

    private unsafe GpuSkinnedMesh? UploadSkinned(Mesh mesh)
    {
        var gpu = mesh.GpuData as GpuSkinnedMesh;
        if (gpu is not null && gpu.Context != m_Context)
        {
            gpu = null;
            mesh.GpuData = null;
        }
        if (gpu is not null && mesh.GpuVersion == mesh.Version) return gpu;
        if (gpu is not null)
        {
            foreach (var part in gpu.Parts) UnloadPart(part);
            mesh.GpuData = null;
        }
        if (mesh.Vertices.Length == 0 || !mesh.IsSkinned) return null;
        var parts = new R.Mesh[mesh.SubMeshCount];
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        for (int k = 0; k < parts.Length; k++)
        {
            var range = mesh.GetSubMesh(k);
            remap.Clear();
            used.Clear();
            for (int i = range.IndexStart; i < range.IndexStart + range.IndexCount; i++)
            {
                int v = mesh.Triangles[i];
                if (remap.TryAdd(v, used.Count)) used.Add(v);
            }
            if (used.Count == 0) continue;
            var m = new R.Mesh { VertexCount = used.Count, TriangleCount = range.IndexCount / 3 };
            m.Vertices = (float*)R.Raylib.MemAlloc((uint)(used.Count * 3 * sizeof(float)));
            m.Normals = (float*)R.Raylib.MemAlloc((uint)(used.Count * 3 * sizeof(float)));
            m.TexCoords = (float*)R.Raylib.MemAlloc((uint)(used.Count * 2 * sizeof(float)));
            m.Colors = (byte*)R.Raylib.MemAlloc((uint)(used.Count * 4));
            m.BoneIds = (byte*)R.Raylib.MemAlloc((uint)(used.Count * 4));
            m.BoneWeights = (float*)R.Raylib.MemAlloc((uint)(used.Count * 4 * sizeof(float)));
            m.Indices = (ushort*)R.Raylib.MemAlloc((uint)(range.IndexCount * sizeof(ushort)));
            for (int j = 0; j < used.Count; j++)
            {
                int v = used[j];
                var p = mesh.Vertices[v];
                var n = mesh.Normals[v];
                var uv = mesh.Uvs[v];
                var c = ToRaylib(mesh.Colors[v]);
                var w = mesh.BoneWeights[v];
                m.Vertices[j * 3] = p.X; m.Vertices[j * 3 + 1] = p.Y; m.Vertices[j * 3 + 2] = p.Z;
                m.Normals[j * 3] = n.X; m.Normals[j * 3 + 1] = n.Y; m.Normals[j * 3 + 2] = n.Z;
                m.TexCoords[j * 2] = uv.X; m.TexCoords[j * 2 + 1] = uv.Y;
                m.Colors[j * 4] = c.R; m.Colors[j * 4 + 1] = c.G; m.Colors[j * 4 + 2] = c.B; m.Colors[j * 4 + 3] = c.A;
                m.BoneIds[j * 4] = (byte)w.BoneIndex0; m.BoneIds[j * 4 + 1] = (byte)w.BoneIndex1;
                m.BoneIds[j * 4 + 2] = (byte)w.BoneIndex2; m.BoneIds[j * 4 + 3] = (byte)w.BoneIndex3;
                m.BoneWeights[j * 4] = w.Weight0; m.BoneWeights[j * 4 + 1] = w.Weight1;
                m.BoneWeights[j * 4 + 2] = w.Weight2; m.BoneWeights[j * 4 + 3] = w.Weight3;
            }
            for (int i = 0; i < range.IndexCount; i++)
                m.Indices[i] = (ushort)remap[mesh.Triangles[range.IndexStart + i]];
            R.Raylib.UploadMesh(ref m, false);
            parts[k] = m;
        }
        gpu = new GpuSkinnedMesh(parts, m_Context);
        mesh.GpuData = gpu;
        mesh.GpuVersion = mesh.Version;
        return gpu;
    }

    private static unsafe void UnloadPart(R.Mesh part)
    {
        if (part.VertexCount == 0) return;
        // The bone matrices point at the renderer's shared buffer, which is not the mesh's to free.
        part.BoneMatrices = null;
        R.Raylib.UnloadMesh(part);
    }
}
