namespace Corvel.Pool;

/// <summary>
/// Reusable plain objects kept per exact type, so that routines, records and callback lists are not made per
/// request. Every operation takes the pool's lock: workers use it too. Objects come back in the state they
/// were given back in; resetting them is the taker's job.
/// </summary>
public sealed class ClassObjectPool : IDisposable
{
    // Keyed by the type itself rather than a hash of it, so two types can never share a queue.
    private readonly Dictionary<Type, Queue<object>> m_ClassObjectPoolDic = new();

    /// <summary>Reside count per type: how many free objects a trim keeps. A type without an entry keeps none.</summary>
    public Dictionary<Type, byte> ClassObjectCount { get; } = new();

    public T Dequeue<T>() where T : class, new()
    {
        lock (m_ClassObjectPoolDic)
        {
            if (!m_ClassObjectPoolDic.TryGetValue(typeof(T), out var queue))
            {
                queue = new Queue<object>();
                m_ClassObjectPoolDic[typeof(T)] = queue;
            }
            if (queue.Count > 0)
                return (T)queue.Dequeue();
        }
        return new T();
    }

    /// <summary>Gives an object back. A type that was never asked for has no queue, and its object is dropped.</summary>
    public void Enqueue(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        lock (m_ClassObjectPoolDic)
        {
            if (m_ClassObjectPoolDic.TryGetValue(obj.GetType(), out var queue))
                queue.Enqueue(obj);
        }
    }

    public void SetResideCount<T>(byte count)
    {
        lock (m_ClassObjectPoolDic)
            ClassObjectCount[typeof(T)] = count;
    }

    /// <summary>Number of free objects of a type (for tests and inspection).</summary>
    public int FreeCount<T>()
    {
        lock (m_ClassObjectPoolDic)
            return m_ClassObjectPoolDic.TryGetValue(typeof(T), out var queue) ? queue.Count : 0;
    }

    /// <summary>Every type asked for so far with its number of free objects, by type name (for inspection).</summary>
    public List<(Type Type, int Free)> GetFreeCounts()
    {
        lock (m_ClassObjectPoolDic)
        {
            var counts = new List<(Type, int)>(m_ClassObjectPoolDic.Count);
            foreach (var (type, queue) in m_ClassObjectPoolDic) counts.Add((type, queue.Count));
            counts.Sort(static (a, b) => string.CompareOrdinal(a.Item1.Name, b.Item1.Name));
            return counts;
        }
    }

    /// <summary>Trims every queue down to its type's reside count, oldest objects first, then reclaims their memory.</summary>
    public void Release()
    {
        lock (m_ClassObjectPoolDic)
        {
            foreach (var (type, queue) in m_ClassObjectPoolDic)
            {
                var keep = ClassObjectCount.TryGetValue(type, out var count) ? count : 0;
                while (queue.Count > keep)
                    queue.Dequeue();
            }
        }
        GC.Collect();
    }

    public void Dispose()
    {
        lock (m_ClassObjectPoolDic)
            m_ClassObjectPoolDic.Clear();
    }
}
