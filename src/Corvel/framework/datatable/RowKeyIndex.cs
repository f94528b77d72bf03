using System.Buffers;
using System.Runtime.CompilerServices;

namespace Corvel.DataTable;

/// <summary>
/// A table's row numbers by key, the later row winning. Whole-number keys that lie close together (as ids
/// do) are slots of one array indexed by key − smallest key, which takes a tenth of a map's memory and no
/// hashing; other keys, and whole numbers spread too far apart, go into a map.
/// </summary>
internal sealed class RowKeyIndex<TKey> where TKey : notnull
{
    // A dense array may be at most this many times the row count (plus a little for small tables).
    private const int DenseSpread = 2;
    private const int DenseSlack = 64;

    public static readonly RowKeyIndex<TKey> Empty = new(null, 0, new Dictionary<TKey, int>(), 0);

    // Slot key − m_Min holds the row number + 1; 0 is no row.
    private readonly int[]? m_Slots;
    private readonly int m_Min;
    private readonly Dictionary<TKey, int>? m_Map;

    private RowKeyIndex(int[]? slots, int min, Dictionary<TKey, int>? map, int count)
    {
        m_Slots = slots;
        m_Min = min;
        m_Map = map;
        Count = count;
    }

    /// <summary>How many distinct keys the rows have.</summary>
    public int Count { get; }

    /// <summary>The number of the last row with <paramref name="key"/>, or −1.</summary>
    public int Find(TKey key)
    {
        if (m_Slots is { } slots)
        {
            long at = (long)Unsafe.As<TKey, int>(ref key) - m_Min;
            return (ulong)at < (ulong)slots.Length ? slots[at] - 1 : -1;
        }
        return m_Map!.TryGetValue(key, out var row) ? row : -1;
    }

    /// <summary>Indexes rows 0 to <paramref name="count"/> − 1 by the key <paramref name="keyAt"/> reads.</summary>
    public static RowKeyIndex<TKey> Build(int count, Func<int, TKey> keyAt, IEqualityComparer<TKey>? comparer)
    {
        if (typeof(TKey) == typeof(int) && comparer is null && count > 0)
            return BuildInts(count, keyAt);
        var map = new Dictionary<TKey, int>(count, comparer);
        for (int i = 0; i < count; i++) map[keyAt(i)] = i;
        return new RowKeyIndex<TKey>(null, 0, map, map.Count);
    }

    private static RowKeyIndex<TKey> BuildInts(int count, Func<int, TKey> keyAt)
    {
        // The keys are read once; a spread-out set is then mapped from the same array.
        var keys = ArrayPool<int>.Shared.Rent(count);
        try
        {
            var (min, max) = count >= ParallelRows && Environment.ProcessorCount > 1
                ? ReadKeysInParallel(count, keyAt, keys)
                : ReadKeys(0, count, keyAt, keys);
            return FromInts(keys, count, min, max);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(keys);
        }
    }

    /// <summary>
    /// Indexes rows 0 to <paramref name="count"/> − 1 by their whole-number keys, read already into
    /// <paramref name="keys"/>, whose smallest and largest are <paramref name="min"/> and <paramref name="max"/>.
    /// </summary>
    public static RowKeyIndex<TKey> FromInts(int[] keys, int count, int min, int max)
    {
        if (typeof(TKey) != typeof(int)) throw new InvalidOperationException("Only whole-number keys come as numbers.");
        if (count == 0) return Empty;
        long range = (long)max - min + 1;
        if (range <= (long)count * DenseSpread + DenseSlack)
        {
            var slots = new int[range];
            return new RowKeyIndex<TKey>(slots, min, null, Fill(keys, count, min, slots));
        }
        var map = new Dictionary<TKey, int>(count);
        for (int i = 0; i < count; i++)
        {
            int k = keys[i];
            map[Unsafe.As<int, TKey>(ref k)] = i;
        }
        return new RowKeyIndex<TKey>(null, 0, map, map.Count);
    }

    /// <summary>Puts every row in its slot, the later row winning; how many slots were filled.</summary>
    private static int Fill(int[] keys, int count, int min, int[] slots)
    {
        int distinct = 0;
        for (int i = 0; i < count; i++)
        {
            ref int slot = ref slots[keys[i] - min];
            if (slot == 0) distinct++;
            slot = i + 1;
        }
        return distinct;
    }

    // A table of this many rows or more has its keys read in slices on several threads.
    private const int ParallelRows = 16_384;
    private const int SliceRows = 8_192;

    /// <summary>Reads the keys of rows <paramref name="from"/> to <paramref name="to"/> − 1 into <paramref name="keys"/>; their smallest and largest.</summary>
    private static (int Min, int Max) ReadKeys(int from, int to, Func<int, TKey> keyAt, int[] keys)
    {
        int min = int.MaxValue, max = int.MinValue;
        for (int i = from; i < to; i++)
        {
            var key = keyAt(i);
            int k = Unsafe.As<TKey, int>(ref key);
            keys[i] = k;
            if (k < min) min = k;
            if (k > max) max = k;
        }
        return (min, max);
    }

    private static (int Min, int Max) ReadKeysInParallel(int count, Func<int, TKey> keyAt, int[] keys)
    {
        int slices = Math.Min(Environment.ProcessorCount, (count + SliceRows - 1) / SliceRows);
        var bounds = new (int Min, int Max)[slices];
        Parallel.For(0, slices, slice =>
            bounds[slice] = ReadKeys((int)((long)count * slice / slices), (int)((long)count * (slice + 1) / slices), keyAt, keys));
        int min = int.MaxValue, max = int.MinValue;
        foreach (var (lo, hi) in bounds)
        {
            min = Math.Min(min, lo);
            max = Math.Max(max, hi);
        }
        return (min, max);
    }
}
