/*
 * Assembles the level list's object tree in code and returns it as a template, which
 * LevelListScreen.Prepare registers under the form's resource path before it starts Lua. Build
 * lays out the dimmed screen, panel, title and close button, then calls BuildGrid for the
 * scrolling area, which in turn takes its item prefab from BuildCell. The finished parts are
 * handed to the script through the form's named component groups, so those names and the cell's
 * child names are the contract with the Lua side. Nothing here reads level data: texts and icons
 * hold only starting values.
 */
using System.Numerics;
using Corvel.Lua;
using Corvel.UI;
using Color = System.Drawing.Color;

namespace Corvel.Screens;

/// <summary>
/// Builds the level list form: a Lua form (script "LevelListForm") over a dimmed screen, with a title, a close
/// button and a grid of level cells on a scroll view. What each cell shows is the script's business; this
/// builds the parts it names.
/// </summary>
public static class LevelListFormBuilder
{
    /// <summary>
    /// Also goes into the resource path under which LevelListScreen.Prepare registers the template,
    /// while ScriptName selects the Lua script; the two merely share a value.
    /// </summary>
    public const string TemplateName = "LevelListForm";
    public const string ScriptName = "LevelListForm";
    public const int Columns = 4;
    public const int CellWidth = 150;
    public const int CellHeight = 176;
    public const int LineSpacing = 14;
    /// <summary>
    /// Lines are 176 + 14 = 190 apart, so the 860-high view shows about four and a half; scrolled
    /// to just before a line's end it touches six (that one, four whole ones and the top of a
    /// sixth), hence 6. Recheck this when the cell height, spacing or view height changes.
    /// </summary>
    public const int VisibleLines = 6;
    /// <summary>
    /// The width is exactly the columns, 4 * 150 = 600, so no column is clipped.
    /// </summary>
    public static readonly Vector2 ViewSize = new(Columns * CellWidth, 860f);

    public static ObjectTemplate Build()
    {
        var template = new ObjectTemplate(TemplateName);
        var root = template.Root;
        root.Layer = Layers.UI;
        RectTransform.Of(root).Stretch();
        root.AddComponent<Canvas>();
        var form = root.AddComponent<LuaForm>();
        form.luaScriptName = ScriptName;
        var t = root.Transform;

        // The dim layer takes every tap outside the panel, so none reaches the run's start.
        UiBuilder.CreateImage("Dim", t, UIStyle.Dim).RectTransform.Stretch();
        var panel = UiBuilder.CreateImage("Panel", t, UIStyle.Background, UIStyle.Rounded, new Vector2(680f, 1080f));
        panel.RectTransform.AnchoredPosition = new Vector2(0f, -20f);
        var p = panel.Transform;

        var title = UiBuilder.CreateText("Title", p, "Levels", 56, UIStyle.TextLight, new Vector2(520f, 90f));
        title.Bold = true;
        title.OutlineColor = UIStyle.TextDark;
        title.OutlineWidth = 3f;
        Top(title.RectTransform, -20f);
        // Its top edge at -112 falls just under the title, which spans -20 to -110.
        var subtitle = UiBuilder.CreateText("Subtitle", p, "", 28, UIStyle.TextSoft, new Vector2(560f, 44f));
        Top(subtitle.RectTransform, -112f);

        var close = UiBuilder.CreateButton("btnClose", p, UIStyle.Accent, UIStyle.Circle, new Vector2(84f, 84f));
        // Anchored to the panel's top right corner, so it stays there if the panel is resized.
        RectTransform.Of(close.SceneObject).Set(Vector2.One, Vector2.One, new Vector2(-56f, -58f), new Vector2(84f, 84f));
        var cross = UiBuilder.CreateImage("Icon", close.Transform, UIStyle.TextLight, Sprite.Icon(IconKind.Close), new Vector2(48f, 48f));
        // The cross lies over the button and must let the pointer through to it.
        cross.RaycastTarget = false;

        var (scroll, grid, content) = BuildGrid(p);

        // The script reaches these objects by group and entry name, so a rename here needs the
        // same rename in the script.
        form.m_LuaComGroups =
        [
            new LuaComGroup
            {
                Name = "Header",
                LuaComs =
                [
                    new LuaCom { Name = "title", Type = LuaComType.Text, Trans = title.Transform },
                    new LuaCom { Name = "subtitle", Type = LuaComType.Text, Trans = subtitle.Transform },
                    new LuaCom { Name = "closeButton", Type = LuaComType.Button, Trans = close.Transform },
                ],
            },
            new LuaComGroup
            {
                Name = "Grid",
                LuaComs =
                [
                    new LuaCom { Name = "grid", Type = LuaComType.MulityScroller, Trans = grid.Transform },
                    new LuaCom { Name = "scrollView", Type = LuaComType.ScrollView, Trans = scroll.Transform },
                    new LuaCom { Name = "content", Type = LuaComType.Transform, Trans = content.Transform },
                ],
            },
        ];
        return template;
    }

    private static (ScrollRect Scroll, UIMultiScroller Grid, RectTransform Content) BuildGrid(Transform parent)
    {
        // The viewport takes the pointer everywhere inside it, so a drag between cells scrolls too.
        var view = UiBuilder.CreateImage("ScrollView", parent, Color.FromArgb(60, 20, 16, 70), UIStyle.Rounded, ViewSize + new Vector2(24f, 24f));
        view.RectTransform.AnchoredPosition = new Vector2(0f, -70f);
        var viewport = UiBuilder.CreateRect("Viewport", view.Transform, ViewSize);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UiBuilder.CreateRect("Content", viewport.Transform);
        // Spans the viewport's width and hangs from its top edge with a top left pivot, so added
        // height extends downwards. It starts with zero height.
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero, new Vector2(0f, 1f));

        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        // One line's pitch, 176 + 14 = 190, derived so that it follows changes to the cell size.
        scroll.ScrollSensitivity = CellHeight + LineSpacing;

        // The scroller sits on the viewport, but is given Content, the rect that ScrollRect moves,
        // as its own content.
        var grid = viewport.SceneObject.AddComponent<UIMultiScroller>();
        grid._movement = Arrangement.Vertical;
        grid.maxPerLine = Columns;
        grid.cellWidth = CellWidth;
        grid.cellHeight = CellHeight;
        // No odd-cell offset: the cells line up in columns.
        grid.spacingX = 0;
        grid.spacingY = LineSpacing;
        grid.viewCount = VisibleLines;
        grid.itemPrefab = BuildCell();
        grid._content = content;
        return (scroll, grid, content);
    }

    /// <summary>One level cell: background, level number, three stars, best multiplier, perfect mark, lock.</summary>
    public static ObjectTemplate BuildCell()
    {
        var template = new ObjectTemplate("LevelCell");
        var root = template.Root;
        root.Layer = Layers.UI;
        // The same top left pivot as Content, so a cell's position is its corner's offset from
        // Content's corner.
        RectTransform.Of(root).Set(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(CellWidth, CellHeight), new Vector2(0f, 1f));
        root.AddComponent<UIMultiScrollIndex>();
        var t = root.Transform;

        var ring = UiBuilder.CreateImage("Ring", t, UIStyle.AccentYellow, UIStyle.Rounded, new Vector2(CellWidth - 6f, CellHeight - 6f));
        Centre(ring.RectTransform);
        // Ring is 144 by 170 and this is 132 by 158, which leaves a yellow border 6 wide. It must
        // be created after Ring to be drawn over it.
        var back = UiBuilder.CreateImage("Back", t, UIStyle.AccentTeal, UIStyle.Rounded, new Vector2(CellWidth - 18f, CellHeight - 18f));
        Centre(back.RectTransform);
        var b = back.Transform;
        var number = UiBuilder.CreateText("Number", b, "1", 46, UIStyle.TextLight, new Vector2(120f, 60f));
        number.Bold = true;
        number.RectTransform.AnchoredPosition = new Vector2(0f, 34f);
        for (int i = 0; i < 3; i++)
        {
            // Gives Star1 to Star3 at x = -36, 0 and 36; at 34 wide they stand 2 apart.
            var star = UiBuilder.CreateImage("Star" + (i + 1), b, UIStyle.AccentYellow, Sprite.Icon(IconKind.Star), new Vector2(34f, 34f));
            star.RectTransform.AnchoredPosition = new Vector2((i - 1) * 36f, -12f);
            star.RaycastTarget = false;
        }
        var multiplier = UiBuilder.CreateText("Multiplier", b, "", 26, UIStyle.TextLight, new Vector2(120f, 34f));
        multiplier.Bold = true;
        multiplier.RectTransform.AnchoredPosition = new Vector2(0f, -44f);
        var perfect = UiBuilder.CreateText("Perfect", b, "PERFECT", 18, UIStyle.AccentYellow, new Vector2(130f, 24f));
        perfect.Bold = true;
        perfect.RectTransform.AnchoredPosition = new Vector2(0f, -65f);
        var lockIcon = UiBuilder.CreateImage("Lock", b, UIStyle.TextLight, Sprite.Icon(IconKind.Lock), new Vector2(50f, 50f));
        // Shares its place with the stars and the multiplier: it covers y from -53 to -3, they
        // cover -29 to 5 and -61 to -27.
        lockIcon.RectTransform.AnchoredPosition = new Vector2(0f, -28f);
        lockIcon.RaycastTarget = false;
        ring.RaycastTarget = false;
        return template;
    }

    // Centred horizontally, its top edge y below the parent's top.
    private static void Top(RectTransform rect, float y)
    {
        // Read first because Set writes the size as well. Positions refer to the rect's centre,
        // hence the half height: the title, 90 high with y = -20, lands at -65.
        var size = rect.SizeDelta;
        rect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y - size.Y / 2f), size);
    }

    private static void Centre(RectTransform rect)
    {
        var size = rect.SizeDelta;
        rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
    }
}
