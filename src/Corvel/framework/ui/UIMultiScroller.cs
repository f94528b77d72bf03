using System.Numerics;
using Corvel.Core;
using Platform.UI;

namespace Corvel.UI;

/// <summary>
/// A recycling grid on a scroll view: only the <see cref="viewCount"/> lines of <see cref="maxPerLine"/> items
/// around the visible window exist; items leaving the window are hidden and reused for the entries that enter
/// it, and <see cref="OnItemCreate"/> fills each placed item. <see cref="OnValueChange"/> follows the scroll
/// view's value-changed event.
/// </summary>
public class UIMultiScroller : Behaviour
{
    public Arrangement _movement = Arrangement.Vertical;
    public int maxPerLine = 5;
    public int spacingX = 5;
    public int spacingY = 5;
    public int cellWidth = 500;
    public int cellHeight = 100;
    public int viewCount = 6;
    public ObjectTemplate? itemPrefab;
    public RectTransform? _content;

    private int _index = -1;
    private int _dataCount;
    private RecycledItems<UIMultiScrollIndex>? m_Items;
    private bool m_Started;
    private Action<int>? m_CreateItem;
    private readonly ScrollViewBinding m_ScrollView = new();

    /// <summary>Called whenever an item is placed for an entry: the entry and the item's scene object.</summary>
    public Action<int, SceneObject>? OnItemCreate;

    public int DataCount
    {
        get => _dataCount;
        set
        {
            _dataCount = Math.Max(0, value);
            UpdateTotalSize();
        }
    }

    /// <summary>Items in use (for tests and the level list).</summary>
    public IReadOnlyList<UIMultiScrollIndex> Items => m_Items?.InUse ?? (IReadOnlyList<UIMultiScrollIndex>)[];

    /// <summary>First visible line at the last update.</summary>
    public int FirstLine => _index;

    protected override void Start()
    {
        m_CreateItem = CreateItem;
        m_Items = new RecycledItems<UIMultiScrollIndex>();
        m_Started = true;
        // The scroll view whose content this list fills calls OnValueChange whenever it moves.
        m_ScrollView.Bind(SceneObject, _content, OnValueChange);
        OnValueChange(Vector2.Zero);
    }

    /// <summary>The local position of entry i's cell in the content.</summary>
    public Vector2 GetPosition(int i)
    {
        int n = Math.Max(1, maxPerLine);
        float h = cellHeight + spacingY;
        return _movement switch
        {
            Arrangement.Vertical => new Vector2(i % n * cellWidth + (i % 2 != 0 ? spacingX : 0), -(i / n) * h),
            // The column step includes the spacing, as the content width and the visible column do.
            Arrangement.Horizontal => new Vector2(i / n * (cellWidth + spacingY), -(i % n) * h),
            _ => Vector2.Zero,
        };
    }

    public void OnValueChange(Vector2 position)
    {
        if (!m_Started || m_Items is null) return;
        int line = GetPosIndex();
        if (line < 0 || line == _index) return;
        _index = line;
        int n = Math.Max(1, maxPerLine);
        int first = line * n, end = (line + viewCount) * n;

        m_Items.ShowWindow(first, end, _dataCount, m_CreateItem!);
    }

    /// <summary>
    /// Scrolls so that <paramref name="line"/> is the first visible line, as far as the content reaches
    /// (<paramref name="viewExtent"/> is the height, or width, of the visible area), and refreshes the items.
    /// </summary>
    public void ScrollToLine(int line, float viewExtent)
    {
        if (_content is null) return;
        float step = _movement == Arrangement.Horizontal ? cellWidth + spacingY : cellHeight + spacingY;
        float extent = _movement == Arrangement.Horizontal ? _content.SizeDelta.X : _content.SizeDelta.Y;
        float offset = Math.Clamp(Math.Max(0, line) * step, 0f, Math.Max(0f, extent - viewExtent));
        _content.AnchoredPosition = _movement == Arrangement.Horizontal ? new Vector2(-offset, 0f) : new Vector2(0f, offset);
        OnValueChange(Vector2.Zero);
    }

    /// <summary>Destroys every item and fills the window again from the top.</summary>
    public void ResetScroller()
    {
        _index = -1;
        if (_content is not null)
        {
            // Only the list's items: other children of the content (a header, a background) stay.
            for (int i = _content.Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = _content.Transform.GetChild(i).SceneObject;
                if (child.GetComponent<UIMultiScrollIndex>() is { } item && (item.Scroller is null || item.Scroller == this))
                    SceneObject.DestroyImmediate(child);
            }
            _content.AnchoredPosition = new Vector2(0f, 1f);
        }
        m_Items?.Clear();
        OnValueChange(Vector2.Zero);
    }

    protected override void OnDestroy()
    {
        m_ScrollView.Unbind();
        m_Items = null;
        itemPrefab = null;
        _content = null;
        OnItemCreate = null;
    }

    private void CreateItem(int index)
    {
        if (m_Items!.Take(itemPrefab, _content, SceneObject) is not { } item) return;
        item.Scroller = this;
        item.Index = index;
        OnItemCreate?.Invoke(index, item.SceneObject);
    }

    private int GetPosIndex()
    {
        if (_content is null) return 0;
        var p = _content.AnchoredPosition;
        return _movement switch
        {
            Arrangement.Vertical => (int)MathF.Floor(p.Y / (cellHeight + spacingY)),
            Arrangement.Horizontal => (int)MathF.Floor(p.X / -(spacingY + cellWidth)),
            _ => 0,
        };
    }

    private void UpdateTotalSize()
    {
        if (_content is null) return;
        int n = Math.Max(1, maxPerLine);
        int lines = (_dataCount + n - 1) / n;
        // No lines, no size: an empty list is not a negative spacing high.
        float extent = lines == 0 ? 0f : lines * (float)(_movement == Arrangement.Horizontal ? cellWidth : cellHeight) + (lines - 1) * spacingY;
        var size = _content.SizeDelta;
        if (_movement == Arrangement.Vertical) _content.SizeDelta = size with { Y = extent };
        else if (_movement == Arrangement.Horizontal) _content.SizeDelta = size with { X = extent };
    }
}
