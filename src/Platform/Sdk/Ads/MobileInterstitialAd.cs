/*
 * Reports a failed show through OnAdFailedToLoad, by passing OnShowFailed on to OnLoadFailed, so
 * that event can follow a successful load.
 */
namespace Platform.Sdk.Ads;

/// <summary>A full-screen interstitial of the mobile-ads network.</summary>
public sealed class MobileInterstitialAd(string placementId) : MobileAd(AdKind.Interstitial, placementId)
{
    public bool IsLoaded() => State == AdState.Loaded;

    public void Show() => BeginShow();

    protected override void OnShowFailed(string error) => OnLoadFailed(error);
}
