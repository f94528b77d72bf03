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

    private int _index = -1;
    private List<UIScrollIndex>? _itemList;
    private int _dataCount;
    private Queue<UIScrollIndex>? _unUsedQueue;
    private bool m_Started;
    private readonly ScrollViewBinding m_ScrollView = new();

    public int DataCount
    {
        get => _dataCount;
        set
        {
            _dataCount = Math.Max(0, value);
            UpdateTotalSize();
        }
    }

    public IReadOnlyList<UIScrollIndex> Items => _itemList ?? (IReadOnlyList<UIScrollIndex>)[];

    protected override void Start()
    {
        _itemList = new List<UIScrollIndex>();
        _unUsedQueue = new Queue<UIScrollIndex>();
        m_Started = true;
        // The scroll view whose content this list fills calls OnValueChange whenever it moves.
        m_ScrollView.Bind(SceneObject, _content, OnValueChange);
        DataCount = StartCount;
        OnValueChange(Vector2.Zero);
    }

    public Vector2 GetPosition(int i) => _movement switch
    {
        Arrangement.Vertical => new Vector2(0f, -i * (cellHeight + cellPadiding)),
        Arrangement.Horizontal => new Vector2(i * (cellWidth + cellPadiding), 0f),
        _ => Vector2.Zero,
    };

    public void OnValueChange(Vector2 position)
    {
        if (!m_Started || _itemList is null || _unUsedQueue is null) return;
        int first = GetPosIndex();
        if (first < 0 || first == _index) return;
        _index = first;
        int end = first + viewCount;
        for (int i = _itemList.Count - 1; i >= 0; i--)
        {
            var item = _itemList[i];
            if (item.Index >= first && item.Index < end) continue;
            _itemList.RemoveAt(i);
            item.SceneObject.SetActive(false);
            _unUsedQueue.Enqueue(item);
        }
        for (int entry = first; entry < end; entry++)
        {
            if (entry < 0 || entry >= _dataCount || InUse(entry)) continue;
            CreateItem(entry);
        }
    }

    /// <summary>Inserts an entry at <paramref name="index"/> (0 to the count); later entries move down by one.</summary>
    public void AddItem(int index)
    {
        if (_itemList is null || index < 0 || index > _dataCount)
        {
            ConsoleLog.LogError("添加错误:" + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        foreach (var item in _itemList)
            if (item.Index >= index) item.Index += 1;
        CreateItem(index);
        DataCount = _dataCount + 1;
    }

    /// <summary>Deletes the entry at <paramref name="index"/>; later entries move up and the window is refilled at its end.</summary>
    public void DelItem(int index)
    {
        if (_itemList is null || index < 0 || index >= _dataCount)
        {
            ConsoleLog.LogError("删除错误:" + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        int greatest = -1;
        for (int i = _itemList.Count - 1; i >= 0; i--)
        {
            var item = _itemList[i];
            int entry = item.Index;
            if (entry > greatest) greatest = entry;
            if (entry == index)
            {
                _itemList.RemoveAt(i);
                SceneObject.Destroy(item.SceneObject);
            }
            else if (entry > index)
            {
                item.Index = entry - 1;
            }
        }
        if (greatest >= 0 && greatest < _dataCount - 1) CreateItem(greatest);
        DataCount = _dataCount - 1;
    }

    protected override void OnDestroy()
    {
        m_ScrollView.Unbind();
        _itemList = null;
        _unUsedQueue = null;
        itemPrefab = null;
        _content = null;
    }

    private bool InUse(int entry)
    {
        var items = _itemList!;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Index == entry) return true;
        return false;
    }

    private void CreateItem(int index)
    {
        UIScrollIndex? item = null;
        while (item is null && _unUsedQueue!.Count > 0)
        {
            var free = _unUsedQueue.Dequeue();
            if (free.IsAlive) item = free;
        }
        if (item is not null)
        {
            item.SceneObject.SetActive(true);
        }
        else
        {
            if (itemPrefab is null || _content is null) return;
            var obj = GameUtil.AddChild(_content.Transform, itemPrefab);
            item = obj.GetComponent<UIScrollIndex>();
            if (item is null)
            {
                ConsoleLog.LogError($"{SceneObject.Name}: the item template '{itemPrefab.Name}' has no {nameof(UIScrollIndex)}.");
                SceneObject.Destroy(obj);
                return;
            }
        }
        item.Scroller = this;
        item.Index = index;
        _itemList!.Add(item);
    }

    private int GetPosIndex()
    {
        if (_content is null) return 0;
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
        float extent = count == 0 ? 0f : (_movement == Arrangement.Horizontal ? cellWidth : cellHeight) * (float)count + cellPadiding * (count - 1);
        var size = _content.SizeDelta;
        if (_movement == Arrangement.Vertical) _content.SizeDelta = size with { Y = extent };
        else if (_movement == Arrangement.Horizontal) _content.SizeDelta = size with { X = extent };
    }
}
