using Corvel.Core;

namespace Corvel.UI;

/// <summary>
/// The items of a recycling list: those placed for entries, and the free ones, hidden, waiting to be placed
/// again. Both scroll lists keep theirs here; they differ only in how they lay items out.
/// </summary>
internal sealed class RecycledItems<TItem> where TItem : Behaviour, IScrollItem
{
    private readonly List<TItem> m_InUse = new();
    private readonly Queue<TItem> m_Free = new();

    /// <summary>The placed items, in no particular order.</summary>
    public List<TItem> InUse => m_InUse;

    /// <summary>Frees every placed item whose entry lies outside [<paramref name="first"/>, <paramref name="end"/>).</summary>
    public void FreeOutside(int first, int end)
    {
        for (int i = m_InUse.Count - 1; i >= 0; i--)
        {
            var item = m_InUse[i];
            if (item.Index >= first && item.Index < end) continue;
            m_InUse.RemoveAt(i);
            // Hidden while free, so a freed item never shows stale data.
            item.SceneObject.SetActive(false);
            m_Free.Enqueue(item);
        }
    }

    /// <summary>
    /// Shows the window [<paramref name="first"/>, <paramref name="end"/>) of a list of <paramref name="count"/>
    /// entries: frees the items outside it and has <paramref name="place"/> place an item for each entry in it
    /// that has none.
    /// </summary>
    public void ShowWindow(int first, int end, int count, Action<int> place)
    {
        FreeOutside(first, end);
        for (int entry = Math.Max(0, first), last = Math.Min(end, count); entry < last; entry++)
            if (!IsPlaced(entry)) place(entry);
    }

    public bool IsPlaced(int entry)
    {
        for (int i = 0; i < m_InUse.Count; i++)
            if (m_InUse[i].Index == entry) return true;
        return false;
    }

    /// <summary>
    /// A free item shown again, or a new one made from <paramref name="template"/> under <paramref name="content"/>,
    /// counted as placed; null when there is neither (no template, or a template without the item component).
    /// </summary>
    public TItem? Take(ObjectTemplate? template, RectTransform? content, SceneObject owner)
    {
        TItem? item = null;
        while (item is null && m_Free.Count > 0)
        {
            var free = m_Free.Dequeue();
            if (free.IsAlive) item = free;
        }
        if (item is not null)
        {
            item.SceneObject.SetActive(true);
        }
        else
        {
            if (template is null || content is null) return null;
            var obj = GameUtil.AddChild(content.Transform, template);
            item = obj.GetComponent<TItem>();
            if (item is null)
            {
                ConsoleLog.LogError($"{owner.Name}: the item template '{template.Name}' has no {typeof(TItem).Name}.");
                SceneObject.Destroy(obj);
                return null;
            }
        }
        m_InUse.Add(item);
        return item;
    }

    /// <summary>Forgets every item, placed or free (the caller has destroyed them or lets them go).</summary>
    public void Clear()
    {
        m_InUse.Clear();
        m_Free.Clear();
    }
}
