using Platform.Core;

namespace Platform.Sdk.Ads;

/// <summary>A rewarded video of the audience network.</summary>
public sealed class AudienceRewardedVideoAd : SimulatedAd
{
    public AudienceRewardedVideoAd(string placementId)
        : base(SdkServices.Current.Audience, AdKind.Rewarded, placementId) { }

    public SceneObject? Owner { get; private set; }

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Impression;
    public event Action? Clicked;
    public event Action? Closed;

    /// <summary>The video played to its end: the viewer earned the reward.</summary>
    public event Action? VideoCompleted;

    /// <summary>The network's own verdict on the reward (separate from loading): granted.</summary>
    public event Action? RewardSucceeded;

    /// <summary>The network's own verdict on the reward: the video could not be played.</summary>
    public event Action? RewardFailed;

    public void Register(SceneObject owner) => Owner = owner;

    public void LoadAd() => BeginLoad();

    public bool IsValid() => State is AdState.Loaded;

    public bool Show() => BeginShow();

    public void Dispose() => DestroyCore();

    protected override void OnLoaded() => Loaded?.Invoke();
    protected override void OnLoadFailed(string error) => LoadFailed?.Invoke(error);
    protected override void OnImpression() => Impression?.Invoke();
    protected override void OnClicked() => Clicked?.Invoke();
    protected override void OnClosed() => Closed?.Invoke();

    protected override void OnRewardEarned()
    {
        VideoCompleted?.Invoke();
        RewardSucceeded?.Invoke();
    }

    protected override void OnShowFailed(string error) => RewardFailed?.Invoke();
}
