using System.Numerics;
using TestSupport;

namespace Platform.Tests.Backends.Raylib;

/// <summary>Draws real frames into a window; skipped without a display (run the tests under xvfb-run -a).</summary>
public class WindowRenderingTests
{
    private static Picture Shoot(Action<Engine> build, int frames)
    {
        using var data = new TempDirectory();
        using var shot = new TempDirectory();
        var path = Path.Combine(shot.Path, "frame.png");
        using (var host = new WindowHost(data.Path, fixedFrameStep: 1f / 60f, audio: new SilentAudioOutput()))
        {
            build(host.Engine);
            host.Run(frames, path);
        }
        return Picture.Load(path);
    }

    private static bool Reddish((byte R, byte G, byte B) c) => c.R > 120 && c.R > c.G * 2 && c.R > c.B * 2;
    private static bool Blueish((byte R, byte G, byte B) c) => c.B > 120 && c.B > c.R * 2 && c.B > c.G * 2;

    private static void RedCubeRightBlueSphereLeft(Engine engine)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(40f, 20f, 0f);
        MeshRenderer.Create("Right", PrimitiveType.Cube, new Material("Red", Color.Red)).Transform.Position = new Vector3(1.2f, 0f, 5f);
        MeshRenderer.Create("Left", PrimitiveType.Sphere, new Material("Blue", Color.Blue)).Transform.Position = new Vector3(-1.2f, 0f, 5f);
    }

    [WindowFact]
    public void An_object_at_plus_x_appears_on_the_right_half()
    {
        var picture = Shoot(RedCubeRightBlueSphereLeft, frames: 3);

        int half = picture.Width / 2;
        Assert.True(picture.Count(Reddish, half, 0) > 500, "the red cube at +X is not on the right");
        Assert.Equal(0, picture.Count(Reddish, 0, 0, half));
        Assert.True(picture.Count(Blueish, 0, 0, half) > 500, "the blue sphere at -X is not on the left");
        Assert.Equal(0, picture.Count(Blueish, half, 0));
    }

    [WindowFact]
    public void A_later_window_draws_the_shared_primitives_again()
    {
        // The primitive meshes are shared by the process; what the first window uploaded died with it.
        Shoot(RedCubeRightBlueSphereLeft, frames: 2);
        var picture = Shoot(RedCubeRightBlueSphereLeft, frames: 2);

        Assert.True(picture.Count(Reddish, picture.Width / 2, 0) > 500, "the second window drew no cube");
        Assert.True(picture.Count(Blueish, 0, 0, picture.Width / 2) > 500, "the second window drew no sphere");
    }

    [WindowFact]
    public void The_demo_shows_the_lit_scene_the_column_the_trail_and_particles()
    {
        var picture = Shoot(PhysicsDemo.Build, frames: 90);

        Assert.True(picture.DistinctColours() > 200, "the demo frame is nearly flat");
        int w = picture.Width, h = picture.Height;
        // The column of cubes stands in the middle of the picture, its colours in a narrow band.
        int column = picture.Count(c => c.R > 200 && c.R - c.G > 90 && c.R - c.B > 90, w * 2 / 5, h / 3, w * 3 / 5, h * 3 / 4);
        Assert.True(column > 200, $"no red cube in the column ({column} pixels)");
        // The trail runs from under the column towards the bottom of the picture.
        int trail = picture.Count(c => c.B > 200 && c.G > 150 && c.R < 170, w * 2 / 5, h * 2 / 3, w * 3 / 5, h);
        Assert.True(trail > 500, $"no trail below the column ({trail} pixels)");
        // The sky at the top, the grass at the sides.
        Assert.True(picture.Count(c => c.B > 200 && c.R < 150, 0, 0, w, h / 20) > w * h / 40, "no sky");
        Assert.True(picture.Count(c => c.G > 140 && c.R < 150 && c.B < 130, 0, h / 2, w / 6, h) > 500, "no grass");
    }

    private static bool Greenish((byte R, byte G, byte B) c) => c.G > 120 && c.G > c.R * 2 && c.G > c.B * 2;

    private static Camera BlackCamera()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    private static (Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, int[] Triangles) Quad(float x)
    {
        // A square a unit wide facing the camera, five units ahead, centred at x.
        Vector3[] vertices = [new(x - 0.5f, -0.5f, 5f), new(x + 0.5f, -0.5f, 5f), new(x + 0.5f, 0.5f, 5f), new(x - 0.5f, 0.5f, 5f)];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        Vector2[] uvs = [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY];
        return (vertices, normals, uvs, [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2]);
    }

    [WindowFact]
    public void A_mesh_changed_in_place_is_drawn_where_it_now_is()
    {
        // Same sizes, new contents (as a trail rebuilt every frame): the drawn copy must follow, not keep the old shape.
        using var data = new TempDirectory();
        using var shot = new TempDirectory();
        var path = Path.Combine(shot.Path, "frame.png");
        using (var host = new WindowHost(data.Path, fixedFrameStep: 1f / 60f, audio: new SilentAudioOutput()))
        {
            BlackCamera();
            var mesh = new Mesh("Moving");
            var (vertices, normals, uvs, triangles) = Quad(-1.2f);
            mesh.Set(vertices, normals, uvs, triangles, [Color.Red, Color.Red, Color.Red, Color.Red]);
            var renderer = new SceneObject("Quad").AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = new Material("White", Color.White) { Unlit = true };
            host.Run(2);
            Quad(1.2f).Vertices.CopyTo(vertices, 0);
            var colors = mesh.Colors;
            Array.Fill(colors, Color.Green);
            mesh.Set(vertices, normals, uvs, triangles, colors);
            host.Run(1, path);
        }
        var picture = Picture.Load(path);

        int half = picture.Width / 2;
        Assert.True(picture.Count(Greenish, half, 0) > 500, "the moved quad is not drawn on the right in its new colour");
        Assert.Equal(0, picture.Count(Reddish, 0, 0));
        Assert.Equal(0, picture.Count(Greenish, 0, 0, half));
    }

    public static TheoryData<bool, bool> Materials => new() { { false, false }, { false, true }, { true, false }, { true, true } };

    [WindowTheory]
    [MemberData(nameof(Materials))]
    public void A_textured_material_shows_its_texture_and_an_untextured_one_its_colour(bool textured, bool instanced)
    {
        // A texture red on its left half and blue on its right, on a white material; or a plain green material.
        var texture = Texture.FromFunction(8, 8, (x, _) => x < 4 ? Color.Red : Color.Blue);
        var picture = Shoot(engine =>
        {
            BlackCamera();
            new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(40f, 20f, 0f);
            var material = textured ? new Material("Checked", Color.White) { Texture = texture, Unlit = true } : new Material("Green", Color.Green) { Unlit = true };
            // Enough copies of one mesh and material are drawn in one instanced draw.
            int copies = instanced ? 12 : 1;
            var mesh = new Mesh("Square");
            var (vertices, normals, uvs, triangles) = Quad(0f);
            mesh.Set(vertices, normals, uvs, triangles);
            for (int i = 0; i < copies; i++)
            {
                var renderer = new SceneObject("Square " + i).AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = material;
                renderer.Transform.Position = new Vector3(0f, 0f, i * 0.01f);
            }
        }, frames: 2);

        int half = picture.Width / 2;
        if (textured)
        {
            Assert.True(picture.Count(Reddish, 0, 0, half) > 300, "the texture's red half is missing");
            Assert.True(picture.Count(Blueish, half, 0) > 300, "the texture's blue half is missing");
            Assert.Equal(0, picture.Count(Greenish));
        }
        else
        {
            Assert.True(picture.Count(Greenish) > 600, "the plain green square is missing");
            Assert.Equal(0, picture.Count(Reddish) + picture.Count(Blueish));
        }
    }
}
