using System.Numerics;
using Platform.Rendering;
using R = Raylib_cs;

namespace Platform.Backends.Raylib;

/// <summary>
/// Draws each frame into the raylib window: every enabled camera in depth order (its sky or background,
/// then the meshes, trails and particles of the layers it sees, lit by the main light), then the screen
/// overlays, and writes a requested screenshot before presenting. The world is left-handed and raylib
/// right-handed: the camera matrices here are built for the world's frame, so nothing is mirrored.
/// </summary>
public sealed partial class RaylibRenderer : IFrameRenderer, IScreenshotTaker, IDisposable
{
    private readonly List<IScreenOverlay> m_Overlays = new();
    private readonly List<Camera> m_Cameras = new();
    private readonly List<RenderTexture> m_RenderTextures = new();
    private string? m_ScreenshotPath;
    private R.Shader m_Shader;
    private R.Material m_Material;
    private bool m_Loaded;
    private ShaderLocations m_Locations;

    /// <summary>Shown when no camera is enabled.</summary>
    public Color ClearColor { get; set; } = Color.FromBytes(30, 36, 52);

    /// <summary>Milliseconds the last frame took to draw (before presenting).</summary>
    public double LastDrawMilliseconds { get; private set; }

    public void RequestScreenshot(string path) => m_ScreenshotPath = path;

    public void AddOverlay(IScreenOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (m_Overlays.Contains(overlay)) return;
        // Kept in drawing order (sorting order, then order of adding), so a frame never sorts.
        int index = m_Overlays.FindLastIndex(o => o.SortingOrder <= overlay.SortingOrder) + 1;
        m_Overlays.Insert(index, overlay);
    }

    public void RemoveOverlay(IScreenOverlay overlay) => m_Overlays.Remove(overlay);

    public void Render(Engine engine)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        EnsureLoaded();
        var registry = RenderRegistry.Of(engine);
        m_Cameras.Clear();
        m_Cameras.AddRange(registry.Cameras);
        SortByDepth(m_Cameras);
        // Cameras with a target picture draw first, so the screen's UI shows this frame's pictures.
        foreach (var camera in m_Cameras)
            if (camera.TargetTexture is { } target)
                DrawIntoTexture(registry, camera, target);
        R.Raylib.BeginDrawing();
        R.Raylib.ClearBackground(ToRaylib(ClearColor));
        if (m_Cameras.Count == 0)
            DrawTitle(engine);
        foreach (var camera in m_Cameras)
            if (camera.TargetTexture is null)
                DrawCamera(registry, camera, engine.Screen.Width, engine.Screen.Height);
        foreach (var overlay in m_Overlays)
        {
            try
            {
                overlay.Draw(engine);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (m_ScreenshotPath is not null)
        {
            Screenshot.Save(m_ScreenshotPath);
            m_ScreenshotPath = null;
        }
        R.Raylib.EndDrawing();
    }

    /// <summary>Stable insertion sort: cameras of equal depth keep the order they were enabled in; no allocation.</summary>
    private static void SortByDepth(List<Camera> cameras)
    {
        for (int i = 1; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > camera.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = camera;
        }
    }

    public void Dispose()
    {
        if (!m_Loaded) return;
        m_Loaded = false;
        R.Raylib.UnloadShader(m_Shader);
        R.Raylib.UnloadShader(m_InstancedShader);
        m_Untextured.Unload();
        m_InstancedUntextured.Unload();
        m_VertexLit.Unload();
        m_VertexLitUntextured.Unload();
        m_InstancedVertexLit.Unload();
        m_InstancedVertexLitUntextured.Unload();
        foreach (var target in m_RenderTextures)
            if (target.GpuData is R.RenderTexture2D gpu) R.Raylib.UnloadRenderTexture(gpu);
        m_RenderTextures.Clear();
        UnloadSkinned();
        UnloadSky();
    }

    internal static R.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private void DrawIntoTexture(RenderRegistry registry, Camera camera, RenderTexture target)
    {
        if (target.GpuData is not R.RenderTexture2D gpu)
        {
            gpu = R.Raylib.LoadRenderTexture(target.Width, target.Height);
            target.GpuData = gpu;
            m_RenderTextures.Add(target);
        }
        R.Raylib.BeginTextureMode(gpu);
        // A solid background may be see-through, so the panel behind the picture shows.
        R.Raylib.ClearBackground(camera.ClearFlags == CameraClearFlags.SolidColor ? ToRaylib(camera.BackgroundColor) : new R.Color(0, 0, 0, 0));
        DrawCamera(registry, camera, target.Width, target.Height, clear: camera.ClearFlags == CameraClearFlags.Skybox);
        R.Raylib.EndTextureMode();
    }

    private void DrawCamera(RenderRegistry registry, Camera camera, int width, int height, bool clear = true)
    {
        if (clear && camera.ClearFlags != CameraClearFlags.Nothing)
        {
            // Each camera that clears starts from an empty picture and depth, then lays its background flat.
            R.Rlgl.DrawRenderBatchActive();
            R.Rlgl.ClearScreenBuffers();
            // The sky is drawn with the scene, behind its solid surfaces.
            if (camera.ClearFlags != CameraClearFlags.Skybox)
                R.Raylib.DrawRectangle(0, 0, width, height, ToRaylib(camera.BackgroundColor));
            R.Rlgl.DrawRenderBatchActive();
        }

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix((float)width / height);
        R.Raylib.BeginMode3D(new R.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, R.CameraProjection.Perspective));
        // raylib's matrices are the transposes of System.Numerics' (column vectors against row vectors).
        R.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        R.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        SetSceneUniforms(registry, camera);
        R.Rlgl.EnableBackfaceCulling();
        // Past the end of the fog a surface takes the very colour of the sky behind it: nothing there needs drawing.
        bool fogHidesFar = registry.Fog && camera.ClearFlags == CameraClearFlags.Skybox;
        var frustum = ViewFrustum.Of(camera, (float)width / height, fogHidesFar ? registry.FogEnd : float.PositiveInfinity);
        DrawRenderers(registry, camera, view, frustum, sky: clear && camera.ClearFlags == CameraClearFlags.Skybox, width, height);
        DrawSkinned(registry, camera, view, frustum);
        DrawTrails(registry, camera);
        DrawParticles(registry, camera);
        R.Raylib.EndMode3D();
    }

    private static void DrawTitle(Engine engine)
    {
        int width = engine.Screen.Width;
        string title = engine.Application.ProductName;
        int size = Math.Max(20, width / 14);
        int textWidth = R.Raylib.MeasureText(title, size);
        R.Raylib.DrawText(title, (width - textWidth) / 2, engine.Screen.Height / 3, size, new R.Color(255, 214, 90, 255));
        R.Raylib.DrawRectangleV(new Vector2(width * 0.2f, engine.Screen.Height / 3f + size * 1.4f), new Vector2(width * 0.6f, 6), R.Color.RayWhite);
    }
}
