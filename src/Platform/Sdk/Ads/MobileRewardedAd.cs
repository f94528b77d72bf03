/*
 * Adds reward and show-failure events to those of MobileAd. A show that runs its full duration
 * queues OnUserEarnedReward and then OnAdClosed; one closed before that queues only OnAdClosed.
 */
namespace Platform.Sdk.Ads;

/// <summary>A rewarded video of the mobile-ads network.</summary>
public sealed class MobileRewardedAd(string placementId) : MobileAd(AdKind.Rewarded, placementId)
{
    public event EventHandler<MobileAdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<MobileRewardEventArgs>? OnUserEarnedReward;

    public bool IsLoaded() => State == AdState.Loaded;

    public void Show() => BeginShow();

    protected override void OnShowFailed(string error) => OnAdFailedToShow?.Invoke(this, new MobileAdErrorEventArgs(error));

    protected override void OnRewardEarned() => OnUserEarnedReward?.Invoke(this, new MobileRewardEventArgs("reward", 1));
}
