using System.Numerics;
using Platform.Rendering;
using R = Raylib_cs;

namespace Platform.Backends.Raylib;

// Drawing the 3D content of one camera, and the graphics resources it needs.
public sealed partial class RaylibRenderer
{
    private R.Texture2D m_DefaultTexture;
    private R.Shader m_InstancedShader;
    private R.Material m_InstancedMaterial;
    private ShaderLocations m_InstancedLocations;
    // Materials without a texture draw with these: the same look without sampling the blank texture.
    private LitProgram m_Untextured = null!;
    private LitProgram m_InstancedUntextured = null!;
    // Things small on screen draw with these: lit at the vertices (see LitShader.VertexLitShade).
    private LitProgram m_VertexLit = null!;
    private LitProgram m_VertexLitUntextured = null!;
    private LitProgram m_InstancedVertexLit = null!;
    private LitProgram m_InstancedVertexLitUntextured = null!;
    private readonly Dictionary<(Mesh, Material, bool VertexLit), Batch> m_Batches = new();
    private readonly Stack<Batch> m_FreeBatches = new();
    private readonly List<Batch> m_Solid = new();
    private Matrix4x4[] m_InstanceBuffer = new Matrix4x4[256];
    private int m_LargestBatch;

    /// <summary>The share of the view's height under which a thing is lit at its vertices (see <see cref="LitShader.VertexLitVertex"/>).</summary>
    private const float SmallOnScreen = 0.5f;

    // Below this many copies of one mesh and material, single draws cost less than setting up an instanced one.
    private const int InstancingThreshold = 8;

    // Meshes and textures are shared by every window of the process (the primitives are static), but their
    // uploaded copies belong to the graphics context of the window that made them: each renderer that loads
    // gets a context number of its own, and a copy from another context is uploaded again.
    private static int s_LastContext;
    private int m_Context;

    private void EnsureLoaded()
    {
        if (m_Loaded) return;
        m_Context = ++s_LastContext;
        m_Shader = R.Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        m_Material = R.Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
        unsafe { m_DefaultTexture = m_Material.Maps[(int)R.MaterialMapIndex.Albedo].Texture; }
        m_Locations = FindLocations(m_Shader);
        m_InstancedShader = R.Raylib.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.Fragment);
        unsafe
        {
            m_InstancedShader.Locs[(int)R.ShaderLocationIndex.MatrixModel] = R.Raylib.GetShaderLocationAttrib(m_InstancedShader, "instanceTransform");
        }
        m_InstancedMaterial = R.Raylib.LoadMaterialDefault();
        m_InstancedMaterial.Shader = m_InstancedShader;
        m_InstancedLocations = FindLocations(m_InstancedShader);
        m_Untextured = LitProgram.Load(LitShader.Vertex, LitShader.UntexturedFragment, instanced: false);
        m_InstancedUntextured = LitProgram.Load(LitShader.InstancedVertex, LitShader.UntexturedFragment, instanced: true);
        m_VertexLit = LitProgram.Load(LitShader.VertexLitVertex, LitShader.VertexLitFragment, instanced: false);
        m_VertexLitUntextured = LitProgram.Load(LitShader.VertexLitVertex, LitShader.VertexLitUntexturedFragment, instanced: false);
        m_InstancedVertexLit = LitProgram.Load(LitShader.VertexLitInstancedVertex, LitShader.VertexLitFragment, instanced: true);
        m_InstancedVertexLitUntextured = LitProgram.Load(LitShader.VertexLitInstancedVertex, LitShader.VertexLitUntexturedFragment, instanced: true);
        LoadSkinned();
        LoadSky();
        m_Loaded = true;
    }

    private static ShaderLocations FindLocations(R.Shader shader) => new()
    {
        LightDir = R.Raylib.GetShaderLocation(shader, "lightDir"),
        LightColor = R.Raylib.GetShaderLocation(shader, "lightColor"),
        Ambient = R.Raylib.GetShaderLocation(shader, "ambient"),
        ViewPos = R.Raylib.GetShaderLocation(shader, "viewPos"),
        SkyZenith = R.Raylib.GetShaderLocation(shader, "skyZenith"),
        SkyHorizon = R.Raylib.GetShaderLocation(shader, "skyHorizon"),
        FogRange = R.Raylib.GetShaderLocation(shader, "fogRange"),
        Unlit = R.Raylib.GetShaderLocation(shader, "unlit"),
    };

    private void SetSceneUniforms(RenderRegistry registry, Camera camera)
    {
        SetSceneUniforms(registry, camera, m_Shader, m_Locations);
        SetSceneUniforms(registry, camera, m_InstancedShader, m_InstancedLocations);
        SetSceneUniforms(registry, camera, m_Untextured.Shader, m_Untextured.Locations);
        SetSceneUniforms(registry, camera, m_InstancedUntextured.Shader, m_InstancedUntextured.Locations);
        foreach (var program in (ReadOnlySpan<LitProgram>)[m_VertexLit, m_VertexLitUntextured, m_InstancedVertexLit, m_InstancedVertexLitUntextured])
            SetSceneUniforms(registry, camera, program.Shader, program.Locations);
        SetSceneUniforms(registry, camera, m_SkinnedShader, m_SkinnedLocations);
    }

    private static void SetSceneUniforms(RenderRegistry registry, Camera camera, R.Shader shader, ShaderLocations locations)
    {
        var light = registry.MainLight;
        var direction = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : light.Transform.Forward;
        var color = light is null ? new Vector3(0.9f) : light.Color.ToVector3() * light.Intensity;
        SetVec3(shader, locations.LightDir, direction);
        SetVec3(shader, locations.LightColor, color);
        SetVec3(shader, locations.Ambient, registry.AmbientLight.ToVector3());
        SetVec3(shader, locations.ViewPos, camera.Transform.Position);
        // Fog fades into the sky the camera draws behind the scene; a camera without a sky fades to the fog colour.
        var (zenith, horizon) = camera.ClearFlags == CameraClearFlags.Skybox
            ? (camera.Sky.Zenith, camera.Sky.Horizon)
            : (registry.FogColor, registry.FogColor);
        SetVec3(shader, locations.SkyZenith, zenith.ToVector3());
        SetVec3(shader, locations.SkyHorizon, horizon.ToVector3());
        var range = registry.Fog ? new Vector2(registry.FogStart, registry.FogEnd) : new Vector2(1e9f, 2e9f);
        R.Raylib.SetShaderValue(shader, locations.FogRange, range, R.ShaderUniformDataType.Vec2);
    }

    private static void SetVec3(R.Shader shader, int location, Vector3 value) =>
        R.Raylib.SetShaderValue(shader, location, value, R.ShaderUniformDataType.Vec3);

    /// <param name="sky">Draw the camera's sky behind the scene, <paramref name="width"/> by <paramref name="height"/> pixels.</param>
    private void DrawRenderers(RenderRegistry registry, Camera camera, Matrix4x4 view, ViewFrustum frustum, bool sky, int width, int height)
    {
        float fogEnd = sky && registry.Fog ? MathF.Max(registry.FogStart, registry.FogEnd) + 0.01f : float.PositiveInfinity;
        // Bounds under this radius for their distance span less than half the view's height: across their
        // faces the look lit at the vertices and the one lit per pixel differ by a step or two of colour
        // at most (level 10, run and finish), while big surfaces near the camera keep the per-pixel light.
        float smallRadius = SmallOnScreen * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        foreach (var renderer in registry.Renderers)
        {
            if (renderer.Mesh is not { } mesh || renderer.Material is not { } material) continue;
            var t = renderer.Transform;
            if (!camera.Draws(renderer.SceneObject.Layer)) continue;
            var world = t.LocalToWorldMatrix;
            // Skip what lies wholly outside the view (a sphere test on the mesh's bounds).
            var (min, max) = mesh.LocalBounds();
            var scale = t.LossyScale;
            float radius = ((max - min) * 0.5f * Vector3.Abs(scale)).Length();
            var center = Vector3.Transform((min + max) * 0.5f, world);
            var viewCenter = Vector3.Transform(center, view);
            if (!frustum.MayShow(viewCenter, radius)) continue;
            // The frustum stops at the fog's end straight ahead; towards the sides the fog ends nearer than that.
            float distance = viewCenter.Length();
            if (distance - radius > fogEnd) continue;
            bool vertexLit = radius < distance * smallRadius;
            if (!m_Batches.TryGetValue((mesh, material, vertexLit), out var batch))
            {
                m_Batches[(mesh, material, vertexLit)] = batch = m_FreeBatches.Count > 0 ? m_FreeBatches.Pop() : new Batch();
                batch.Reset(mesh, material, vertexLit, m_LargestBatch);
            }
            batch.Add(world, MathF.Max(0f, distance - radius));
            if (batch.Count > m_LargestBatch) m_LargestBatch = batch.Count;
        }
        // Solid surfaces first, nearest first: each hides whatever lies behind it, so what comes after it
        // there, the sky included, is never shaded.
        foreach (var batch in m_Batches.Values)
            if (IsSolid(batch.Mesh, batch.Material)) InsertByNearest(m_Solid, batch);
        foreach (var batch in m_Solid)
        {
            batch.SortNearestFirst();
            DrawBatch(batch);
        }
        m_Solid.Clear();
        if (sky) DrawSky(registry, camera, width, height);
        bool transparent = false;
        foreach (var batch in m_Batches.Values)
        {
            if (batch.Material.Transparent) { transparent = true; continue; }
            if (batch.Count > 0) DrawBatch(batch);
        }
        if (transparent)
        {
            // Over the solid surfaces they lie on, without hiding each other.
            R.Rlgl.DrawRenderBatchActive();
            R.Rlgl.DisableDepthMask();
            foreach (var batch in m_Batches.Values)
                if (batch.Material.Transparent) DrawBatch(batch);
            R.Rlgl.EnableDepthMask();
        }
        foreach (var batch in m_Batches.Values)
            m_FreeBatches.Push(batch);
        m_Batches.Clear();
    }

    /// <summary>Stable insertion by the nearest copy's distance; a frame's few dozen batches need nothing faster.</summary>
    private static void InsertByNearest(List<Batch> list, Batch batch)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Nearest > batch.Nearest) i--;
        list.Insert(i, batch);
    }

    /// <summary>Covers what is behind it completely: nothing of it blends.</summary>
    private static bool IsSolid(Mesh mesh, Material material) =>
        !material.Transparent && material.Color.A >= 1f && (material.Texture is null || material.Texture.IsOpaque) && mesh.HasOpaqueColors;

    /// <summary>Draws the batch's copies and empties it (each batch is drawn once a frame).</summary>
    private void DrawBatch(Batch batch)
    {
        if (batch.Count >= InstancingThreshold) DrawInstanced(batch.Mesh, batch.Material, batch.Worlds, batch.VertexLit);
        else foreach (var world in batch.Worlds) DrawMesh(batch.Mesh, batch.Material, world, batch.VertexLit);
        batch.Worlds.Clear();
        batch.Distances.Clear();
    }

    private unsafe void DrawInstanced(Mesh mesh, Material material, List<Matrix4x4> worlds, bool vertexLit)
    {
        var gpu = Upload(mesh);
        if (gpu is null) return;
        if (m_InstanceBuffer.Length < worlds.Count) m_InstanceBuffer = new Matrix4x4[worlds.Count * 2];
        for (int i = 0; i < worlds.Count; i++)
            m_InstanceBuffer[i] = Matrix4x4.Transpose(worlds[i]);
        float unlit = material.Unlit ? 1f : 0f;
        if (vertexLit)
        {
            var program = material.Texture is null ? m_InstancedVertexLitUntextured : m_InstancedVertexLit;
            SetMaterial(program.Material, program.Shader, program.Locations, material, unlit);
            R.Raylib.DrawMeshInstanced(gpu.Mesh, program.Material, m_InstanceBuffer, worlds.Count);
        }
        else if (material.Texture is not null)
        {
            SetMaterial(m_InstancedMaterial, m_InstancedShader, m_InstancedLocations, material, unlit);
            R.Raylib.DrawMeshInstanced(gpu.Mesh, m_InstancedMaterial, m_InstanceBuffer, worlds.Count);
        }
        else
        {
            var program = m_InstancedUntextured;
            SetMaterial(program.Material, program.Shader, program.Locations, material, unlit);
            R.Raylib.DrawMeshInstanced(gpu.Mesh, program.Material, m_InstanceBuffer, worlds.Count);
        }
    }

    /// <summary>Puts the material's colour, texture and unlit flag into a program's raylib material.</summary>
    private unsafe void SetMaterial(R.Material target, R.Shader shader, ShaderLocations locations, Material material, float unlit)
    {
        var map = &target.Maps[(int)R.MaterialMapIndex.Albedo];
        map->Color = ToRaylib(material.Color);
        if (material.Texture is { } texture) map->Texture = Upload(texture);
        R.Raylib.SetShaderValue(shader, locations.Unlit, unlit, R.ShaderUniformDataType.Float);
    }

    private void DrawTrails(RenderRegistry registry, Camera camera)
    {
        if (registry.Trails.Count == 0) return;
        R.Rlgl.DisableBackfaceCulling();
        R.Rlgl.DisableDepthMask();
        foreach (var trail in registry.Trails)
        {
            if (!camera.Draws(trail.SceneObject.Layer)) continue;
            if (trail.BuildMesh() is { } mesh)
                DrawMesh(mesh, trail.Material, Matrix4x4.Identity);
        }
        R.Rlgl.EnableDepthMask();
        R.Rlgl.EnableBackfaceCulling();
    }

    private static void DrawParticles(RenderRegistry registry, Camera camera)
    {
        if (registry.ParticleSystems.Count == 0) return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.DisableBackfaceCulling();
        R.Rlgl.DisableDepthMask();
        R.Rlgl.Begin(R.DrawMode.Quads);
        foreach (var system in registry.ParticleSystems)
        {
            if (!camera.Draws(system.SceneObject.Layer)) continue;
            // By index: the read-only list's enumerator would be a new object every frame.
            var particles = system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                float fade = 1f - p.Age / p.Lifetime;
                var c = ToRaylib(p.Color.WithAlpha(p.Color.A * Math.Clamp(fade * 1.5f, 0f, 1f)));
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                R.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.Position - r - u);
                Vertex(p.Position + r - u);
                Vertex(p.Position + r + u);
                Vertex(p.Position - r + u);
            }
        }
        R.Rlgl.End();
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableDepthMask();
        R.Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 v) => R.Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private void DrawMesh(Mesh mesh, Material material, Matrix4x4 world, bool vertexLit = false)
    {
        var gpu = Upload(mesh);
        if (gpu is null) return;
        float unlit = material.Unlit ? 1f : 0f;
        if (vertexLit)
        {
            var program = material.Texture is null ? m_VertexLitUntextured : m_VertexLit;
            SetMaterial(program.Material, program.Shader, program.Locations, material, unlit);
            R.Raylib.DrawMesh(gpu.Mesh, program.Material, Matrix4x4.Transpose(world));
        }
        else if (material.Texture is not null)
        {
            SetMaterial(m_Material, m_Shader, m_Locations, material, unlit);
            R.Raylib.DrawMesh(gpu.Mesh, m_Material, Matrix4x4.Transpose(world));
        }
        else
        {
            var program = m_Untextured;
            SetMaterial(program.Material, program.Shader, program.Locations, material, unlit);
            R.Raylib.DrawMesh(gpu.Mesh, program.Material, Matrix4x4.Transpose(world));
        }
    }

    private unsafe GpuMesh? Upload(Mesh mesh)
    {
        var gpu = mesh.GpuData as GpuMesh;
        if (gpu is not null && gpu.Context != m_Context)
        {
            // Its buffers went with the window that uploaded them.
            gpu = null;
            mesh.GpuData = null;
        }
        if (gpu is not null && mesh.GpuVersion == mesh.Version) return gpu;
        int count = mesh.Vertices.Length;
        if (gpu is not null && gpu.Mesh.VertexCount == count && gpu.Mesh.TriangleCount * 3 == mesh.Triangles.Length && count > 0)
        {
            // The same sizes (a trail rebuilt each frame): new contents into the buffers it has.
            Fill(ref gpu.Mesh, mesh);
            for (int buffer = 0; buffer < 4; buffer++)
                UpdateBuffer(gpu.Mesh, buffer, count);
            R.Raylib.UpdateMeshBuffer(gpu.Mesh, IndexBuffer, gpu.Mesh.Indices, mesh.Triangles.Length * sizeof(ushort), 0);
            mesh.GpuVersion = mesh.Version;
            return gpu;
        }
        if (gpu is not null)
        {
            R.Raylib.UnloadMesh(gpu.Mesh);
            mesh.GpuData = null;
        }
        if (count == 0 || mesh.Triangles.Length == 0) return null;
        var m = new R.Mesh { VertexCount = count, TriangleCount = mesh.Triangles.Length / 3 };
        m.Vertices = (float*)R.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)R.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)R.Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        m.Colors = (byte*)R.Raylib.MemAlloc((uint)(count * 4));
        m.Indices = (ushort*)R.Raylib.MemAlloc((uint)(mesh.Triangles.Length * sizeof(ushort)));
        Fill(ref m, mesh);
        R.Raylib.UploadMesh(ref m, false);
        gpu = new GpuMesh(m, m_Context);
        mesh.GpuData = gpu;
        mesh.GpuVersion = mesh.Version;
        return gpu;
    }

    // raylib's buffer numbers: positions, texture coordinates, normals, colours; the indices come last.
    private const int IndexBuffer = 6;

    private static unsafe void UpdateBuffer(R.Mesh m, int buffer, int count)
    {
        switch (buffer)
        {
            case 0: R.Raylib.UpdateMeshBuffer(m, 0, m.Vertices, count * 3 * sizeof(float), 0); break;
            case 1: R.Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, count * 2 * sizeof(float), 0); break;
            case 2: R.Raylib.UpdateMeshBuffer(m, 2, m.Normals, count * 3 * sizeof(float), 0); break;
            case 3: R.Raylib.UpdateMeshBuffer(m, 3, m.Colors, count * 4, 0); break;
        }
    }

    /// <summary>Copies the mesh into raylib's arrays, which are as long as the mesh needs.</summary>
    private static unsafe void Fill(ref R.Mesh m, Mesh mesh)
    {
        int count = mesh.Vertices.Length;
        for (int i = 0; i < count; i++)
        {
            var v = mesh.Vertices[i];
            var n = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            var c = ToRaylib(mesh.Colors[i]);
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
        }
        for (int i = 0; i < mesh.Triangles.Length; i++)
            m.Indices[i] = (ushort)mesh.Triangles[i];
    }

    private unsafe R.Texture2D Upload(Texture texture)
    {
        if (texture.GpuData is GpuTexture gpu && gpu.Context == m_Context) return gpu.Texture;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new R.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = R.PixelFormat.UncompressedR8G8B8A8,
            };
            var loaded = R.Raylib.LoadTextureFromImage(image);
            texture.GpuData = new GpuTexture(loaded, m_Context);
            return loaded;
        }
    }
}
