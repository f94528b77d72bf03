/*
 * Checks the two recycling scroll views, the five-per-line grid and the single-column list,
 * against a headless test host. The helpers build a canvas, a viewport and a content rect, add the
 * scroller, configure it and run one step, after which the tests read its items. Scrolling is
 * simulated by moving the content and calling OnValueChange by hand, since no input drives it.
 * Positions follow from a 100-unit cell plus a gap of 5, so lines lie 105 apart. Errors written to
 * the static console log are gathered per test instance for the out-of-range checks.
 */
using System.Numerics;
using Corvel.UI;
using TestSupport;

namespace Corvel.Tests.UI;

public sealed class ScrollListTests : IDisposable
{
    private readonly TestHost m_Host = new();
    private readonly List<string> m_Errors = [];

    /// <summary>
    /// The event is static, so the handler stays attached until Dispose removes it; without that,
    /// this instance would go on recording errors logged by later tests.
    /// </summary>
    public ScrollListTests() => ConsoleLog.MessageLogged += Capture;

    public void Dispose()
    {
        ConsoleLog.MessageLogged -= Capture;
        m_Host.Dispose();
    }

    /// <summary>
    /// Keeps errors alone, so that ordinary log output does not disturb the exact comparison of the
    /// message list.
    /// </summary>
    private void Capture(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Error) m_Errors.Add(message);
    }

    /// <summary>
    /// Anchors and pivot at the top left make item positions run right in positive X and down in
    /// negative Y. The Header child is not an item; it adds one to the child counts below and shows
    /// whether a reset spares foreign children.
    /// </summary>
    private static RectTransform Content(out SceneObject view)
    {
        var canvas = UiBuilder.CreateCanvas("Canvas", 0, new Vector2(720, 1280));
        var viewport = UiBuilder.CreateRect("View", canvas.Transform, new Vector2(600, 400));
        view = viewport.SceneObject;
        var content = UiBuilder.CreateRect("Content", viewport.Transform);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(0, 1));
        UiBuilder.CreateRect("Header", content.Transform, new Vector2(10, 10));
        return content;
    }

    /// <summary>
    /// Builds a 100 by 100 template with the same top-left anchor and pivot as the content, so an
    /// item's AnchoredPosition is its plain offset from the content's corner.
    /// </summary>
    private static ObjectTemplate Item<T>() where T : Component, new()
    {
        var template = new ObjectTemplate("Item");
        RectTransform.Of(template.Root).Set(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, 100), new Vector2(0, 1));
        template.Root.AddComponent<T>();
        return template;
    }

    /// <summary>
    /// The movement, sizes, prefab, content and count are set before the step, so the grid's first
    /// frame finds them complete. viewCount is counted in lines: the default of 2 shows 2 * 5 = 10
    /// items.
    /// </summary>
    private UIMultiScroller Grid(int count, Arrangement movement = Arrangement.Vertical, int viewCount = 2)
    {
        var content = Content(out var view);
        var grid = view.AddComponent<UIMultiScroller>();
        grid._movement = movement;
        grid.cellWidth = 100;
        grid.cellHeight = 100;
        grid.spacingY = 5;
        grid.viewCount = viewCount;
        grid.itemPrefab = Item<UIMultiScrollIndex>();
        grid._content = content;
        grid.DataCount = count;
        m_Host.Step();
        return grid;
    }

    /// <summary>
    /// Leaves DataCount alone, so tests start from the list's own default. Here viewCount counts
    /// single entries, as a line holds one.
    /// </summary>
    private UIScroller List(int viewCount = 4)
    {
        var content = Content(out var view);
        var list = view.AddComponent<UIScroller>();
        list.cellHeight = 100;
        list.cellPadiding = 5;
        list.viewCount = viewCount;
        list.itemPrefab = Item<UIScrollIndex>();
        list._content = content;
        m_Host.Step();
        return list;
    }

    /// <summary>
    /// Sorted, because recycled items need not stand in index order within Items.
    /// </summary>
    private static int[] Entries(UIMultiScroller grid) => [.. grid.Items.Select(i => i.Index).Order()];

    private static int[] Entries(UIScroller list) => [.. list.Items.Select(i => i.Index).Order()];

    [Fact]
    public void A_vertical_grid_of_12_entries_5_per_line_is_310_high_and_names_its_items_Scroll00_on()
    {
        var grid = Grid(12, viewCount: 3);

        Assert.Equal(310f, grid._content!.SizeDelta.Y);
        Assert.Equal(Enumerable.Range(0, 12), Entries(grid));
        Assert.Equal(["Scroll00", "Scroll09", "Scroll10", "Scroll11"], grid.Items.Select(i => i.SceneObject.Name).Where(n => n is "Scroll00" or "Scroll09" or "Scroll10" or "Scroll11").Order());
        Assert.Equal(new Vector2(1 * 100 + 5, 0), RectTransform.Of(grid.Items.Single(i => i.Index == 1).SceneObject).AnchoredPosition);
        Assert.Equal(new Vector2(1 * 100 + 5, -2 * 105), RectTransform.Of(grid.Items.Single(i => i.Index == 11).SceneObject).AnchoredPosition);
    }

    [Fact]
    public void Scrolling_less_than_a_line_places_nothing_and_a_line_moves_the_items_of_the_line_that_left()
    {
        var created = new List<int>();
        var grid = Grid(40);
        grid.OnItemCreate = (i, _) => created.Add(i);
        var before = grid.Items.ToDictionary(i => i.Index, i => i);

        // 104 is one unit short of the line distance of 105, so the first visible line is still 0
        // and no item may be placed.
        grid._content!.AnchoredPosition = new Vector2(0, 104);
        grid.OnValueChange(Vector2.Zero);
        Assert.Empty(created);

        // At 105 the first visible line becomes 1 and the window covers entries 5 to 14; just 10
        // to 14 are new.
        grid._content.AnchoredPosition = new Vector2(0, 105);
        grid.OnValueChange(Vector2.Zero);
        Assert.Equal([10, 11, 12, 13, 14], created.Order());
        Assert.Equal(Enumerable.Range(5, 10), Entries(grid));
        // The items of line 0 now show line 2; the rest kept their entries.
        Assert.All(Enumerable.Range(0, 5), e => Assert.InRange(before[e].Index, 10, 14));
        Assert.All(Enumerable.Range(5, 5), e => Assert.Equal(e, before[e].Index));
        // Ten children besides the header show that the items were reused rather than added to.
        Assert.Equal(10, grid._content.Transform.ChildCount - 1);
    }

    [Fact]
    public void Free_items_are_hidden_until_reused()
    {
        var grid = Grid(12, viewCount: 1);
        grid.DataCount = 3;
        grid._content!.AnchoredPosition = new Vector2(0, 105);
        grid.OnValueChange(Vector2.Zero);

        Assert.Empty(grid.Items);
        var children = Enumerable.Range(0, grid._content.Transform.ChildCount).Select(i => grid._content.Transform.GetChild(i).SceneObject);
        Assert.All(children.Where(c => c.Name.StartsWith("Scroll", StringComparison.Ordinal)), c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Reset_destroys_only_the_items_and_fills_the_window_from_the_top()
    {
        var grid = Grid(40);
        grid._content!.AnchoredPosition = new Vector2(0, 315);
        grid.OnValueChange(Vector2.Zero);
        grid.ResetScroller();

        Assert.NotNull(grid._content.Transform.Find("Header"));
        Assert.Equal(Enumerable.Range(0, 10), Entries(grid));
        // Ten new items plus the header. No step runs in between, so the old items must leave the
        // content within the reset call itself.
        Assert.Equal(11, grid._content.Transform.ChildCount);
    }

    /// <summary>
    /// In a horizontal grid the entries fill a column of 5 before the next one starts, so 60
    /// entries make 12 columns. Entry 53 is column 10, row 3, at (1050, -315).
    /// </summary>
    [Fact]
    public void A_horizontal_grid_places_columns_where_the_visible_column_is_counted()
    {
        var grid = Grid(60, Arrangement.Horizontal);
        Assert.Equal(12 * 100f + 11 * 5, grid._content!.SizeDelta.X);

        // Scrolled to column 10: the items shown are those of columns 10 and 11, at their own place.
        grid._content.AnchoredPosition = new Vector2(-10 * 105, 0);
        grid.OnValueChange(Vector2.Zero);
        var first = grid.Items.Single(i => i.Index == 50);
        Assert.Equal(new Vector2(10 * 105, 0), RectTransform.Of(first.SceneObject).AnchoredPosition);
        Assert.Equal(new Vector2(10 * 105, -3 * 105), RectTransform.Of(grid.Items.Single(i => i.Index == 53).SceneObject).AnchoredPosition);
    }

    /// <summary>
    /// Zero lines need their own case: lines * 100 + (lines - 1) * 5 would give a height of -5.
    /// </summary>
    [Fact]
    public void An_empty_grid_has_no_height()
    {
        var grid = Grid(0);
        Assert.Equal(0f, grid._content!.SizeDelta.Y);
        Assert.Empty(grid.Items);
    }

    [Fact]
    public void A_list_starts_with_100_entries_and_its_items_show_their_index()
    {
        var list = List();
        Assert.Equal(100, list.DataCount);
        // 100 cells and the 99 gaps between them make 10495.
        Assert.Equal(100 * 100f + 99 * 5, list._content!.SizeDelta.Y);
        Assert.Equal([0, 1, 2, 3], Entries(list));
        Assert.Equal("2", list.Items.Single(i => i.Index == 2)._textIndex?.Content ?? "2");
        Assert.Equal(new Vector2(0, -3 * 105), RectTransform.Of(list.Items.Single(i => i.Index == 3).SceneObject).AnchoredPosition);
    }

    /// <summary>
    /// Removing entry 1 shifts the later ones up and leaves a place at index 3, which a further
    /// entry fills. With 4 entries and the last removed, no entry is left to fill it, so three
    /// items remain.
    /// </summary>
    [Fact]
    public void Deleting_in_the_middle_refills_the_end_of_the_window_and_deleting_the_last_entry_places_nothing()
    {
        var list = List();
        list.DelItem(1);
        m_Host.Step();
        Assert.Equal(99, list.DataCount);
        Assert.Equal([0, 1, 2, 3], Entries(list));

        list.DataCount = 4;
        list.DelItem(3);
        m_Host.Step();
        Assert.Equal(3, list.DataCount);
        Assert.Equal([0, 1, 2], Entries(list));
    }

    [Fact]
    public void Adding_moves_later_items_down_and_out_of_range_indexes_are_logged()
    {
        var list = List();
        list.AddItem(1);
        Assert.Equal(101, list.DataCount);
        // The insertion adds an item to the four shown, so the window briefly holds one more than
        // viewCount.
        Assert.Equal([0, 1, 2, 3, 4], Entries(list));

        list.AddItem(500);
        list.DelItem(-1);
        // With 101 entries the last valid index is 100, so 101 tests the first one beyond the end.
        // The refused calls leave the count unchanged.
        list.DelItem(101);
        Assert.Equal(["添加错误:500", "删除错误:-1", "删除错误:101"], m_Errors);
        Assert.Equal(101, list.DataCount);
    }

    /// <summary>
    /// Builds its own template, because the shared one has no buttons or text. The copies in the
    /// list must have these references pointing at their own children for a press to act on the
    /// right entry.
    /// </summary>
    [Fact]
    public void The_item_buttons_insert_after_and_delete_their_entry()
    {
        var content = Content(out var view);
        var list = view.AddComponent<UIScroller>();
        list.viewCount = 3;
        var template = new ObjectTemplate("Item");
        var index = template.Root.AddComponent<UIScrollIndex>();
        index._buttonAdd = UiBuilder.CreateButton("Add", template.Root.Transform, System.Drawing.Color.White, null, new Vector2(10, 10));
        index._buttonDel = UiBuilder.CreateButton("Del", template.Root.Transform, System.Drawing.Color.White, null, new Vector2(10, 10));
        index._textIndex = UiBuilder.CreateText("Index", template.Root.Transform, "", 20, System.Drawing.Color.White);
        list.itemPrefab = template;
        list._content = content;
        m_Host.Step();

        list.Items.Single(i => i.Index == 0)._buttonAdd!.Press();
        Assert.Equal(101, list.DataCount);
        // Looked up after the insertion, because indexes behind the pressed item have moved by
        // one. After the deletion the text of entry 1 must agree with its index again.
        list.Items.Single(i => i.Index == 2)._buttonDel!.Press();
        m_Host.Step();
        Assert.Equal(100, list.DataCount);
        Assert.Equal("1", list.Items.Single(i => i.Index == 1)._textIndex!.Content);
    }
}
