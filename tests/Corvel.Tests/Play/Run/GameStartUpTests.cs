/*
 * Runs the start-up from its first frame and checks the hand-over from the start screen to the
 * first run. Reaching the game level procedure does not close the screen; that happens once a game
 * scene has prepared its map, so the case without a game must keep it open.
 */
using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;
using Corvel.UI;

namespace Corvel.Tests.Play.Run;

public sealed class GameStartUpTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_up_enters_the_first_run_and_then_closes_the_start_screen(bool withGame)
    {
        using var startUp = new GameHarness(game: withGame, start: false);
        // The tables load on workers: step until the start has reached the game level, however long they take.
        Assert.True(startUp.StepUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.GameLevel), "the start never reached the game level");
        var loadingGroup = GameEntry.Instance.UIGroups.Single(g => g.Id == 3).Group!;
        // Searches the group anew on every call, so StepUntil notices the frame in which the form
        // goes.
        bool StartScreenShown() => loadingGroup.GetComponentInChildren<UICheckVersionForm>() is not null;
        if (!withGame)
        {
            // Without a game scene nothing closes the start screen.
            startUp.Step(120);
            Assert.True(StartScreenShown());
            return;
        }
        Assert.True(startUp.StepUntil(() => !StartScreenShown() && SceneCtrl.Instance?._GameMapLevel is { IsAlive: true }),
            "the first run was not prepared, or the start screen stayed");
        Assert.NotNull(SceneCtrl.Instance._GameMapLevel);
        Assert.Equal(GameState.Prepare, GameLogic.Instance._GameState);
        Assert.Equal(UserInfo.Instance.InitFoodCubeCount, SceneCtrl.Instance._PlayerCtrl.CubeCount());
    }
}
