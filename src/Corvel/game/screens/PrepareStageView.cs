using System.Globalization;
using Corvel.Core;
using Corvel.Play;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// The view before a run: the levels of the current chapter, and a badge telling how many random skins the
/// crystal balance can unlock, kept current while the view is shown.
/// </summary>
public sealed class PrepareStageView : UISubViewBase
{
    /// <summary>The badge shows at most this number, with the "more" sign beyond it.</summary>
    public const int MaxBadgeCount = 9;
    public const string TitleKey = "Prepare.Level";

    public SceneObject? imgCanUnlock;
    public Text? txtCount;
    public SceneObject? txtAdd;
    public ItemGameLevelView[] arrItemGameLevelView = [];
    /// <summary>"Level N" over the row.</summary>
    public Text? txtTitle;
    /// <summary>The starting-bonus panels: extra starting cubes, and crystals for videos.</summary>
    public InitAddCount? initAddCube;
    public InitAddCount? initAddDia;

    private CommonEvent? m_Listening;

    /// <summary>Fills the level row with the chapter of the current level.</summary>
    public void SetGameLevel()
    {
        int level = UserInfo.Instance?.CurrLevel ?? 1;
        int first = FirstLevelOfChapter(level, LevelsPerChapter);
        if (txtTitle is not null)
            txtTitle.Content = ScreenTexts.Lookup(TitleKey, level) is { Length: > 0 } title ? title : "Level " + level.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < arrItemGameLevelView.Length; i++)
            arrItemGameLevelView[i]?.SetGameLevel(first + i);
        ListenWhileShown();
        RefreshUnlockBadge();
        initAddCube?.Refresh();
        initAddDia?.Refresh();
    }

    /// <summary>The first level of the chapter of <paramref name="level"/>: 1 for levels 1 to 5, 6 for 6 to 10, ...</summary>
    public static int FirstLevelOfChapter(int level, int levelsPerChapter) =>
        (level / levelsPerChapter - (level % levelsPerChapter == 0 ? 1 : 0)) * levelsPerChapter + 1;

    /// <summary>Unlocks the balance pays for: the badge count before it is capped.</summary>
    public static int AffordableUnlocks(int crystals, int price) => crystals / price;

    /// <summary>Recomputes the unlock badge from the balance.</summary>
    public void RefreshUnlockBadge(object? userData = null)
    {
        int price = SceneCtrl.Instance is { } scene ? scene.UnLockDiamondCount : 5000;
        int k = AffordableUnlocks(UserInfo.Instance?.CrystalCount ?? 0, price);
        if (imgCanUnlock is not null) imgCanUnlock.SetActive(k > 0);
        if (txtCount is not null)
            txtCount.Content = (k <= MaxBadgeCount ? k : MaxBadgeCount).ToString(CultureInfo.InvariantCulture);
        if (txtAdd is not null) txtAdd.SetActive(k > MaxBadgeCount);
    }

    private static int LevelsPerChapter => SceneCtrl.Instance is { GameLevelAward: > 0 } scene ? scene.GameLevelAward : 5;

    protected override void OnEnable()
    {
        ListenWhileShown();
        RefreshUnlockBadge();
    }

    // The view may first be shown while the scene is built, before the framework runs: every reset tries again.
    private void ListenWhileShown()
    {
        if (m_Listening is not null || !GameEntry.IsRunning || !SceneObject.ActiveInHierarchy) return;
        m_Listening = GameEntry.Event.CommonEvent;
        m_Listening.AddEventListener(UserInfo.CrystalCountChanged, RefreshUnlockBadge);
    }

    protected override void OnDisable() => StopListening();

    protected override void BeforeOnDestroy() => StopListening();

    private void StopListening()
    {
        m_Listening?.RemoveEventListener(UserInfo.CrystalCountChanged, RefreshUnlockBadge);
        m_Listening = null;
    }
}
