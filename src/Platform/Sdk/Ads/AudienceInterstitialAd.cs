namespace Platform.Sdk.Ads;

/// <summary>A full-screen interstitial of the audience network.</summary>
public sealed class AudienceInterstitialAd : AudienceFullScreenAd
{
    public AudienceInterstitialAd(string placementId) : base(AdKind.Interstitial, placementId) { }

    /// <summary>Raised when the ad's screen went away without a close (never by the stand-in on its own).</summary>
    public event Action? ActivityDestroyed;

    /// <summary>Test hook: the ad's screen is torn down without a close.</summary>
    public void SimulateActivityDestroyed() => Network.Services.Post(() => ActivityDestroyed?.Invoke());

    // The network reports a failed show through its load-failure callback.
    protected override void OnShowFailed(string error) => RaiseLoadFailed(error);
}
