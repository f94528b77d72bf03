using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Looks along its object's forward axis with a perspective of <see cref="FieldOfView"/> degrees
/// (vertical) and draws the layers in <see cref="CullingMask"/>; cameras draw in order of
/// <see cref="Depth"/>. Screen points count pixels from the bottom-left corner, as the pointer does; their z
/// is the distance in front of the camera. +X of the world is on the right of a camera looking along +Z.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float m_FieldOfView = 60f;

    public float NearClipPlane = 0.1f;
    public float FarClipPlane = 200f;
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);
    public SkyGradient Sky = SkyGradient.Day;
    public int CullingMask = -1;
    public float Depth;
    /// <summary>When set, the camera draws into this picture (at its size) instead of the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>Vertical field of view in degrees (between 1 and 179).</summary>
    public float FieldOfView
    {
        get => m_FieldOfView;
        set => m_FieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry.Current.Cameras;
            foreach (var c in cameras)
                if (c.CompareTag(MainCameraTag)) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to the camera's own frame (x right, y up, z forward), without scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>The camera's frame to clip space, depth growing away from the camera (-1 at near, 1 at far).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(m_FieldOfView * MathF.PI / 360f);
        float n = NearClipPlane, far = FarClipPlane;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + n) / (far - n), 1f,
            0f, 0f, -2f * far * n / (far - n), 0f);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Engine.Current.Screen;
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix((float)screen.Width / screen.Height));
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN, float.NaN, view.Z);
        float x = (clip.X / clip.W + 1f) * 0.5f * screen.Width;
        float y = (clip.Y / clip.W + 1f) * 0.5f * screen.Height;
        return new Vector3(x, y, view.Z);
    }

    /// <summary>The world point at screen (x, y) that lies <c>z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var screen = Engine.Current.Screen;
        float aspect = (float)screen.Width / screen.Height;
        float tan = MathF.Tan(m_FieldOfView * MathF.PI / 360f);
        float nx = screenPoint.X / screen.Width * 2f - 1f;
        float ny = screenPoint.Y / screen.Height * 2f - 1f;
        var local = new Vector3(nx * tan * aspect * screenPoint.Z, ny * tan * screenPoint.Z, screenPoint.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var far = ScreenToWorldPoint(new Vector3(screenPoint, 1f));
        var origin = Transform.Position;
        return (origin, Vector3.Normalize(far - origin));
    }

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current.Cameras, this);

    protected override void OnDisable() => RenderRegistry.Current.Cameras.Remove(this);
}
