using Platform.Core;

namespace Platform.Sdk.Ads;

/// <summary>A full-screen interstitial of the audience network.</summary>
public sealed class AudienceInterstitialAd : SimulatedAd
{
    public AudienceInterstitialAd(string placementId)
        : base(SdkServices.Current.Audience, AdKind.Interstitial, placementId) { }

    public SceneObject? Owner { get; private set; }

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Impression;
    public event Action? Clicked;
    public event Action? Closed;

    /// <summary>Raised when the ad's screen went away without a close (never by the stand-in on its own).</summary>
    public event Action? ActivityDestroyed;

    public void Register(SceneObject owner) => Owner = owner;

    public void LoadAd() => BeginLoad();

    public bool IsValid() => State is AdState.Loaded;

    public bool Show() => BeginShow();

    public void Dispose() => DestroyCore();

    /// <summary>Test hook: the ad's screen is torn down without a close.</summary>
    public void SimulateActivityDestroyed() => Network.Services.Post(() => ActivityDestroyed?.Invoke());

    protected override void OnLoaded() => Loaded?.Invoke();
    protected override void OnLoadFailed(string error) => LoadFailed?.Invoke(error);
    protected override void OnImpression() => Impression?.Invoke();
    protected override void OnClicked() => Clicked?.Invoke();
    protected override void OnClosed() => Closed?.Invoke();
    protected override void OnShowFailed(string error) => LoadFailed?.Invoke(error);
}
