using Corvel.Core;
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>
/// One data table's way from its file to its process-wide index, the same for every table: the request counts
/// the table and asks the manager for the file's inflated bytes, the buffer is verified, indexed on a worker
/// task and reported with 1002 (<see cref="DataTableLoading"/>). Each generated list extension holds one; its
/// lookups read <see cref="List"/> and <see cref="Get"/>.
/// </summary>
public sealed class DataTableIndex<TList, TRow, TKey> where TRow : struct where TKey : notnull
{
    private readonly Func<TableVerifier, bool> m_Verify;
    private readonly Func<ByteBuffer, TList> m_Root;
    private readonly Func<TList, int> m_Count;
    private readonly Func<TList, int, TRow?> m_RowAt;
    private readonly Func<TRow, TKey>? m_Key;
    private readonly IEqualityComparer<TKey>? m_Comparer;
    // Replaced as a whole by the indexing task; readers start after its completion event.
    private Rows m_Rows;
    private Action<byte[]>? m_OnBuffer;

    /// <param name="key">The key rows are found by (the later row wins); null for a table read by position only.</param>
    public DataTableIndex(string name, ushort registeredNumber, Func<TableVerifier, bool> verify, Func<ByteBuffer, TList> root,
        Func<TList, int> count, Func<TList, int, TRow?> rowAt, Func<TRow, TKey>? key, IEqualityComparer<TKey>? comparer = null)
    {
        Name = name;
        RegisteredNumber = registeredNumber;
        m_Verify = verify;
        m_Root = root;
        m_Count = count;
        m_RowAt = rowAt;
        m_Key = key;
        m_Comparer = comparer;
        m_Rows = new Rows(this, default!, 0, RowKeyIndex<TKey>.Empty);
    }

    /// <summary>The table's name, reported with its completion event.</summary>
    public string Name { get; }

    public ushort RegisteredNumber { get; }

    /// <summary>Every row in file order.</summary>
    public IReadOnlyList<TRow> List => m_Rows;

    /// <summary>How many keys the table holds.</summary>
    public int Count => m_Rows.Keys.Count;

    /// <summary>The row of <paramref name="key"/>, or null.</summary>
    public TRow? Get(TKey key)
    {
        var rows = m_Rows;
        int at = rows.Keys.Find(key);
        return at >= 0 ? rows[at] : null;
    }

    /// <summary>
    /// The row of <paramref name="key"/> in an inflated table buffer read on its own (the later row wins), or
    /// null when the buffer fails verification or has no such row; the process-wide index is left alone.
    /// </summary>
    public TRow? Find(byte[] inflated, TKey key)
    {
        ArgumentNullException.ThrowIfNull(inflated);
        if (m_Key is null || !DataTableLoading.IsValid(m_Verify, new TableVerifier(inflated))) return null;
        var root = m_Root(new ByteBuffer(inflated));
        var comparer = m_Comparer ?? EqualityComparer<TKey>.Default;
        TRow? found = null;
        for (int i = 0, count = m_Count(root); i < count; i++)
        {
            if (m_RowAt(root, i) is { } row && comparer.Equals(m_Key(row), key)) found = row;
        }
        return found;
    }

    /// <summary>Requests the table file <paramref name="fileName"/>; it is indexed on a worker task once it arrives.</summary>
    public void Request(string fileName)
    {
        GameEntry.DataTable.TotalTableCount++;
        m_OnBuffer ??= OnBuffer;
        GameEntry.DataTable.GetDataTableBuffer(fileName, m_OnBuffer);
    }

    // Whole-number keys compared as numbers are read by the verifier as the rows pass.
    private bool KeysReadByVerifier => m_Key is not null && typeof(TKey) == typeof(int) && m_Comparer is null;

    private void OnBuffer(byte[] bytes)
    {
        var verifier = new TableVerifier(bytes) { ReadKeys = KeysReadByVerifier };
        if (!DataTableLoading.IsValid(m_Verify, verifier))
        {
            verifier.ReturnKeys();
            GameEntry.DataTable.ReportFailure(Name, "its buffer is not a valid table (FlatBuffers verification failed)");
            return;
        }
        var root = m_Root(new ByteBuffer(bytes));
        DataTableLoading.StartIndexing(Name, RegisteredNumber, () => Index(root, verifier));
    }

    /// <summary>
    /// Verifies <paramref name="inflated"/> and indexes it on the calling thread, as a loaded table file is;
    /// false, with the index left alone, when it fails verification.
    /// </summary>
    public bool Load(byte[] inflated)
    {
        ArgumentNullException.ThrowIfNull(inflated);
        var verifier = new TableVerifier(inflated) { ReadKeys = KeysReadByVerifier };
        if (!DataTableLoading.IsValid(m_Verify, verifier))
        {
            verifier.ReturnKeys();
            return false;
        }
        Index(m_Root(new ByteBuffer(inflated)), verifier);
        return true;
    }

    /// <summary>Starts indexing <paramref name="root"/> on a worker task and returns at once.</summary>
    public void StartIndexing(TList root) => DataTableLoading.StartIndexing(Name, RegisteredNumber, () => Index(root));

    /// <summary>
    /// Builds the index of <paramref name="root"/> on the calling thread. The rows stay in the table's buffer:
    /// the list reads them from it, and the keys map to row numbers.
    /// </summary>
    public void Index(TList root)
    {
        int count = m_Count(root);
        // A vector of tables has no empty slots: every row up to its length is present.
        var keys = m_Key is { } key
            ? RowKeyIndex<TKey>.Build(count, i => key(m_RowAt(root, i)!.Value), m_Comparer)
            : RowKeyIndex<TKey>.Empty;
        m_Rows = new Rows(this, root, count, keys);
    }

    /// <summary>The index of a root whose keys <paramref name="verifier"/> read as its rows passed, if it did.</summary>
    private void Index(TList root, TableVerifier verifier)
    {
        try
        {
            int count = m_Count(root);
            if (verifier.Keys is not { } read || verifier.KeyCount != count)
            {
                Index(root);
                return;
            }
            m_Rows = new Rows(this, root, count, RowKeyIndex<TKey>.FromInts(read, count, verifier.KeyMin, verifier.KeyMax));
        }
        finally
        {
            verifier.ReturnKeys();
        }
    }

    /// <summary>One indexed buffer: its rows in file order, read on demand, and their numbers by key.</summary>
    private sealed class Rows(DataTableIndex<TList, TRow, TKey> table, TList root, int count, RowKeyIndex<TKey> keys) : IReadOnlyList<TRow>
    {
        public RowKeyIndex<TKey> Keys { get; } = keys;

        public int Count => count;

        public TRow this[int index]
        {
            get
            {
                if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
                return table.m_RowAt(root, index)!.Value;
            }
        }

        public IEnumerator<TRow> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return table.m_RowAt(root, i)!.Value;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
