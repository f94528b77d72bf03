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
    private readonly Dictionary<(Mesh, Material), List<Matrix4x4>> m_Batches = new();
    private readonly Stack<List<Matrix4x4>> m_FreeLists = new();
    private Matrix4x4[] m_InstanceBuffer = new Matrix4x4[256];
    private int m_LargestBatch;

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
            if (viewCenter.Length() - radius > fogEnd) continue;
            if (!m_Batches.TryGetValue((mesh, material), out var batch))
            {
                m_Batches[(mesh, material)] = batch = m_FreeLists.Count > 0 ? m_FreeLists.Pop() : new List<Matrix4x4>();
                // The lists pass from one batch to another from frame to frame: each gets room for the
                // largest batch yet, so none grows again until a larger one comes.
                batch.EnsureCapacity(m_LargestBatch);
            }
            batch.Add(world);
            if (batch.Count > m_LargestBatch) m_LargestBatch = batch.Count;
        }
        // Solid surfaces first: each hides whatever lies behind it, so the sky can come after them and
        // shade only the pixels they left empty, rather than the whole picture under them.
        bool transparent = false;
        foreach (var ((mesh, material), batch) in m_Batches)
            if (IsSolid(mesh, material)) DrawBatch(mesh, material, batch);
        if (sky) DrawSky(registry, camera, width, height);
        foreach (var ((mesh, material), batch) in m_Batches)
        {
            if (material.Transparent) { transparent = true; continue; }
            if (batch.Count > 0) DrawBatch(mesh, material, batch);
        }
        if (transparent)
        {
            // Over the solid surfaces they lie on, without hiding each other.
            R.Rlgl.DrawRenderBatchActive();
            R.Rlgl.DisableDepthMask();
            foreach (var ((mesh, material), batch) in m_Batches)
                if (material.Transparent) DrawBatch(mesh, material, batch);
            R.Rlgl.EnableDepthMask();
        }
        m_Batches.Clear();
    }

    /// <summary>Covers what is behind it completely: nothing of it blends.</summary>
    private static bool IsSolid(Mesh mesh, Material material) =>
        !material.Transparent && material.Color.A >= 1f && (material.Texture is null || material.Texture.IsOpaque) && mesh.HasOpaqueColors;

    private void DrawBatch(Mesh mesh, Material material, List<Matrix4x4> batch)
    {
        if (batch.Count >= InstancingThreshold) DrawInstanced(mesh, material, batch);
        else foreach (var world in batch) DrawMesh(mesh, material, world);
        batch.Clear();
        m_FreeLists.Push(batch);
    }

    private unsafe void DrawInstanced(Mesh mesh, Material material, List<Matrix4x4> worlds)
    {
        var gpu = Upload(mesh);
        if (gpu is null) return;
        if (m_InstanceBuffer.Length < worlds.Count) m_InstanceBuffer = new Matrix4x4[worlds.Count * 2];
        for (int i = 0; i < worlds.Count; i++)
            m_InstanceBuffer[i] = Matrix4x4.Transpose(worlds[i]);
        if (material.Texture is { } texture)
        {
            var map = &m_InstancedMaterial.Maps[(int)R.MaterialMapIndex.Albedo];
            map->Color = ToRaylib(material.Color);
            map->Texture = Upload(texture);
            R.Raylib.SetShaderValue(m_InstancedShader, m_InstancedLocations.Unlit, material.Unlit ? 1f : 0f, R.ShaderUniformDataType.Float);
            R.Raylib.DrawMeshInstanced(gpu.Mesh, m_InstancedMaterial, m_InstanceBuffer, worlds.Count);
        }
        else
        {
            var program = m_InstancedUntextured;
            program.Material.Maps[(int)R.MaterialMapIndex.Albedo].Color = ToRaylib(material.Color);
            R.Raylib.SetShaderValue(program.Shader, program.Locations.Unlit, material.Unlit ? 1f : 0f, R.ShaderUniformDataType.Float);
            R.Raylib.DrawMeshInstanced(gpu.Mesh, program.Material, m_InstanceBuffer, worlds.Count);
        }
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

    private unsafe void DrawMesh(Mesh mesh, Material material, Matrix4x4 world)
    {
        var gpu = Upload(mesh);
        if (gpu is null) return;
        float unlit = material.Unlit ? 1f : 0f;
        if (material.Texture is { } texture)
        {
            var map = &m_Material.Maps[(int)R.MaterialMapIndex.Albedo];
            map->Color = ToRaylib(material.Color);
            map->Texture = Upload(texture);
            R.Raylib.SetShaderValue(m_Shader, m_Locations.Unlit, unlit, R.ShaderUniformDataType.Float);
            R.Raylib.DrawMesh(gpu.Mesh, m_Material, Matrix4x4.Transpose(world));
        }
        else
        {
            var program = m_Untextured;
            program.Material.Maps[(int)R.MaterialMapIndex.Albedo].Color = ToRaylib(material.Color);
            R.Raylib.SetShaderValue(program.Shader, program.Locations.Unlit, unlit, R.ShaderUniformDataType.Float);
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
