using Corvel.Core;

namespace Corvel.Ads;

/// <summary>
/// One ad placement of one network: owns the network's ad object, loads it, shows it, reloads it after a
/// show and retries failed loads. The base step of <see cref="LoadAd"/> remembers the placement and counts
/// the attempt.
/// </summary>
public class ADBase
{
    /// <summary>Retries stop once this many load calls in a row have failed.</summary>
    protected const int MaxRequestTime = 9;

    protected const string ReloadUserId = "USER_ID";
    protected const string ReloadRewardId = "REWARD_ID";

    public string Advertising = string.Empty;
    public int RequestTime;
    public ushort EventIdOffet;
    public ADType eADType;
    public string _PlacementId = string.Empty;

    public virtual void LoadAd(string placementId, bool showVideo, string userId, string rewardId)
    {
        _PlacementId = placementId;
        RequestTime++;
    }

    public virtual bool IsLoad() => false;

    public virtual void Hide() { }

#pragma warning disable CA1063 // not IDisposable: a release hook that the game never calls
    public virtual void Dispose() { }
#pragma warning restore CA1063

    protected static StatisticsManager? Statistics => GameEntry.Statistics;

    protected void DispatchCompleted() => Dispatch(3001);

    protected void DispatchFailed() => Dispatch(3002);

    /// <summary>After a failed load: retry at once while the series is short, else end it until the next request.</summary>
    protected void RetryOrStop()
    {
        if (RequestTime <= MaxRequestTime)
            LoadAd(_PlacementId, false, ReloadUserId, ReloadRewardId);
        else
            RequestTime = 0;
    }

    protected static void Log(string message) => GameEntry.Log(LogCategory.Normal, message);

    private void Dispatch(int key) =>
        GameEntry.Event?.CommonEvent.Dispatch((ushort)(EventIdOffet + key), eADType);
}
