/*
 * Checks how GameLogic judges a run and what it stores when the run ends, is reset, is paused or
 * is skipped. A tap starts the run, passing the finish line turns it into a sprint, and an empty
 * stack or the game-over marker then ends it. RunRig supplies the scene and the starting level,
 * and the assertions compare the live state with what reached Preferences.
 */
using Corvel.Play;

namespace Corvel.Tests.Play.Run;

public sealed class GameLogicTests
{
    /// <summary>
    /// Finish and OtherFinishObject make the same call with the same object; a case uses the second
    /// name for a repeated pass.
    /// </summary>
    public enum Step { Finish, OtherFinishObject, GameOverMarker, StackEmpty }

    /// <summary>
    /// An empty stack is a loss before the finish line and a victory after it. Only the marker
    /// makes that victory perfect.
    /// </summary>
    public static TheoryData<Step[], GameState, GameResult, bool, bool> Runs => new()
    {
        // steps, state, result, perfect, level advanced
        { [Step.StackEmpty], GameState.GameOver, GameResult.None, false, false },
        { [Step.Finish], GameState.InTheGame, GameResult.Sprint, false, false },
        { [Step.Finish, Step.OtherFinishObject], GameState.InTheGame, GameResult.Sprint, false, false },
        { [Step.Finish, Step.StackEmpty], GameState.GameOver, GameResult.Victory, false, true },
        { [Step.Finish, Step.GameOverMarker], GameState.GameOver, GameResult.Victory, true, true },
        // The run ends once: a second ending does not advance the level again.
        { [Step.Finish, Step.GameOverMarker, Step.StackEmpty, Step.GameOverMarker], GameState.GameOver, GameResult.Victory, true, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Run_judgement_follows_finish_line_and_stack(Step[] steps, GameState state, GameResult result, bool perfect, bool advanced)
    {
        using var rig = new RunRig(level: 3);
        // Cleared first, so that finding it true at the end can only come from the victory.
        rig.Logic.IsRetryNeedShowAd = false;
        rig.Tap();
        Assert.Equal(GameState.InTheGame, rig.Logic._GameState);

        // The marker is told from other finish objects by its name alone.
        var marker = new SceneObject(GameLogic.GameOverMarkerName);
        var other = new SceneObject("Step4");
        foreach (var step in steps)
        {
            switch (step)
            {
                case Step.Finish: rig.Logic.PassFinishLine(other); break;
                case Step.OtherFinishObject: rig.Logic.PassFinishLine(other); break;
                case Step.GameOverMarker: rig.Logic.PassFinishLine(marker); break;
                case Step.StackEmpty: rig.EmptyStack(); break;
            }
        }

        Assert.Equal(state, rig.Logic._GameState);
        Assert.Equal(result, rig.Logic._GameResult);
        Assert.Equal(perfect, rig.Logic.IsPerfect);
        // Only a victory saves: the stored level moves on and the retry ad is armed again.
        Assert.Equal(advanced ? 4 : 3, Preferences.GetInt(UserInfo.GameLevelKey));
        Assert.Equal(advanced, rig.Logic.IsRetryNeedShowAd);
    }

    [Fact]
    public void Reset_rereads_progress_and_keeps_the_retry_ad_flag()
    {
        using var rig = new RunRig(level: 2);
        // Set only in memory. The run below is lost and so saves nothing, which is why the reset
        // reads back 0 and not 900.
        UserInfo.Instance.CrystalCount = 900;
        rig.Logic.CurrCrystalCount = 7;
        rig.Logic.MulCrystal = 5;
        rig.Logic.IsRetryNeedShowAd = false;
        rig.Tap();
        rig.EmptyStack();

        rig.Scene.ResetGame(false);

        Assert.Equal(0, UserInfo.Instance.CrystalCount);
        // The crystal multiplier goes back to 1, not 0, so it leaves an amount unchanged.
        Assert.Equal((GameState.Prepare, GameResult.None, 1, 0), (rig.Logic._GameState, rig.Logic._GameResult, rig.Logic.MulCrystal, rig.Logic.CurrCrystalCount));
        Assert.False(rig.Logic.IsRetryNeedShowAd);
    }

    [Fact]
    public void Pausing_saves_progress()
    {
        using var rig = new RunRig();
        UserInfo.Instance.CrystalCount = 321;
        rig.Host.Engine.NotifyPause(true);
        Assert.Equal(321, Preferences.GetInt(UserInfo.CrystalCountKey));
    }

    [Fact]
    public void Skipping_a_level_stores_the_next_and_rebuilds()
    {
        using var rig = new RunRig(level: 5);
        rig.Logic.JumpGameLevel();
        Assert.Equal(6, Preferences.GetInt(UserInfo.GameLevelKey));
        Assert.Equal(6, UserInfo.Instance.CurrLevel);
        Assert.Equal(GameState.Prepare, rig.Logic._GameState);
    }
}
