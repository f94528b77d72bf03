/*
 * Plays the balloon round inside the full game, from a won level to the next level's prepare view.
 * A win at level 5 leads through the victory view into the round, where pops pay crystals, a
 * rewarded video deals again and closing moves on to level 6. The second test checks who gets the
 * back key while a video covers the game. The balance is carried from step to step, so the order
 * of clicks and waits matters.
 */
using Corvel.Ads;
using Corvel.Play;
using Corvel.Screens;

namespace Corvel.Tests.Screens.Balloon;

/// <summary>The balloon round inside the whole game, played through its real buttons and the stand-in ad network.</summary>
public sealed class BalloonGameTests
{
    [Fact]
    public void After_level_5_the_round_pays_its_pops_refills_for_a_video_and_closes_into_level_6()
    {
        using var rig = new ScreenRig(level: 5, crystals: 100);
        rig.StartRun();
        rig.Win();
        var victory = rig.Form.victoryView!;
        // Read before the click, so the balance check below can tell the victory reward from the
        // balloon prizes.
        int reward = victory.m_AddDiaCount;
        rig.Click(victory.btnNextLevel!);
        var view = rig.Form.balloonView!;
        Assert.True(view.SceneObject.ActiveSelf);
        int balance = rig.User.CrystalCount;
        Assert.Equal(100 + reward, balance);

        for (int i = 0; i < 3; i++) rig.Click(view.ArrBalloonItemView[i].btnBalloon!);
        // Outlasts the half-second shrink, at whose end a popped balloon's prize is credited.
        rig.StepSeconds(0.6f);
        int prizes = view.ArrBalloonItemView.Take(3).Sum(b => b._diaCount);
        Assert.Equal(balance + prizes, rig.User.CrystalCount);
        Assert.True(view.btnMenu!.ActiveSelf);
        // The close button sits clear of the banner strip, which would take a press on it.
        float banner = Platform.Sdk.Ads.AdOverlayLayout.BannerStrip(Screen.Width, Screen.Height).Height;
        Assert.True(Platform.UI.RectTransform.Of(view.btnClose!.SceneObject).GetWorldRect().Y > banner);

        rig.Click(view.btnLookAD!);
        Assert.True(rig.StepUntil(() => view.ClickBalloonCount == 0), "the rewarded video did not deal again");
        rig.Click(view.ArrBalloonItemView[5].btnBalloon!);
        rig.StepSeconds(0.6f);
        // The prize is read after the new deal, because a deal may give the balloon another
        // amount.
        int total = balance + prizes + view.ArrBalloonItemView[5]._diaCount;

        rig.Click(view.btnClose!);

        Assert.False(view.SceneObject.ActiveSelf);
        Assert.True(rig.Form.PrepareStage!.SceneObject.ActiveSelf);
        Assert.Equal(6, rig.User.CurrLevel);
        Assert.Equal(total, rig.User.CrystalCount);
        // The stored balance must match the one in memory, or the next load would lose the prizes.
        Assert.Equal(total, Preferences.GetInt(UserInfo.CrystalCountKey));
    }

    [Fact]
    public void The_back_key_under_a_rewarded_video_leaves_the_round_open_and_after_it_closes_the_round()
    {
        using var rig = new ScreenRig(level: 10);
        rig.StartRun();
        rig.Win();
        var view = rig.Form.balloonView!;
        rig.Form.victoryView!.OpenBalloonView();
        rig.Step();
        for (int i = 0; i < 3; i++) rig.Click(view.ArrBalloonItemView[i].btnBalloon!);

        rig.Click(view.btnLookAD!);
        Assert.True(rig.StepUntil(SdkAdShowing), "the video did not show");
        PressBack(rig);
        Assert.True(view.SceneObject.ActiveSelf);

        // Both conditions are awaited: while the video still covers the game, a back press does
        // not close the round.
        Assert.True(rig.StepUntil(() => view.ClickBalloonCount == 0 && !SdkAdShowing()), "the video did not pay a new deal");
        PressBack(rig);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Equal(11, rig.User.CurrLevel);
    }

    private static void PressBack(ScreenRig rig)
    {
        // Down and up each get a frame of their own, so a later press counts as a new one.
        rig.Host.Host.Input.KeyDown(KeyCode.Escape);
        rig.Step();
        rig.Host.Host.Input.KeyUp(KeyCode.Escape);
        rig.Step();
    }

    private static bool SdkAdShowing() => Platform.Sdk.SdkServices.Current.Screen.CoversGame;
}
