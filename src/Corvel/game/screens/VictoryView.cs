using System.Globalization;
using Corvel.Ads;
using Corvel.Core;
using Corvel.Play;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// The view after a won run: the crystal reward from the last step's multiplier (or the perfect finish), paid
/// by the next-level button, which then starts the next run or, after a chapter's last level, the balloon round.
/// </summary>
public sealed class VictoryView : UISubViewBase
{
    public const ushort AdCompleted = 3001;
    public const ushort AdFailed = 3002;
    public const string InterstitialKey = "FBInterstitialPlacementId_Victory";
    public const int PerfectMultiplier = 20;
    public const string AdCompletedLog = "=======================监听到成功事件======================";

    public Button? btnNextLevel;
    public Text? txtNextLevel;
    public Text? txtVictory;
    public Text? txtMul;
    public Text? txtCrystalCount;
    /// <summary>Shown for a perfect finish.</summary>
    public SceneObject? imgPerfect;
    public Text? PerfectLabel;
    public Text? RewardLabel;
    /// <summary>The balloon round this view opens; the form sets it.</summary>
    public BalloonView? balloonView;

    public int m_AddDiaCount;

    private CommonEvent? m_Listening;

    /// <summary>How many times the run's crystals are paid: the step's multiplier less one (at least one), 20 for a perfect finish.</summary>
    public static int RewardMultiplier(int mulCrystal, bool isPerfect)
    {
        if (isPerfect) return PerfectMultiplier;
        return mulCrystal > 1 ? mulCrystal - 1 : mulCrystal;
    }

    /// <summary>Fills the view from the run that just ended.</summary>
    public void SetUI()
    {
        var logic = GameLogic.Instance;
        int m = RewardMultiplier(logic.MulCrystal, logic.IsPerfect);
        m_AddDiaCount = m * logic.CurrCrystalCount;
        if (txtCrystalCount is not null) txtCrystalCount.Content = m_AddDiaCount.ToString(CultureInfo.InvariantCulture);
        if (txtMul is not null) txtMul.Content = "X " + m.ToString(CultureInfo.InvariantCulture);
        imgPerfect?.SetActive(logic.IsPerfect);
    }

    public void OnClickNextLevel()
    {
        var user = UserInfo.Instance;
        PayReward();
        int level = user.CurrLevel;
        ADManage.Instance.ShowAd(ADType.Interstitial, InterstitialKey, 0, true, ADManage.UserId, ADManage.RewardId);
        // The level is already the next one: a chapter just ended when the level before it closes a chapter.
        if ((level - 1) % LevelsPerChapter != 0)
            SceneCtrl.Instance.ResetGame(false);
        else
            OpenBalloonView();
    }

    /// <summary>Credits the reward the view still holds (once) and saves it.</summary>
    private void PayReward()
    {
        var user = UserInfo.Instance;
        if (user is null) return;
        user.CrystalCount += m_AddDiaCount;
        m_AddDiaCount = 0;
        user.Save();
    }

    // The level has already advanced when this view shows: leaving the game here must not lose its reward.
    // The button still does the rest of its work (the ad, the next run or the balloon round) when pressed.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) KeepReward();
    }

    protected override void OnApplicationQuit() => KeepReward();

    /// <summary>Credits and saves the reward the view still holds, if any (the game is being left).</summary>
    public void KeepReward()
    {
        if (m_AddDiaCount > 0) PayReward();
    }

    public void OpenBalloonView()
    {
        SceneObject.SetActive(false);
        balloonView?.SceneObject.SetActive(true);
    }

    private static int LevelsPerChapter => SceneCtrl.Instance is { GameLevelAward: > 0 } scene ? scene.GameLevelAward : 5;

    protected override void OnAwake() => btnNextLevel?.OnClick.AddListener(OnClickNextLevel);

    protected override void OnEnable()
    {
        m_AddDiaCount = 0;
        ScreenTexts.Apply(txtVictory, "Victory.Victory");
        ScreenTexts.Apply(txtNextLevel, "Victory.NextLevel");
        ScreenTexts.Apply(PerfectLabel, "Victory.Perfect");
        ScreenTexts.Apply(RewardLabel, "Victory.Reward");
        if (GameEntry.IsRunning && m_Listening is null)
        {
            m_Listening = GameEntry.Event.CommonEvent;
            m_Listening.AddEventListener(AdCompleted, OnAdCompleted);
            m_Listening.AddEventListener(AdFailed, OnAdFailed);
        }
    }

    protected override void OnDisable() => StopListening();

    protected override void BeforeOnDestroy()
    {
        StopListening();
        btnNextLevel?.OnClick.RemoveAllListeners();
    }

    private void OnAdCompleted(object? payload)
    {
        GameEntry.Log(LogCategory.Normal, AdCompletedLog);
        if (ScreenTexts.IsRewarded(payload)) OpenBalloonView();
    }

    private void OnAdFailed(object? payload) { }

    private void StopListening()
    {
        m_Listening?.RemoveEventListener(AdCompleted, OnAdCompleted);
        m_Listening?.RemoveEventListener(AdFailed, OnAdFailed);
        m_Listening = null;
    }
}
