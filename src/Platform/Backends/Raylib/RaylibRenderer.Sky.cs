using System.Numerics;
using Platform.Rendering;
using R = Raylib_cs;

namespace Platform.Backends.Raylib;

// The sky behind a camera's scene: one rectangle over the whole target, coloured per pixel by the direction
// through it, with the same function the lit shader fogs towards, so the far ground melts into the horizon.
public sealed partial class RaylibRenderer
{
    private R.Shader m_SkyShader;
    private int m_SkyZenith, m_SkyHorizon, m_SkyRight, m_SkyUp, m_SkyForward, m_SkyViewSize, m_SkyHalfExtent;

    private void LoadSky()
    {
        m_SkyShader = R.Raylib.LoadShaderFromMemory(LitShader.SkyVertex, LitShader.SkyFragment);
        m_SkyZenith = R.Raylib.GetShaderLocation(m_SkyShader, "skyZenith");
        m_SkyHorizon = R.Raylib.GetShaderLocation(m_SkyShader, "skyHorizon");
        m_SkyRight = R.Raylib.GetShaderLocation(m_SkyShader, "camRight");
        m_SkyUp = R.Raylib.GetShaderLocation(m_SkyShader, "camUp");
        m_SkyForward = R.Raylib.GetShaderLocation(m_SkyShader, "camForward");
        m_SkyViewSize = R.Raylib.GetShaderLocation(m_SkyShader, "viewSize");
        m_SkyHalfExtent = R.Raylib.GetShaderLocation(m_SkyShader, "halfExtent");
    }

    private void UnloadSky() => R.Raylib.UnloadShader(m_SkyShader);

    private void DrawSky(Camera camera, int width, int height)
    {
        var t = camera.Transform;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        SetVec3(m_SkyShader, m_SkyZenith, camera.Sky.Zenith.ToVector3());
        SetVec3(m_SkyShader, m_SkyHorizon, camera.Sky.Horizon.ToVector3());
        SetVec3(m_SkyShader, m_SkyRight, t.Right);
        SetVec3(m_SkyShader, m_SkyUp, t.Up);
        SetVec3(m_SkyShader, m_SkyForward, t.Forward);
        R.Raylib.SetShaderValue(m_SkyShader, m_SkyViewSize, new Vector2(width, height), R.ShaderUniformDataType.Vec2);
        R.Raylib.SetShaderValue(m_SkyShader, m_SkyHalfExtent, new Vector2(tan * width / height, tan), R.ShaderUniformDataType.Vec2);
        // A rectangle over the whole view on the far plane, where nothing has been drawn yet (the depth test
        // passes only on the cleared depth), leaving the depth as it is.
        R.Rlgl.DrawRenderBatchActive();
        var projection = R.Rlgl.GetMatrixProjection();
        var modelView = R.Rlgl.GetMatrixModelview();
        R.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        R.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        R.Rlgl.DisableDepthMask();
        R.Rlgl.DisableBackfaceCulling();
        R.Raylib.BeginShaderMode(m_SkyShader);
        R.Rlgl.Begin(R.DrawMode.Quads);
        R.Rlgl.Color4ub(255, 255, 255, 255);
        R.Rlgl.Vertex3f(-1f, -1f, 1f);
        R.Rlgl.Vertex3f(1f, -1f, 1f);
        R.Rlgl.Vertex3f(1f, 1f, 1f);
        R.Rlgl.Vertex3f(-1f, 1f, 1f);
        R.Rlgl.End();
        R.Raylib.EndShaderMode();
        R.Rlgl.EnableBackfaceCulling();
        R.Rlgl.EnableDepthMask();
        R.Rlgl.SetMatrixProjection(projection);
        R.Rlgl.SetMatrixModelView(modelView);
    }
}
