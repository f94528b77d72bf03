/*
 * Assembles the shop panel's object tree in code and fills the fields of the `SkinView` it returns
 * with the buttons, images and tiles it made. `Build` lays the fixed parts, then passes the
 * half-filled view to `BuildPages` and `BuildButtons`, which add their objects under the same
 * content rect and store references in it. `Decor` and `Style` finish single images and texts.
 * Creation order matters throughout, as later siblings draw over earlier ones. No click handler is
 * attached here, and the class keeps no state between calls.
 */
using System.Numerics;
using Corvel.UI;
using Color = System.Drawing.Color;

namespace Corvel.Screens;

/// <summary>
/// Builds the skin shop's panel under the game form, hidden until the prepare view's skin button opens it: a
/// dimmed backdrop, the board with its title and close button, the preview stage, the two page tabs, the two
/// pages of tiles in a paged view, and the draw and video buttons. Laid out in portrait canvas units
/// (720 x 1280), scaled down whole where the screen is wider.
/// </summary>
public static class SkinViewBuilder
{
    public const string PanelName = "Skin";
    /// <summary>
    /// With `Columns` this makes two rows of three. `BuildPage` centres exactly that grid with
    /// fixed numbers, so changing either constant means changing the position formula there too.
    /// </summary>
    public const int TilesPerPage = 6;
    public const int Columns = 3;
    public static readonly Vector2 TileSize = new(176f, 176f);
    public static readonly Vector2 PreviewSize = new(600f, 300f);
    /// <summary>
    /// Shared by the viewport, its content, each page and each grid. It has to hold the tiles with
    /// their selection frames, 594 x 386 in all (400 + 176 + 18 by 192 + 176 + 18), because the
    /// viewport's mask cuts off whatever lies outside.
    /// </summary>
    public static readonly Vector2 PagesSize = new(620f, 390f);

    private static readonly Vector2 DesignSize = new(720f, 1280f);
    private static readonly Color Backdrop = Color.FromArgb(228, 16, 12, 48);
    private static readonly Color CrystalColor = Color.FromArgb(255, 92, 225, 255);
    private static readonly Color TileColor = Color.FromArgb(255, 150, 138, 246);
    private static readonly Color LockNormal = Color.FromArgb(215, 40, 34, 96);
    private static readonly Color LockLit = Color.FromArgb(235, 255, 204, 77);
    private static readonly Color PreviewColor = Color.FromArgb(255, 60, 50, 170);
    private static readonly Color Outline = Color.FromArgb(200, 30, 26, 70);

    /// <summary>
    /// Returns the view with its panel still inactive; nothing here switches it on, so the caller
    /// must do that to show it. Each call builds another complete panel under the parent.
    /// </summary>
    public static SkinView Build(Transform parent)
    {
        var rect = UiBuilder.CreateStretched(PanelName, parent);
        var root = rect.SceneObject;
        root.SetActive(false);

        // A child of the root and not of `Content`, so it covers the whole panel while only the
        // content is scaled. It also skips `Decor` and remains a pointer target: presses beside
        // the buttons end here and do not reach what lies under the panel.
        UiBuilder.CreateImage("Backdrop", root.Transform, Backdrop).RectTransform.Stretch();
        var content = UiBuilder.CreateRect("Content", root.Transform, DesignSize);
        content.SceneObject.AddComponent<ScaleToFit>().DesignSize = DesignSize;
        var t = content.Transform;
        Decor(UiBuilder.CreateImage("Board", t, UIStyle.Background, UIStyle.Rounded, new Vector2(680f, 1000f))).RectTransform.AnchoredPosition = new Vector2(0f, -20f);
        // Smaller than the board by 28 units each way on the same centre, which leaves a 14-unit
        // rim of the board's colour showing.
        Decor(UiBuilder.CreateImage("BoardInner", t, UIStyle.BackgroundLight, UIStyle.Rounded, new Vector2(652f, 972f))).RectTransform.AnchoredPosition = new Vector2(0f, -20f);

        var ribbon = Decor(UiBuilder.CreateImage("Ribbon", t, UIStyle.AccentYellow, UIStyle.Pill, new Vector2(460f, 96f)));
        // The board is 1000 high and centred at -20, so its top edge is at 480 and the ribbon
        // straddles it.
        ribbon.RectTransform.AnchoredPosition = new Vector2(0f, 480f);
        var title = UiBuilder.CreateRect("txtTitle", ribbon.Transform).SceneObject.AddComponent<CorvelText>();
        title.RectTransform.Stretch();
        title.m_Localization = "Shop.Title";
        Style(title, "Skin shop", 46, UIStyle.TextDark, outline: false);

        // Attached before its fields are filled, so code that runs on attaching would find them
        // empty. They are all set by the time `Build` returns.
        var view = root.AddComponent<SkinView>();

        var close = UiBuilder.CreateButton("btnClose", t, UIStyle.Error, UIStyle.Circle, new Vector2(84f, 84f));
        RectTransform.Of(close.SceneObject).AnchoredPosition = new Vector2(290f, 430f);
        Decor(UiBuilder.CreateImage("Icon", close.Transform, UIStyle.TextLight, Sprite.Icon(IconKind.Close), new Vector2(44f, 44f)));
        view.btnClose = close;

        // The live preview is drawn into this stage.
        var stage = Decor(UiBuilder.CreateImage("PreviewStage", t, PreviewColor, UIStyle.Rounded, PreviewSize));
        stage.RectTransform.AnchoredPosition = new Vector2(0f, 230f);
        view.previewStage = stage.RectTransform;

        view.btnTabCube = BuildTab(t, "TabCube", -152f, "Shop.Cube", "Cubes", IconKind.CubeTab, out view.imgCheckCubeSelect, out view.imgCheckCubeMask);
        view.btnTabRole = BuildTab(t, "TabRole", 152f, "Shop.Role", "Characters", IconKind.RoleTab, out view.imgCheckRoleSelect, out view.imgCheckRoleMask);

        BuildPages(t, view);
        BuildButtons(t, view);
        return view;
    }

    /// <summary>
    /// The button's own image is fully clear and only catches presses; the look comes from the
    /// images above it. The two state images have the same size and place, and `select` is created
    /// after `mask`, so it hides the mask while both are shown. Both are left on, and the view gets
    /// them to switch.
    /// </summary>
    private static Button BuildTab(Transform parent, string name, float x, string key, string label, IconKind icon, out Image? select, out Image? mask)
    {
        var button = UiBuilder.CreateButton(name, parent, Color.FromArgb(0, 255, 255, 255), UIStyle.Pill, new Vector2(290f, 84f));
        RectTransform.Of(button.SceneObject).AnchoredPosition = new Vector2(x, 34f);
        var b = button.Transform;
        mask = Decor(UiBuilder.CreateImage("imgMask", b, UIStyle.Track, UIStyle.Pill, new Vector2(290f, 84f)));
        select = Decor(UiBuilder.CreateImage("imgSelect", b, UIStyle.Accent, UIStyle.Pill, new Vector2(290f, 84f)));
        var image = Decor(UiBuilder.CreateImage("Icon", b, UIStyle.TextLight, Sprite.Icon(icon), new Vector2(48f, 48f)));
        image.RectTransform.AnchoredPosition = new Vector2(-96f, 0f);
        var text = UiBuilder.CreateRect("txtLabel", b, new Vector2(200f, 70f)).SceneObject.AddComponent<CorvelText>();
        text.RectTransform.AnchoredPosition = new Vector2(26f, 0f);
        text.m_Localization = key;
        Style(text, label, 34, UIStyle.TextLight);
        text.BestFit = true;
        return button;
    }

    private static void BuildPages(Transform parent, SkinView view)
    {
        // The viewport takes the drags (a clear image) and clips the page sliding in.
        var viewport = UiBuilder.CreateImage("scrollSnap", parent, Color.FromArgb(0, 255, 255, 255), null, PagesSize);
        viewport.RectTransform.AnchoredPosition = new Vector2(0f, -208f);
        viewport.SceneObject.AddComponent<RectMask>();
        var snap = viewport.SceneObject.AddComponent<PagedScrollView>();
        var pages = UiBuilder.CreateRect("Content", viewport.Transform, PagesSize);
        snap.Content = pages;
        view.scrollSnap = snap;
        // The cube page is created first and the role page second, which fixes their order under
        // `Content`. Both start at the same place; spreading them out is left to the paged view.
        view.arrCubeItemView = BuildPage(pages.Transform, "PageCube");
        view.arrRoleItemView = BuildPage(pages.Transform, "PageRole", role: true);
    }

    private static ItemView[] BuildPage(Transform parent, string name, bool role = false)
    {
        var page = UiBuilder.CreateRect(name, parent, PagesSize);
        // The grid keeps its size in the middle of the page, whatever width the page view gives it.
        var grid = UiBuilder.CreateRect("Grid", page.Transform, PagesSize);
        grid.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, PagesSize);
        var tiles = new ItemView[TilesPerPage];
        for (int i = 0; i < TilesPerPage; i++)
        {
            // Subtracting from 1 and 0.5 centres three columns and two rows on the grid. Tile 0
            // lands at (-200, 96), tile 4 (column 1, row 1) at (0, -96). Steps of 200 and 192
            // leave gaps of 24 and 16 between tiles 176 wide.
            int column = i % Columns, row = i / Columns;
            var position = new Vector2((column - 1) * 200f, (0.5f - row) * 192f);
            tiles[i] = BuildTile(grid.Transform, i, position, role);
        }
        return tiles;
    }

    private static ItemView BuildTile(Transform parent, int index, Vector2 position, bool role)
    {
        var slot = UiBuilder.CreateRect("ItemView" + index, parent, TileSize);
        slot.AnchoredPosition = position;
        // The frame lies under the tile and shows as a border around it.
        var select = Decor(UiBuilder.CreateImage("imgSelect", slot.Transform, UIStyle.AccentYellow, UIStyle.Rounded, TileSize + new Vector2(18f, 18f)));
        var bg = UiBuilder.CreateImage("imgBg", slot.Transform, TileColor, UIStyle.Rounded, TileSize);
        var button = bg.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var s = bg.Transform;
        var item = slot.SceneObject.AddComponent<ItemView>();
        // Counts from 0 on both pages, so the id alone does not tell a cube tile from a role tile;
        // the view's two arrays do.
        item.Id = index;
        item.imgBg = bg;
        item.btnItem = button;
        item.imgSelect = select;
        item.imgIcon = Decor(UiBuilder.CreateImage("imgIcon", s, UIStyle.TextLight, Sprite.Icon(role ? IconKind.RoleTab : IconKind.CubeTab), new Vector2(120f, 120f)));
        if (role)
        {
            // Over the figure icon's head: the circle of its head, 0.32 of the icon wide, 0.2 above its centre.
            item.imgIconHead = Decor(UiBuilder.CreateImage("imgIconHead", item.imgIcon.Transform, UIStyle.TextLight, UIStyle.Circle, new Vector2(38f, 38f)));
            // These offsets follow the icon's size of 120: 0.32 x 120 gives about 38 for the
            // circle and 0.2 x 120 gives 24 for its height. Resize the icon and both must follow.
            // Cube tiles never get a head image, so `imgIconHead` stays unset on them.
            item.imgIconHead.RectTransform.AnchoredPosition = new Vector2(0f, 24f);
        }
        // Created after the icon and as large as the tile, so it veils both; the padlock is its
        // child and is hidden along with it.
        item.imgLock = Decor(UiBuilder.CreateImage("imgLock", s, LockNormal, UIStyle.Rounded, TileSize));
        var padlock = Decor(UiBuilder.CreateImage("Padlock", item.imgLock.Transform, UIStyle.TextLight, Sprite.Icon(IconKind.Lock), new Vector2(72f, 72f)));
        padlock.RectTransform.AnchoredPosition = Vector2.Zero;
        // The two arrays run in parallel, entry 0 for the normal lock and entry 1 for the lit one.
        // The image above is built with entry 0's looks, so keep them equal.
        item.arrLockSpriteType = [UIStyle.Rounded, UIStyle.Rounded];
        item.arrLockColorType = [LockNormal, LockLit];
        return item;
    }

    private static void BuildButtons(Transform parent, SkinView view)
    {
        var draw = UiBuilder.CreateButton("btnGetSkin", parent, UIStyle.AccentYellow, UIStyle.Pill, new Vector2(300f, 112f));
        RectTransform.Of(draw.SceneObject).AnchoredPosition = new Vector2(-158f, -452f);
        var d = draw.Transform;
        var drawText = UiBuilder.CreateRect("txtDraw", d, new Vector2(270f, 50f)).SceneObject.AddComponent<CorvelText>();
        drawText.RectTransform.AnchoredPosition = new Vector2(0f, 22f);
        drawText.m_Localization = "Shop.Draw";
        Style(drawText, "Unlock random", 32, UIStyle.TextDark, outline: false);
        drawText.BestFit = true;
        var crystal = Decor(UiBuilder.CreateImage("Crystal", d, CrystalColor, Sprite.Icon(IconKind.Crystal), new Vector2(40f, 40f)));
        crystal.RectTransform.AnchoredPosition = new Vector2(-50f, -24f);
        // `Style` sets content, size and colour again, so its arguments are the ones that count.
        // This text goes to the view, which can then rewrite the price.
        view.txtPrice = Style(UiBuilder.CreateText("txtPrice", d, "5000", 34, UIStyle.TextDark, new Vector2(120f, 46f)), "5000", 34, UIStyle.TextDark, outline: false);
        view.txtPrice.RectTransform.AnchoredPosition = new Vector2(26f, -24f);
        view.btnGetSkin = draw;

        var ad = UiBuilder.CreateButton("btnShowAd", parent, UIStyle.AccentTeal, UIStyle.Pill, new Vector2(300f, 112f));
        RectTransform.Of(ad.SceneObject).AnchoredPosition = new Vector2(158f, -452f);
        var a = ad.Transform;
        var adText = UiBuilder.CreateRect("txtAd", a, new Vector2(270f, 50f)).SceneObject.AddComponent<CorvelText>();
        adText.RectTransform.AnchoredPosition = new Vector2(0f, 22f);
        adText.m_Localization = "Shop.GetCrystal";
        Style(adText, "Get crystals", 32, UIStyle.TextLight);
        adText.BestFit = true;
        var play = Decor(UiBuilder.CreateImage("Play", a, UIStyle.TextLight, Sprite.Icon(IconKind.Play), new Vector2(34f, 34f)));
        play.RectTransform.AnchoredPosition = new Vector2(-62f, -24f);
        // The yellow given to `Style` replaces the light colour used at creation. Unlike the
        // price, this text is not stored in the view.
        var reward = Style(UiBuilder.CreateText("txtReward", a, "+1000", 34, UIStyle.TextLight, new Vector2(130f, 46f)), "+1000", 34, UIStyle.AccentYellow);
        reward.RectTransform.AnchoredPosition = new Vector2(20f, -24f);
        view.btnShowAd = ad;
    }

    /// <summary>
    /// Stops the image from taking pointer hits, so presses and drags pass to the button or
    /// viewport beneath it. Leave it off any image that must react itself, such as a tile's
    /// `imgBg`. The same image is returned so that calls can be chained.
    /// </summary>
    private static Image Decor(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Overwrites the text's content, size and colour and makes it bold. With `outline` false the
    /// outline is left as it was, not cleared; the dark texts here use that. The generic type lets
    /// a `CorvelText` come back as one.
    /// </summary>
    private static T Style<T>(T text, string content, int size, Color color, bool outline = true) where T : Text
    {
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = true;
        if (outline)
        {
            text.OutlineColor = Outline;
            text.OutlineWidth = 3f;
        }
        return text;
    }
}
