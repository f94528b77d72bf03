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
/// so it is refused here even where the table is large enough for it.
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

    public TableVerifier(byte[] buffer)
    {
        m_Buffer = buffer;
        m_Length = buffer.Length;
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
        if (!VTable(tablePos, out var vtable, out var vsize)) return false;
        // The table's size is not read by the accessors: the format's unsigned 16 bits.
        var tsize = (long)(ushort)GetShort((int)vtable + 2);
        if (vsize < 4 || (vsize & 1) != 0 || tsize < 4 || !InBuffer(tablePos, tsize)) return false;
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
        if (o == 0) return !required;
        if (o < 0) return false;
        var pos = tablePos + o;
        return o + size <= TableSize(tablePos) && Aligned(pos, align) && InBuffer(pos, size);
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
        for (long i = 0; i < count; i++)
        {
            if (!Indirect(v + 4 + i * 4, out var table) || !verifyTable(this, (uint)table)) return false;
        }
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
