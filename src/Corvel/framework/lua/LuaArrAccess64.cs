using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Corvel.Lua;

/// <summary>
/// Array access for Lua 5.4 on a 64-bit target, indexed from 1 as in Lua. The table is held by a registry
/// reference from <see cref="Pin"/> to <see cref="OnGC"/>, so the collector cannot free it, and its array
/// pointer and size are read again on every access, so a table whose array grew (and moved) is never read
/// through a stale pointer.
/// </summary>
/// <remarks>
/// The hot path of an access is one compare of the index against <c>alimit</c>, one compare of the tag and
/// the value itself. <c>alimit</c> never exceeds the real size, so an index below it is in range whatever the
/// flags say; everything else (an index at or above it, an unpinned access, a slot of another type) goes to
/// an out-of-line path. While nothing is pinned the access points at an empty head of its own instead of
/// null, so the unpinned case costs the hot path nothing: its size is 0 and every index goes the slow way.
/// </remarks>
public sealed unsafe class LuaArrAccess64 : LuaArrAccess
{
    private static readonly LuaTableRawDef* s_Unpinned = (LuaTableRawDef*)NativeMemory.AllocZeroed((nuint)sizeof(LuaTableRawDef));

    private LuaTableRawDef* m_Table = s_Unpinned;
    private KeraLua.Lua? m_State;
    private int m_Ref;
    private LuaHolds? m_Holds;

    /// <summary>Address of the pinned table, or zero.</summary>
    public IntPtr TableRawPtr => m_Table == s_Unpinned ? IntPtr.Zero : (IntPtr)m_Table;

    public override string ToString() => "LuaTablePin64 " + TableRawPtr;

    public override void OnPin(IntPtr TablePtr)
    {
        OnGC();
        m_Table = TablePtr == IntPtr.Zero ? s_Unpinned : (LuaTableRawDef*)TablePtr;
    }

    /// <summary>
    /// Pins the table at the top of the stack: keeps it referenced and binds its address. A form's script that
    /// pins (<paramref name="holds"/>) has the pin released with the form, if the script does not release it first.
    /// </summary>
    internal void Pin(KeraLua.Lua state, LuaHolds? holds = null)
    {
        IntPtr address = state.ToPointer(-1);
        int reference = state.Ref(KeraLua.LuaRegistry.Index);
        OnPin(address);
        m_State = state;
        m_Ref = reference;
        m_Holds = holds;
        holds?.Add(this, OnGC);
    }

    public override void OnGC()
    {
        if (m_State is not null && m_Ref > 0 && LuaManager.luaEnv?.State == m_State) m_State.Unref(KeraLua.LuaRegistry.Index, m_Ref);
        m_State = null;
        m_Ref = 0;
        m_Table = s_Unpinned;
        m_Holds?.Remove(this);
        m_Holds = null;
    }

    public override bool IsValid() => m_Table != s_Unpinned;

    public override uint GetArrayCapacity() => m_Table->RealArraySize;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override int GetInt(int index)
    {
        var table = m_Table;
        uint offset = (uint)(index - 1);
        if (offset >= table->alimit) return (int)GetSlow(table, index, ReadAs.Int);
        var slot = (LuaTValue64*)table->array + offset;
        return slot->tt == LuaTValue64.IntegerTag ? (int)slot->i : (int)Read(slot, ReadAs.Int);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override long GetLong(int index)
    {
        var table = m_Table;
        uint offset = (uint)(index - 1);
        if (offset >= table->alimit) return (long)GetSlow(table, index, ReadAs.Long);
        var slot = (LuaTValue64*)table->array + offset;
        return slot->tt == LuaTValue64.IntegerTag ? slot->i : (long)Read(slot, ReadAs.Long);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override double GetDouble(int index)
    {
        var table = m_Table;
        uint offset = (uint)(index - 1);
        if (offset >= table->alimit) return BitConverter.Int64BitsToDouble(GetSlow(table, index, ReadAs.Double));
        var slot = (LuaTValue64*)table->array + offset;
        return slot->tt == LuaTValue64.FloatTag ? slot->n : BitConverter.Int64BitsToDouble(Read(slot, ReadAs.Double));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override void SetInt(int index, int Value) => SetLong(index, Value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override void SetLong(int index, long Value)
    {
        var table = m_Table;
        uint offset = (uint)(index - 1);
        if (offset >= table->alimit) { SetSlow(table, index, Value, LuaTValue64.IntegerTag); return; }
        var slot = (LuaTValue64*)table->array + offset;
        slot->i = Value;
        slot->tt = LuaTValue64.IntegerTag;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override void SetDouble(int index, double Value)
    {
        var table = m_Table;
        uint offset = (uint)(index - 1);
        if (offset >= table->alimit) { SetSlow(table, index, BitConverter.DoubleToInt64Bits(Value), LuaTValue64.FloatTag); return; }
        var slot = (LuaTValue64*)table->array + offset;
        slot->n = Value;
        slot->tt = LuaTValue64.FloatTag;
    }

    // A run is checked as a whole before any slot is touched: either every element fits or nothing is read
    // or written (a pinned table raises, naming the first index outside; an unpinned access reads zeros).

    public override void GetLongs(int index, Span<long> values)
    {
        var table = m_Table;
        var slots = Run(table, index, values.Length);
        if (slots is null) { values.Clear(); return; }
        CopyOut(slots, values, LuaTValue64.IntegerTag, ReadAs.Long);
        PrefetchNextRun(table, index, values.Length);
    }

    public override void SetLongs(int index, ReadOnlySpan<long> values)
    {
        var slots = Run(m_Table, index, values.Length);
        if (slots is not null) LuaSlotRuns.CopyIn(slots, values, LuaTValue64.IntegerTag);
    }

    public override void GetDoubles(int index, Span<double> values)
    {
        var table = m_Table;
        var slots = Run(table, index, values.Length);
        if (slots is null) { values.Clear(); return; }
        CopyOut(slots, MemoryMarshal.Cast<double, long>(values), LuaTValue64.FloatTag, ReadAs.Double);
        PrefetchNextRun(table, index, values.Length);
    }

    public override void SetDoubles(int index, ReadOnlySpan<double> values)
    {
        var slots = Run(m_Table, index, values.Length);
        if (slots is not null) LuaSlotRuns.CopyIn(slots, MemoryMarshal.Cast<double, long>(values), LuaTValue64.FloatTag);
    }

    // Runs of the wanted type are copied as they are; a slot of another type is converted on its own.
    private static void CopyOut(LuaTValue64* slots, Span<long> values, byte tag, ReadAs kind)
    {
        for (int k = 0; k < values.Length; k++)
        {
            k += LuaSlotRuns.CopyOut(slots + k, values[k..], tag);
            if (k < values.Length) values[k] = Read(slots + k, kind);
        }
    }

    /// <summary>The first slot of <paramref name="count"/> elements from <paramref name="index"/> on; null for an empty run or an unpinned access.</summary>
    private static LuaTValue64* Run(LuaTableRawDef* table, int index, int count)
    {
        if (count == 0) return null;
        uint size = table->RealArraySize;
        if (index < 1 || (long)index - 1 + count > size)
        {
            long firstOutside = index < 1 || index > size ? index : size + 1L;
            LuaAdapterException.ThrowIfNeeded(table == s_Unpinned, (int)Math.Min(firstOutside, int.MaxValue), size);
            return null;
        }
        return (LuaTValue64*)table->array + (index - 1);
    }

    /// <summary>
    /// Asks the processor to start loading the run of the same length that follows a run just read, which is
    /// what a caller walking a table run by run reads next. Without it each run's reads wait for memory from
    /// the start: the caller's work on a run and its write-back are too long for the processor to reach the
    /// next run's memory on its own, so nothing overlaps the wait. A prefetch never faults; the hint stays
    /// inside the array and costs one instruction per 64 bytes.
    /// </summary>
    private static void PrefetchNextRun(LuaTableRawDef* table, int index, int count)
    {
        if (!Sse.IsSupported) return;
        long next = (long)index - 1 + count;
        long end = Math.Min(next + count, table->RealArraySize);
        var slots = (LuaTValue64*)table->array;
        for (byte* line = (byte*)(slots + next), stop = (byte*)(slots + end); line < stop; line += 64) Sse.Prefetch0(line);
    }

    private enum ReadAs { Int, Long, Double }

    /// <summary>
    /// The slot of an index at or above <c>alimit</c>: within the real size it is a slot like any other;
    /// beyond it a pinned table raises and an unpinned access gives null (reads 0, writes nothing).
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static LuaTValue64* SlotBeyondLimit(LuaTableRawDef* table, int index)
    {
        uint size = table->RealArraySize;
        uint offset = (uint)(index - 1);
        if (offset < size) return (LuaTValue64*)table->array + offset;
        LuaAdapterException.ThrowIfNeeded(table == s_Unpinned, index, size);
        return null;
    }

    // Results travel as 64-bit patterns (a double's bits for ReadAs.Double) so one slow path serves all getters.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long GetSlow(LuaTableRawDef* table, int index, ReadAs kind)
    {
        var slot = SlotBeyondLimit(table, index);
        return slot is null ? 0 : Read(slot, kind);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SetSlow(LuaTableRawDef* table, int index, long bits, byte tag)
    {
        var slot = SlotBeyondLimit(table, index);
        if (slot is null) return;
        slot->i = bits;
        slot->tt = tag;
    }

    /// <summary>Any slot read as the asked type: floats truncated toward zero for integers, other values 0.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long Read(LuaTValue64* slot, ReadAs kind)
    {
        byte tag = slot->tt;
        return kind switch
        {
            ReadAs.Int => tag == LuaTValue64.IntegerTag ? (int)slot->i : tag == LuaTValue64.FloatTag ? (int)slot->n : 0,
            ReadAs.Long => tag == LuaTValue64.IntegerTag ? slot->i : tag == LuaTValue64.FloatTag ? (long)slot->n : 0,
            _ => BitConverter.DoubleToInt64Bits(tag == LuaTValue64.IntegerTag ? slot->i : tag == LuaTValue64.FloatTag ? slot->n : 0),
        };
    }
}
