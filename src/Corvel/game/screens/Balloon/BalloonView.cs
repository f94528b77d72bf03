using Corvel.Ads;
using Corvel.Core;
using Corvel.Play;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// The bonus balloon round shown after the last level of a chapter: every deal hides a prize from the prize
/// table in each balloon; the player pops up to three, then a menu offers a rewarded ad for a new deal or
/// closing, which saves and starts the next run.
/// </summary>
public sealed class BalloonView : UISubViewBase
{
    public const string ChoiceBalloonKey = "Balloon.ChoiceBalloon";
    public const string AgainKey = "Balloon.Again";
    public const string CloseKey = "Balloon.Close";
    public const string PlacementKey = "FBVideoPlacementId_Balloon";
    public const string RewardedLogLine = "=======================监听到成功事件======================";

    /// <summary>Ad finished (offset 0): a rewarded video earned its reward, or an interstitial was closed.</summary>
    public const ushort AdCompleted = 3001;
    public const ushort AdFailed = 3002;

    /// <summary>Pops per deal before the menu shows; also the number in the title.</summary>
    public int MaxClickTime = 3;

    /// <summary>The menu with the ad button and the close button.</summary>
    public SceneObject? btnMenu;

    /// <summary>Prizes in crystals; every deal draws from a copy of it.</summary>
    public int[] ArrDiaAwardValue = [];

    public BalloonItemView[] ArrBalloonItemView = [];

    public Text? txtChoiceBalloon;
    public Text? txtAgain;
    public Text? txtClose;

    // The buttons this view wires itself to when it wakes.
    public Button? btnLookAD;
    public Button? btnClose;

    public int ClickBalloonCount;

    /// <summary>Set once the screen is closing, so a second close does nothing.</summary>
    public bool IsClose;

    private bool m_Listening;

    /// <summary>Where the deal's draws come from; tests put a scripted source here.</summary>
    public Random Random { get; set; } = Random.Shared;

    protected override void OnAwake()
    {
        btnLookAD?.OnClick.AddListener(OnClickLookAD);
        btnClose?.OnClick.AddListener(OnClickClose);
    }

    protected override void OnEnable()
    {
        ScreenTexts.Apply(txtChoiceBalloon, ChoiceBalloonKey, MaxClickTime);
        ScreenTexts.Apply(txtAgain, AgainKey);
        ScreenTexts.Apply(txtClose, CloseKey);
        IsClose = false;
        Listen(true);
        btnMenu?.SetActive(false);
        Init();
    }

    protected override void OnDisable() => Listen(false);

    protected override void BeforeOnDestroy()
    {
        Listen(false);
        btnLookAD?.OnClick.RemoveListener(OnClickLookAD);
        btnClose?.OnClick.RemoveListener(OnClickClose);
    }

    protected override void Update()
    {
        // The desktop's back key is Escape. While a video covers the game the key is the ad's, not the round's:
        // closing under a rewarded video would throw away the deal it pays for.
        if (GameInput.BackKeyDown && SdkServices.Existing?.Screen.CoversGame != true) OnClickClose();
    }

    /// <summary>
    /// Deals: each balloon in turn gets the prize at a uniformly drawn index of the working copy, excluding its
    /// last entry, and the drawn slot is refilled (from the first entry, or the first from the last) so prizes
    /// may repeat but the table itself never changes.
    /// </summary>
    public void Init()
    {
        ClickBalloonCount = 0;
        if (ArrDiaAwardValue is not { Length: > 0 })
            throw new InvalidOperationException($"The balloon round '{Name}' has an empty prize table (ArrDiaAwardValue): give it at least one prize.");
        var table = (int[])ArrDiaAwardValue.Clone();
        int n = table.Length;
        foreach (var balloon in ArrBalloonItemView)
        {
            if (balloon is null || !balloon.IsAlive) continue;
            int a = Random.Next(n - 1);
            int prize = table[a];
            if (a != 0) table[a] = table[0];
            else table[0] = table[n - 1];
            balloon.SetUI(prize, OnClickBalloon, this);
        }
    }

    /// <summary>A balloon was popped: count it, and show the menu once the deal's pops are used up.</summary>
    public void OnClickBalloon()
    {
        ClickBalloonCount++;
        if (ClickBalloonCount >= MaxClickTime) btnMenu?.SetActive(true);
    }

    public void OnClickLookAD() =>
        ADManage.Instance.ShowAd(ADType.Rewarded, PlacementKey, 0, true, ADManage.UserId, ADManage.RewardId);

    /// <summary>Leaves the screen once per showing: saves, starts the next run and hides.</summary>
    public void OnClickClose()
    {
        if (IsClose) return;
        IsClose = true;
        UserInfo.Instance?.Save();
        SceneCtrl.Instance?.ResetGame(false);
        SceneObject.SetActive(false);
    }

    private void OnAdCompleted(object? userData)
    {
        if (!ScreenTexts.IsRewarded(userData)) return;
        GameEntry.Log(LogCategory.Normal, RewardedLogLine);
        Init();
    }

    // A failed or cancelled ad leaves the screen as it is.
    private void OnAdFailed(object? userData)
    {
    }

    private void Listen(bool on)
    {
        if (on == m_Listening) return;
        var events = GameEntry.Event?.CommonEvent;
        if (events is null) return;
        if (on)
        {
            events.AddEventListener(AdCompleted, OnAdCompleted);
            events.AddEventListener(AdFailed, OnAdFailed);
        }
        else
        {
            events.RemoveEventListener(AdCompleted, OnAdCompleted);
            events.RemoveEventListener(AdFailed, OnAdFailed);
        }
        m_Listening = on;
    }
}
