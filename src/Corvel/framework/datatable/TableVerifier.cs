using System.Buffers;
using System.Buffers.Binary;

namespace Corvel.DataTable;

/// <summary>
/// Checks that a FlatBuffers buffer can be read safely before any accessor touches it, by the rules of the
/// FlatBuffers verifier: the root offset, every table's vtable and size, every field the game reads (scalars
/// in bounds and aligned, strings with their length and closing zero, vectors with their elements) inside
/// the buffer, with limits on nesting and on the number of tables. The runtime library's own verifier is not
/// used: in version 25.2.10 it raises and catches an overflow exception for every field once positions pass
/// 32,767, which makes a 100,000-row table take seconds to check. Vtable entries are read as the accessors
/// read them, as signed 16-bit numbers: an entry of 0x8000 or more would send an accessor before its table,
/// so it is refused here even where the table is large enough for it. A vector of rows is checked from its
/// <see cref="RowLayout"/> in one loop, which can read the rows' keys on the way for the index.
/// </summary>
public sealed class TableVerifier
{
    private const int MaxDepth = 64;
    private const int MaxTables = 1_000_000;
    private readonly byte[] m_Buffer;
    private readonly long m_Length;
    private int m_Depth;
    private int m_Tables;
    // The table whose fields are being checked, with its vtable: fields follow their table's start.
    private long m_Table = -1;
    private long m_VTable;
    private long m_VSize;
    private long m_TSize;
    // The last vtable that passed its own checks: rows share one vtable, so the next row with it skips them.
    private long m_CheckedVTable = -1;
    private long m_CheckedVSize;
    private long m_CheckedTSize;
    // Scalar fields already found in bounds and aligned for the vtable m_FieldsVTable (see VerifyField).
    private long m_FieldsVTable = -1;
    private readonly byte[] m_FieldChecks = new byte[FieldCacheSlots];
    private const int FieldCacheSlots = 64;

    public TableVerifier(byte[] buffer)
    {
        m_Buffer = buffer;
        m_Length = buffer.Length;
    }

    /// <summary>
    /// Whether the keys of the root table's rows are read as the rows pass (a vector checked with a
    /// <see cref="RowLayout"/> that names a key): the index then needs no pass of its own over the rows.
    /// </summary>
    public bool ReadKeys { get; init; }

    /// <summary>
    /// With <see cref="ReadKeys"/>, once the root's rows have passed: the key of each row in row order (the first
    /// <see cref="KeyCount"/> entries of a pooled array, given back with <see cref="ReturnKeys"/>); null otherwise.
    /// </summary>
    internal int[]? Keys { get; private set; }

    internal int KeyCount { get; private set; }

    /// <summary>The smallest and largest of <see cref="Keys"/> (MaxValue and MinValue for none).</summary>
    internal int KeyMin { get; private set; } = int.MaxValue;

    internal int KeyMax { get; private set; } = int.MinValue;

    /// <summary>Gives the keys' array back to the pool; call it whether or not the check passed.</summary>
    internal void ReturnKeys()
    {
        if (Keys is { } keys) ArrayPool<int>.Shared.Return(keys);
        Keys = null;
        KeyCount = 0;
        (KeyMin, KeyMax) = (int.MaxValue, int.MinValue);
    }

    /// <summary>Checks the root offset and the root table with <paramref name="verifyRoot"/>.</summary>
    public bool VerifyBuffer(Func<TableVerifier, uint, bool> verifyRoot)
    {
        if (!InBuffer(0, 4)) return false;
        var root = (long)GetUint(0);
        return root > 0 && InBuffer(root, 4) && verifyRoot(this, (uint)root);
    }

    public bool VerifyTableStart(uint tablePos)
    {
        if (++m_Depth > MaxDepth || ++m_Tables > MaxTables) return false;
        if (!Aligned(tablePos, 4) || !InBuffer(tablePos, 4)) return false;
        long vtable = tablePos - GetInt((int)tablePos), vsize, tsize;
        if (vtable == m_CheckedVTable)
        {
            (vsize, tsize) = (m_CheckedVSize, m_CheckedTSize);
        }
        else
        {
            if (!VTable(tablePos, out vtable, out vsize)) return false;
            // The table's size is not read by the accessors: the format's unsigned 16 bits.
            tsize = (ushort)GetShort((int)vtable + 2);
            if (vsize < 4 || (vsize & 1) != 0 || tsize < 4) return false;
            (m_CheckedVTable, m_CheckedVSize, m_CheckedTSize) = (vtable, vsize, tsize);
        }
        if (!InBuffer(tablePos, tsize)) return false;
        (m_Table, m_VTable, m_VSize, m_TSize) = (tablePos, vtable, vsize, tsize);
        return true;
    }

    public bool VerifyTableEnd(uint tablePos)
    {
        _ = tablePos;
        m_Depth--;
        return true;
    }

    public bool VerifyField(uint tablePos, short vOffset, int size, int align, bool required)
    {
        var o = FieldOffset(tablePos, vOffset);
        // Whether a scalar fits its table and is aligned depends on the vtable alone once the table has passed
        // VerifyTableStart (its start is 4-aligned and its whole size lies in the buffer): a field checked for
        // an earlier row with the same vtable needs no check. Alignments over 4 depend on the row's start.
        int slot = vOffset >> 1;
        bool cacheable = align <= 4 && size <= 8 && vOffset >= 0 && slot < FieldCacheSlots;
        byte check = (byte)(size << 4 | (required ? 8 : 0) | align);
        if (cacheable && m_FieldsVTable == m_VTable && m_FieldChecks[slot] == check) return true;
        bool ok;
        if (o == 0) ok = !required;
        else if (o < 0) ok = false;
        else
        {
            var pos = tablePos + o;
            ok = o + size <= TableSize(tablePos) && Aligned(pos, align) && InBuffer(pos, size);
        }
        if (ok && cacheable)
        {
            if (m_FieldsVTable != m_VTable)
            {
                Array.Clear(m_FieldChecks);
                m_FieldsVTable = m_VTable;
            }
            m_FieldChecks[slot] = check;
        }
        return ok;
    }

    public bool VerifyString(uint tablePos, short vOffset, bool required)
    {
        var o = FieldOffset(tablePos, vOffset);
        if (o == 0) return !required;
        if (o < 0) return false;
        return Indirect(tablePos + o, out var s) && StringAt(s);
    }

    public bool VerifyVectorOfData(uint tablePos, short vOffset, int elementSize, bool required)
    {
        var o = FieldOffset(tablePos, vOffset);
        if (o == 0) return !required;
        if (o < 0) return false;
        return Indirect(tablePos + o, out var v) && VectorAt(v, elementSize, out _);
    }

    public bool VerifyVectorOfStrings(uint tablePos, short vOffset, bool required)
    {
        var o = FieldOffset(tablePos, vOffset);
        if (o == 0) return !required;
        if (o < 0) return false;
        if (!Indirect(tablePos + o, out var v) || !VectorAt(v, 4, out var count)) return false;
        for (long i = 0; i < count; i++)
        {
            if (!Indirect(v + 4 + i * 4, out var s) || !StringAt(s)) return false;
        }
        return true;
    }

    public bool VerifyVectorOfTables(uint tablePos, short vOffset, Func<TableVerifier, uint, bool> verifyTable, bool required)
    {
        var o = FieldOffset(tablePos, vOffset);
        if (o == 0) return !required;
        if (o < 0) return false;
        if (!Indirect(tablePos + o, out var v) || !VectorAt(v, 4, out var count)) return false;
        if (count >= ParallelRows && Environment.ProcessorCount > 1) return VerifyTablesInParallel(v, count, verifyTable);
        return VerifyTables(v, 0, count, verifyTable);
    }

    /// <summary>
    /// Checks a vector of row tables laid out as <paramref name="rows"/> says, each row as
    /// <see cref="VerifyTableStart"/> and the field checks would, in one loop: the checks that depend on a
    /// vtable alone are made once for each vtable the rows use, the rest for every row.
    /// </summary>
    public bool VerifyVectorOfTables(uint tablePos, short vOffset, RowLayout rows, bool required)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var o = FieldOffset(tablePos, vOffset);
        if (o == 0) return !required;
        if (o < 0) return false;
        if (!Indirect(tablePos + o, out var v) || !VectorAt(v, 4, out var count)) return false;
        // Rows hold no tables of their own: each is one more level and one more table.
        if (m_Depth + 1 > MaxDepth || m_Tables + count > MaxTables) return false;
        int[]? keys = null;
        if (ReadKeys && rows.KeyField != 0 && m_Depth == 1 && Keys is null)
            keys = ArrayPool<int>.Shared.Rent((int)Math.Max(count, 1));
        bool ok = count >= ParallelRows && Environment.ProcessorCount > 1
            ? CheckRowsInParallel(v, count, rows, keys)
            : CheckRows(v, 0, count, rows, keys);
        if (keys is not null)
        {
            if (!ok) ArrayPool<int>.Shared.Return(keys);
            else (Keys, KeyCount) = (keys, (int)count);
        }
        if (ok) m_Tables += (int)count;
        return ok;
    }

    private bool CheckRowsInParallel(long vector, long count, RowLayout rows, int[]? keys)
    {
        int slices = (int)Math.Min(Environment.ProcessorCount, (count + SliceRows - 1) / SliceRows);
        int failed = 0;
        var bounds = new (int Min, int Max)[slices];
        Parallel.For(0, slices, (slice, state) =>
        {
            long from = count * slice / slices, to = count * (slice + 1) / slices;
            var part = new TableVerifier(m_Buffer);
            if (!part.CheckRows(vector, from, to, rows, keys))
            {
                Volatile.Write(ref failed, 1);
                state.Stop();
            }
            bounds[slice] = (part.KeyMin, part.KeyMax);
        });
        foreach (var (min, max) in bounds)
            (KeyMin, KeyMax) = (Math.Min(KeyMin, min), Math.Max(KeyMax, max));
        return failed == 0;
    }

    private const int MaxRowFields = 64;

    /// <summary>Rows <paramref name="from"/> to <paramref name="to"/> − 1 of the vector at <paramref name="vector"/>, whose entries are in the buffer and aligned.</summary>
    private bool CheckRows(long vector, long from, long to, RowLayout rows, int[]? keys)
    {
        var fields = rows.All;
        if (fields.Length > MaxRowFields) return false;
        // For tables of the vtable planned for: the table size, the key's offset, and the fields that lead
        // elsewhere in the buffer (offset and kind), which are followed for every row.
        Span<int> refOffsets = stackalloc int[fields.Length];
        Span<RowFieldKind> refKinds = stackalloc RowFieldKind[fields.Length];
        int refs = 0;
        long planned = -1, tsize = 0;
        int keyAt = 0, min = KeyMin, max = KeyMax;
        for (long i = from; i < to; i++)
        {
            long entry = vector + 4 + i * 4;
            long offset = GetUint((int)entry);
            if (offset == 0) return false;
            long table = entry + offset;
            if ((table & 3) != 0 || !InBuffer(table, 4)) return false;
            long vtable = table - GetInt((int)table);
            if (vtable != planned)
            {
                if (!Plan(table, fields, rows.KeyField, refOffsets, refKinds, out refs, out tsize, out keyAt)) return false;
                planned = vtable;
            }
            if (!InBuffer(table, tsize)) return false;
            for (int f = 0; f < refs; f++)
            {
                long at = table + refOffsets[f];
                switch (refKinds[f])
                {
                    case RowFieldKind.String:
                        if (!StringThrough(at)) return false;
                        break;
                    case RowFieldKind.WordVector:
                        if (!Indirect(at, out var w) || !VectorAt(w, 4, out _)) return false;
                        break;
                    default:
                        if (!Indirect(at, out var sv) || !VectorAt(sv, 4, out var n)) return false;
                        for (long k = 0; k < n; k++)
                        {
                            if (!StringThrough(sv + 4 + k * 4)) return false;
                        }
                        break;
                }
            }
            if (keys is not null)
            {
                int key = keyAt != 0 ? GetInt((int)(table + keyAt)) : 0;
                keys[i] = key;
                min = Math.Min(min, key);
                max = Math.Max(max, key);
            }
        }
        (KeyMin, KeyMax) = (min, max);
        return true;
    }

    /// <summary>
    /// Whether the offset at <paramref name="pos"/>, which is 4-aligned, leads to a whole string: as
    /// <see cref="Indirect"/> and <see cref="StringAt"/> together, with the checks they share made once.
    /// </summary>
    private bool StringThrough(long pos)
    {
        if (pos < 0 || pos + 4 > m_Length) return false;
        long offset = GetUint((int)pos);
        long s = pos + offset;
        if (offset == 0 || (s & 3) != 0 || s + 4 > m_Length) return false;
        long end = s + 4 + GetUint((int)s);
        return end < m_Length && m_Buffer[(int)end] == 0;
    }

    /// <summary>
    /// The checks of a row's vtable and of its scalar fields, which depend on the vtable alone for a table that
    /// starts 4-aligned and whose whole size lies in the buffer; the fields that lead elsewhere, for the row loop.
    /// </summary>
    private bool Plan(long table, RowField[] fields, short keyField, Span<int> refOffsets, Span<RowFieldKind> refKinds,
        out int refs, out long tsize, out int keyAt)
    {
        refs = 0;
        tsize = 0;
        keyAt = 0;
        if (!VTable(table, out var vtable, out var vsize)) return false;
        tsize = (ushort)GetShort((int)vtable + 2);
        if (vsize < 4 || (vsize & 1) != 0 || tsize < 4) return false;
        foreach (var (vOffset, kind) in fields)
        {
            int o = vOffset >= 0 && vOffset < vsize ? GetShort((int)(vtable + vOffset)) : 0;
            if (o == 0) continue;
            if (o < 0) return false;
            switch (kind)
            {
                case RowFieldKind.Byte:
                    if (o + 1 > tsize) return false;
                    break;
                case RowFieldKind.Word:
                    if (o + 4 > tsize || (o & 3) != 0) return false;
                    if (vOffset == keyField) keyAt = o;
                    break;
                default:
                    // An offset is read 4-aligned; it need only lie in the buffer, checked for each row.
                    if ((o & 3) != 0) return false;
                    refOffsets[refs] = o;
                    refKinds[refs++] = kind;
                    break;
            }
        }
        return true;
    }

    // A vector of this many tables or more is checked in slices on several threads, each with a verifier of its own.
    private const int ParallelRows = 16_384;
    private const int SliceRows = 8_192;

    private bool VerifyTables(long vector, long from, long to, Func<TableVerifier, uint, bool> verifyTable)
    {
        for (long i = from; i < to; i++)
        {
            if (!Indirect(vector + 4 + i * 4, out var table) || !verifyTable(this, (uint)table)) return false;
        }
        return true;
    }

    private bool VerifyTablesInParallel(long vector, long count, Func<TableVerifier, uint, bool> verifyTable)
    {
        int slices = (int)Math.Min(Environment.ProcessorCount, (count + SliceRows - 1) / SliceRows);
        var tables = new int[slices];
        int failed = 0;
        var depth = m_Depth;
        var counted = m_Tables;
        Parallel.For(0, slices, (slice, state) =>
        {
            // Each slice starts from this verifier's depth and table count, so each stays within the limits;
            // the slices' counts are added up below.
            var part = new TableVerifier(m_Buffer) { m_Depth = depth, m_Tables = counted };
            long from = count * slice / slices, to = count * (slice + 1) / slices;
            if (!part.VerifyTables(vector, from, to, verifyTable))
            {
                Volatile.Write(ref failed, 1);
                state.Stop();
                return;
            }
            tables[slice] = part.m_Tables - counted;
        });
        if (failed != 0) return false;
        long total = m_Tables;
        foreach (var n in tables) total += n;
        if (total > MaxTables) return false;
        m_Tables = (int)total;
        return true;
    }

    private bool VTable(long tablePos, out long vtable, out long vsize)
    {
        vtable = tablePos - GetInt((int)tablePos);
        vsize = 0;
        if (!Aligned(vtable, 2) || !InBuffer(vtable, 4)) return false;
        vsize = GetShort((int)vtable);
        return vsize >= 0 && InBuffer(vtable, vsize);
    }

    // Only called after VerifyTableStart has accepted the table. Signed, as the accessors read it: a negative
    // entry is refused by the callers.
    private long FieldOffset(long tablePos, short vOffset)
    {
        Select(tablePos);
        return vOffset < m_VSize ? GetShort((int)(m_VTable + vOffset)) : 0;
    }

    private long TableSize(long tablePos)
    {
        Select(tablePos);
        return m_TSize;
    }

    private void Select(long tablePos)
    {
        if (tablePos == m_Table) return;
        VTable(tablePos, out m_VTable, out m_VSize);
        m_TSize = (ushort)GetShort((int)m_VTable + 2);
        m_Table = tablePos;
    }

    /// <summary>Follows the 32-bit offset stored at <paramref name="pos"/>.</summary>
    private bool Indirect(long pos, out long target)
    {
        target = 0;
        if (!Aligned(pos, 4) || !InBuffer(pos, 4)) return false;
        var offset = (long)GetUint((int)pos);
        if (offset == 0) return false;
        target = pos + offset;
        return InBuffer(target, 4);
    }

    private bool VectorAt(long pos, int elementSize, out long count)
    {
        count = 0;
        if (!Aligned(pos, 4) || !InBuffer(pos, 4)) return false;
        count = GetUint((int)pos);
        return InBuffer(pos + 4, count * elementSize);
    }

    private bool StringAt(long pos)
    {
        if (!VectorAt(pos, 1, out var length)) return false;
        var end = pos + 4 + length;
        return InBuffer(end, 1) && m_Buffer[(int)end] == 0;
    }

    private uint GetUint(int pos) => BinaryPrimitives.ReadUInt32LittleEndian(m_Buffer.AsSpan(pos, 4));

    private int GetInt(int pos) => BinaryPrimitives.ReadInt32LittleEndian(m_Buffer.AsSpan(pos, 4));

    private short GetShort(int pos) => BinaryPrimitives.ReadInt16LittleEndian(m_Buffer.AsSpan(pos, 2));

    private bool InBuffer(long pos, long size) => pos >= 0 && size >= 0 && pos + size <= m_Length;

    private static bool Aligned(long pos, int align) => align <= 1 || pos % align == 0;
}
