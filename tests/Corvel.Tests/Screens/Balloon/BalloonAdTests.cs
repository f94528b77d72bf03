/*
 * Checks how the balloon round answers ad events. A completed rewarded ad deals all balloons
 * again, while other events leave the round as it was. Most tests show the view, pop balloons and
 * dispatch the event by hand, with scripted draws where the new prizes must be known. Handler
 * counts show that the view subscribes when shown and unsubscribes when closed.
 */
using Corvel.Ads;
using Corvel.Core;
using Corvel.Screens;

namespace Corvel.Tests.Screens.Balloon;

public sealed class BalloonAdTests
{
    /// <summary>
    /// Pops the first three balloons, which must be unpopped, and waits 0.6 seconds so that their
    /// shrinking has ended before the caller goes on.
    /// </summary>
    private static void PopThree(BalloonRig rig)
    {
        for (int i = 0; i < 3; i++) rig.Balloons[i].OnClickBalloon();
        rig.StepSeconds(0.6f);
    }

    [Fact]
    public void A_rewarded_ad_deals_again_and_keeps_the_menu()
    {
        using var rig = new BalloonRig();
        rig.Show(new ScriptedRandom(0));
        PopThree(rig);
        // Set before the event, because the new deal takes its draws from the view's Random.
        rig.View.Random = new ScriptedRandom(2, 1, 1, 0, 2, 1);

        rig.Dispatch(BalloonView.AdCompleted, ADType.Rewarded);

        Assert.Equal(0, rig.View.ClickBalloonCount);
        Assert.All(rig.Balloons, b => Assert.False(b.isClick));
        Assert.All(rig.Balloons, b => Assert.True(b.imgBalloon!.SceneObject.ActiveSelf));
        // Draw 2 gives 80 and draw 1 gives 50, and each leaves 20 in its slot. The second draw of
        // 1, the draw of 0 and the last two draws therefore all give 20.
        Assert.Equal([80, 50, 20, 20, 20, 20], rig.Prizes());
        // A deal made by showing the screen hides the menu; the one made by an ad leaves it open.
        Assert.True(rig.View.btnMenu!.ActiveSelf);
        Assert.Equal(1, rig.Start.Count(BalloonView.RewardedLogLine));
        // Three more pops in the new deal.
        PopThree(rig);
        Assert.Equal(3, rig.View.ClickBalloonCount);
    }

    /// <summary>
    /// Pairs of event key and payload, each wrong in the key or in the payload. A null payload and
    /// an unknown name must be passed over without an exception.
    /// </summary>
    public static TheoryData<ushort, object?> Ignored => new()
    {
        { BalloonView.AdFailed, ADType.Rewarded },
        { BalloonView.AdCompleted, ADType.Interstitial },
        { BalloonView.AdCompleted, ADType.banner },
        { BalloonView.AdCompleted, null },
        { BalloonView.AdCompleted, "NotAnAd" },
        // Another requester's offset (the starting-bonus upgrades).
        { (ushort)(BalloonView.AdCompleted + 100), ADType.Rewarded },
    };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void Other_ad_events_change_nothing(ushort key, object? payload)
    {
        using var rig = new BalloonRig();
        rig.Show();
        PopThree(rig);
        var prizes = rig.Prizes();

        rig.Dispatch(key, payload);

        // The count, the clicked balloons and the log are checked besides the prizes, since a new
        // deal could happen to give the same prizes.
        Assert.Equal(3, rig.View.ClickBalloonCount);
        Assert.Equal(3, rig.Balloons.Count(b => b.isClick));
        Assert.Equal(prizes, rig.Prizes());
        Assert.True(rig.View.btnMenu!.ActiveSelf);
        Assert.Equal(0, rig.Start.Count(BalloonView.RewardedLogLine));
    }

    [Fact]
    public void The_rewarded_payload_may_come_as_its_name()
    {
        using var rig = new BalloonRig();
        rig.Show();
        PopThree(rig);

        rig.Dispatch(BalloonView.AdCompleted, "Rewarded");

        // The count falls from 3 to 0, which shows that the text was taken as ADType.Rewarded.
        Assert.Equal(0, rig.View.ClickBalloonCount);
    }

    [Fact]
    public void The_screen_listens_only_while_shown()
    {
        using var rig = new BalloonRig();
        var events = GameEntry.Event.CommonEvent;
        // Other listeners may already be registered, so the checks compare with these starting
        // counts.
        int completed = events.HandlerCount(BalloonView.AdCompleted), failed = events.HandlerCount(BalloonView.AdFailed);

        rig.Show();
        Assert.Equal(completed + 1, events.HandlerCount(BalloonView.AdCompleted));
        Assert.Equal(failed + 1, events.HandlerCount(BalloonView.AdFailed));

        rig.View.OnClickClose();
        Assert.Equal(completed, events.HandlerCount(BalloonView.AdCompleted));
        Assert.Equal(failed, events.HandlerCount(BalloonView.AdFailed));
        rig.Show();
        // One above the start and not two: showing again after a close does not pile up
        // subscriptions.
        Assert.Equal(completed + 1, events.HandlerCount(BalloonView.AdCompleted));
    }

    [Fact]
    public void A_new_deal_while_a_balloon_shrinks_pays_that_prize_first()
    {
        using var rig = new BalloonRig();
        rig.User.CrystalCount = 0;
        rig.Show(new ScriptedRandom(1), [10, 20, 30, 50]);
        var balloon = rig.Balloons[0];
        balloon.OnClickBalloon();
        // Shorter than the shrinking, so the prize of 20 (draw 1 from the table) is still unpaid
        // when the ad event arrives.
        rig.StepSeconds(0.1f);
        rig.View.Random = new ScriptedRandom(2);

        rig.Dispatch(BalloonView.AdCompleted, ADType.Rewarded);
        rig.StepSeconds(0.6f);

        // Paid exactly once: the 0.6 seconds after the new deal would also bring out a second
        // payment from the old shrinking. The balloon now holds 30, from draw 2.
        Assert.Equal(20, rig.User.CrystalCount);
        Assert.Equal(30, balloon._diaCount);
        Assert.False(balloon.isClick);
        Assert.True(balloon.imgBalloon!.SceneObject.ActiveSelf);
        Assert.False(balloon.imgDia!.SceneObject.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, balloon.imgBalloon.Transform.LocalScale);
    }

    [Fact]
    public void The_ad_button_asks_for_the_balloon_rounds_rewarded_video()
    {
        using var rig = new BalloonRig();
        rig.Show();
        PopThree(rig);

        rig.View.btnLookAD!.Press();

        string placement = GameEntry.ParamsSettings.GetGeneralParamData(BalloonView.PlacementKey);
        Assert.True(ADManage.Instance._DicAd.TryGetValue("Rewarded" + placement, out var ad));
        // With offset 0 the ad's events come under AdCompleted itself, the key the view listens
        // to.
        Assert.Equal(0, ad.EventIdOffet);
        Assert.Equal(1, rig.Start.Count("===isShow===True====eADType====Rewarded"));
    }
}
