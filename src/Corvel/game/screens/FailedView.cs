using System.Collections;
using Corvel.Ads;
using Corvel.Core;
using Corvel.Play;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// The view after a lost run: retry (with an interstitial on the first retry after a start, a win or a skip)
/// or skip the level for a rewarded video, which skips it half a second after the reward.
/// </summary>
public sealed class FailedView : UISubViewBase
{
    public const string InterstitialKey = "FBInterstitialPlacementId";
    public const string RewardedKey = "FBVideoPlacementId";
    /// <summary>Seconds of engine time between the reward and the skip.</summary>
    public const float SkipDelay = 0.5f;

    public Button? btnSkip;
    public Button? btnRetry;
    public Text? txtSkip;
    public Text? txtRetry;
    public Text? txtFailed;

    private CommonEvent? m_Listening;
    private Routine? m_PendingSkip;

    /// <summary>True between a reward and the skip it pays for.</summary>
    public bool IsSkipPending => m_PendingSkip is not null;

    public void OnClickRetry()
    {
        var logic = GameLogic.Instance;
        if (logic.IsRetryNeedShowAd)
        {
            logic.IsRetryNeedShowAd = false;
            ADManage.Instance.ShowAd(ADType.Interstitial, InterstitialKey, 0, true, ADManage.UserId, ADManage.RewardId);
        }
        SceneCtrl.Instance.ResetGame(false);
    }

    public void OnClickSkip() =>
        ADManage.Instance.ShowAd(ADType.Rewarded, RewardedKey, 0, true, ADManage.UserId, ADManage.RewardId);

    protected override void OnAwake()
    {
        btnSkip?.OnClick.AddListener(OnClickSkip);
        btnRetry?.OnClick.AddListener(OnClickRetry);
    }

    protected override void OnEnable()
    {
        ScreenTexts.Apply(txtSkip, "Failed.Skip");
        ScreenTexts.Apply(txtRetry, "Failed.Retry");
        ScreenTexts.Apply(txtFailed, "Failed.Failed");
        if (GameEntry.IsRunning && m_Listening is null)
        {
            m_Listening = GameEntry.Event.CommonEvent;
            m_Listening.AddEventListener(VictoryView.AdCompleted, OnAdCompleted);
            m_Listening.AddEventListener(VictoryView.AdFailed, OnAdFailed);
        }
    }

    protected override void OnDisable()
    {
        StopListening();
        // A hidden view's routine does not go on; a new showing starts clean.
        m_PendingSkip = null;
    }

    protected override void BeforeOnDestroy()
    {
        StopListening();
        btnSkip?.OnClick.RemoveAllListeners();
        btnRetry?.OnClick.RemoveAllListeners();
    }

    private void OnAdCompleted(object? payload)
    {
        // One reward skips one level, however many completions arrive in the half second.
        if (!ScreenTexts.IsRewarded(payload) || m_PendingSkip is not null) return;
        m_PendingSkip = StartRoutine(SkipAfterReward());
    }

    // A failed or cancelled video leaves the view as it is: the player can retry or ask again.
    private void OnAdFailed(object? payload) { }

    private IEnumerator SkipAfterReward()
    {
        yield return new WaitForSeconds(SkipDelay);
        m_PendingSkip = null;
        SceneObject.SetActive(false);
        GameLogic.Instance.IsRetryNeedShowAd = true;
        GameLogic.Instance.JumpGameLevel();
    }

    private void StopListening()
    {
        m_Listening?.RemoveEventListener(VictoryView.AdCompleted, OnAdCompleted);
        m_Listening?.RemoveEventListener(VictoryView.AdFailed, OnAdFailed);
        m_Listening = null;
    }
}
