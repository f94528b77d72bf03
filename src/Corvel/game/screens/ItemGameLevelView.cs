using Corvel.UI;

namespace Corvel.Screens;

/// <summary>One level of the prepare view's row: its number, and whether it is done, current or to come, and boxed every fifth level.</summary>
public sealed class ItemGameLevelView : UISubViewBase
{
    /// <summary>Every this many levels a reward box marks the level.</summary>
    public const int BoxEvery = 5;

    public Text? txtGameLevel;
    public Image? imgPassColor;
    public Image? imgCurrColor;
    public Image? imgGrayColor;
    public Image? imgBoxColor;

    /// <summary>The level this item shows (0 until it is set).</summary>
    public int Level { get; private set; }

    protected override void OnAwake()
    {
        Show(imgPassColor, false);
        Show(imgCurrColor, false);
        Show(imgGrayColor, false);
        Show(imgBoxColor, false);
    }

    /// <summary>Shows <paramref name="level"/> against the player's current level.</summary>
    public void SetGameLevel(int level)
    {
        Level = level;
        int current = Play.UserInfo.Instance?.CurrLevel ?? 1;
        if (txtGameLevel is not null) txtGameLevel.Content = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show(imgPassColor, level < current);
        Show(imgCurrColor, level == current);
        Show(imgGrayColor, level > current);
        Show(imgBoxColor, level % BoxEvery == 0);
    }

    private static void Show(Graphic? graphic, bool show)
    {
        if (graphic is not null && graphic.IsAlive) graphic.SceneObject.SetActive(show);
    }
}
