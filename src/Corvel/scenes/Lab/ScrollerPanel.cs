/*
 * Sets up a vertical recycling list and reports how many entries and row objects it has. Build
 * nests a content rectangle in a masked viewport in a scroll view, then gives the UIScroller on
 * the viewport its cell sizes, the content and a row template from BuildRow. From then on the
 * scroller runs the rows, and Refresh only reads its counts for the status line.
 */
using System.Globalization;
using System.Numerics;
using Corvel.UI;
using Color = System.Drawing.Color;

namespace Corvel.Scenes.Lab;

/// <summary>
/// The recycling one-line list: 100 entries on a scroll view with only the items of the visible window alive.
/// Each item shows its entry and the entry it started with; its buttons insert an entry after it and delete it.
/// </summary>
public sealed class ScrollerPanel : LabPanel
{
    /// <summary>
    /// Used for the cell, the template's root and the scroll step, which have to agree for rows to
    /// line up.
    /// </summary>
    private const int RowHeight = 96;
    private const int RowSpacing = 8;

    private UIScroller? m_Scroller;
    private Text? m_Status;
    /// <summary>
    /// No count can be -1, so the first Refresh always writes the status.
    /// </summary>
    private int m_ShownCount = -1, m_ShownItems = -1;

    public override string Title => "Scroller";

    /// <summary>The list, for tests.</summary>
    public UIScroller? Scroller => m_Scroller;

    public override void Build(RectTransform page)
    {
        AddText(page, "Intro", 0f, 70f, "A recycling list: only the rows in view exist. + inserts a row after, - deletes it; the small number is the entry a row began with.", 21);
        m_Status = AddText(page, "Status", 76f, 34f, "", 22, UIStyle.AccentYellow);

        var view = UiBuilder.CreateImage("ScrollView", page.Transform, Color.FromArgb(60, 0, 0, 0), UIStyle.Rounded);
        // Takes 120 units off the top for the intro and status and none off the bottom: the height
        // shrinks by 120 and the centre moves down by half of that.
        view.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0f, -60f), new Vector2(0f, -120f));
        var viewport = UiBuilder.CreateRect("Viewport", view.Transform);
        viewport.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16f, -16f));
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UiBuilder.CreateRect("Content", viewport.Transform);
        // Anchored and pivoted at the top, so that added height extends downwards.
        content.Set(new Vector2(0f, 1f), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0f, 1f));

        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        // 96 + 8 = 104, the distance from one row to the next, so one unit of scroll input moves
        // the list by one row.
        scroll.ScrollSensitivity = RowHeight + RowSpacing;

        m_Scroller = viewport.SceneObject.AddComponent<UIScroller>();
        m_Scroller._movement = Arrangement.Vertical;
        // A page 898 units high leaves the viewport 898 - 120 - 16 = 762. With rows 104 apart, 8
        // or 9 of them touch that window, depending on the scroll position, which the view count
        // below covers.
        m_Scroller.cellHeight = RowHeight;
        m_Scroller.cellWidth = 640;
        m_Scroller.cellPadiding = RowSpacing;
        // Rows in view plus one that is entering.
        m_Scroller.viewCount = 9;
        m_Scroller.itemPrefab = BuildRow();
        m_Scroller._content = content;
    }

    public override void Refresh()
    {
        if (m_Scroller is null || m_Status is null) return;
        int count = m_Scroller.DataCount, items = m_Scroller.Items.Count;
        // Runs each frame without a timer, so the text is formatted only when a number changes. An
        // insert and a delete between two calls cancel out, and the shown text is still right.
        if (count == m_ShownCount && items == m_ShownItems) return;
        m_ShownCount = count;
        m_ShownItems = items;
        m_Status.Content = string.Format(CultureInfo.InvariantCulture, "{0} entries, {1} row objects alive", count, items);
    }

    private static ObjectTemplate BuildRow()
    {
        var template = new ObjectTemplate("ScrollRow");
        var root = template.Root;
        root.Layer = Layers.UI;
        RectTransform.Of(root).Set(new Vector2(0f, 1f), Vector2.One, Vector2.Zero, new Vector2(0f, RowHeight), new Vector2(0f, 1f));
        // The row's texts and buttons are handed to this component through its fields; no click
        // listener is attached here.
        var index = root.AddComponent<UIScrollIndex>();
        var t = root.Transform;

        var back = UiBuilder.CreateImage("Back", t, UIStyle.BackgroundLight, UIStyle.Rounded);
        back.RectTransform.Stretch();
        index._textIndex = UiBuilder.CreateText("txtIndex", t, "", 40, UIStyle.TextLight, new Vector2(160f, RowHeight));
        index._textIndex.Bold = true;
        index._textIndex.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(160f, RowHeight));
        index._textOld = UiBuilder.CreateText("txtOld", t, "", 22, UIStyle.TextSoft, new Vector2(120f, 40f));
        index._textOld.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(240f, -18f), new Vector2(120f, 40f));

        index._buttonAdd = UiBuilder.CreateButton("btnAdd", t, UIStyle.AccentTeal, UIStyle.Pill, new Vector2(110f, 64f), "+", 40);
        // Measured from the right edge, this button covers 255 to 145 and the delete button 125 to
        // 15, leaving 20 units between them at any row width.
        index._buttonAdd.GetComponent<RectTransform>()!.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-200f, 0f), new Vector2(110f, 64f));
        index._buttonDel = UiBuilder.CreateButton("btnDel", t, UIStyle.Error, UIStyle.Pill, new Vector2(110f, 64f), "-", 40);
        index._buttonDel.GetComponent<RectTransform>()!.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(110f, 64f));
        return template;
    }
}
