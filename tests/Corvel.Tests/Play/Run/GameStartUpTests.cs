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
        startUp.Step(30);

        var loadingGroup = GameEntry.Instance.UIGroups.Single(g => g.Id == 3).Group!;
        // Without a game scene nothing closes the start screen.
        Assert.Equal(withGame, loadingGroup.GetComponentInChildren<UICheckVersionForm>() is null);
        if (!withGame) return;
        Assert.NotNull(SceneCtrl.Instance._GameMapLevel);
        Assert.Equal(GameState.Prepare, GameLogic.Instance._GameState);
        Assert.Equal(UserInfo.Instance.InitFoodCubeCount, SceneCtrl.Instance._PlayerCtrl.CubeCount());
    }
}
