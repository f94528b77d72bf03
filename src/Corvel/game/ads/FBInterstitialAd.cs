/*
 * Keeps an interstitial loaded ahead of its use and replaces it once it closes. A preload goes
 * through LoadAd to StartLoad, the Loaded handler sets isLoaded, and a later show request presents
 * the ad. Closing it disposes the object, starts the next load and then reports completion; a
 * failed load reports failure and leaves the retry to RetryOrStop.
 */
using Corvel.Core;

namespace Corvel.Ads;

/// <summary>An interstitial placement of the audience network; its close is the completion event.</summary>
public sealed class FBInterstitialAd : ADBase
{
    private const string Network = "Facebook";

    public AudienceInterstitialAd? interstitialAd;
    public bool isLoaded;
    public bool didClose;
    public string strStatusLabel = string.Empty;

    public FBInterstitialAd() => eADType = ADType.Interstitial;

    public override void LoadAd(string placementId, bool showVideo, string userId, string rewardId)
    {
        base.LoadAd(placementId, showVideo, userId, rewardId);
        // A show request that finds an object starts no load: it shows a loaded ad and is dropped
        // while the load is pending. Without an object it falls through to StartLoad, which loads
        // but does not show.
        if (interstitialAd is not null && showVideo)
        {
            if (isLoaded)
            {
                interstitialAd.Show();
                // One loaded ad serves one show; the next show needs another Loaded event.
                isLoaded = false;
            }
            return;
        }
        StartLoad(placementId);
    }

    private void StartLoad(string placementId)
    {
        Statistics?.AdLoad(Network);
        interstitialAd?.Dispose();
        var ad = new AudienceInterstitialAd(placementId);
        interstitialAd = ad;
        if (GameEntry.Instance is { } entry) ad.Register(entry.SceneObject);
        ad.Loaded += () =>
        {
            isLoaded = true;
            didClose = false;
            strStatusLabel = "Ad loaded. Click show to present!";
            Statistics?.AdFills(Network);
            RequestTime = 0;
        };
        ad.LoadFailed += error =>
        {
            // Cleared before the failure is reported, so that a request made from there finds no
            // object and loads afresh instead of being dropped.
            interstitialAd?.Dispose();
            interstitialAd = null;
            ConsoleLog.Log("Interstitial ad failed to load with error: " + error + " 请求次数 RequestTime " + RequestTime);
            DispatchFailed();
            RetryOrStop();
        };
        ad.Impression += () =>
        {
            Statistics?.AdShow(Network);
            Statistics?.AdStatisticsDetails(Advertising, "Statistics", "Impressions", Network);
        };
        ad.Clicked += () => Statistics?.AdStatisticsDetails(Advertising, "Statistics", "Clicks", Network);
        ad.Closed += () =>
        {
            // Loaded resets this flag, so ActivityDestroyed logs only when the ad went away
            // without a Closed event.
            didClose = true;
            if (interstitialAd is not null)
            {
                interstitialAd.Dispose();
                interstitialAd = null;
                StartLoad(_PlacementId);
            }
            DispatchCompleted();
        };
        ad.ActivityDestroyed += () =>
        {
            if (!didClose)
            {
                ConsoleLog.Log("Interstitial activity destroyed without being closed first.");
                ConsoleLog.Log("Game should resume.");
            }
        };
        ad.LoadAd();
    }

    public override bool IsLoad() => interstitialAd is not null && interstitialAd.IsValid();

    public override void Dispose()
    {
        interstitialAd?.Dispose();
        interstitialAd = null;
    }
}
