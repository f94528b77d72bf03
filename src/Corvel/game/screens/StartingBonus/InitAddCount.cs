using System.Globalization;
using Corvel.Ads;
using Corvel.Core;
using Corvel.Play;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// A starting-bonus panel of the prepare view. The cube panel adds a cube to the stack every run starts with,
/// bought with crystals when the balance covers the current price, else for a rewarded video; the crystal panel
/// pays a growing amount of crystals for a video. Each is used up after <see cref="MaxTime"/> uses in all,
/// counted in the progress store, and then shows grey with "MAX".
/// </summary>
public sealed class InitAddCount : UISubViewBase
{
    public const string FreeKey = "InitAdd.Free";
    public const string MaxText = "MAX";
    public const string CubePlacementKey = "FBVideoPlacementId_AddCube";
    public const string DiaPlacementKey = "FBVideoPlacementId_AddDia";

    public InitAddType _InitAddType;
    public int MaxTime = 5;
    public int[] m_ArrDiaBuyCount = [];
    public int m_NeedDia;
    public bool m_IsHaveBuyDia;
    public ushort eventIdOffset;

    public Button? btnShowAd;
    public Image? m_imgAdIcon;
    public Text? m_TxtAdBtn;
    public Image? m_imgDiaIcon;
    public Image? m_imgArrows;
    public Text? m_txtArrows;
    public Image? _imgAdGray;
    /// <summary>Kept for the layout; nothing fills it.</summary>
    public Text? m_TxtLevel;

    private CommonEvent? m_CrystalListening;
    private RequestedReward? m_Reward;

    /// <summary>The panel's own use counter: the starting stack for cubes, the videos watched for crystals.</summary>
    public int UseCount => UserInfo.Instance is not { } user ? 0
        : _InitAddType == InitAddType.Cube ? user.InitFoodCubeCount : user.LookAdAddDiaTime;

    public bool IsExhausted => UseCount >= MaxTime;

    /// <summary>True while a video this panel asked for has not ended.</summary>
    public bool IsAdPending => m_Reward?.IsPending == true;

    protected override void OnAwake()
    {
        eventIdOffset = (ushort)(10 * (int)_InitAddType + 100);
        btnShowAd?.OnClick.AddListener(OnClickShowAd);
    }

    protected override void OnEnable() => Refresh();

    /// <summary>What every showing does; the prepare view also calls it on each reset, as the view may first be
    /// shown before the framework runs.</summary>
    public void Refresh()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        Show(_imgAdGray, IsExhausted);
        ScreenTexts.Apply(m_TxtAdBtn, FreeKey);
        eventIdOffset = (ushort)(10 * (int)_InitAddType + 100);
        m_Reward?.SetShown(true);
        OnUpdateCrystal(null);
        if (m_CrystalListening is null && GameEntry.IsRunning)
        {
            m_CrystalListening = GameEntry.Event.CommonEvent;
            m_CrystalListening.AddEventListener(UserInfo.CrystalCountChanged, OnUpdateCrystal);
        }
    }

    protected override void OnDisable()
    {
        StopListening();
        // A video still playing pays when it ends, and saves then.
        m_Reward?.SetShown(false);
        if (GameEntry.IsRunning) UserInfo.Instance?.Save();
    }

    protected override void BeforeOnDestroy()
    {
        StopListening();
        m_Reward?.Dispose();
        btnShowAd?.OnClick.RemoveListener(OnClickShowAd);
    }

    public void OnUpdateCrystal(object? userDate)
    {
        m_NeedDia = 0;
        m_IsHaveBuyDia = false;
        if (_InitAddType == InitAddType.Cube && m_ArrDiaBuyCount is { Length: > 0 } table && UserInfo.Instance is { } user)
        {
            int index = Math.Clamp(Math.Min(table.Length, user.InitFoodCubeCount) - 1, 0, table.Length - 1);
            m_NeedDia = table[index];
            m_IsHaveBuyDia = m_NeedDia != 0 && user.CrystalCount >= m_NeedDia;
        }
        Show(m_imgDiaIcon, m_IsHaveBuyDia);
        Show(m_imgArrows, m_IsHaveBuyDia);
        Show(m_txtArrows, m_IsHaveBuyDia);
        Show(m_imgAdIcon, !m_IsHaveBuyDia);
        Show(m_TxtAdBtn, !m_IsHaveBuyDia);
        if (m_txtArrows is not null) m_txtArrows.Content = m_NeedDia.ToString(CultureInfo.InvariantCulture);
        if (IsExhausted) ShowMax();
    }

    public void OnClickShowAd()
    {
        if (IsExhausted || UserInfo.Instance is not { } user) return;
        if (m_IsHaveBuyDia)
        {
            int price = m_NeedDia;
            InternalAddComplete();
            user.CrystalCount -= price;
            return;
        }
        m_Reward ??= new RequestedReward(_InitAddType == InitAddType.Cube ? CubePlacementKey : DiaPlacementKey, InternalAddComplete);
        m_Reward.Request(eventIdOffset);
    }

    public void onAdPlayComplete(object? value)
    {
        if (ScreenTexts.IsRewarded(value)) InternalAddComplete();
    }

    public void InternalAddComplete()
    {
        if (UserInfo.Instance is not { } user) return;
        GameEntry.Statistics?.InitAddReward(_InitAddType);
        if (_InitAddType == InitAddType.Dia)
        {
            if (user.LookAdAddDiaTime < MaxTime)
            {
                user.LookAdAddDiaTime += 1;
                Show(_imgAdGray, IsExhausted);
                user.CrystalCount += 50 * user.LookAdAddDiaTime + 50;
            }
        }
        else
        {
            user.InitFoodCubeCount += 1;
            Show(_imgAdGray, IsExhausted);
            SceneCtrl.Instance?._PlayerCtrl?.AddInitCube();
        }
        if (IsExhausted) ShowMax();
    }

    private void ShowMax()
    {
        if (m_TxtAdBtn is not null) m_TxtAdBtn.Content = MaxText;
        if (m_txtArrows is not null) m_txtArrows.Content = MaxText;
    }

    private void StopListening()
    {
        m_CrystalListening?.RemoveEventListener(UserInfo.CrystalCountChanged, OnUpdateCrystal);
        m_CrystalListening = null;
    }

    private static void Show(Component? component, bool show)
    {
        if (component is not null && component.IsAlive) component.SceneObject.SetActive(show);
    }
}
