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
        // (The sky is coloured by elevation: a camera looking down sees its paler, lower part at the top.)
        Assert.True(picture.Count(c => c.B > 200 && c.B > c.R + 20 && c.B >= c.G, 0, 0, w, h / 20) > w * h / 40, "no sky");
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

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_far_ground_fades_into_the_sky_without_a_seam_at_the_horizon(bool groundWithTheSky)
    {
        var sky = new SkyGradient(new Color(0.1f, 0.3f, 0.9f), new Color(0.95f, 0.8f, 0.6f));
        var grass = new Color(0.2f, 0.6f, 0.2f);
        var picture = Shoot(engine =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Sky = groundWithTheSky ? sky with { Ground = grass, GroundHeight = 0f } : sky;
            camera.FieldOfView = 60f;
            // Looking 10 degrees down: the horizon lies 10 degrees above the middle of the picture.
            camera.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Rotations.Euler(10f, 0f, 0f));
            new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50f, 20f, 0f);
            if (!groundWithTheSky)
                MeshRenderer.Create("Ground", PrimitiveType.Plane, new Material("Grass", grass)).Transform.LocalScale = new Vector3(400f, 1f, 400f);
        }, frames: 2);

        int x = picture.Width / 2, h = picture.Height;
        int horizon = (int)MathF.Round(h * 0.5f * (1f - MathF.Tan(10f * MathF.PI / 180f) / MathF.Tan(30f * MathF.PI / 180f)));
        var above = picture[x, horizon - 3];
        var below = picture[x, horizon + 3];
        Assert.True(Near(above, below, 14), $"the sky above the horizon {above} and the far ground below it {below} differ");
        Assert.True(Near(below, (242, 204, 153), 14), $"the far ground {below} is not the horizon's colour");
        // Nowhere down the middle does the picture jump from one row to the next.
        for (int y = 1; y < h; y++)
            Assert.True(Near(picture[x, y - 1], picture[x, y], 30), $"a seam between rows {y - 1} and {y}: {picture[x, y - 1]} against {picture[x, y]}");
        // Higher up, the sky turns towards its zenith colour; near the camera, the ground is grass.
        Assert.True(picture[x, 0].B - picture[x, 0].R > above.B - above.R + 40, "the sky does not deepen above the horizon");
        var near = picture[x, h - 2];
        Assert.True(near.G > near.R + 60 && near.G > near.B + 60, $"no grass in front of the camera: {near}");
    }

    [WindowFact]
    public void The_ground_drawn_with_the_sky_hides_what_lies_beneath_it_and_not_what_stands_on_it()
    {
        var picture = Shoot(engine =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Sky = SkyGradient.Day with { Ground = new Color(0.2f, 0.6f, 0.2f), GroundHeight = 0f };
            camera.Transform.SetPositionAndRotation(new Vector3(0f, 3f, 0f), Rotations.Euler(35f, 0f, 0f));
            new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50f, 20f, 0f);
            var red = new Material("Red", Color.Red) { Unlit = true };
            MeshRenderer.Create("Buried", PrimitiveType.Cube, red).Transform.Position = new Vector3(-1.2f, -1f, 5f);
            MeshRenderer.Create("Standing", PrimitiveType.Cube, red).Transform.Position = new Vector3(1.2f, 0.5f, 5f);
        }, frames: 2);

        int half = picture.Width / 2;
        Assert.Equal(0, picture.Count(Reddish, 0, 0, half));
        Assert.True(picture.Count(Reddish, half, 0) > 500, "the cube standing on the ground is not drawn");
    }

    [WindowFact]
    public void A_see_through_surface_blends_over_a_solid_one_made_after_it()
    {
        var picture = Shoot(engine =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            // The see-through square is enabled first, in front of the wall: it must still show the wall through it.
            var glass = MeshRenderer.Create("Glass", PrimitiveType.Cube, new Material("Glass", new Color(1f, 0f, 0f, 0.5f)) { Unlit = true, Transparent = true });
            glass.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 4f), Quaternion.Identity);
            glass.Transform.LocalScale = new Vector3(1f, 1f, 0.05f);
            var wall = MeshRenderer.Create("Wall", PrimitiveType.Cube, new Material("Wall", Color.White) { Unlit = true });
            wall.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 6f), Quaternion.Identity);
            wall.Transform.LocalScale = new Vector3(8f, 8f, 0.1f);
        }, frames: 2);

        var middle = picture[picture.Width / 2, picture.Height / 2];
        Assert.True(middle.R > 200 && middle.G is > 90 and < 170 && middle.B is > 90 and < 170, $"not red over white: {middle}");
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_sky_fills_what_the_scene_leaves_empty_and_shows_through_what_is_see_through(float alpha)
    {
        // A blue sky; a red square in the middle, solid or half see-through (but not drawn as transparent).
        var sky = new SkyGradient(new Color(0f, 0f, 1f), new Color(0f, 0f, 1f));
        var picture = Shoot(engine =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Sky = sky;
            MeshRenderer.Create("Square", PrimitiveType.Cube, new Material("Red", new Color(1f, 0f, 0f, alpha)) { Unlit = true }).Transform.Position = new Vector3(0f, 0f, 4f);
        }, frames: 2);

        var corner = picture[2, 2];
        var middle = picture[picture.Width / 2, picture.Height / 2];
        Assert.True(corner.B > 240 && corner.R < 15, $"no sky around the square: {corner}");
        if (alpha >= 1f)
            Assert.True(middle.R > 240 && middle.B < 15, $"the sky shows over the solid square: {middle}");
        else
            Assert.True(middle.R is > 110 and < 145 && middle.B is > 110 and < 145, $"the square does not blend half over the sky: {middle}");
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_surface_reaching_inside_the_fog_is_drawn_though_its_middle_lies_past_the_fog_end(bool sky)
    {
        // The fog ends 11 units out; a red block's middle is 13 units out, its near face 10 (clear of the fog).
        var picture = Shoot(engine =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Sky = new SkyGradient(new Color(0f, 0f, 1f), new Color(0f, 0f, 1f));
            if (!sky)
            {
                // Without a sky the fog fades to its colour, which is not the background: nothing far may be left out.
                camera.ClearFlags = CameraClearFlags.SolidColor;
                camera.BackgroundColor = Color.Black;
            }
            var registry = RenderRegistry.Of(engine);
            (registry.FogStart, registry.FogEnd, registry.FogColor) = (10.5f, 11f, new Color(0f, 1f, 0f));
            var near = MeshRenderer.Create("Block", PrimitiveType.Cube, new Material("Red", Color.Red) { Unlit = true });
            near.Transform.Position = new Vector3(0f, 0f, 13f);
            near.Transform.LocalScale = new Vector3(2f, 2f, 6f);
            // Another, wholly past the fog, off to the side.
            var far = MeshRenderer.Create("Far block", PrimitiveType.Cube, new Material("Red", Color.Red) { Unlit = true });
            far.Transform.Position = new Vector3(-6f, 0f, 30f);
            far.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        }, frames: 2);

        Assert.True(Reddish(picture[picture.Width / 2, picture.Height / 2]), $"the near face is not drawn: {picture[picture.Width / 2, picture.Height / 2]}");
        // Seen 0.2 to the left for each unit ahead, against 0.325 at the picture's edge.
        var farSpot = picture[picture.Width / 2 - (int)(picture.Width / 2 * 0.615f), picture.Height / 2];
        if (sky) Assert.True(farSpot.B > 240 && farSpot.G < 15, $"past the fog's end the sky does not show: {farSpot}");
        else Assert.True(farSpot.G > 240 && farSpot.B < 15, $"past the fog's end, without a sky, the block is not drawn in the fog's colour: {farSpot}");
    }

    [WindowTheory]
    [MemberData(nameof(Materials))]
    public void A_surface_small_on_screen_is_lit_as_the_same_surface_big_on_screen(bool textured, bool instanced)
    {
        // The same lit cube twice, both faces seen a fifth of a unit off the axis for each unit ahead, on either
        // side: near and big (lit per pixel), far and small (lit at its vertices). The light comes from above
        // the camera, so both faces take the same light and almost no highlight.
        var texture = Texture.FromFunction(4, 4, (_, _) => new Color(0.9f, 0.55f, 0.2f));
        var picture = Shoot(engine =>
        {
            BlackCamera();
            RenderRegistry.Of(engine).Fog = false;
            new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(53f, 0f, 0f);
            var material = textured ? new Material("Orange", Color.White) { Texture = texture } : new Material("Orange", new Color(0.9f, 0.55f, 0.2f));
            int copies = instanced ? 12 : 1;
            for (int i = 0; i < copies; i++)
            {
                var near = MeshRenderer.Create("Near", PrimitiveType.Cube, material);
                near.Transform.Position = new Vector3(-0.2f * 2.2f, 0f, 3f + i * 0.001f);
                near.Transform.LocalScale = new Vector3(1.6f);
                var far = MeshRenderer.Create("Far", PrimitiveType.Cube, material);
                far.Transform.Position = new Vector3(0.2f * 28f, 0f, 30f + i * 0.01f);
                far.Transform.LocalScale = new Vector3(4f);
            }
        }, frames: 2);

        // A fifth of a unit per unit ahead, against 0.325 at the picture's edge.
        int offset = (int)(picture.Width / 2 * 0.2f / 0.325f);
        var near = picture[picture.Width / 2 - offset, picture.Height / 2];
        var far = picture[picture.Width / 2 + offset, picture.Height / 2];
        Assert.True(near.R > 100 && near.R > near.B * 2, $"the near face is not drawn lit: {near}");
        Assert.True(Math.Abs(near.R - far.R) <= 4 && Math.Abs(near.G - far.G) <= 4 && Math.Abs(near.B - far.B) <= 4,
            $"the small face {far} is not lit as the big one {near}");
    }
}

