/*
 * Maps the hooks of SimulatedAd to sender-and-arguments events for banners, interstitials and
 * rewarded videos alike. LoadAd starts a load whose result arrives later as OnAdLoaded or
 * OnAdFailedToLoad; showing is left to the subclasses.
 */
namespace Platform.Sdk.Ads;

/// <summary>The events every mobile-ads object raises, as (sender, arguments) pairs.</summary>
public abstract class MobileAd : SimulatedAd
{
    private protected MobileAd(AdKind kind, string placementId)
        : base(SdkServices.Current.MobileAds, kind, placementId) { }

    /// <summary>The request of the last load.</summary>
    public MobileAdRequest? LastRequest { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<MobileAdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Revenue reports; the stand-in never raises it.</summary>
    public event EventHandler<EventArgs>? OnPaidEvent;

    public void LoadAd(MobileAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Stored before BeginLoad, which ignores the call during a load or show and throws after
        // Destroy, so the request is replaced in those cases too.
        LastRequest = request;
        BeginLoad();
    }

    public void Destroy() => DestroyCore();

    protected override void OnLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    protected override void OnLoadFailed(string error) => OnAdFailedToLoad?.Invoke(this, new MobileAdErrorEventArgs(error));
    /// <summary>
    /// Banners come here as well: when made visible with an ad, or when a load fills while visible.
    /// </summary>
    protected override void OnImpression() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    protected override void OnClicked() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
    protected override void OnClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    internal void RaisePaid() => OnPaidEvent?.Invoke(this, EventArgs.Empty);
}
