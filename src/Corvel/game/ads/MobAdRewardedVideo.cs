/*
 * Loads a rewarded video, shows it on request and reports completion once the network says the
 * reward was earned. Failure and close run through the handlers of MobADBase; the two events a
 * rewarded ad adds are attached in LoadAd.
 */
namespace Corvel.Ads;

/// <summary>A rewarded video placement of the mobile-ads network.</summary>
public sealed class MobAdRewardedVideo : MobADBase
{
    public MobileRewardedAd? rewardedAd;

    public MobAdRewardedVideo() => eADType = ADType.Rewarded;

    public override void LoadAd(string placementId, bool showVideo, string userId, string rewardId)
    {
        base.LoadAd(placementId, showVideo, userId, rewardId);
        if (rewardedAd is not null && showVideo)
        {
            Log("MobAD 激励广告视存在...");
            if (rewardedAd.IsLoaded()) rewardedAd.Show();
            else Log("谷歌广告 Rewarded ad is not ready yet");
            return;
        }
        Statistics?.AdLoad(Network);
        rewardedAd?.Destroy();
        rewardedAd = new MobileRewardedAd(placementId);
        AttachCommon(rewardedAd);
        // An ad that cannot be shown is treated like a failed load: destroyed, reported as failed
        // and passed to RetryOrStop.
        rewardedAd.OnAdFailedToShow += OnAdFailedToLoad;
        rewardedAd.OnUserEarnedReward += OnUserEarnedReward;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public override bool IsLoad() => rewardedAd is not null && rewardedAd.IsLoaded();

    // Dropping the object is what the placement needs; the stand-in object is released with it.
    public override void DestroyAd()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
    }

    public override void OnAdLoaded(object? sender, EventArgs args)
    {
        Log("MobAD 激励广告加载完成");
        Statistics?.AdFills(Network);
        RequestTime = 0;
    }

    public void OnUserEarnedReward(object? sender, MobileRewardEventArgs args)
    {
        Log("----------->OnUserEarnedReward 激励广告返回 用户奖励");
        // The parentheses make this a sum: an offset of 2 logs 3003, where joining as text would
        // give 23001.
        Log("===>eventId" + (EventIdOffet + 3001));
        DispatchCompleted();
    }
}
