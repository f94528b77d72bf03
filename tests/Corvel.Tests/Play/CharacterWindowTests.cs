/*
 * Renders the runner's figure in a real window and judges the result by pixel colours and by the
 * renderer's count of live skinned copies. Shoot builds a scene with a frozen pose, camera and
 * light, runs a few frames and loads the saved picture, which the pose test then scans with the
 * Dark and Blue colour tests. The copy test keeps one window open instead and repeatedly creates
 * and destroys the figure.
 */
using System.Numerics;
using Corvel.Play;
using TestSupport;

namespace Corvel.Tests.Play;

/// <summary>Draws a skinned character in a real window, skinned on the graphics card; needs a display.</summary>
public sealed class CharacterWindowTests
{
    /// <summary>
    /// About 242 in each channel, so the background is neither Dark (below 90) nor Blue (blue more
    /// than 60 above red) and only drawn things are counted.
    /// </summary>
    private static readonly Color Backdrop = new(0.95f, 0.95f, 0.95f);

    /// <summary>The runner's figure seen from its right, three times its size as on the stack, frozen in <paramref name="state"/> at <paramref name="normalizedTime"/>.</summary>
    private static Picture Shoot(string state, float normalizedTime, string name)
    {
        using var data = new TempDirectory();
        using var shots = new TempDirectory();
        var path = shots.File(name);
        // The host has its own block so that it is disposed before the picture is copied and
        // loaded.
        using (var host = new WindowHost(data.Path, width: 540, height: 960, fixedFrameStep: 1f / 60f, audio: new SilentAudioOutput()))
        {
            var figure = SceneObject.Instantiate(SkinCatalog.BuildCharacterSkins()[0].CharacterCtrl!);
            figure.Transform.LocalScale = new Vector3(3f);
            var animator = figure.GetComponentInChildren<Animator>()!;
            // Speed zero holds the pose at normalizedTime while the frames below run, so the
            // picture does not depend on how many there are.
            animator.Speed = 0f;
            animator.Play(state, normalizedTime);

            var camera = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
            // A yaw of -90 turns the view from +Z to -X, so from x = 1.1 the camera looks back at
            // the figure.
            camera.Transform.SetPositionAndRotation(new Vector3(1.1f, 0.26f, 0f), Rotations.Euler(0f, -90f, 0f));
            var lens = camera.AddComponent<Camera>();
            lens.FieldOfView = 40f;
            // Replaces the side view in every shot, so the pixel checks then measure the front
            // picture as well.
            if (Environment.GetEnvironmentVariable("CORVEL_SHOT_FRONT") is { Length: > 0 }) camera.Transform.SetPositionAndRotation(new Vector3(0f, 0.26f, 1.1f), Rotations.Euler(0f, 180f, 0f));
            lens.ClearFlags = CameraClearFlags.SolidColor;
            lens.BackgroundColor = Backdrop;
            var light = new SceneObject("MainLight");
            light.Transform.Rotation = Rotations.Euler(40f, -60f, 0f);
            light.AddComponent<Light>();
            host.Run(3, path);
        }
        // Keeps a copy only when the variable names a directory; the temporary one goes away when
        // this method returns.
        if (Environment.GetEnvironmentVariable("CORVEL_SHOT_DIR") is { Length: > 0 } keep)
            File.Copy(path, Path.Combine(keep, name), overwrite: true);
        return Picture.Load(path);
    }

    [WindowFact]
    public void Each_new_copy_of_a_character_draws_the_same_merge_and_a_freed_copy_gives_its_upload_back()
    {
        using var data = new TempDirectory();
        using var host = new WindowHost(data.Path, width: 270, height: 480, fixedFrameStep: 1f / 60f, audio: new SilentAudioOutput());
        var camera = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 0.26f, 1.1f), Rotations.Euler(0f, 180f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 40f;
        var template = SkinCatalog.BuildCharacterSkins()[0].CharacterCtrl!;
        Mesh? merged = null;
        // The runner's resets: each destroys the figure and makes a new copy.
        for (int reset = 0; reset < 4; reset++)
        {
            var figure = SceneObject.Instantiate(template);
            figure.Transform.LocalScale = new Vector3(3f);
            host.Engine.RunFrame();
            host.Engine.RunFrame();
            var mesh = figure.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh;
            // The first pass stores the mesh and the later passes compare with it, so a merge
            // repeated for each copy would fail.
            merged ??= mesh;
            Assert.Same(merged, mesh);
            // Stays at one across the resets. If a destroyed figure kept its upload, the second
            // pass would count two.
            Assert.Equal(1, host.Renderer.LiveSkinnedCopies);
            SceneObject.DestroyImmediate(figure);
        }
        // The last figure is destroyed at the end of the loop, so one more frame runs before its
        // upload is expected to be gone.
        host.Engine.RunFrame();
        Assert.Equal(0, host.Renderer.LiveSkinnedCopies);
    }

    private static bool Dark((byte R, byte G, byte B) p) => p.R < 90 && p.G < 90 && p.B < 100;

    private static bool Blue((byte R, byte G, byte B) p) => p.B > 150 && p.B > p.R + 60;

    // Separate runs of dark (leg) pixels along one picture row.
    private static int DarkRuns(Picture image, int y)
    {
        int runs = 0;
        bool inside = false;
        for (int x = 0; x < image.Width; x++)
        {
            bool dark = Dark(image[x, y]);
            // Counts only the step from light to dark: a row of dark, dark, light, dark gives 2. A
            // run touching the left edge counts too, because inside starts false.
            if (dark && !inside) runs++;
            inside = dark;
        }
        return runs;
    }

    [WindowFact]
    public void Mid_run_the_legs_are_apart_and_at_the_dance_the_arms_are_up()
    {
        var run = Shoot(CharacterCtrl.RunState, 0f, "character-run.png");
        // Checked first, so an empty picture is reported as such and not as legs that are
        // together.
        Assert.True(run.Count(Blue) > 2000, "no figure was drawn");
        // Low down, between knee and foot, the two legs show as two dark shapes.
        int legRows = 0;
        // Samples every fourth row of the lower half, 120 rows in a picture 960 high, of which at
        // least five must show two runs.
        for (int y = run.Height / 2; y < run.Height; y += 4)
            if (DarkRuns(run, y) >= 2) legRows++;
        Assert.True(legRows >= 5, $"the legs are apart in only {legRows} rows");

        var dance = Shoot(CharacterCtrl.DanceState, 0f, "character-dance.png");
        // Finds the first matching row from the top, so a smaller result is higher up. With no
        // match it returns the height, which makes a dance picture without a figure fail the
        // comparison below.
        int Top(Picture p, Func<(byte, byte, byte), bool> match)
        {
            for (int y = 0; y < p.Height; y++)
                if (p.Count(match, 0, y, p.Width, y + 1) > 0) return y;
            return p.Height;
        }
        // Raised arms put the body colour higher up than the shoulders of the runner.
        Assert.True(Top(dance, Blue) < Top(run, Blue) - 40, $"the arms are not raised: {Top(dance, Blue)} against {Top(run, Blue)}");
    }
}
