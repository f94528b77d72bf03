using System.Numerics;
using Platform.Physics;

namespace Platform.Samples;

/// <summary>
/// A scene that shows the platform's physics and drawing together: a lit track with a curve under a sky, a
/// column of cubes riding on a moving base with a trail behind it, a looping glow, and a burst of particles
/// every second. The camera follows the base from behind and above, as the game's camera does.
/// </summary>
public static partial class PhysicsDemo
{
    public const int ColumnHeight = 8;
    public const float Speed = 2f;

    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var registry = RenderRegistry.Of(engine);
        registry.AmbientLight = new Color(0.45f, 0.47f, 0.55f);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>().Color = new Color(1f, 0.96f, 0.88f);

        BuildTrack();

        var runner = new SceneObject("Runner");
        runner.AddComponent<DemoRunner>();
        var platform = new SceneObject("Base", runner.Transform);
        platform.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.1f, 0.5f);
        platform.AddComponent<Rigidbody>().IsKinematic = true;
        Draw(platform, PrimitiveType.Cube, new Color(0.25f, 0.27f, 0.32f), new Vector3(0.5f, 0.1f, 0.5f));

        var cubeColors = new[] { new Color(1f, 0.42f, 0.35f), new Color(1f, 0.74f, 0.25f), new Color(0.4f, 0.8f, 0.45f), new Color(0.35f, 0.62f, 1f) };
        for (int i = 0; i < ColumnHeight; i++)
        {
            var cube = new SceneObject($"Cube{i}", runner.Transform);
            cube.Transform.LocalPosition = new Vector3(0f, 0.1f + 0.2f * i + 0.1f, 0f);
            cube.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            cube.AddComponent<Rigidbody>();
            Draw(cube, PrimitiveType.Cube, cubeColors[i % cubeColors.Length], new Vector3(0.2f));
        }

        var trail = new SceneObject("Trail", runner.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var ribbon = trail.AddComponent<Trail>();
        ribbon.Color = new Color(0.35f, 0.85f, 1f, 0.85f);
        ribbon.Width = 0.45f;
        ribbon.Time = 1.2f;

        var glow = new SceneObject("Glow", runner.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.2f * ColumnHeight + 0.3f, 0f);
        var shimmer = glow.AddComponent<ParticleSystem>().Configure(ParticleKind.Glow);
        shimmer.PlayOnAwake = true;

        var burst = new SceneObject("Burst", runner.Transform);
        burst.Transform.LocalPosition = new Vector3(0.35f, 0.8f, 0.4f);
        burst.AddComponent<ParticleSystem>().Configure(ParticleKind.Confetti);
        burst.AddComponent<BurstEverySecond>();

        var camera = new SceneObject("Main Camera", runner.Transform) { Tag = Camera.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(0f, 2.6f, -3.2f);
        camera.Transform.LocalRotation = Rotations.Euler(28f, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 60f;
    }

    /// <summary>A straight along +Z, a right curve of radius 3 and a straight along +X, with a marker post at +X of the start.</summary>
    private static void BuildTrack()
    {
        var road = new Color(0.86f, 0.84f, 0.8f);
        var straight = new SceneObject("Straight");
        straight.Transform.Position = new Vector3(0f, -0.05f, 10f);
        straight.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.1f, 24f);
        Draw(straight, PrimitiveType.Cube, road, new Vector3(1.2f, 0.1f, 24f));

        var curve = new SceneObject("Curve");
        curve.Transform.Position = new Vector3(3f, 0f, 22f);
        var renderer = curve.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Arc(2.4f, 3.6f, -90f, 90f, 24);
        renderer.Material = new Material("Curve", road);

        var after = new SceneObject("After");
        after.Transform.Position = new Vector3(13f, -0.05f, 25f);
        Draw(after, PrimitiveType.Cube, road, new Vector3(20f, 0.1f, 1.2f));

        var grass = new SceneObject("Grass");
        grass.Transform.Position = new Vector3(0f, -0.12f, 20f);
        Draw(grass, PrimitiveType.Plane, new Color(0.45f, 0.72f, 0.4f), new Vector3(80f, 1f, 80f));

        for (int i = 0; i < 12; i++)
        {
            var post = new SceneObject($"Post{i}");
            post.Transform.Position = new Vector3(i % 2 == 0 ? 1.1f : -1.1f, 0.3f, 2f + i * 1.6f);
            Draw(post, i % 2 == 0 ? PrimitiveType.Cylinder : PrimitiveType.Capsule,
                i % 2 == 0 ? new Color(0.95f, 0.35f, 0.4f) : new Color(0.95f, 0.95f, 0.98f), new Vector3(0.2f, 0.3f, 0.2f));
        }
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-1.6f, 0.4f, 4f);
        Draw(ball, PrimitiveType.Sphere, new Color(1f, 0.8f, 0.3f), new Vector3(0.8f));
    }

    private static void Draw(SceneObject obj, PrimitiveType type, Color color, Vector3 scale)
    {
        // The visible mesh sits on a child so that the collider keeps the object's own unit scale.
        var visual = new SceneObject(obj.Name + " Mesh", obj.Transform);
        visual.Transform.LocalScale = scale;
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Get(type);
        renderer.Material = new Material(obj.Name, color);
    }
}
