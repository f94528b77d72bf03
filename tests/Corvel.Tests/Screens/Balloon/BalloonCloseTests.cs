using Corvel.Play;
using Corvel.Screens;

namespace Corvel.Tests.Screens.Balloon;

public sealed class BalloonCloseTests
{
    public enum CloseBy { Button, BackKey }

    [Theory]
    [InlineData(CloseBy.Button)]
    [InlineData(CloseBy.BackKey)]
    public void Closing_saves_starts_the_next_run_and_hides(CloseBy how)
    {
        using var rig = new BalloonRig();
        GameLogic.Instance._GameState = GameState.GameOver;
        rig.User.CurrLevel = 6;
        rig.User.CrystalCount = 777;
        rig.Show();

        if (how == CloseBy.Button)
        {
            // The menu with the close button shows after the deal's three pops.
            for (int i = 0; i < 3; i++) rig.Balloons[i].OnClickBalloon();
            rig.Step();
            rig.View.btnClose!.Press();
        }
        else
        {
            // The back key closes at any time, before any pop too.
            rig.PressBack();
        }

        Assert.False(rig.View.SceneObject.ActiveSelf);
        Assert.True(rig.View.IsClose);
        Assert.Equal(777, BalloonRig.StoredCrystals);
        Assert.Equal(6, Preferences.GetInt(UserInfo.GameLevelKey));
        Assert.Equal(GameState.Prepare, GameLogic.Instance._GameState);
    }

    [Fact]
    public void The_back_key_belongs_to_a_video_covering_the_round()
    {
        using var rig = new BalloonRig();
        rig.Show();
        var sdk = SdkServices.Current;
        sdk.Audience.Configure(new AdNetworkSettings { LoadLatency = 0f, RewardedSeconds = 5f });
        var video = new AudienceRewardedVideoAd("balloon-test");
        video.LoadAd();
        Assert.True(rig.Start.StepUntil(video.IsValid), "the stand-in video did not load");
        Assert.True(video.Show());
        rig.Step();
        Assert.True(sdk.Screen.CoversGame);

        rig.PressBack();
        Assert.True(rig.View.SceneObject.ActiveSelf);
        Assert.False(rig.View.IsClose);

        video.Close();
        rig.Step();
        rig.PressBack();
        Assert.False(rig.View.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_close_does_nothing()
    {
        using var rig = new BalloonRig();
        rig.User.CrystalCount = 500;
        rig.Show();
        rig.View.OnClickClose();
        GameLogic.Instance._GameState = GameState.GameOver;
        // Unsaved in memory: a second save would store it, a second reset would reload over it.
        rig.User.CrystalCount = 9;

        rig.View.OnClickClose();

        Assert.Equal(500, BalloonRig.StoredCrystals);
        Assert.Equal(9, rig.User.CrystalCount);
        Assert.Equal(GameState.GameOver, GameLogic.Instance._GameState);
    }

    [Fact]
    public void Showing_again_allows_one_more_close()
    {
        using var rig = new BalloonRig();
        rig.Show();
        rig.View.OnClickClose();

        rig.Show();
        Assert.False(rig.View.IsClose);
        rig.User.CrystalCount = 321;
        rig.PressBack();

        Assert.Equal(321, BalloonRig.StoredCrystals);
        Assert.False(rig.View.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_prize_still_shrinking_at_the_close_is_credited_after_the_save_and_then_kept()
    {
        using var rig = new BalloonRig();
        rig.User.CrystalCount = 1000;
        rig.Show(new ScriptedRandom(2), [20, 50, 80, 100]);

        rig.Balloons[0].OnClickBalloon();
        rig.StepSeconds(0.2f);
        rig.View.OnClickClose();

        // The close saved and the next run reloaded the balance before the prize arrived.
        Assert.Equal(1000, BalloonRig.StoredCrystals);
        Assert.Equal(1000, rig.User.CrystalCount);

        rig.StepSeconds(0.4f);
        Assert.Equal(1080, rig.User.CrystalCount);
        // A later reset (a retry after a failed run) reloads the store: the prize must be in it.
        SceneCtrl.Instance.ResetGame(false);
        Assert.Equal(1080, rig.User.CrystalCount);
    }
}
