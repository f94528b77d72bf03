/*
 * Preloads a rewarded video, plays it on request and loads the next one when it closes. LoadAd
 * either shows the object it holds or calls StartLoad, whose handlers drive the rest: Loaded sets
 * isLoaded, VideoCompleted reports completion, RewardFailed and LoadFailed report failure. The
 * reward thus hangs on the finished video, while Closed only swaps the object.
 */
using Corvel.Core;

namespace Corvel.Ads;

/// <summary>A rewarded video placement of the audience network; the finished video is the completion event.</summary>
public sealed class FBRewardedVideoAd : ADBase
{
    private const string Network = "Facebook";

    public AudienceRewardedVideoAd? rewardedVideoAd;
    public bool isLoaded;
    public bool didClose;

    public FBRewardedVideoAd() => eADType = ADType.Rewarded;

    public override void LoadAd(string placementId, bool showVideo, string userId, string rewardId)
    {
        base.LoadAd(placementId, showVideo, userId, rewardId);
        if (rewardedVideoAd is not null && showVideo)
        {
            // A request that comes while the load is pending is dropped, not remembered for later.
            if (isLoaded)
            {
                rewardedVideoAd.Show();
                isLoaded = false;
            }
            return;
        }
        StartLoad(placementId);
    }

    private void StartLoad(string placementId)
    {
        Statistics?.AdLoad(Network);
        rewardedVideoAd?.Dispose();
        var ad = new AudienceRewardedVideoAd(placementId);
        rewardedVideoAd = ad;
        if (GameEntry.Instance is { } entry) ad.Register(entry.SceneObject);
        ad.Loaded += () =>
        {
            isLoaded = true;
            didClose = false;
            Statistics?.AdFills(Network);
            RequestTime = 0;
        };
        ad.LoadFailed += _ =>
        {
            rewardedVideoAd?.Dispose();
            rewardedVideoAd = null;
            DispatchFailed();
            RetryOrStop();
        };
        ad.Impression += () =>
        {
            Statistics?.AdShow(Network);
            Statistics?.AdStatisticsDetails(Advertising, "Statistics", "Impressions", Network);
        };
        ad.Clicked += () => Statistics?.AdStatisticsDetails(Advertising, "Statistics", "Clicks", Network);
        ad.VideoCompleted += DispatchCompleted;
        // A failed reward is reported but starts no retry; the ad stays held until Closed replaces
        // it.
        ad.RewardFailed += DispatchFailed;
        ad.Closed += () =>
        {
            didClose = true;
            // When Dispose has already cleared the field, closing starts no new load.
            if (rewardedVideoAd is not null)
            {
                rewardedVideoAd.Dispose();
                rewardedVideoAd = null;
                StartLoad(_PlacementId);
            }
        };
        ad.LoadAd();
    }

    /// <summary>
    /// ADManage asks this before a show request and raises the rewarded tip on false;
    /// JudgmentFBTypeAd also uses it to choose the network.
    /// </summary>
    public override bool IsLoad() => rewardedVideoAd is not null && rewardedVideoAd.IsValid();

    public override void Dispose()
    {
        rewardedVideoAd?.Dispose();
        rewardedVideoAd = null;
    }
}
