/*
 * Decides when a press may start a run, judged by whether the game state moves from Prepare to
 * InTheGame. One test puts UI under the tap, the other holds a press across a reset.
 */
using System.Numerics;
using Corvel.Play;

namespace Corvel.Tests.Play.Run;

public sealed class StartTapTests
{
    [Theory]
    [InlineData(null, GameState.InTheGame)]
    [InlineData(SceneCtrl.HandTag, GameState.InTheGame)]
    [InlineData("Untagged", GameState.Prepare)]
    public void Only_a_tap_free_of_blocking_UI_starts_the_run(string? panelTag, GameState expected)
    {
        using var rig = new RunRig();
        var canvas = UiBuilder.CreateCanvas("TestCanvas", 0, new Vector2(Screen.Width, Screen.Height));
        UiBuilder.CreateEventSystem(canvas.Transform);
        // The null row leaves the canvas empty, which shows that a canvas and event system alone
        // do not block the tap.
        if (panelTag is not null)
        {
            // The panel fills the screen, so the centre tap lands on it and only its tag separates
            // the two rows.
            var panel = UiBuilder.CreateImage("Panel", canvas.Transform, System.Drawing.Color.White, size: new Vector2(Screen.Width, Screen.Height));
            panel.SceneObject.Tag = panelTag;
        }
        rig.Host.Step();

        rig.Tap();

        Assert.Equal(expected, rig.Logic._GameState);
    }

    [Fact]
    public void A_held_press_does_not_start_the_run_after_a_reset()
    {
        using var rig = new RunRig();
        var input = rig.Host.Host.Input;
        input.Press(new Vector2(100f, 100f));
        rig.Host.Step();
        Assert.Equal(GameState.InTheGame, rig.Logic._GameState);

        rig.Scene.ResetGame(false);
        rig.Host.Step(5);
        // Still the same press: only a new press starts the next run.
        Assert.Equal(GameState.Prepare, rig.Logic._GameState);
        input.Release();
        rig.Host.Step();
        rig.Tap();
        Assert.Equal(GameState.InTheGame, rig.Logic._GameState);
    }
}
