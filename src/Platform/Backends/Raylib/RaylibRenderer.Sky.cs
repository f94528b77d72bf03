using System.Numerics;
using Platform.Rendering;
using R = Raylib_cs;

namespace Platform.Backends.Raylib;

// The sky behind a camera's scene: one rectangle over the whole target, coloured per pixel by the direction
// through it, with the same function the lit shader fogs towards, so the far ground melts into the horizon.
// The ground drawn with the sky is a flat surface around the camera, a real one to the depth test: it hides
// what lies beneath it, and the pixels the scene covers are never shaded for it, nor for the sky.
public sealed partial class RaylibRenderer
{
    private R.Shader m_SkyShader;
    private int m_SkyZenith, m_SkyHorizon, m_SkyPos, m_SkyRight, m_SkyUp, m_SkyForward, m_SkyViewSize, m_SkyHalfExtent;
    private int m_SkyGroundColor, m_SkyGroundFog;
    private R.Shader m_GroundShader;
    private int m_GroundZenith, m_GroundHorizon, m_GroundPos, m_GroundColor, m_GroundFogRange;

    private void LoadSky()
    {
        m_SkyShader = R.Raylib.LoadShaderFromMemory(LitShader.SkyVertex, LitShader.SkyFragment);
        m_SkyZenith = R.Raylib.GetShaderLocation(m_SkyShader, "skyZenith");
        m_SkyHorizon = R.Raylib.GetShaderLocation(m_SkyShader, "skyHorizon");
        m_SkyPos = R.Raylib.GetShaderLocation(m_SkyShader, "camPos");
        m_SkyRight = R.Raylib.GetShaderLocation(m_SkyShader, "camRight");
        m_SkyUp = R.Raylib.GetShaderLocation(m_SkyShader, "camUp");
        m_SkyForward = R.Raylib.GetShaderLocation(m_SkyShader, "camForward");
        m_SkyViewSize = R.Raylib.GetShaderLocation(m_SkyShader, "viewSize");
        m_SkyHalfExtent = R.Raylib.GetShaderLocation(m_SkyShader, "halfExtent");
        m_SkyGroundColor = R.Raylib.GetShaderLocation(m_SkyShader, "groundColor");
        m_SkyGroundFog = R.Raylib.GetShaderLocation(m_SkyShader, "groundFog");
        m_GroundShader = R.Raylib.LoadShaderFromMemory(LitShader.GroundVertex, LitShader.GroundFragment);
        m_GroundZenith = R.Raylib.GetShaderLocation(m_GroundShader, "skyZenith");
        m_GroundHorizon = R.Raylib.GetShaderLocation(m_GroundShader, "skyHorizon");
        m_GroundPos = R.Raylib.GetShaderLocation(m_GroundShader, "camPos");
        m_GroundColor = R.Raylib.GetShaderLocation(m_GroundShader, "groundColor");
        m_GroundFogRange = R.Raylib.GetShaderLocation(m_GroundShader, "fogRange");
    }

    private void UnloadSky()
    {
        R.Raylib.UnloadShader(m_SkyShader);
        R.Raylib.UnloadShader(m_GroundShader);
    }

    private void DrawSky(RenderRegistry registry, Camera camera, int width, int height)
    {
        var t = camera.Transform;
        var sky = camera.Sky;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var groundColor = sky.Ground is { } ground ? LitGround(registry, ground) : Vector3.Zero;
        var fog = registry.Fog ? new Vector2(registry.FogStart, registry.FogEnd) : new Vector2(1e9f, 2e9f);
        R.Rlgl.DrawRenderBatchActive();
        if (sky.Ground is not null && t.Position.Y > sky.GroundHeight)
            DrawGround(camera, sky, groundColor, fog);
        SetVec3(m_SkyShader, m_SkyZenith, sky.Zenith.ToVector3());
        SetVec3(m_SkyShader, m_SkyHorizon, sky.Horizon.ToVector3());
        SetVec3(m_SkyShader, m_SkyPos, t.Position);
        SetVec3(m_SkyShader, m_SkyRight, t.Right);
        SetVec3(m_SkyShader, m_SkyUp, t.Up);
        SetVec3(m_SkyShader, m_SkyForward, t.Forward);
        R.Raylib.SetShaderValue(m_SkyShader, m_SkyViewSize, new Vector2(width, height), R.ShaderUniformDataType.Vec2);
        R.Raylib.SetShaderValue(m_SkyShader, m_SkyHalfExtent, new Vector2(tan * width / height, tan), R.ShaderUniformDataType.Vec2);
        SetVec3(m_SkyShader, m_SkyGroundColor, groundColor);
        R.Raylib.SetShaderValue(m_SkyShader, m_SkyGroundFog, new Vector4(sky.Ground is null ? 0f : 1f, sky.GroundHeight, fog.X, fog.Y), R.ShaderUniformDataType.Vec4);
        // A rectangle over the whole view, drawn after the solid surfaces and the ground, leaving the depth as it
        // is: it lies just before the far plane, so it shows only where nothing has been drawn.
        var projection = R.Rlgl.GetMatrixProjection();
        var modelView = R.Rlgl.GetMatrixModelview();
        R.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        R.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        R.Rlgl.DisableDepthMask();
        R.Rlgl.DisableBackfaceCulling();
        R.Raylib.BeginShaderMode(m_SkyShader);
        R.Rlgl.Begin(R.DrawMode.Quads);
        R.Rlgl.Color4ub(255, 255, 255, 255);
        const float Far = 0.99999f;
        R.Rlgl.Vertex3f(-1f, -1f, Far);
        R.Rlgl.Vertex3f(1f, -1f, Far);
        R.Rlgl.Vertex3f(1f, 1f, Far);
        R.Rlgl.Vertex3f(-1f, 1f, Far);
        R.Rlgl.End();
        R.Raylib.EndShaderMode();
        R.Rlgl.EnableBackfaceCulling();
        R.Rlgl.EnableDepthMask();
        R.Rlgl.SetMatrixProjection(projection);
        R.Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>
    /// A square of ground centred under the camera, reaching past the far plane in every direction the view
    /// can take, so the clipping at the far plane is its only edge; beyond it the sky shades the ground.
    /// </summary>
    private void DrawGround(Camera camera, SkyGradient sky, Vector3 color, Vector2 fog)
    {
        SetVec3(m_GroundShader, m_GroundZenith, sky.Zenith.ToVector3());
        SetVec3(m_GroundShader, m_GroundHorizon, sky.Horizon.ToVector3());
        var p = camera.Transform.Position;
        SetVec3(m_GroundShader, m_GroundPos, p);
        SetVec3(m_GroundShader, m_GroundColor, color);
        R.Raylib.SetShaderValue(m_GroundShader, m_GroundFogRange, fog, R.ShaderUniformDataType.Vec2);
        float reach = camera.FarClipPlane * 2f;
        float y = sky.GroundHeight;
        R.Rlgl.DisableBackfaceCulling();
        R.Raylib.BeginShaderMode(m_GroundShader);
        R.Rlgl.Begin(R.DrawMode.Quads);
        R.Rlgl.Color4ub(255, 255, 255, 255);
        R.Rlgl.Vertex3f(p.X - reach, y, p.Z - reach);
        R.Rlgl.Vertex3f(p.X + reach, y, p.Z - reach);
        R.Rlgl.Vertex3f(p.X + reach, y, p.Z + reach);
        R.Rlgl.Vertex3f(p.X - reach, y, p.Z + reach);
        R.Rlgl.End();
        R.Raylib.EndShaderMode();
        R.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The ground's colour under the main light and the ambient light, as the lit shader shades a surface facing up.</summary>
    private static Vector3 LitGround(RenderRegistry registry, Color ground)
    {
        var light = registry.MainLight;
        var direction = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : light.Transform.Forward;
        var color = light is null ? new Vector3(0.9f) : light.Color.ToVector3() * light.Intensity;
        return ground.ToVector3() * (registry.AmbientLight.ToVector3() + color * MathF.Max(-direction.Y, 0f));
    }
}
