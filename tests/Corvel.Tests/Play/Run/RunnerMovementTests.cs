/*
 * Exercises the runner's movement: following the track, steering up to its borders, the clamp and
 * field-of-view arithmetic, speed boosts, the victory camera and the state after a reset. The
 * scene tests build a RunRig, tap when the run has to start, step the host and read the player's
 * state. TrackPath, built from the same map data, measures how far the runner is from the centre
 * line. The theories on ClampStraight, ClampCurve and FieldOfViewFor call static functions and
 * need no scene.
 */
using System.Numerics;
using Corvel.Play;

namespace Corvel.Tests.Play.Run;

public sealed class RunnerMovementTests
{
    [Theory]
    [MemberData(nameof(LevelRig.Levels), MemberType = typeof(LevelRig))]
    public void Runner_without_drag_follows_the_track_and_leaves_curves_on_a_world_axis(int level)
    {
        using var rig = new RunRig(level, extraCubes: 12);
        var map = LevelRig.Content.Maps[level - 1];
        var path = new TrackPath(map.Track);
        rig.Tap();

        int curvesLeft = 0;
        // The 3600 steps keep a stalled runner from looping forever; the curve count at the end
        // then falls short if curves are still ahead.
        for (int frame = 0; frame < 60 * 60 && rig.Player._MoveDistance < map.Finish; frame++)
        {
            // Read before the step, so that a fall from a positive value to zero within one frame
            // marks the end of a curve.
            int before = rig.Player.hasCrossed;
            rig.Host.Step();
            var (_, offset) = path.Project(rig.Player.Transform.Position);
            Assert.InRange(offset, -0.45f, 0.45f);
            if (before > 0 && rig.Player.hasCrossed == 0)
            {
                curvesLeft++;
                float yaw = rig.Player.Transform.EulerAngles.Y;
                // Distance to the nearest quarter turn: a yaw of 269.995 rounds to 3 × 90 = 270
                // and leaves 0.005, inside the limit of 0.01.
                float off = MathF.Abs(yaw - MathF.Round(yaw / 90f) * 90f);
                Assert.True(off < 0.01f, $"yaw {yaw} after a curve");
            }
        }
        Assert.Equal(path.Curves.Count(), curvesLeft);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_hard_drag_stops_at_the_track_border(float direction)
    {
        using var rig = new RunRig(level: 1);
        var path = new TrackPath(LevelRig.Content.Maps[0].Track);
        rig.Tap();
        var input = rig.Host.Host.Input;
        var start = new Vector2(300f, 300f);
        input.Press(start);
        rig.Host.Step();
        for (int i = 1; i <= 20; i++)
        {
            // Each frame drags 2000 pixels further, far more than the track can take, yet the
            // accumulated input must stay within one unit.
            input.Move(start + new Vector2(direction * 2000f * i, 0f));
            rig.Host.Step();
            Assert.InRange(MathF.Abs(rig.Player.accInput), 0f, 1f);
        }
        // Level 1 starts on a straight along +Z: the sideways offset is world x.
        Assert.Equal(0.4f * direction, rig.Player.Transform.Position.X, 0.02f);
        // Both directions expect +0.4 here: the projected offset gives the distance, while the
        // world x above tells the side.
        Assert.Equal(0.4f, path.Project(rig.Player.Transform.Position).Offset, 0.02f);
        // The camera stays over the centre line.
        Assert.Equal(0f, rig.Player._MainCamera.Transform.Position.X, 0.02f);
    }

    /// <summary>
    /// The expected value is the part of v that keeps offset + v within ±0.4. From 0.1 a shift of
    /// 0.5 would reach 0.6, so 0.3 is left. A runner already outside is pulled back: 0.5 with a
    /// shift of 0.1 gives -0.1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.3f, 0f)]
    [InlineData(0.4f, -0.3f, -0.3f)]
    [InlineData(0.1f, 0.5f, 0.3f)]
    [InlineData(-0.1f, -0.5f, -0.3f)]
    [InlineData(0.5f, 0.1f, -0.1f)]
    [InlineData(-0.5f, -0.1f, 0.1f)]
    [InlineData(0f, 0.2f, 0.2f)]
    public void Straight_clamp_keeps_the_offset_within_the_half_width(float offset, float v, float expected) =>
        Assert.Equal(expected, PlayerCtrl.ClampStraight(offset, v), 4);

    /// <summary>
    /// The radius must stay between 0.6 and 1.4. With the centre on the right a positive shift
    /// shortens it, so 0.7 allows only 0.1; with the centre on the left it lengthens it, so 1.3
    /// allows only 0.1.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.3f, true, 0.3f)]
    [InlineData(0.7f, 0.3f, true, 0.1f)]
    [InlineData(1.3f, -0.3f, true, -0.1f)]
    [InlineData(1.3f, 0.3f, false, 0.1f)]
    [InlineData(0.7f, -0.3f, false, -0.1f)]
    public void Curve_clamp_keeps_the_radius_between_the_borders(float radius, float v, bool centreOnRight, float expected) =>
        Assert.Equal(expected, PlayerCtrl.ClampCurve(radius, v, centreOnRight), 4);

    /// <summary>
    /// One degree is added for each cube above ten, up to the maximum: 11 cubes give 61, 25 give
    /// 75, and 30 stay at 75.
    /// </summary>
    [Theory]
    [InlineData(0, 60f)]
    [InlineData(9, 60f)]
    [InlineData(10, 60f)]
    [InlineData(11, 61f)]
    [InlineData(25, 75f)]
    [InlineData(30, 75f)]
    public void Field_of_view_widens_with_a_tall_stack(int cubes, float expected) =>
        Assert.Equal(expected, PlayerCtrl.FieldOfViewFor(cubes, 60f, 75f));

    [Fact]
    public void Speed_boost_waits_on_curves_and_ends_with_its_time()
    {
        using var rig = new RunRig();
        rig.Tap();
        var p = rig.Player;
        p.SpeedUpSpeed = 7f;
        p.SpeedUpTimeRemaining = 0.5f;
        p._SpeedUpEffect!.SetActive(true);
        // The curve flag is set by hand: while it is on, the boost is pending but the speed stays
        // at its initial value.
        p._IsCurve = true;
        rig.Host.Step();
        Assert.Equal(p._InitSpeed, p._Speed);
        p._IsCurve = false;
        rig.Host.Step();
        Assert.Equal(7f, p._Speed);
        // 0.6 seconds outlasts the 0.5 set above, so the boost must have run out whatever the
        // earlier frames used up.
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(p._InitSpeed, p._Speed);
        Assert.False(p._SpeedUpEffect.ActiveSelf);
    }

    [Fact]
    public void Victory_orbits_the_camera_around_the_runner_until_the_reset()
    {
        using var rig = new RunRig();
        rig.Tap();
        rig.Player.RiseCamera(4);
        rig.Logic.PassFinishLine(null);
        rig.Logic.PassFinishLine(new SceneObject(GameLogic.GameOverMarkerName));
        var cam = rig.Player._MainCamera.Transform;
        // Sampled after both finish calls, so the comparison covers only the second that follows
        // them.
        var before = cam.Position;
        rig.Host.StepSeconds(1f);
        Assert.NotEqual(before, cam.Position);
        Assert.True(rig.Player._VictoryLight!.ActiveSelf);

        rig.Scene.ResetGame(false);
        Assert.Equal(GameScene_CameraLocal, cam.LocalPosition);
        Assert.False(rig.Player._VictoryLight.ActiveSelf);
    }

    private static Vector3 GameScene_CameraLocal => Corvel.Scenes.GameScene.CameraLocalPosition;

    [Fact]
    public void Runner_stands_still_before_the_tap()
    {
        using var rig = new RunRig();
        var before = rig.Player.Transform.Position;
        rig.Host.StepSeconds(1f);
        Assert.Equal(before, rig.Player.Transform.Position);
        Assert.Equal(GameState.Prepare, rig.Logic._GameState);
    }
}

public sealed class RunnerResetTests
{
    [Fact]
    public void Reset_puts_the_runner_at_the_start_with_its_starting_stack()
    {
        using var rig = new RunRig(level: 2);
        rig.Tap();
        // Moves the runner off its start first, so the zeros checked after the reset are not just
        // the initial values.
        rig.Host.StepSeconds(1f);

        rig.Scene.ResetGame(false);
        rig.Host.Step();

        var p = rig.Player;
        Assert.Equal(0f, p.Transform.Position.X, 4);
        Assert.Equal(0f, p.Transform.Position.Z, 4);
        Assert.Equal((0, 0, 0, 0f), (p.pointIndex, p.anchorIndex, p.hasCrossed, p._MoveDistance));
        Assert.Equal(UserInfo.Instance.InitFoodCubeCount, p.CubeCount());
        Assert.True(p._ListEatCubes[0].SceneObject.ActiveInHierarchy);
        // Gives the stack time to settle before its height is read: a cube resting on the ground
        // has its centre half a cube width up.
        rig.Host.Step(150);
        Assert.Equal(LevelRig.W * 0.5f, p._ListEatCubes[0].Transform.Position.Y, 2);
        Assert.NotNull(p._ListEatCubes[0].SceneObject.GetComponentInChildren<Platform.Rendering.MeshRenderer>(true)?.Material);
        Assert.NotNull(p._CharacterModel);
        var trails = p._Cubes.GetComponentsInChildren<Platform.Rendering.Trail>();
        // Exactly one trail may hang under the cubes, so a reset must not leave the previous run's
        // trail beside the new one.
        Assert.Same(p._TrailClone, Assert.Single(trails));
        // The trail takes the chosen cube skin's colour.
        Assert.Equal(UserInfo.Instance.GetCubeSkin(UserInfo.Instance.CurrCubeSkin)!.TrailColor, p._TrailClone!.Color);
    }
}
