namespace Platform.Sdk.Ads;

/// <summary>A rewarded video of the audience network.</summary>
public sealed class AudienceRewardedVideoAd : AudienceFullScreenAd
{
    public AudienceRewardedVideoAd(string placementId) : base(AdKind.Rewarded, placementId) { }

    /// <summary>The video played to its end: the viewer earned the reward.</summary>
    public event Action? VideoCompleted;

    /// <summary>The network's own verdict on the reward (separate from loading): granted.</summary>
    public event Action? RewardSucceeded;

    /// <summary>The network's own verdict on the reward: the video could not be played.</summary>
    public event Action? RewardFailed;

    protected override void OnRewardEarned()
    {
        VideoCompleted?.Invoke();
        RewardSucceeded?.Invoke();
    }

    protected override void OnShowFailed(string error) => RewardFailed?.Invoke();
}
