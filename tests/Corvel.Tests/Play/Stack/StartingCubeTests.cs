/*
 * Waits before the first tap on several levels, then taps and checks that the run starts with the
 * same first cube still resting on the road. The cube is remembered by reference before the wait,
 * so a replacement would fail too.
 */
using Corvel.Play;
using Corvel.Tests.Play.Run;

namespace Corvel.Tests.Play.Stack;

/// <summary>The starting stack while the runner waits for the first tap, and when the run then starts.</summary>
public sealed class StartingCubeTests
{
    [Theory]
    [InlineData(1, 3f)]
    [InlineData(1, 5f)]
    [InlineData(3, 4f)]
    [InlineData(8, 4f)]
    public void Starting_cube_stays_on_the_road_while_waiting_and_the_run_starts_with_it(int level, float waitSeconds)
    {
        using var rig = new RunRig(level);
        var cube = rig.Player._ListEatCubes[0];

        rig.Host.StepSeconds(waitSeconds);
        Assert.Equal(GameState.Prepare, rig.Logic._GameState);
        Assert.Equal(LevelRig.W * 0.5f, cube.Transform.Position.Y, 2);

        rig.Tap();
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(GameState.InTheGame, rig.Logic._GameState);
        // Half a second of running may already have collected more cubes.
        Assert.True(rig.Player.CubeCount() >= 1);
        Assert.Same(cube, rig.Player._ListEatCubes[0]);
        Assert.Equal(LevelRig.W * 0.5f, cube.Transform.Position.Y, 2);
    }
}
