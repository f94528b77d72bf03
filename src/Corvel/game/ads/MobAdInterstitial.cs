/*
 * Holds one interstitial of the mobile-ads network: a call with showVideo false loads it, and a
 * later one with true shows it if it is ready. Once it closes, OnAdClosed in MobADBase destroys it
 * and calls LoadAd again for the next.
 */
namespace Corvel.Ads;

/// <summary>An interstitial placement of the mobile-ads network.</summary>
public sealed class MobAdInterstitial : MobADBase
{
    public MobileInterstitialAd? interstitialAd;

    public MobAdInterstitial() => eADType = ADType.Interstitial;

    public override void LoadAd(string placementId, bool showVideo, string userId, string rewardId)
    {
        base.LoadAd(placementId, showVideo, userId, rewardId);
        // A show request without an object falls through and only loads; the ad then waits for the
        // next show request.
        if (interstitialAd is not null && showVideo)
        {
            Log("MobAD 插屏广告视存在...");
            if (interstitialAd.IsLoaded()) interstitialAd.Show();
            else Log("谷歌广告 Interstitial ad is not ready yet");
            return;
        }
        Statistics?.AdLoad(Network);
        interstitialAd?.Destroy();
        interstitialAd = new MobileInterstitialAd(placementId);
        AttachCommon(interstitialAd);
        interstitialAd.LoadAd(CreateAdRequest());
    }

    public override bool IsLoad() => interstitialAd is not null && interstitialAd.IsLoaded();

    public override void DestroyAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    public override void OnAdLoaded(object? sender, EventArgs args)
    {
        Log("MobAD 插屏广告加载完成");
        Statistics?.AdFills(Network);
        RequestTime = 0;
    }
}
