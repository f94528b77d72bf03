/*
 * Puts together the object tree of the balloon round in code and hands its parts to one
 * BalloonView, which runs the round from then on. Build lays out the fixed pieces, calls
 * BuildBalloon once per slot and BuildMenu last, and both write the references the view or its
 * balloon items need into their fields. Style and Anchor are the shared finishing steps for texts
 * and placement. Nothing is kept between calls, but order matters: the root is inactive before the
 * view is added, and stays so on return.
 */
using System.Drawing;
using Color = System.Drawing.Color;
using System.Numerics;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// Builds the balloon round's panel under the game form, hidden until the victory view opens it: a dimmed
/// backdrop, a title ribbon, two rows of bobbing balloons and the menu with the ad and close buttons. Layout
/// is in the canvas units of a portrait phone (720 x 1280), scaled down whole where the screen is wider.
/// </summary>
public static class BalloonViewBuilder
{
    /// <summary>Crystal prizes a balloon can hide.</summary>
    public static readonly int[] Prizes = [20, 50, 80, 100, 150, 200, 300, 500];

    /// <summary>
    /// The grid height and the slot formula in Build assume two rows, so a count above twice
    /// Columns would place balloons below the grid.
    /// </summary>
    public const int BalloonCount = 6;
    private const int Columns = 3;
    private static readonly Vector2 DesignSize = new(720f, 1280f);
    private static readonly Vector2 SlotSize = new(210f, 280f);

    /// <summary>
    /// Picked by balloon index modulo the length, so a balloon beyond the last colour starts again
    /// at the first.
    /// </summary>
    private static readonly Color[] BalloonColors =
    [
        Color.FromArgb(255, 240, 76, 96),
        UIStyle.Accent,
        UIStyle.AccentYellow,
        UIStyle.AccentTeal,
        Color.FromArgb(255, 80, 156, 250),
        Color.FromArgb(255, 238, 112, 196),
    ];

    private static readonly Color CrystalColor = Color.FromArgb(255, 96, 200, 255);
    private static readonly Color Backdrop = Color.FromArgb(228, 16, 12, 48);

    public static BalloonView Build(Transform parent)
    {
        var rect = UiBuilder.CreateStretched("BalloonView", parent);
        var root = rect.SceneObject;
        // Must come before the view is added: its OnAwake skips buttons that are still null, and
        // its OnEnable deals from the prize table, throwing when that is empty. Both are filled in
        // only further down.
        root.SetActive(false);

        // The backdrop also keeps taps away from the game behind the round.
        UiBuilder.CreateImage("Backdrop", root.Transform, Backdrop).RectTransform.Stretch();
        // The backdrop hangs on the root and covers the whole screen, while everything laid out in
        // design units goes under this scaled child.
        var content = UiBuilder.CreateRect("Content", root.Transform, DesignSize);
        content.SceneObject.AddComponent<ScaleToFit>().DesignSize = DesignSize;
        var t = content.Transform;
        Anchor(UiBuilder.CreateImage("Board", t, UIStyle.Background, UIStyle.Rounded), 0.5f, 0.5f, 0f, 0f, new Vector2(680f, 600f));
        Anchor(UiBuilder.CreateImage("BoardInner", t, UIStyle.BackgroundLight, UIStyle.Rounded), 0.5f, 0.5f, 0f, 0f, new Vector2(652f, 572f));

        var ribbon = UiBuilder.CreateImage("Ribbon", t, UIStyle.AccentYellow, UIStyle.Pill);
        // At 0.875 of 1280 the ribbon's centre is 480 above the middle, so it spans 424 to 536,
        // clear of the board's top edge at 300.
        Anchor(ribbon, 0.5f, 0.875f, 0f, 0f, new Vector2(540f, 112f));
        var title = UiBuilder.CreateRect("txtTitle", ribbon.Transform).SceneObject.AddComponent<CorvelText>();
        title.RectTransform.Stretch();
        title.m_Localization = "Balloon.Title";
        Style(title, "Balloon bonus", 50, UIStyle.TextDark, outline: false);

        var view = root.AddComponent<BalloonView>();
        // A copy, so that changing one view's table leaves the shared Prizes as they are.
        view.ArrDiaAwardValue = (int[])Prizes.Clone();
        view.txtChoiceBalloon = Style(UiBuilder.CreateText("txtChoiceBalloon", t, "", 44, UIStyle.TextLight), "Pick 3 balloons", 44, UIStyle.TextLight);
        Anchor(view.txtChoiceBalloon, 0.5f, 0.795f, 0f, 0f, new Vector2(660f, 70f));

        var grid = UiBuilder.CreateRect("Balloons", t);
        Anchor(grid, 0.5f, 0.5f, 0f, 0f, new Vector2(SlotSize.X * Columns, SlotSize.Y * 2f));
        view.ArrBalloonItemView = new BalloonItemView[BalloonCount];
        for (int i = 0; i < BalloonCount; i++)
        {
            int column = i % Columns, row = i / Columns;
            // Slots are centred on the grid: columns 0, 1, 2 give x -210, 0, 210, and rows 0, 1
            // give y 140, -140. Index 4 is column 1, row 1, so (0, -140).
            var slot = new Vector2((column - (Columns - 1) / 2f) * SlotSize.X, (0.5f - row) * SlotSize.Y);
            view.ArrBalloonItemView[i] = BuildBalloon(grid.Transform, i, slot);
        }

        BuildMenu(t, view);
        return view;
    }

    private static BalloonItemView BuildBalloon(Transform parent, int index, Vector2 position)
    {
        var slot = UiBuilder.CreateRect("Balloon" + index, parent, SlotSize);
        slot.AnchoredPosition = position;
        var s = slot.Transform;

        // A clear hit area over the whole slot, so the shrinking balloon stays easy to hit.
        var hit = UiBuilder.CreateImage("btnBalloon", s, Color.FromArgb(0, 255, 255, 255));
        hit.RectTransform.Stretch();
        // The button sits on the clear image, and the pictures above it ignore raycasts so that
        // taps reach it.
        var button = hit.SceneObject.AddComponent<Button>();

        var bob = UiBuilder.CreateStretched("Float", s);
        var item = slot.SceneObject.AddComponent<BalloonItemView>();
        item.m_Animator = bob.SceneObject.AddComponent<Animator>();
        // Spreads the starting phases within [0, 1) so that neighbours differ: indices 0 to 5 give
        // about 0, 0.37, 0.74, 0.11, 0.48 and 0.85.
        item.IdlePhase = index * 0.37f % 1f;
        item.btnBalloon = button;

        item.imgBalloon = UiBuilder.CreateImage("imgBalloon", bob.Transform, BalloonColors[index % BalloonColors.Length],
            Sprite.Icon(IconKind.Balloon), new Vector2(196f, 270f));
        item.imgBalloon.RaycastTarget = false;
        // The hit image is fully transparent, so the button's visual feedback has to go to the
        // balloon picture instead.
        button.TargetGraphic = item.imgBalloon;

        item.imgDia = UiBuilder.CreateImage("imgDia", bob.Transform, CrystalColor, Sprite.Icon(IconKind.Crystal), new Vector2(130f, 130f));
        item.imgDia.RectTransform.AnchoredPosition = new Vector2(0f, 36f);
        item.imgDia.RaycastTarget = false;
        // A child of the crystal image, so the amount is shown and hidden together with it.
        item.txtDia = Style(UiBuilder.CreateText("txtDia", item.imgDia.Transform, "", 46, UIStyle.TextLight, new Vector2(200f, 64f)), "0", 46, UIStyle.TextLight);
        item.txtDia.RectTransform.AnchoredPosition = new Vector2(0f, -100f);
        item.imgDia.SceneObject.SetActive(false);
        return item;
    }

    private static void BuildMenu(Transform parent, BalloonView view)
    {
        // Low on the screen but clear of the banner strip along the bottom edge.
        var menu = UiBuilder.CreateRect("btnMenu", parent, new Vector2(640f, 260f));
        // The centre lies about 202 above the bottom edge, so the menu spans roughly 72 to 332 and
        // ends just under the board, whose lower edge is at 340.
        Anchor(menu, 0.5f, 0.158f, 0f, 0f, new Vector2(640f, 260f));
        var m = menu.Transform;

        var ad = UiBuilder.CreateButton("btnLookAD", m, UIStyle.AccentTeal, UIStyle.Pill, new Vector2(540f, 124f));
        RectTransform.Of(ad.SceneObject).AnchoredPosition = new Vector2(0f, 62f);
        var badge = UiBuilder.CreateImage("PlayBadge", ad.Transform, UIStyle.Panel, UIStyle.Circle, new Vector2(84f, 84f));
        badge.RectTransform.AnchoredPosition = new Vector2(-196f, 0f);
        badge.RaycastTarget = false;
        var play = UiBuilder.CreateImage("PlayIcon", badge.Transform, UIStyle.AccentTeal, Sprite.Icon(IconKind.Play), new Vector2(48f, 48f));
        play.RectTransform.AnchoredPosition = new Vector2(4f, 0f);
        play.RaycastTarget = false;
        view.txtAgain = Style(UiBuilder.CreateText("txtAgain", ad.Transform, "", 46, UIStyle.TextLight, new Vector2(380f, 100f)), "Again", 46, UIStyle.TextLight);
        // Shifted right to make room for the badge: the text box starts at -146, and the badge
        // ends at -154.
        view.txtAgain.RectTransform.AnchoredPosition = new Vector2(44f, 0f);
        view.btnLookAD = ad;

        var close = UiBuilder.CreateButton("btnClose", m, UIStyle.Secondary, UIStyle.Pill, new Vector2(300f, 92f));
        RectTransform.Of(close.SceneObject).AnchoredPosition = new Vector2(0f, -78f);
        view.txtClose = Style(UiBuilder.CreateText("txtClose", close.Transform, "", 38, UIStyle.TextLight), "Close", 38, UIStyle.TextLight);
        view.txtClose.RectTransform.Stretch();
        view.btnClose = close;

        view.btnMenu = menu.SceneObject;
        // BalloonView shows the menu once the pops of a deal are used up.
        menu.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Overwrites the content and size given at creation, and returns the text in its own type so
    /// that a call can be assigned directly to a field. Without an outline the outline settings are
    /// left untouched.
    /// </summary>
    private static T Style<T>(T text, string content, int size, Color color, bool outline = true) where T : Text
    {
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = true;
        text.RaycastTarget = false;
        if (outline)
        {
            text.OutlineColor = UIStyle.TextDark;
            text.OutlineWidth = 3f;
        }
        return text;
    }

    // Pins the element's centre to a point given as fractions of its parent, offset in canvas units.
    private static void Anchor(Component element, float x, float y, float dx, float dy, Vector2 size)
    {
        var rect = RectTransform.Of(element.SceneObject);
        // Both anchors are the same point, so the size is absolute and does not stretch with the
        // parent.
        rect.Set(new Vector2(x, y), new Vector2(x, y), new Vector2(dx, dy), size);
    }
}
