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
}
