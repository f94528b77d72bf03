/*
 * Builds one starting-bonus card: a title, an icon, a level text and a button, all handed to the
 * InitAddCount component on the card. BuildPrepareView calls the method twice, and the type alone
 * decides between the cube look on the left and the crystal look on the right. The card stays
 * inactive while its component is filled and is switched on as the last step. The title also goes
 * into the form's list of localized labels, so the form has to exist before a panel is built.
 */
using System.Numerics;
using Corvel.Ads;
using Corvel.UI;
using Color = System.Drawing.Color;

namespace Corvel.Screens;

// The two starting-bonus panels of the prepare view, low on either side of the road.
public static partial class GameUICtrlBuilder
{
    public static readonly Vector2 BonusPanelSize = new(200f, 200f);
    /// <summary>
    /// Used with both signs, so the cards stand 472 units apart and, being 200 wide, leave 272 free
    /// between them.
    /// </summary>
    public const float BonusPanelX = 236f;
    /// <summary>
    /// Measured up from the bottom edge. BuildSkinButton adds its own offset to this value, so the
    /// skin button moves along with the cards.
    /// </summary>
    public const float BonusPanelBottom = 560f;

    private static readonly Color CubeIconColor = Color.FromArgb(255, 255, 217, 77);

    private static InitAddCount BuildBonusPanel(GameUICtrl form, Transform parent, InitAddType type, int[] prices)
    {
        // Name, side, title, key and icon follow from this flag; a type other than Cube gets the
        // crystal look and the right-hand side.
        bool cube = type == InitAddType.Cube;
        var card = Decor(UiBuilder.CreateImage(cube ? "InitAddCube" : "InitAddDia", parent, UIStyle.TipBackground, UIStyle.Rounded, BonusPanelSize));
        card.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(cube ? -BonusPanelX : BonusPanelX, BonusPanelBottom), BonusPanelSize);
        var c = card.Transform;
        // The panel wakes when it is added: its type and prices must be set before.
        card.SceneObject.SetActive(false);
        var panel = card.SceneObject.AddComponent<InitAddCount>();
        panel._InitAddType = type;
        panel.m_ArrDiaBuyCount = prices;

        var title = Label("txtTitle", c, cube ? "Starting cubes" : "Crystals", 28, UIStyle.TextLight, new Vector2(190f, 44f));
        title.RectTransform.AnchoredPosition = new Vector2(0f, 72f);
        title.BestFit = true;
        form.LocalizedLabels.Add((title, cube ? "InitAdd.Title" : "InitAdd.Crystal"));
        var icon = Decor(UiBuilder.CreateImage("imgIcon", c, cube ? CubeIconColor : CrystalColor,
            Sprite.Icon(cube ? IconKind.CubeTab : IconKind.Crystal), new Vector2(78f, 78f)));
        icon.RectTransform.AnchoredPosition = new Vector2(0f, 10f);
        var plus = Label("txtPlus", c, "+", 40, UIStyle.AccentYellow, new Vector2(40f, 50f));
        plus.RectTransform.AnchoredPosition = new Vector2(52f, 30f);
        // Starts empty, so the card shows no level until the text is set.
        panel.m_TxtLevel = Label("m_TxtLevel", c, "", 22, UIStyle.TextSoft, new Vector2(80f, 30f));
        panel.m_TxtLevel.RectTransform.AnchoredPosition = new Vector2(-60f, 40f);

        var button = UiBuilder.CreateButton("btnShowAd", c, UIStyle.AccentTeal, UIStyle.Pill, new Vector2(176f, 62f));
        RectTransform.Of(button.SceneObject).AnchoredPosition = new Vector2(0f, -60f);
        panel.btnShowAd = button;
        var b = button.Transform;
        panel.m_imgAdIcon = Decor(UiBuilder.CreateImage("m_imgAdIcon", b, UIStyle.TextLight, Sprite.Icon(IconKind.Play), new Vector2(36f, 36f)));
        panel.m_imgAdIcon.RectTransform.AnchoredPosition = new Vector2(-52f, 0f);
        panel.m_TxtAdBtn = Label("m_TxtAdBtn", b, "Free", 30, UIStyle.TextLight, new Vector2(110f, 50f));
        panel.m_TxtAdBtn.RectTransform.AnchoredPosition = new Vector2(16f, 0f);
        panel.m_TxtAdBtn.BestFit = true;
        // The crystal icon, arrow and number share the button with the play icon and "Free" above.
        // The two sets overlap: "Free" spans about -39 to 71 and the number -26 to 74. Both are
        // left switched on here, so only one should be shown at a time.
        panel.m_imgDiaIcon = Decor(UiBuilder.CreateImage("m_imgDiaIcon", b, CrystalColor, Sprite.Icon(IconKind.Crystal), new Vector2(38f, 38f)));
        panel.m_imgDiaIcon.RectTransform.AnchoredPosition = new Vector2(-58f, 0f);
        panel.m_imgArrows = Decor(UiBuilder.CreateImage("m_imgArrows", b, UIStyle.TextLight, Sprite.Icon(IconKind.ArrowRight), new Vector2(24f, 24f)));
        panel.m_imgArrows.RectTransform.AnchoredPosition = new Vector2(-30f, 0f);
        panel.m_txtArrows = Label("m_txtArrows", b, "0", 30, UIStyle.TextLight, new Vector2(100f, 50f));
        panel.m_txtArrows.RectTransform.AnchoredPosition = new Vector2(24f, 0f);
        panel.m_txtArrows.BestFit = true;

        // Over the whole card, button included: an exhausted panel reads as off. It takes no pointer; the
        // button itself ignores a press once the panel is used up.
        panel._imgAdGray = Decor(UiBuilder.CreateImage("_imgAdGray", c, Color.FromArgb(150, 90, 92, 110), UIStyle.Rounded, BonusPanelSize));
        panel._imgAdGray.SceneObject.SetActive(false);

        // Whatever the component reads on waking has to be assigned above this line; a new part
        // belongs before it.
        card.SceneObject.SetActive(true);
        return panel;
    }
}
