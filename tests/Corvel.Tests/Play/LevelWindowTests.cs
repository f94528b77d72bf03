using System.Numerics;
using Corvel.Play;
using TestSupport;

namespace Corvel.Tests.Play;

/// <summary>Draws a built level in a real window; needs a display (run the tests under xvfb-run -a).</summary>
public sealed class LevelWindowTests
{
    [WindowFact]
    public void Level_one_is_drawn_with_its_track_sky_and_scenery()
    {
        using var data = new TempDirectory();
        using var shots = new TempDirectory();
        var path = shots.File("level1.png");
        using (var host = new WindowHost(data.Path, width: 540, height: 960, fixedFrameStep: 1f / 60f, audio: new SilentAudioOutput()))
        {
            GameLayers.Register(host.Engine.Layers);
            var content = LevelRig.Content;
            var environment = content.BuildEnvironments()[0];
            SceneObject.Instantiate(new LevelBuilder().Build(content.Maps[0]));
            SceneObject.Instantiate(environment._Environment!);

            var camera = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
            camera.Transform.SetPositionAndRotation(new Vector3(0f, 2.4f, -2.2f), Rotations.Euler(32f, 0f, 0f));
            var lens = camera.AddComponent<Camera>();
            lens.FieldOfView = 60f;
            lens.Sky = environment._SkyBox!;
            var light = new SceneObject("MainLight");
            light.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
            light.AddComponent<Light>().Color = environment._lightColor;

            host.Run(5, path);
        }

        // Keep a copy to look at when asked to.
        if (Environment.GetEnvironmentVariable("CORVEL_SHOT_DIR") is { Length: > 0 } keep)
            File.Copy(path, Path.Combine(keep, "level1.png"), overwrite: true);

        var image = Picture.Load(path);
        Assert.True(image.Width > 0, "no screenshot was written");
        // Beside the centre column: on a long track the far end of the road reaches the top of the picture there.
        var sky = image.Pixel(image.Width * 2 / 5, 4);
        var road = image.Pixel(image.Width / 2, image.Height * 11 / 20);
        var grass = image.Pixel(image.Width / 10, image.Height * 9 / 10);
        // Sky at the top (bluish), the pale road ahead of the camera, the meadow beside it.
        Assert.True(sky.B > sky.R, $"the top of the picture is not sky: {sky.R},{sky.G},{sky.B}");
        Assert.True(road.R > 150 && road.G > 150 && road.B > 130 && Math.Abs(road.R - road.G) < 30, $"no road ahead of the camera: {road.R},{road.G},{road.B}");
        Assert.True(grass.G > grass.R + 40 && grass.G > grass.B + 40, $"no meadow beside the track: {grass.R},{grass.G},{grass.B}");
    }

    /// <summary>Level 1's map in environment <paramref name="index"/> (of the shipped ones and the pack's), drawn with or without its scenery.</summary>
    private static Picture Shoot(int index, bool scenery, string name)
    {
        using var data = new TempDirectory();
        using var shots = new TempDirectory();
        var path = shots.File(name);
        using (var host = new WindowHost(data.Path, width: 540, height: 960, fixedFrameStep: 1f / 60f, audio: new SilentAudioOutput()))
        {
            GameLayers.Register(host.Engine.Layers);
            var environment = LevelRig.WithPack.BuildEnvironments()[index];
            var map = SceneObject.Instantiate(new LevelBuilder().Build(LevelRig.WithPack.Maps[0]));
            SceneObject.Instantiate(environment._Environment!);
            if (scenery) map.GetComponent<RoadScenery>()!.Plant(environment._Scenery);
            var camera = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
            camera.Transform.SetPositionAndRotation(new Vector3(0f, 2.4f, -2.2f), Rotations.Euler(24f, 0f, 0f));
            var lens = camera.AddComponent<Camera>();
            lens.FieldOfView = 60f;
            lens.Sky = environment._SkyBox!;
            var light = new SceneObject("MainLight");
            light.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
            light.AddComponent<Light>().Color = environment._lightColor;
            host.Run(3, path);
        }
        if (Environment.GetEnvironmentVariable("CORVEL_SHOT_DIR") is { Length: > 0 } keep)
            File.Copy(path, Path.Combine(keep, name), overwrite: true);
        return Picture.Load(path);
    }

    [WindowFact]
    public void Every_environment_shows_scenery_on_both_sides_and_leaves_the_road_clear()
    {
        // Meadow, desert, city at night, and the pack's glacier.
        for (int index = 0; index < 4; index++) Check(index);
    }

    private static void Check(int index)
    {
        var bare = Shoot(index, scenery: false, $"environment{index}-bare.png");
        var dressed = Shoot(index, scenery: true, $"environment{index}.png");

        int w = bare.Width, h = bare.Height;
        int Changed(int x0, int y0, int x1, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var (a, b) = (bare[x, y], dressed[x, y]);
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 40) n++;
                }
            return n;
        }
        int side = w / 3 * (h / 2);
        // Below the horizon, left and right of the track, scenery covers a good part of the ground.
        Assert.True(Changed(0, h / 3, w / 3, h * 5 / 6) > side / 150, $"environment {index}: little scenery on the left ({Changed(0, h / 3, w / 3, h * 5 / 6)} of {side} pixels)");
        Assert.True(Changed(w * 2 / 3, h / 3, w, h * 5 / 6) > side / 150, $"environment {index}: little scenery on the right ({Changed(w * 2 / 3, h / 3, w, h * 5 / 6)} of {side} pixels)");
        // The road ahead of the runner is left as it was.
        Assert.True(Changed(w * 9 / 20, h / 2, w * 11 / 20, h) < w / 10 * (h / 2) / 50, $"environment {index}: scenery covers the road");
    }
}
