/*
 * Opens the protected load, show and destroy steps of SimulatedAd to callers and turns its hooks
 * into plain events. Register, LoadAd, Loaded, then Show is the usual path; the events come later
 * from the main-thread queue.
 */
namespace Platform.Sdk.Ads;

/// <summary>What the audience network's interstitial and rewarded video share: registration, loading, showing and their callbacks.</summary>
public abstract class AudienceFullScreenAd : SimulatedAd
{
    protected AudienceFullScreenAd(AdKind kind, string placementId)
        : base(SdkServices.Current.Audience, kind, placementId) { }

    public SceneObject? Owner { get; private set; }

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Impression;
    public event Action? Clicked;
    public event Action? Closed;

    public void Register(SceneObject owner) => Owner = owner;

    public void LoadAd() => BeginLoad();

    public bool IsValid() => State is AdState.Loaded;

    /// <summary>
    /// True also covers a drawn FailToShow outcome, which is reported afterwards through
    /// OnShowFailed; false means nothing was loaded.
    /// </summary>
    public bool Show() => BeginShow();

    public void Dispose() => DestroyCore();

    protected override void OnLoaded() => Loaded?.Invoke();
    protected override void OnLoadFailed(string error) => RaiseLoadFailed(error);
    /// <summary>
    /// Subclasses need this because C# lets only the declaring class raise an event.
    /// </summary>
    protected void RaiseLoadFailed(string error) => LoadFailed?.Invoke(error);
    protected override void OnImpression() => Impression?.Invoke();
    protected override void OnClicked() => Clicked?.Invoke();
    protected override void OnClosed() => Closed?.Invoke();
}
