using System.Numerics;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Tests.Play.Run;
using TestSupport;

namespace Corvel.Tests.Play.Stack;

/// <summary>The stack on the real game scene: a straight level run straight ahead from the first tap to its end.</summary>
public sealed class StackRunTests
{
    // A straight level whose cubes lie on the centre line (the shipped levels put theirs beside it, for the
    // player to steer to), played as level 11 after the ten shipped maps.
    private const string Straight = """
        {
          "name": "Straight", "teaches": "cubes on the centre line", "roadType": "line",
          "track": [{ "straight": 50 }], "finish": 44, "sprint": { "steps": 5 },
          "objects": [
            { "kind": "cubes", "s": 3, "x": 0.3, "count": 3 },
            { "kind": "wall", "s": 4.5, "x": -0.25, "width": 0.5, "height": 1 },
            { "kind": "cubes", "s": 7, "x": 0.2, "count": 3 },
            { "kind": "cubes", "s": 11, "x": -0.2, "count": 3 },
            { "kind": "cubes", "s": 15, "count": 4 },
            { "kind": "cubes", "s": 19, "count": 2 },
            { "kind": "cubes", "s": 25, "x": -0.25, "count": 2 },
            { "kind": "cubes", "s": 34, "count": 2 },
            { "kind": "cubes", "s": 39, "count": 2 }
          ]
        }
        """;

    [Fact]
    public void A_straight_run_collects_the_cubes_on_its_line_and_ends_on_the_sprint_steps()
    {
        var content = LevelContent.Load();
        content.Extend([LevelMapReader.Read(Straight, "straight.json")], []);
        Assert.Equal(11, content.Maps.Count);
        // Two more cubes than the first: enough to run through the low wall without steering.
        using var rig = new RunRig(11, extraCubes: 2, content: content);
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
