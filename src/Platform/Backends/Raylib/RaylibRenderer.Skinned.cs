using System.Numerics;
using Platform.Rendering;
using R = Raylib_cs;

namespace Platform.Backends.Raylib;

// Skinned meshes, drawn by the skinned variant of the lit shader with the renderer's bone matrices. Each
// renderer keeps its own uploaded copy in which the sub-meshes that share a texture and lighting are one
// mesh, with their material's colour in the vertex colours: a figure of five materials is one or two draws
// instead of five. The copy is made again when the mesh or a material changes.
//
// Under a software renderer (Mesa's llvmpipe, Xvfb) every vertex and triangle is worked on the CPU, so the
// pass keeps to what the figures need: the bones a renderer has (three rows each) go up in one call per
// renderer, the view-projection once per pass, and each draw only binds its vertex array, its texture and
// its lighting where they change, instead of the whole material of a raylib mesh draw.
public sealed partial class RaylibRenderer
{
    private R.Shader m_SkinnedShader;
    private ShaderLocations m_SkinnedLocations;
    // The skinned programs by bones a vertex follows (two or four) and texture (with or without), made when
    // first needed; the common one, two bones without a texture, gets its scene uniforms with the others.
    private readonly SkinnedProgram?[] m_SkinnedPrograms = new SkinnedProgram?[4];
    private readonly float[] m_BoneRows = new float[SkinnedMeshRenderer.MaxBones * 12];
    private readonly List<int> m_Used = new();
    private readonly Dictionary<int, int> m_Remap = new();
    private int m_LiveSkinnedCopies;

    /// <summary>Uploaded copies of skinned meshes alive in this window: one per skinned renderer and mesh it has drawn (its shared or low-detail mesh), until freed.</summary>
    public int LiveSkinnedCopies => m_LiveSkinnedCopies;

    /// <summary>One draw of a skinned copy: the mesh of the sub-meshes that share this texture and lighting.</summary>
    private readonly record struct SkinnedDraw(R.Mesh Mesh, Texture? Texture, bool Unlit);

    /// <summary>A compiled skinned shader and the places of its uniforms.</summary>
    private sealed record SkinnedProgram(int Index, R.Shader Shader, ShaderLocations Scene, int Mvp, int BoneRows, int ColDiffuse);

    /// <summary>
    /// A renderer's uploaded copies: of its shared mesh and, once drawn small, of its low-detail mesh, with the
    /// rest bounds of the shared mesh that culling and the choice between them measure.
    /// </summary>
    private sealed class GpuSkinnedCopies(int context)
    {
        public readonly int Context = context;
        public GpuSkinnedCopy? Full, Low;
        private Mesh? m_Measured;
        private int m_MeasuredVersion = -1;

        /// <summary>At unit scale: the radius of a sphere around the root bone (or the renderer) that holds the mesh in the poses a figure takes.</summary>
        public float Radius { get; private set; }

        /// <summary>At unit scale: the length of the rest bounds' diagonal.</summary>
        public float Extent { get; private set; }

        public void Measure(Mesh mesh)
        {
            if (mesh == m_Measured && mesh.Version == m_MeasuredVersion) return;
            var (min, max) = mesh.LocalBounds();
            Radius = ((min + max) * 0.5f).Length() + ((max - min) * 0.75f).Length();
            Extent = (max - min).Length();
            m_Measured = mesh;
            m_MeasuredVersion = mesh.Version;
        }
    }

    /// <summary>An uploaded copy of one mesh, with what it was made from: the mesh version and each material's look.</summary>
    private sealed class GpuSkinnedCopy(SkinnedDraw[] draws, Mesh mesh, int version, (Material Material, Color Color, Texture? Texture, bool Unlit)[] looks, int bonesPerVertex)
    {
        public readonly SkinnedDraw[] Draws = draws;
        public readonly Mesh Mesh = mesh;
        public readonly int Version = version;
        public readonly (Material Material, Color Color, Texture? Texture, bool Unlit)[] Looks = looks;
        /// <summary>The most bones one vertex follows: 2 or 4.</summary>
        public readonly int BonesPerVertex = bonesPerVertex;

        public bool Fits(Mesh mesh, Material[] materials)
        {
            if (mesh != Mesh || Mesh.Version != Version) return false;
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

    private void LoadSkinned()
    {
        var common = SkinnedProgramFor(bonesPerVertex: 2, textured: false);
        m_SkinnedShader = common.Shader;
        m_SkinnedLocations = common.Scene;
    }

    private SkinnedProgram SkinnedProgramFor(int bonesPerVertex, bool textured)
    {
        int index = (bonesPerVertex > 2 ? 2 : 0) + (textured ? 1 : 0);
        if (m_SkinnedPrograms[index] is { } made) return made;
        var shader = R.Raylib.LoadShaderFromMemory(LitShader.SkinnedVertex(bonesPerVertex), textured ? LitShader.Fragment : LitShader.UntexturedFragment);
        var program = new SkinnedProgram(index, shader, FindLocations(shader), R.Raylib.GetShaderLocation(shader, "mvp"),
            R.Raylib.GetShaderLocation(shader, "boneRows"), R.Raylib.GetShaderLocation(shader, "colDiffuse"));
        m_SkinnedPrograms[index] = program;
        return program;
    }

    private void UnloadSkinned()
    {
        for (int i = 0; i < m_SkinnedPrograms.Length; i++)
        {
            if (m_SkinnedPrograms[i] is { } program) R.Raylib.UnloadShader(program.Shader);
            m_SkinnedPrograms[i] = null;
        }
    }

    private unsafe void DrawSkinned(RenderRegistry registry, Camera camera, Matrix4x4 view, ViewFrustum frustum)
    {
        if (registry.ReleasedGpuData.Count > 0)
        {
            foreach (var gone in registry.ReleasedGpuData)
                if (gone is GpuSkinnedCopies copies && copies.Context == m_Context) Unload(copies);
            registry.ReleasedGpuData.Clear();
        }
        if (registry.SkinnedRenderers.Count == 0) return;
        // The meshes arrive in world space: the view and projection are all that is left to apply.
        var viewProjection = Matrix4x4.Transpose(view * Matrix4x4.Transpose(R.Rlgl.GetMatrixProjection()));
        float viewHeightPerDepth = 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        SkinnedProgram? bound = null;
        int prepared = 1 << 0;     // programs given this pass's uniforms: the common one already has its scene's
        uint boundTexture = 0;
        float boundUnlit = -1f;
        foreach (var renderer in registry.SkinnedRenderers)
        {
            if (!renderer.CanSkin || !camera.Draws(renderer.SceneObject.Layer) || renderer.SharedMaterials.Length == 0) continue;
            var copies = CopiesOf(renderer);
            copies.Measure(renderer.SharedMesh!);
            var anchor = renderer.RootBone ?? renderer.Transform;
            float scale = MaxAbs(renderer.Transform.LossyScale);
            var center = Vector3.Transform(anchor.Position, view);
            if (!frustum.MayShow(center, copies.Radius * scale)) continue;
            // Small on screen, a plainer mesh looks the same for far fewer triangles.
            bool low = renderer.CanDrawLowDetail && copies.Extent * scale < renderer.LowDetailBelow * viewHeightPerDepth * MathF.Max(center.Z, 1e-3f);
            var gpu = low ? UploadSkinned(renderer, renderer.LowDetailMesh!, ref copies.Low) : UploadSkinned(renderer, renderer.SharedMesh!, ref copies.Full);
            if (gpu is null) continue;

            int bones = WriteBoneRows(renderer);
            int bonesSent = 0;     // the programs that have this renderer's bones
            foreach (var draw in gpu.Draws)
            {
                var program = SkinnedProgramFor(gpu.BonesPerVertex, draw.Texture is not null);
                int bit = 1 << program.Index;
                if (program != bound)
                {
                    if ((prepared & (bit << 4)) == 0)
                    {
                        if ((prepared & bit) == 0) SetSceneUniforms(registry, camera, program.Shader, program.Scene);
                        R.Rlgl.EnableShader(program.Shader.Id);
                        R.Rlgl.SetUniformMatrix(program.Mvp, viewProjection);
                        var white = Vector4.One;
                        R.Rlgl.SetUniform(program.ColDiffuse, &white, (int)R.ShaderUniformDataType.Vec4, 1);
                        prepared |= bit | (bit << 4);
                    }
                    R.Rlgl.EnableShader(program.Shader.Id);
                    bound = program;
                    boundUnlit = -1f;
                }
                if ((bonesSent & bit) == 0)
                {
                    fixed (float* rows = m_BoneRows) R.Rlgl.SetUniform(program.BoneRows, rows, (int)R.ShaderUniformDataType.Vec4, bones * 3);
                    bonesSent |= bit;
                }
                if (draw.Texture is { } texture && Upload(texture).Id is var id && id != boundTexture)
                {
                    R.Rlgl.ActiveTextureSlot(0);
                    R.Rlgl.EnableTexture(id);
                    boundTexture = id;
                }
                float unlit = draw.Unlit ? 1f : 0f;
                if (unlit != boundUnlit)
                {
                    R.Rlgl.SetUniform(program.Scene.Unlit, &unlit, (int)R.ShaderUniformDataType.Float, 1);
                    boundUnlit = unlit;
                }
                R.Rlgl.EnableVertexArray(draw.Mesh.VaoId);
                R.Rlgl.DrawVertexArrayElements(0, draw.Mesh.TriangleCount * 3, null);
            }
        }
        if (bound is null) return;
        R.Rlgl.DisableVertexArray();
        if (boundTexture != 0) R.Rlgl.DisableTexture();
        R.Rlgl.DisableShader();
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // Bone k's skinning matrix (bind pose, then the bone's world pose) as the shader takes it: the three
    // rows of its column-vector form, which are the first three columns of the row-vector matrix.
    private int WriteBoneRows(SkinnedMeshRenderer renderer)
    {
        var bindPoses = renderer.SharedMesh!.BindPoses;
        var bones = renderer.Bones;
        var rows = m_BoneRows;
        for (int i = 0; i < bones.Length; i++)
        {
            var m = bindPoses[i] * bones[i].LocalToWorldMatrix;
            int k = i * 12;
            rows[k] = m.M11; rows[k + 1] = m.M21; rows[k + 2] = m.M31; rows[k + 3] = m.M41;
            rows[k + 4] = m.M12; rows[k + 5] = m.M22; rows[k + 6] = m.M32; rows[k + 7] = m.M42;
            rows[k + 8] = m.M13; rows[k + 9] = m.M23; rows[k + 10] = m.M33; rows[k + 11] = m.M43;
        }
        return bones.Length;
    }

    private GpuSkinnedCopies CopiesOf(SkinnedMeshRenderer renderer)
    {
        if (renderer.GpuData is GpuSkinnedCopies copies && copies.Context == m_Context) return copies;
        // None yet, or made by another window, whose buffers went with it.
        copies = new GpuSkinnedCopies(m_Context);
        renderer.GpuData = copies;
        return copies;
    }

    private GpuSkinnedCopy? UploadSkinned(SkinnedMeshRenderer renderer, Mesh mesh, ref GpuSkinnedCopy? slot)
    {
        var materials = renderer.SharedMaterials;
        if (slot is not null && slot.Fits(mesh, materials)) return slot;
        if (slot is not null)
        {
            Unload(slot);
            slot = null;
        }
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
        int bonesPerVertex = 2;
        foreach (var w in mesh.BoneWeights)
            if (w.Weight2 > 0f || w.Weight3 > 0f) { bonesPerVertex = 4; break; }
        slot = new GpuSkinnedCopy([.. draws], mesh, mesh.Version, looks, bonesPerVertex);
        m_LiveSkinnedCopies++;
        return slot;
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
                // The shader reads every bone slot, weighted or not: an unweighted slot points at bone 0.
                m.BoneIds[j * 4] = (byte)w.BoneIndex0;
                m.BoneIds[j * 4 + 1] = (byte)(w.Weight1 > 0f ? w.BoneIndex1 : 0);
                m.BoneIds[j * 4 + 2] = (byte)(w.Weight2 > 0f ? w.BoneIndex2 : 0);
                m.BoneIds[j * 4 + 3] = (byte)(w.Weight3 > 0f ? w.BoneIndex3 : 0);
                m.BoneWeights[j * 4] = w.Weight0; m.BoneWeights[j * 4 + 1] = w.Weight1;
                m.BoneWeights[j * 4 + 2] = w.Weight2; m.BoneWeights[j * 4 + 3] = w.Weight3;
                j++;
            }
        }
        R.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private void Unload(GpuSkinnedCopies copies)
    {
        if (copies.Full is { } full) Unload(full);
        if (copies.Low is { } low) Unload(low);
        copies.Full = copies.Low = null;
    }

    private void Unload(GpuSkinnedCopy copy)
    {
        foreach (var draw in copy.Draws) R.Raylib.UnloadMesh(draw.Mesh);
        m_LiveSkinnedCopies--;
    }
}
