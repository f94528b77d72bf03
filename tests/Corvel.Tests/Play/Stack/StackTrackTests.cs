/*
 * Runs a player's cube stack into hand-built track pieces and checks what it loses, keeps or
 * switches. A test builds a StackRig, stacks cubes, places ground or obstacles and advances in
 * frames, with a settling pause where cube heights matter. Results are read back from the rig's
 * player and from the shared GameLogic.Instance, which holds the run's state, result and
 * multiplier. Cubes knocked off or sunk are looked up as children of the scene's _FoodCubeParent.
 * Tests that need special ground destroy the default road first.
 */
using System.Numerics;
using Corvel.Play;

namespace Corvel.Tests.Play.Stack;

/// <summary>The stack running into what the track puts in its way: walls, puddles, sprint steps, curves.</summary>
public sealed class StackTrackTests
{
    private const float W = StackRig.W;

    /// <summary>
    /// Block i is centred at (i + 0.5) * W and so fills the height from i * W to (i + 1) * W, level
    /// with cube i of a settled stack. Three blocks therefore meet exactly the three lowest cubes.
    /// </summary>
    private static void Wall(float z, int blocks)
    {
        for (int i = 0; i < blocks; i++)
            StackRig.Box($"WallBlock{i}", new Vector3(0f, i * W + W * 0.5f, z), new Vector3(0.8f, W, W), GameLayers.WallCube, trigger: true)
                .AddComponent<BarrierCtrl>();
    }

    [Fact]
    public void A_wall_of_three_blocks_takes_the_three_lowest_cubes_and_the_rest_drop_after_one_cube_width()
    {
        using var rig = new StackRig();
        rig.AddCubes(5);
        rig.Host.StepSeconds(0.5f);
        // The list runs from the bottom up, so skipping three of five leaves the two cubes above
        // the wall. ToArray takes a snapshot now, because the hit removes entries from the live
        // list.
        var top = rig.Player._ListEatCubes.Skip(3).ToArray();
        Wall(1f, 3);

        // Stops on the frame the third cube goes, while the freeze still holds. The limit of 60
        // frames turns a missed wall into a failed assertion instead of an endless loop.
        for (int frame = 0; frame < 60 && rig.Player.CubeCount() > 2; frame++) rig.Run(1);
        Assert.Equal(2, rig.Player.CubeCount());
        Assert.Equal(top, rig.Player._ListEatCubes);
        // Frozen while the wall passes: the remaining cubes still hang at their old height.
        Assert.True(rig.Player._IsKinematic);
        // The settled centres of these two cubes are near 3.5 W and 4.5 W. After the drop they
        // would be near 0.5 W and 1.5 W, so a height above 3 W shows that the fall has not begun.
        Assert.All(top, c => Assert.True(c.Transform.Position.Y > 3 * W));

        rig.Run(30);
        Assert.False(rig.Player._IsKinematic);
        rig.Host.StepSeconds(1f);
        // The lower survivor now rests on the road itself, its centre half a width up, compared to
        // one decimal place.
        Assert.Equal(W * 0.5f, top[0].Transform.Position.Y, 1);
        Assert.Equal(GameState.InTheGame, GameLogic.Instance._GameState);
    }

    [Fact]
    public void A_wall_as_high_as_the_stack_ends_the_run()
    {
        using var rig = new StackRig();
        rig.AddCubes(2);
        rig.Host.StepSeconds(0.5f);
        // Two blocks against two cubes leave nobody above the wall, so the count reaches 0 and
        // that ends the run.
        Wall(1f, 2);

        rig.Run(40);

        Assert.Equal(0, rig.Player.CubeCount());
        Assert.Equal(GameState.GameOver, GameLogic.Instance._GameState);
    }

    [Fact]
    public void A_puddle_takes_hidden_cubes_at_least_two_cube_widths_apart_and_none_after_it()
    {
        using var rig = new StackRig();
        // Without the default road, the three strips below are the only ground: road up to z = 1,
        // puddle from 1 to 3, road again up to 12.
        SceneObject.DestroyImmediate(rig.DefaultRoad);
        rig.Road(-1f, 1f);
        rig.Road(1f, 3f, GameLayers.Puddle);
        rig.Road(3f, 12f);
        rig.AddCubes(10);
        rig.Host.StepSeconds(0.5f);

        var lossesAt = new List<float>();
        for (int frame = 0; frame < 60; frame++)
        {
            // The count is compared frame by frame, so a frame that lost two cubes would still add
            // one entry. The later comparison with the number of dropped children catches that
            // case.
            int before = rig.Player.CubeCount();
            rig.Run(1);
            if (rig.Player.CubeCount() < before) lossesAt.Add(rig.Player.Transform.Position.Z);
        }

        Assert.True(lossesAt.Count >= 2, $"losses at {string.Join(", ", lossesAt)}");
        // The small allowance covers float rounding in the two positions.
        for (int i = 1; i < lossesAt.Count; i++) Assert.True(lossesAt[i] - lossesAt[i - 1] >= 2f * W - 0.001f);
        // The upper bound lies half a unit past the puddle's end at z = 3, well short of the end
        // of the road behind it.
        Assert.All(lossesAt, z => Assert.InRange(z, 1f, 3.5f));
        Assert.False(rig.Player._IsInPuddleMove);
        var dropped = rig.Scene._FoodCubeParent!.Transform;
        Assert.Equal(lossesAt.Count, dropped.ChildCount);
        for (int i = 0; i < dropped.ChildCount; i++)
        {
            // Sunk cubes are switched off and lie at height 0, not at the half width of a cube
            // resting on the road.
            Assert.False(dropped.GetChild(i).SceneObject.ActiveSelf);
            Assert.Equal(0f, dropped.GetChild(i).Position.Y, 3);
        }
    }

    [Fact]
    public void A_single_cube_in_a_puddle_ends_the_run_on_the_first_loss()
    {
        using var rig = new StackRig();
        SceneObject.DestroyImmediate(rig.DefaultRoad);
        rig.Road(-1f, 0.5f);
        rig.Road(0.5f, 5f, GameLayers.Puddle);
        rig.AddCubes(1);
        rig.Host.StepSeconds(0.3f);

        rig.Run(30);

        Assert.Equal(GameState.GameOver, GameLogic.Instance._GameState);
        // The result stays None because the run ended by losing the last cube, without a sprint or
        // a victory.
        Assert.Equal(GameResult.None, GameLogic.Instance._GameResult);
    }

    [Fact]
    public void Sprint_steps_knock_off_cubes_which_stay_on_the_steps_and_the_last_step_sets_the_multiplier()
    {
        using var rig = new StackRig();
        rig.AddCubes(6);
        rig.Host.StepSeconds(0.5f);
        // The sprint is set by hand, before any step is touched, because this test starts straight
        // at the steps.
        GameLogic.Instance._GameResult = GameResult.Sprint;
        rig.Player.IsKinematic(true, true);
        for (int step = 1; step <= 3; step++)
        {
            // Step n is n * W high and centred at half of that, so its foot is on the ground. The
            // steps are 0.6 long and 0.6 apart, so they adjoin: the first covers z 1.6 to 2.2, the
            // second 2.2 to 2.8.
            var grade = StackRig.Box($"Step{step}", new Vector3(0f, step * W * 0.5f, 1f + step * 0.6f + 0.3f),
                new Vector3(0.8f, step * W, 0.6f), GameLayers.Ground, GameTags.Grade);
            grade.AddComponent<GroundCtrl>().Multiplier = step * 2;
        }

        rig.Run(60);

        Assert.Equal(3, rig.Player.CubeCount());
        // The multipliers are 2, 4 and 6. The value is that of the last step reached, not the sum
        // of 12.
        Assert.Equal(6, GameLogic.Instance.MulCrystal);
        Assert.Equal(6, rig.Player.Grade);
        var lost = rig.Scene._FoodCubeParent!.Transform;
        Assert.Equal(3, lost.ChildCount);
        // A kinematic body no longer falls or gets pushed, which keeps each lost cube on its step.
        for (int i = 0; i < lost.ChildCount; i++) Assert.True(lost.GetChild(i).SceneObject.GetComponent<Platform.Physics.Rigidbody>()!.IsKinematic);
    }

    [Theory]
    [InlineData(90f, MoveDirection.XAxle)]
    [InlineData(180f, MoveDirection.ZAxle)]
    [InlineData(270f, MoveDirection.ZAxle)]
    [InlineData(0f, MoveDirection.XAxle)]
    public void A_curve_under_the_bottom_cube_sets_the_curve_flag_and_the_run_axis_from_its_yaw(float yaw, MoveDirection expected)
    {
        using var rig = new StackRig();
        SceneObject.DestroyImmediate(rig.DefaultRoad);
        var curve = rig.Road(-2f, 2f, GameLayers.Ground, GameTags.Curve);
        curve.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        // The player starts on the opposite axis, so the test passes only if the curve really
        // changes it.
        rig.Player._MoveDirection = expected == MoveDirection.ZAxle ? MoveDirection.XAxle : MoveDirection.ZAxle;
        rig.AddCubes(1);

        rig.Host.Step(3);

        Assert.True(rig.Player._IsCurve);
        Assert.Equal(expected, rig.Player._MoveDirection);
    }

    [Fact]
    public void Touching_a_food_cube_collects_it_on_top()
    {
        using var rig = new StackRig();
        rig.AddCubes(1);
        rig.Host.StepSeconds(0.3f);
        var food = rig.FoodCube(0f, 1f);
        food._eCubeType = CubeType.Food;

        rig.Run(30);

        Assert.Equal(2, rig.Player.CubeCount());
        Assert.Same(food, rig.Player._ListEatCubes[1]);
        // Collecting turns the type from Food to Eat on the same object; no new cube takes its
        // place.
        Assert.Equal(CubeType.Eat, food._eCubeType);
    }

    [Fact]
    public void The_magnet_pulls_food_cubes_within_five_widths_and_leaves_the_others()
    {
        using var rig = new StackRig();
        rig.AddCubes(1);
        rig.Host.StepSeconds(0.3f);
        // This cube is about 0.76 from the origin (0.3 across, 0.7 ahead) and the other one 3,
        // with the magnet's limit between them.
        var near = rig.FoodCube(0.3f, 0.7f);
        var far = rig.FoodCube(0f, 3f);
        rig.Host.Step();
        rig.Player._MagnetEffect!.SetActive(true);
        rig.Player.MagnetTimeRemaining = 10f;

        // Two frames are enough to mark the near cube; it gets half a second more to reach the
        // stack.
        rig.Host.Step(2);
        Assert.True(near._IsMagnet);
        Assert.False(far._IsMagnet);

        rig.Host.StepSeconds(0.5f);
        Assert.Equal(2, rig.Player.CubeCount());
        Assert.Same(near, rig.Player._ListEatCubes[1]);
        // An exact comparison: a cube out of reach must not have moved at all.
        Assert.Equal(new Vector3(0f, W * 0.5f, 3f), far.Transform.Position);
    }
}
