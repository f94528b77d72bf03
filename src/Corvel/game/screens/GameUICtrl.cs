using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvel.Ads;
using Corvel.Core;
using Corvel.Play;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// The game scene's one form: the loading cover until the first level is built, the prepare view before a
/// run, the run view (level, distance, progress, crystal counter, flying crystals, collect markers), and the
/// victory and failure views at its end, with the balloon round as a further panel.
/// </summary>
public sealed class GameUICtrl : UIFormBase, IGameHud
{
    /// <summary>Collect markers appear this many canvas units to the right of the cube.</summary>
    public const float MarkerOffsetX = 100f;

    public Image? image_load;
    public Text? txt_CurrCrystal;
    public Text? txt_MoveDistance;
    public SceneObject? Progress;
    public Image? imgProgressBar;
    public Text? txtGameLevel;
    /// <summary>The level after this one, at the far end of the progress bar.</summary>
    public Text? txtNextGameLevel;
    public Scrollbar? imgScrollbar;
    public PrepareStageView? PrepareStage;
    public SceneObject? Skin;
    public SkinView? skinView;
    public Image? _EndPosition;
    public ObjectTemplate? _diamondItemView;
    public VictoryView? victoryView;
    public FailedView? failedView;
    public BalloonView? balloonView;
    public Image? imgHaveSound;
    public Image? imgNoSound;
    public Image? imgBannerBottom;
    public SceneObject? m_addCubePool;
    public ObjectTemplate? m_addCubeOne;
    /// <summary>The sprint steps' multiplier labels.</summary>
    public StepLabelsView? stepLabels;

    /// <summary>Texts of the form's own labels, looked up again on every reset (the table loads after the scene is built).</summary>
    public List<(Text Text, string Key)> LocalizedLabels = [];

    private CommonEvent? m_CrystalListening;
    private Routine? m_PendingFailure;
    private Routine? m_PendingVictory;

    /// <summary>Seconds between losing the last cube and the failure view.</summary>
    public const float FailureViewDelay = 0.8f;

    /// <summary>Seconds between the end of a won run and the victory view: the confetti flies meanwhile.</summary>
    public const float VictoryViewDelay = 1.2f;

    protected override void Awake()
    {
        base.Awake();
        Show(image_load, true);
        Show(victoryView, false);
        Show(failedView, false);
        Show(imgBannerBottom, false);
    }

    public void IsShowLoad(bool isShow) => Show(image_load, isShow);

    /// <summary>Back to the prepare view; run on every reset.</summary>
    public void Init()
    {
        if (m_CrystalListening is null && GameEntry.IsRunning)
        {
            m_CrystalListening = GameEntry.Event.CommonEvent;
            m_CrystalListening.AddEventListener(UserInfo.CrystalCountChanged, OnUpdateCrystal);
        }
        foreach (var (text, key) in LocalizedLabels) ScreenTexts.Apply(text, key);

        Progress?.SetActive(false);
        CancelPendingViews();
        stepLabels?.Clear();
        Show(victoryView, false);
        Show(failedView, false);
        if (PrepareStage is not null)
        {
            PrepareStage.SceneObject.SetActive(true);
            PrepareStage.SetGameLevel();
        }
        Skin?.SetActive(false);

        OnUpdateCrystal(null);
        SetSoundIcon();

        if (m_addCubePool is not null)
        {
            var markers = m_addCubePool.Transform;
            for (int i = markers.ChildCount - 1; i >= 0; i--)
                SceneObject.DestroyImmediate(markers.GetChild(i).SceneObject);
        }
    }

    public void GameStart()
    {
        Show(PrepareStage, false);
        Progress?.SetActive(true);
        if (txtGameLevel is not null && UserInfo.Instance is { } user)
        {
            txtGameLevel.Content = user.CurrLevel.ToString(CultureInfo.InvariantCulture);
            if (txtNextGameLevel is not null) txtNextGameLevel.Content = (user.CurrLevel + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (imgProgressBar is not null) imgProgressBar.FillAmount = 0f;
        imgScrollbar?.SetValueWithoutNotify(0f);
        stepLabels?.Follow(FinishSteps.Of(SceneCtrl.Instance?._GameMapLevel), SceneCtrl.Instance?._FoodCubeWidth ?? 0.2f);
    }

    public void GameOver(bool isVictory)
    {
        CancelPendingViews();
        Show(victoryView, false);
        Show(failedView, false);
        if (isVictory)
        {
            // The won run's moment: the end step lights up and confetti flies before the view covers it.
            var logic = GameLogic.Instance;
            if (!logic.IsPerfect) stepLabels?.Highlight(logic.MulCrystal);
            m_PendingVictory = StartRoutine(ShowVictoryLater());
        }
        else
        {
            // The lost run gets a moment of its own (the last cubes tumbling away, the rider falling) before the view covers it.
            m_PendingFailure = StartRoutine(ShowFailureLater());
        }
    }

    /// <summary>A result view is due (the moment before it is still playing).</summary>
    public bool IsResultViewPending => m_PendingFailure is not null || m_PendingVictory is not null;

    private void CancelPendingViews()
    {
        StopRoutine(m_PendingFailure);
        StopRoutine(m_PendingVictory);
        m_PendingFailure = null;
        m_PendingVictory = null;
    }

    private IEnumerator ShowFailureLater()
    {
        yield return new WaitForSeconds(FailureViewDelay);
        m_PendingFailure = null;
        Show(failedView, true);
    }

    private IEnumerator ShowVictoryLater()
    {
        yield return new WaitForSeconds(VictoryViewDelay);
        ShowVictoryNow();
    }

    private void ShowVictoryNow()
    {
        StopRoutine(m_PendingVictory);
        m_PendingVictory = null;
        Show(victoryView, true);
        victoryView?.SetUI();
    }

    // The level has already advanced when a run is won: leaving the game during its moment must not lose
    // the reward, so the view comes up at once and keeps it.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) KeepPendingReward();
    }

    protected override void OnApplicationQuit() => KeepPendingReward();

    private void KeepPendingReward()
    {
        if (m_PendingVictory is null) return;
        ShowVictoryNow();
        victoryView?.KeepReward();
    }

    public void OnUpdateCrystal(object? userData)
    {
        if (txt_CurrCrystal is null || UserInfo.Instance is not { } user) return;
        Span<char> digits = stackalloc char[16];
        if (user.CrystalCount.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture))
            txt_CurrCrystal.SetCharacters(digits[..length]);
        else
            txt_CurrCrystal.Content = user.CrystalCount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnUpdateMoveDistance(float moveMeter)
    {
        if (txt_MoveDistance is not null)
        {
            // Formatted in place: the distance changes every frame of a run, and a string a frame is garbage a frame.
            Span<char> digits = stackalloc char[32];
            if (moveMeter.TryFormat(digits, out int length, "G7", CultureInfo.InvariantCulture))
                txt_MoveDistance.SetCharacters(digits[..length]);
            else
                txt_MoveDistance.Content = moveMeter.ToString("G7", CultureInfo.InvariantCulture);
        }
        float total = SceneCtrl.Instance?._GameMapLevel?._TotalLenght ?? 0f;
        if (imgProgressBar is null) return;
        // The image keeps the fill within [0, 1] (a level without a length reads as full or empty).
        imgProgressBar.FillAmount = moveMeter / total;
        imgScrollbar?.SetValueWithoutNotify(imgProgressBar.FillAmount);
    }

    /// <summary>A crystal icon flies from the crystal's place on the screen to the crystal counter, then calls back.</summary>
    public void OnFly(Vector3 vector, Action callBack)
    {
        if (_diamondItemView is null || _EndPosition is null)
        {
            callBack?.Invoke();
            return;
        }
        var icon = SceneObject.Instantiate(_diamondItemView);
        GameObjectUtil.SetParent(icon, Transform);
        // It starts where the crystal is seen; off screen (or without a camera) at the form's origin.
        if (ProjectToScreen(vector) is { } screen) icon.Transform.Position = new Vector3(screen, Transform.Position.Z);
        var view = icon.GetComponent<DiamondItemView>();
        if (view is null)
        {
            SceneObject.Destroy(icon);
            callBack?.Invoke();
            return;
        }
        view.MoveTo(_EndPosition.Transform.Position, callBack);
    }

    /// <summary>Shows a "+1" beside the cube that was just collected.</summary>
    public void OnEatCube(Vector3 vec3)
    {
        if (m_addCubeOne is null || m_addCubePool is null) return;
        if (ProjectToScreen(vec3) is not { } screen) return;
        var marker = SceneObject.Instantiate(m_addCubeOne);
        marker.Transform.SetParent(m_addCubePool.Transform, true);
        float scale = CurrCanvas.ScaleFactor;
        marker.Transform.Position = new Vector3(screen.X + MarkerOffsetX * scale, screen.Y, Transform.Position.Z);
        StackAboveLiveMarkers(marker);
    }

    /// <summary>
    /// Puts a new marker above the markers still rising, so quick pickups read as a column of "+1"s instead of
    /// a smear; all of them rise alike from there. A column already <see cref="MaxMarkerColumn"/> high counts
    /// the pickup on its top marker ("+2", "+3") instead of growing towards the HUD.
    /// </summary>
    private void StackAboveLiveMarkers(SceneObject marker)
    {
        var rect = RectTransform.Of(marker);
        var pool = m_addCubePool!.Transform;
        SceneObject? topMarker = null;
        float top = float.NegativeInfinity;
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var other = pool.GetChild(i).SceneObject;
            if (other == marker || !other.ActiveSelf) continue;
            float y = RectTransform.Of(other).AnchoredPosition.Y;
            if (y > top) (top, topMarker) = (y, other);
        }
        float step = rect.SizeDelta.Y;
        var position = rect.AnchoredPosition;
        if (position.Y >= top + step) return;
        if (topMarker is not null && top + step - position.Y > MaxMarkerColumn * step
            && topMarker.GetComponent<Text>() is { } text && text.Content.StartsWith('+')
            && int.TryParse(text.Content.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int count))
        {
            text.Content = "+" + (count + 1).ToString(CultureInfo.InvariantCulture);
            SceneObject.Destroy(marker);
            return;
        }
        rect.AnchoredPosition = new Vector2(position.X, top + step);
    }

    /// <summary>The most collect markers stacked one above another.</summary>
    public const int MaxMarkerColumn = 3;

    public void OnClickSelectSkin() => Skin?.SetActive(true);

    public void OnClickSoundSet()
    {
        if (UserInfo.Instance is not { } user) return;
        user.IsOnSound = !user.IsOnSound;
        SetSoundIcon();
    }

    public void SetSoundIcon()
    {
        bool on = UserInfo.Instance?.IsOnSound ?? true;
        Show(imgHaveSound, on);
        Show(imgNoSound, !on);
    }

    public void ShowBannerBottom() => Show(imgBannerBottom, true);

    protected override void OnBeforDestroy()
    {
        m_CrystalListening?.RemoveEventListener(UserInfo.CrystalCountChanged, OnUpdateCrystal);
        m_CrystalListening = null;
        // The hooks are process-wide: a form that is gone must not be reached through them.
        if (CrystalCtrl.FlyToCounter == (Action<Vector3, Action>)OnFly) CrystalCtrl.FlyToCounter = null;
        if (ADManage.Instance.ShowBannerBottom == (Action)ShowBannerBottom) ADManage.Instance.ShowBannerBottom = null;
    }

    // A world point as a screen point (pixels, y up: the UI's world space); null behind the camera.
    private static Vector2? ProjectToScreen(Vector3 world)
    {
        var camera = SceneCtrl.Instance?._PlayerCtrl?._MainCamera ?? Camera.Main;
        if (camera is null || !camera.IsAlive) return null;
        var screen = camera.WorldToScreenPoint(world);
        if (!(screen.Z > 0f) || float.IsNaN(screen.X) || float.IsNaN(screen.Y)) return null;
        return new Vector2(screen.X, screen.Y);
    }

    private static void Show(Component? component, bool show)
    {
        if (component is not null && component.IsAlive) component.SceneObject.SetActive(show);
    }
}
