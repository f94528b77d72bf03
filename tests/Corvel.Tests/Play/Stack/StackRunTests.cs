using System.Numerics;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Tests.Play.Run;
using TestSupport;

namespace Corvel.Tests.Play.Stack;

/// <summary>The stack on the real game scene: a straight level run straight ahead from the first tap to its end.</summary>
public sealed class StackRunTests
{
    [Fact]
    public void A_straight_run_collects_the_cubes_on_its_line_and_ends_on_the_sprint_steps()
    {
        // Two more cubes than the first: enough to run through the low wall without steering.
        using var rig = new RunRig(StraightLevel.Level, extraCubes: 2, content: StraightLevel.Content());
        var host = rig.Host;
        var player = rig.Player;
        Assert.Equal(3, player.CubeCount());

        host.Host.Input.Press(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        host.Step();
        host.Host.Input.Release();

        int maxStack = 0;
        bool sprinted = false;
        host.StepUntil(() =>
        {
            maxStack = Math.Max(maxStack, player.CubeCount());
            sprinted |= GameLogic.Instance._GameResult == GameResult.Sprint;
            return GameLogic.Instance._GameState == GameState.GameOver;
        }, 60 * 15);

        Assert.Equal(GameState.GameOver, GameLogic.Instance._GameState);
        Assert.True(maxStack >= 8, $"largest stack {maxStack}");
        Assert.True(sprinted);
        Assert.Equal(GameResult.Victory, GameLogic.Instance._GameResult);
        Assert.True(GameLogic.Instance.MulCrystal > 1);
    }
}
