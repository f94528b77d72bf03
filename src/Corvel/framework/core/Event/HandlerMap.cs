namespace Corvel.Core;

/// <summary>
/// Handler lists by key, safe for dispatching on worker threads while another thread adds or removes
/// handlers. The lock covers only the map and list operations; handlers are called outside it, so a
/// handler may add, remove or dispatch freely.
/// </summary>
internal sealed class HandlerMap<THandler> where THandler : Delegate
{
    private readonly Lock m_Lock = new();
    private readonly Dictionary<ushort, LinkedList<THandler>> m_Lists = new();

    public int KeyCount
    {
        get { lock (m_Lock) return m_Lists.Count; }
    }

    public bool HasKey(ushort key)
    {
        lock (m_Lock) return m_Lists.ContainsKey(key);
    }

    public int CountOf(ushort key)
    {
        lock (m_Lock) return m_Lists.TryGetValue(key, out var list) ? list.Count : 0;
    }

    public void Add(ushort key, THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (m_Lock)
        {
            if (!m_Lists.TryGetValue(key, out var list))
            {
                list = new LinkedList<THandler>();
                m_Lists.Add(key, list);
            }
            list.AddLast(handler);
        }
    }

    public void Remove(ushort key, THandler handler)
    {
        if (handler is null) return;
        lock (m_Lock)
        {
            if (!m_Lists.TryGetValue(key, out var list)) return;
            // Delegates are equal when target and method are equal, so a new delegate for the same method matches.
            if (!list.Remove(handler)) return;
            if (list.Count == 0)
                m_Lists.Remove(key);
        }
    }

    public void Clear()
    {
        lock (m_Lock)
        {
            foreach (var list in m_Lists.Values)
                list.Clear();
            m_Lists.Clear();
        }
    }

    /// <summary>The first entry of the key's list and its handler; false when the key has none.</summary>
    public bool TryFirst(ushort key, out LinkedListNode<THandler>? node, out THandler? handler)
    {
        lock (m_Lock)
        {
            node = m_Lists.TryGetValue(key, out var list) ? list.First : null;
            handler = node?.Value;
            return node is not null;
        }
    }

    /// <summary>
    /// Moves to the entry that now follows <paramref name="node"/>; false when the list ends or the node
    /// itself was removed meanwhile (removing the running entry ends the walk).
    /// </summary>
    public bool TryNext(ref LinkedListNode<THandler>? node, out THandler? handler)
    {
        lock (m_Lock)
        {
            node = node?.Next;
            handler = node?.Value;
            return node is not null;
        }
    }
}
