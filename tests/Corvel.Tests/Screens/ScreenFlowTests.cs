/*
 * Plays the game from the prepare view through runs, result views, ads and the balloon round, and
 * checks that levels, crystals and ad requests come out right. A test builds a ScreenRig, which
 * returns once loading is over, the prepare view is up and a rewarded video is ready. It then
 * starts a run, forces a win or a loss, and presses the buttons of the view that follows. Win and
 * Lose also step through the delay before their view, so the view can be checked straight after.
 * Progress lives in the shared UserInfo and GameLogic instances, and some tests reload it or read
 * the preference file to prove it was saved.
 */
using Corvel.Ads;
using Corvel.Core;
using Corvel.Play;

namespace Corvel.Tests.Screens;

/// <summary>Runs through the real screens headless, pressing their buttons with the pointer.</summary>
public sealed class ScreenFlowTests
{
    /// <summary>
    /// Follows one full round: the level goes up at the win, while the visible balance is checked
    /// after the button has closed the view.
    /// </summary>
    [Fact]
    public void Loading_prepare_run_victory_and_the_next_level()
    {
        using var rig = new ScreenRig(level: 2, crystals: 40);
        var form = rig.Form;
        Assert.False(form.image_load!.SceneObject.ActiveSelf);
        Assert.Equal("40", form.txt_CurrCrystal!.Content);
        Assert.Equal("Level 2", form.PrepareStage!.txtTitle!.Content);

        rig.StartRun();
        Assert.True(form.Progress!.ActiveSelf);
        Assert.False(form.PrepareStage.SceneObject.ActiveSelf);

        rig.Logic.CurrCrystalCount = 3;
        // Three crystals on a step of 4 pay (4 - 1) * 3 = 9, which takes the balance from 40 to
        // 49.
        rig.Win(multiplier: 4);
        var victory = form.victoryView!;
        Assert.True(victory.SceneObject.ActiveInHierarchy);
        Assert.Equal("Victory!", victory.txtVictory!.Content);
        Assert.Equal("9", victory.txtCrystalCount!.Content);
        Assert.Equal(3, rig.User.CurrLevel);

        rig.Click(victory.btnNextLevel!);

        Assert.Equal(49, rig.User.CrystalCount);
        Assert.Equal("49", form.txt_CurrCrystal.Content);
        Assert.False(victory.SceneObject.ActiveSelf);
        Assert.True(form.PrepareStage.SceneObject.ActiveSelf);
        Assert.Equal(GameState.Prepare, rig.Logic._GameState);
        Assert.Equal("Level 3", form.PrepareStage.txtTitle.Content);
        Assert.Equal(1, rig.ShowRequests("Victory"));
        // Paid and saved: a reload keeps the reward.
        rig.User.Load();
        Assert.Equal(49, rig.User.CrystalCount);
    }

    [Fact]
    public void The_start_fetches_the_remote_values_once()
    {
        using var rig = new ScreenRig();
        // The rig has already run the start-up, so two more seconds give a repeated fetch the time
        // to show itself.
        rig.StepSeconds(2f);
        Assert.Equal(1, Platform.Sdk.SdkServices.Current.RemoteConfig.FetchesStarted);
    }

    /// <summary>
    /// A stored level above the maximum is brought down to it on load, and a win at the maximum
    /// does not go past it. The first case covers both, and would also reveal an overflow from
    /// adding one to int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(UserInfo.MaxLevel)]
    public void Winning_at_the_highest_level_keeps_a_level_the_game_can_show(int stored)
    {
        using var rig = new ScreenRig(level: stored);
        Assert.Equal(UserInfo.MaxLevel, rig.User.CurrLevel);
        rig.StartRun();
        rig.Win();
        // Quitting writes the preferences, so the file can be read back below.
        rig.Host.Engine.NotifyQuit();

        Assert.Equal(UserInfo.MaxLevel, rig.User.CurrLevel);
        var store = new PreferenceStore(Path.Combine(rig.Host.DataDirectory, PreferenceStore.FileName));
        Assert.Equal(UserInfo.MaxLevel, store.GetInt(UserInfo.GameLevelKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_on_the_victory_view_keeps_the_reward_and_the_button_pays_nothing_twice(bool quit)
    {
        using var rig = new ScreenRig(level: 2, crystals: 40);
        rig.StartRun();
        rig.Logic.CurrCrystalCount = 3;
        rig.Win(multiplier: 4);
        var victory = rig.Form.victoryView!;
        Assert.Equal("9", victory.txtCrystalCount!.Content);

        if (quit) rig.Host.Engine.NotifyQuit();
        else rig.Host.Engine.NotifyPause(true);

        var stored = new PreferenceStore(Path.Combine(rig.Host.DataDirectory, PreferenceStore.FileName));
        // The win has moved level 2 to 3, and the balance is 40 + (4 - 1) * 3 = 49, although the
        // button was never pressed.
        Assert.Equal((3, 49), (stored.GetInt(UserInfo.GameLevelKey), stored.GetInt(UserInfo.CrystalCountKey)));
        if (quit) return;

        rig.Host.Engine.NotifyPause(false);
        // After a pause the game goes on with the view still up. The button must then only move
        // on: the balance stays at 49 instead of reaching 58.
        rig.Click(victory.btnNextLevel!);
        Assert.Equal(49, rig.User.CrystalCount);
        Assert.True(rig.Form.PrepareStage!.SceneObject.ActiveSelf);
        Assert.Equal(1, rig.ShowRequests("Victory"));
    }

    /// <summary>
    /// Chapters are five levels long: after 5 and 10 the button leads to the balloon round, after 6
    /// straight to the prepare view. The level goes up by one either way.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(6, false)]
    public void Winning_the_last_level_of_a_chapter_opens_the_balloon_round(int level, bool balloon)
    {
        using var rig = new ScreenRig(level);
        rig.StartRun();
        rig.Win();

        rig.Click(rig.Form.victoryView!.btnNextLevel!);

        Assert.False(rig.Form.victoryView.SceneObject.ActiveSelf);
        Assert.Equal(balloon, rig.Form.balloonView!.SceneObject.ActiveSelf);
        Assert.Equal(!balloon, rig.Form.PrepareStage!.SceneObject.ActiveSelf);
        Assert.Equal(level + 1, rig.User.CurrLevel);
    }

    [Fact]
    public void The_balloon_round_after_a_chapter_pays_its_prizes_and_closes_into_the_next_level()
    {
        using var rig = new ScreenRig(level: 5, crystals: 100);
        rig.StartRun();
        rig.Win();
        rig.Click(rig.Form.victoryView!.btnNextLevel!);
        var balloon = rig.Form.balloonView!;
        Assert.True(balloon.SceneObject.ActiveInHierarchy);
        rig.StepSeconds(1f);

        int prizes = 0;
        // The prizes are added up as the balloons are pressed, so the test holds whatever amounts
        // the round gives. The number of presses stops at the round's own limit.
        foreach (var item in balloon.ArrBalloonItemView.Take(balloon.MaxClickTime))
        {
            rig.Click(item.btnBalloon!);
            prizes += item._diaCount;
        }
        rig.StepSeconds(1f);
        Assert.True(balloon.btnMenu!.ActiveSelf);
        Assert.Equal(100 + prizes, rig.User.CrystalCount);
        Assert.Equal((100 + prizes).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Form.txt_CurrCrystal!.Content);

        rig.Click(balloon.btnClose!);

        Assert.False(balloon.SceneObject.ActiveSelf);
        Assert.True(rig.Form.PrepareStage!.SceneObject.ActiveSelf);
        Assert.Equal(6, rig.User.CurrLevel);
        // Level 6 opens the second chapter, so the first cell of the prepare view must have moved
        // on from level 1 to 6.
        Assert.Equal(6, rig.Form.PrepareStage.arrItemGameLevelView[0].Level);
    }

    /// <summary>
    /// The request counts are running totals from the analytics file, so the steps of this test
    /// depend on one another. Two retries bring the total to 1, two more after a win bring it to 2,
    /// and one after a skip brings it to 3.
    /// </summary>
    [Fact]
    public void A_failed_run_is_retried_with_one_interstitial_after_a_win_and_again_after_a_skip()
    {
        using var rig = new ScreenRig(level: 3);
        var failed = rig.Form.failedView!;

        // One failed round from the prepare view back to it, so calls can follow one another
        // directly.
        void FailAndRetry()
        {
            rig.StartRun();
            rig.Lose();
            rig.Step();
            Assert.True(failed.SceneObject.ActiveInHierarchy);
            Assert.Equal("Failed", failed.txtFailed!.Content);
            rig.Click(failed.btnRetry!);
            Assert.False(failed.SceneObject.ActiveSelf);
            Assert.True(rig.Form.PrepareStage!.SceneObject.ActiveSelf);
        }

        FailAndRetry();
        FailAndRetry();
        Assert.Equal(1, rig.ShowRequests("Retry"));
        Assert.Equal(3, rig.User.CurrLevel);

        rig.StartRun();
        rig.Win();
        rig.Click(rig.Form.victoryView!.btnNextLevel!);
        // Leaves time for an interstitial, which lasts half a second in the rig, to end before the
        // next run.
        rig.StepSeconds(1f);
        FailAndRetry();
        FailAndRetry();
        Assert.Equal(2, rig.ShowRequests("Retry"));

        rig.StartRun();
        rig.Lose();
        rig.Step();
        // The skip needs a loaded rewarded video, and earlier shows may have used one up.
        Assert.True(rig.StepUntil(() => rig.Loaded(ADType.Rewarded, Corvel.Screens.FailedView.RewardedKey)));
        rig.Click(failed.btnSkip!);
        rig.StepSeconds(ScreenRig.VideoSeconds + 1f);
        // Retries leave the level alone, so 5 comes from 3 by one win and one skip.
        Assert.Equal(5, rig.User.CurrLevel);
        FailAndRetry();
        Assert.Equal(3, rig.ShowRequests("Retry"));
    }

    [Fact]
    public void A_rewarded_skip_advances_exactly_one_level_half_a_second_after_the_reward()
    {
        using var rig = new ScreenRig(level: 7, crystals: 12);
        var failed = rig.Form.failedView!;
        rig.StartRun();
        rig.Lose();
        rig.Step();
        // Cleared by hand, so that finding it set again further down proves the skip did it.
        rig.Logic.IsRetryNeedShowAd = false;

        rig.Click(failed.btnSkip!);
        Assert.Equal(1, rig.ShowRequests("Skip"));
        // The half second starts with the reward, not with the press, so the test first waits for
        // the pending skip and measures from there.
        Assert.True(rig.StepUntil(() => failed.IsSkipPending));
        // A second completion in the half second must not skip a second level.
        GameEntry.Event.CommonEvent.Dispatch(3001, ADType.Rewarded);
        Assert.True(failed.SceneObject.ActiveSelf);
        Assert.Equal(7, rig.User.CurrLevel);

        rig.StepSeconds(0.4f);
        Assert.True(failed.SceneObject.ActiveSelf);
        Assert.Equal(7, rig.User.CurrLevel);
        // 0.4 + 0.15 = 0.55 seconds, just past the half second, so the skip is done now and was
        // not done before.
        rig.StepSeconds(0.15f);

        Assert.False(failed.SceneObject.ActiveSelf);
        Assert.Equal(8, rig.User.CurrLevel);
        Assert.True(rig.Logic.IsRetryNeedShowAd);
        Assert.True(rig.Form.PrepareStage!.SceneObject.ActiveSelf);
        // A second skip queued by the extra completion would come due in this second and take the
        // level to 9.
        rig.StepSeconds(1f);
        Assert.Equal(8, rig.User.CurrLevel);
        rig.User.Load();
        Assert.Equal(8, rig.User.CurrLevel);
    }

    /// <summary>
    /// Covers a video closed before its end and one that fails to show. Neither may start the
    /// pending skip, change the level or leave the game-over state.
    /// </summary>
    [Theory]
    [InlineData(AdShowOutcome.CloseEarly)]
    [InlineData(AdShowOutcome.FailToShow)]
    public void A_video_that_pays_nothing_leaves_the_failure_view_as_it_was(AdShowOutcome outcome)
    {
        using var rig = new ScreenRig(level: 4);
        var failed = rig.Form.failedView!;
        rig.StartRun();
        rig.Lose();
        rig.Step();

        // The outcome has to be scripted before the press, because the press is what asks for the
        // video.
        rig.Audience.ScriptShows(outcome);
        rig.Click(failed.btnSkip!);
        rig.StepSeconds(ScreenRig.VideoSeconds + 1f);

        Assert.True(failed.SceneObject.ActiveInHierarchy);
        Assert.False(failed.IsSkipPending);
        Assert.Equal(4, rig.User.CurrLevel);
        Assert.Equal(GameState.GameOver, rig.Logic._GameState);
    }

    /// <summary>
    /// The event carries a plain object, so the views have to cope with another ad type, with null
    /// and with a value of a different type. The second of waiting outlasts the half second after
    /// which a wrongly started skip would act.
    /// </summary>
    [Theory]
    [InlineData(ADType.Interstitial)]
    [InlineData(null)]
    [InlineData("nonsense")]
    public void Completions_that_are_not_rewarded_videos_change_nothing_on_the_result_views(object? payload)
    {
        using var rig = new ScreenRig(level: 2);
        rig.StartRun();
        rig.Lose();
        rig.Step();

        GameEntry.Event.CommonEvent.Dispatch(3001, payload);
        rig.StepSeconds(1f);

        Assert.True(rig.Form.failedView!.SceneObject.ActiveSelf);
        Assert.Equal(2, rig.User.CurrLevel);
    }

    [Fact]
    public void A_rewarded_completion_on_the_victory_view_opens_the_balloon_round()
    {
        using var rig = new ScreenRig(level: 2);
        rig.StartRun();
        rig.Win();

        // Level 2 does not end a chapter, so the balloon round can only come from this completion.
        // No frame is stepped before the checks: the view reacts within the dispatch.
        GameEntry.Event.CommonEvent.Dispatch(3001, ADType.Rewarded);

        Assert.False(rig.Form.victoryView!.SceneObject.ActiveSelf);
        Assert.True(rig.Form.balloonView!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_button_never_starts_the_run_and_the_hand_hint_does()
    {
        using var rig = new ScreenRig();
        // The field holds the icon; the button that takes the press sits on its parent.
        var sound = rig.Form.imgHaveSound!.Transform.Parent!.SceneObject.GetComponent<Platform.UI.Button>()!;

        rig.Click(sound);
        Assert.Equal(GameState.Prepare, rig.Logic._GameState);
        Assert.False(rig.User.IsOnSound);
        Assert.True(rig.Form.imgNoSound!.SceneObject.ActiveSelf);

        // Both presses go through the same pointer path, so only the element under the pointer
        // decides whether the run starts.
        rig.Click(rig.HandHint);
        Assert.Equal(GameState.InTheGame, rig.Logic._GameState);
    }

    [Fact]
    public void The_crystal_listener_is_added_once_and_the_counters_follow_the_balance()
    {
        using var rig = new ScreenRig(crystals: 4_000);
        var events = GameEntry.Event.CommonEvent;
        // The count after start-up is the baseline, so the test does not depend on how many
        // listeners the game adds in total.
        int listeners = events.HandlerCount(UserInfo.CrystalCountChanged);

        rig.Scene.ResetGame(false);
        rig.Scene.ResetGame(false);
        Assert.Equal(listeners, events.HandlerCount(UserInfo.CrystalCountChanged));

        // No frame is stepped after the balance is set, so the form and the prepare view must both
        // refresh through the change event itself.
        rig.User.CrystalCount = 10_500;
        Assert.Equal("10500", rig.Form.txt_CurrCrystal!.Content);
        Assert.True(rig.Form.PrepareStage!.imgCanUnlock!.ActiveSelf);
        Assert.Equal("2", rig.Form.PrepareStage.txtCount!.Content);

        // While the run is on, the prepare view and its two bonus panels no longer listen; the form still does.
        rig.StartRun();
        Assert.Equal(listeners - 3, events.HandlerCount(UserInfo.CrystalCountChanged));
        rig.User.CrystalCount = 20;
        Assert.Equal("20", rig.Form.txt_CurrCrystal.Content);
    }

    [Fact]
    public void A_banner_request_shows_the_backdrop_under_it()
    {
        using var rig = new ScreenRig();
        // The first entry asks for no banner; the mobile network's start-up and every later reset do.
        rig.Scene.ResetGame(false);

        // The backdrop is checked right after the reset, without a frame in between.
        Assert.True(rig.Form.imgBannerBottom!.SceneObject.ActiveSelf);
    }
}
