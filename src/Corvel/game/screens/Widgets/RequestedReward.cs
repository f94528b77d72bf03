using Corvel.Ads;
using Corvel.Core;
using Corvel.Play;

namespace Corvel.Screens;

/// <summary>
/// One rewarded video a screen asked for, on its own event offset. Only a completion that follows a request
/// pays (an ad another screen asked for on the same offset does not), each request pays once, and a video that
/// ends after the screen was hidden still pays and is saved: the player watched it.
/// </summary>
public sealed class RequestedReward(string placementKey, Action grant)
{
    public const ushort Completed = 3001;
    public const ushort Failed = 3002;

    private CommonEvent? m_Listening;
    private ushort m_Offset;
    private bool m_Shown = true;

    /// <summary>True between a request and its video's end.</summary>
    public bool IsPending { get; private set; }

    /// <summary>Asks for the video with <paramref name="offset"/> on its events.</summary>
    public void Request(ushort offset)
    {
        if (!GameEntry.IsRunning) return;
        Listen(offset);
        IsPending = true;
        ADManage.Instance.ShowAd(ADType.Rewarded, placementKey, offset, true, ADManage.UserId, ADManage.RewardId);
    }

    /// <summary>The requesting screen is shown or hidden; a hidden screen keeps only a pending request alive.</summary>
    public void SetShown(bool shown)
    {
        m_Shown = shown;
        if (!shown && !IsPending) StopListening();
    }

    public void Dispose()
    {
        IsPending = false;
        StopListening();
    }

    private void Listen(ushort offset)
    {
        if (m_Listening is not null && m_Offset == offset) return;
        StopListening();
        m_Offset = offset;
        m_Listening = GameEntry.Event.CommonEvent;
        m_Listening.AddEventListener((ushort)(offset + Completed), OnCompleted);
        m_Listening.AddEventListener((ushort)(offset + Failed), OnFailed);
    }

    private void OnCompleted(object? payload)
    {
        if (!IsPending || !ScreenTexts.IsRewarded(payload)) return;
        IsPending = false;
        GameEntry.Log(LogCategory.Normal, BalloonView.RewardedLogLine);
        grant();
        if (!m_Shown)
        {
            UserInfo.Instance?.Save();
            StopListening();
        }
    }

    // A failed or cancelled video pays nothing; a later completion is no longer the one asked for.
    private void OnFailed(object? payload)
    {
        IsPending = false;
        if (!m_Shown) StopListening();
    }

    private void StopListening()
    {
        m_Listening?.RemoveEventListener((ushort)(m_Offset + Completed), OnCompleted);
        m_Listening?.RemoveEventListener((ushort)(m_Offset + Failed), OnFailed);
        m_Listening = null;
    }
}
