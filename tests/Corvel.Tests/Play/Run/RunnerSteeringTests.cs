using System.Numerics;
using Corvel.Play;

namespace Corvel.Tests.Play.Run;

public sealed class RunnerSteeringTests
{
    [Fact]
    public void The_press_that_starts_the_run_steers_from_its_first_frames()
    {
        using var rig = new RunRig(level: 1);
        var input = rig.Host.Host.Input;
        var start = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        input.Press(start);
        rig.Host.Step();
        Assert.Equal(GameState.InTheGame, rig.Logic._GameState);

        // Drag right without lifting: level 1 starts along +Z, so the sideways offset is world x.
        for (int i = 1; i <= 3; i++)
        {
            input.Move(start + new Vector2(20f * i, 0f));
            rig.Host.Step();
        }
        Assert.True(rig.Player.Transform.Position.X > 0.05f, $"x {rig.Player.Transform.Position.X} after three frames of drag");
    }

    [Fact]
    public void A_new_run_started_at_the_other_edge_does_not_jump_the_runner()
    {
        using var rig = new RunRig(level: 1);
        var input = rig.Host.Host.Input;
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        input.Press(centre);
        rig.Host.Step();
        input.Move(new Vector2(Screen.Width - 2f, centre.Y));
        rig.Host.Step(5);
        Assert.True(rig.Player.Transform.Position.X > 0.2f);

        // The run ends with the finger still held at the right.
        rig.EmptyStack();
        Assert.True(rig.Host.StepUntil(() => rig.Logic._GameState == GameState.GameOver));
        input.Release();
        rig.Scene.ResetGame(false);
        rig.Host.Step();

        input.Press(new Vector2(2f, centre.Y));
        rig.Host.Step();
        Assert.Equal(GameState.InTheGame, rig.Logic._GameState);
        rig.Host.Step(5);
        Assert.Equal(0f, rig.Player.Transform.Position.X, 3);
    }

    [Theory]
    // 60 FPS in the 720-wide design keeps the old response: pixels × frame time × sensitivity.
    [InlineData(720f, 1280f, 60f, 0.05f, 60f * (1f / 60f) * 0.05f)]
    // A smaller window of the same shape: the same share of its width moves the runner as far.
    [InlineData(540f, 960f, 45f, 0.05f, 60f * (1f / 60f) * 0.05f)]
    // A screen wider than the design is measured by its height.
    [InlineData(1280f, 1024f, 80f, 0.05f, 100f * (1f / 60f) * 0.05f)]
    // A hard drag is cut to one unit.
    [InlineData(720f, 1280f, 100000f, 0.2f, 1f)]
    [InlineData(720f, 1280f, -100000f, 0.2f, -1f)]
    public void Drag_is_measured_in_design_units(float width, float height, float pixels, float sensitivity, float expected) =>
        Assert.Equal(expected, PlayerCtrl.DragShift(pixels, DragScale.UnitsPerPixel(new Vector2(width, height)), sensitivity), 4);

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_third_of_the_screen_crosses_the_track_at_any_frame_rate(float frameStep)
    {
        using var rig = new RunRig(level: 1, frameStep: frameStep);
        var input = rig.Host.Host.Input;
        float left = Screen.Width / 3f;
        var start = new Vector2(left, Screen.Height / 2f);
        input.Press(start);
        rig.Host.Step();
        // The run begins at the left border.
        input.Move(start - new Vector2(Screen.Width, 0f));
        rig.Host.Step();
        input.Release();
        rig.Host.Step();
        Assert.Equal(-0.4f, rig.Player.Transform.Position.X, 2);

        // Then a slow drag of a third of the width, spread over a quarter of a second.
        input.Press(start);
        rig.Host.Step();
        int frames = (int)MathF.Ceiling(0.25f / frameStep);
        for (int i = 1; i <= frames; i++)
        {
            input.Move(start + new Vector2(Screen.Width / 3f * i / frames, 0f));
            rig.Host.Step();
        }
        Assert.Equal(0.4f, rig.Player.Transform.Position.X, 2);
    }
}

public sealed class StackFramingTests
{
    [Fact]
    public void The_camera_rises_and_backs_off_with_the_stack_and_returns_on_reset()
    {
        // Standing at the start, so nothing on the track takes cubes away.
        using var rig = new RunRig(level: 1);
        var cam = rig.Player._MainCamera.Transform;
        var start = cam.LocalPosition;
        for (int i = 0; i < 19; i++) rig.Player.AddInitCube();
        rig.Host.StepSeconds(2f);
        var raised = cam.LocalPosition;
        var expected = start + PlayerCtrl.StackFraming(rig.Player.StackCount(), LevelRig.W);
        Assert.Equal(expected.Y, raised.Y, 2);
        Assert.Equal(expected.Z, raised.Z, 2);
        Assert.True(raised.Y > start.Y + 3f * LevelRig.W);

        rig.Scene.ResetGame(false);
        rig.Host.Step();
        Assert.Equal(Corvel.Scenes.GameScene.CameraLocalPosition.Y, cam.LocalPosition.Y, 2);
    }
}

public sealed class StackShadeTests
{
    [Fact]
    public void Every_other_cube_of_the_stack_wears_the_lighter_twin_of_the_skin()
    {
        using var rig = new RunRig(level: 1);
        for (int i = 0; i < 3; i++) rig.Player.AddInitCube();
        var colours = rig.Player._ListEatCubes
            .Select(c => c.SceneObject.GetComponentInChildren<Platform.Rendering.MeshRenderer>()!.Material!)
            .ToArray();
        Assert.Equal(colours[0], colours[2]);
        Assert.Same(colours[1], colours[3]);
        Assert.True(colours[1].Color.R >= colours[0].Color.R && colours[1].Color != colours[0].Color);
    }
}

public sealed class CameraShakeTests
{
    [Fact]
    public void A_shake_moves_the_camera_for_a_moment_and_leaves_it_where_it_was()
    {
        using var rig = new RunRig(level: 1);
        var cam = rig.Player._MainCamera.Transform;
        var rest = cam.LocalPosition;
        rig.Player.ShakeCamera();
        rig.Host.Step(2);
        Assert.NotEqual(rest, cam.LocalPosition);
        Assert.True(Vector3.Distance(rest, cam.LocalPosition) <= PlayerCtrl.ShakeAmplitude * 1.5f);
        rig.Host.StepSeconds(PlayerCtrl.ShakeSeconds + 0.1f);
        Assert.False(rig.Player.IsShaking);
        Assert.Equal(rest.Y, cam.LocalPosition.Y, 3);
        Assert.Equal(rest.X, cam.LocalPosition.X, 3);
    }
}
