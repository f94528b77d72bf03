/*
 * Scrolls through many entries with a few item objects, one entry per line, vertically or
 * horizontally. Start binds the scroll view and sets the first count; from then on OnValueChange
 * turns the content's position into a first entry and has RecycledItems show the window from
 * there. AddItem and DelItem renumber the items in use, whose Index setter moves them, and then
 * resize the content through DataCount.
 */
using System.Globalization;
using System.Numerics;
using Corvel.Core;
using Platform.UI;

namespace Corvel.UI;

/// <summary>
/// A recycling list of one item per line on a scroll view, with entries inserted and deleted in place: only
/// <see cref="viewCount"/> items exist, those that leave the window are hidden and reused.
/// </summary>
public class UIScroller : Behaviour
{
    /// <summary>Entries a new list starts with.</summary>
    public const int StartCount = 100;

    public Arrangement _movement = Arrangement.Vertical;
    public int cellPadiding = 5;
    public int cellWidth = 500;
    public int cellHeight = 100;
    public int viewCount = 6;
    public ObjectTemplate? itemPrefab;
    public RectTransform? _content;

    /// <summary>
    /// First entry of the window last shown; -1 matches no entry, so the first OnValueChange in
    /// Start fills the window.
    /// </summary>
    private int _index = -1;
    private int _dataCount;
    private RecycledItems<UIScrollIndex>? m_Items;
    private bool m_Started;
    private Action<int>? m_CreateItem;
    private readonly ScrollViewBinding m_ScrollView = new();

    public int DataCount
    {
        get => _dataCount;
        set
        {
            // A negative count becomes 0; the setter resizes the content but places no items
            // itself.
            _dataCount = Math.Max(0, value);
            UpdateTotalSize();
        }
    }

    public IReadOnlyList<UIScrollIndex> Items => m_Items?.InUse ?? (IReadOnlyList<UIScrollIndex>)[];

    protected override void Start()
    {
        m_CreateItem = CreateItem;
        m_Items = new RecycledItems<UIScrollIndex>();
        m_Started = true;
        // The scroll view whose content this list fills calls OnValueChange whenever it moves.
        m_ScrollView.Bind(SceneObject, _content, OnValueChange);
        DataCount = StartCount;
        OnValueChange(Vector2.Zero);
    }

    /// <summary>
    /// Entries run down or to the right from the origin: with the default sizes entry 3 lies at y =
    /// -3 * 105 = -315.
    /// </summary>
    public Vector2 GetPosition(int i) => _movement switch
    {
        Arrangement.Vertical => new Vector2(0f, -i * (cellHeight + cellPadiding)),
        Arrangement.Horizontal => new Vector2(i * (cellWidth + cellPadiding), 0f),
        _ => Vector2.Zero,
    };

    public void OnValueChange(Vector2 position)
    {
        if (!m_Started || m_Items is null) return;
        // The argument is ignored and the content's own position decides. A negative result, from
        // content pulled past its start, keeps the current window, as does movement within the
        // same entry.
        int first = GetPosIndex();
        if (first < 0 || first == _index) return;
        _index = first;
        int end = first + viewCount;
        m_Items.ShowWindow(first, end, _dataCount, m_CreateItem!);
    }

    /// <summary>Inserts an entry at <paramref name="index"/> (0 to the count); later entries move down by one.</summary>
    public void AddItem(int index)
    {
        if (m_Items is null || index < 0 || index > _dataCount)
        {
            ConsoleLog.LogError("添加错误:" + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Shifting comes before creating, or the new item would share its index with an old one:
        // inserting at 3 among 0 to 5 turns 3, 4, 5 into 4, 5, 6 and frees 3.
        foreach (var item in m_Items.InUse)
            if (item.Index >= index) item.Index += 1;
        CreateItem(index);
        DataCount = _dataCount + 1;
    }

    /// <summary>Deletes the entry at <paramref name="index"/>; later entries move up and the window is refilled at its end.</summary>
    public void DelItem(int index)
    {
        if (m_Items is null || index < 0 || index >= _dataCount)
        {
            ConsoleLog.LogError("删除错误:" + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Highest entry shown before the deletion, taken from the indices as they were before the
        // shift.
        int greatest = -1;
        var placed = m_Items.InUse;
        // Backwards, so RemoveAt does not shift items still to be visited.
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            var item = placed[i];
            int entry = item.Index;
            if (entry > greatest) greatest = entry;
            if (entry == index)
            {
                placed.RemoveAt(i);
                SceneObject.Destroy(item.SceneObject);
            }
            else if (entry > index)
            {
                item.Index = entry - 1;
            }
        }
        // The shift leaves the old highest place empty. With 100 entries and 0 to 5 shown,
        // deleting 2 leaves 0 to 4, and 5 is created again; if 99 was shown, nothing follows to
        // fill it. The count here is still the old one.
        if (greatest >= 0 && greatest < _dataCount - 1) CreateItem(greatest);
        DataCount = _dataCount - 1;
    }

    protected override void OnDestroy()
    {
        m_ScrollView.Unbind();
        // With this null, OnValueChange, AddItem and DelItem return early after destruction.
        m_Items = null;
        itemPrefab = null;
        _content = null;
    }

    private void CreateItem(int index)
    {
        if (m_Items!.Take(itemPrefab, _content, SceneObject) is not { } item) return;
        // Set before Index, whose setter asks the scroller for the position.
        item.Scroller = this;
        item.Index = index;
    }

    private int GetPosIndex()
    {
        if (_content is null) return 0;
        // Floor division by cell plus gap: y = 250 gives 250 / 105, entry 2. Horizontal content
        // moves towards negative x, hence the negative divisor there.
        var p = _content.AnchoredPosition;
        return _movement switch
        {
            Arrangement.Vertical => (int)MathF.Floor(p.Y / (cellHeight + cellPadiding)),
            Arrangement.Horizontal => (int)MathF.Floor(p.X / -(cellPadiding + cellWidth)),
            _ => 0,
        };
    }

    private void UpdateTotalSize()
    {
        if (_content is null) return;
        int count = _dataCount;
        // Gaps lie only between cells: 3 entries of height 100 need 3 * 100 + 2 * 5 = 310. Zero is
        // handled apart, as the formula would give -5.
        float extent = count == 0 ? 0f : (_movement == Arrangement.Horizontal ? cellWidth : cellHeight) * (float)count + cellPadiding * (count - 1);
        var size = _content.SizeDelta;
        if (_movement == Arrangement.Vertical) _content.SizeDelta = size with { Y = extent };
        else if (_movement == Arrangement.Horizontal) _content.SizeDelta = size with { X = extent };
    }
}
