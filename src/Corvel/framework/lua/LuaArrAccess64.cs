using System.Runtime.CompilerServices;

namespace Corvel.Lua;

/// <summary>
/// Array access for Lua 5.4 on a 64-bit target, indexed from 1 as in Lua. The table is held by a registry
/// reference from <see cref="Pin"/> to <see cref="OnGC"/>, so the collector cannot free it, and its array
/// pointer and size are read again on every access, so a table whose array grew (and moved) is never read
/// through a stale pointer.
/// </summary>
public sealed unsafe class LuaArrAccess64 : LuaArrAccess
{
    public IntPtr TableRawPtr;
    private KeraLua.Lua? m_State;
    private int m_Ref;

    public override string ToString() => "LuaTablePin64 " + TableRawPtr;

    public override void OnPin(IntPtr TablePtr)
    {
        OnGC();
        TableRawPtr = TablePtr;
    }

    /// <summary>Pins the table at the top of the stack: keeps it referenced and binds its address.</summary>
    internal void Pin(KeraLua.Lua state)
    {
        IntPtr address = state.ToPointer(-1);
        int reference = state.Ref(KeraLua.LuaRegistry.Index);
        OnPin(address);
        m_State = state;
        m_Ref = reference;
    }

    public override void OnGC()
    {
        if (m_State is not null && m_Ref > 0 && LuaManager.luaEnv?.State == m_State) m_State.Unref(KeraLua.LuaRegistry.Index, m_Ref);
        m_State = null;
        m_Ref = 0;
        TableRawPtr = IntPtr.Zero;
    }

    public override bool IsValid() => TableRawPtr != IntPtr.Zero;

    public override uint GetArrayCapacity() => TableRawPtr == IntPtr.Zero ? 0 : ((LuaTableRawDef*)TableRawPtr)->RealArraySize;

    // The table's head is read on every access: a table that grew has a new array and size. Flags and
    // alimit share one 8-byte word (bytes 8 to 15), read in one load.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LuaTValue64* Slot(LuaTableRawDef* table, int index)
    {
        ulong head = *((ulong*)table + 1);
        uint size = (uint)(head >> 32);
        if ((head & ((ulong)LuaTableRawDef.NotRealSizeFlag << 16)) != 0) size = table->RealArraySize;
        if ((uint)(index - 1) >= size) OutOfRange(index, size);
        return (LuaTValue64*)table->array + (index - 1);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void OutOfRange(int index, uint size) => LuaAdapterException.ThrowIfNeeded(false, index, size);

    public override int GetInt(int index)
    {
        var table = (LuaTableRawDef*)TableRawPtr;
        if (table is null) return 0;
        var slot = Slot(table, index);
        byte tag = slot->tt;
        return tag == LuaTValue64.IntegerTag ? (int)slot->i : tag == LuaTValue64.FloatTag ? (int)slot->n : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override long GetLong(int index)
    {
        var table = (LuaTableRawDef*)TableRawPtr;
        if (table is null) return 0;
        var slot = Slot(table, index);
        byte tag = slot->tt;
        return tag == LuaTValue64.IntegerTag ? slot->i : tag == LuaTValue64.FloatTag ? (long)slot->n : 0;
    }

    public override double GetDouble(int index)
    {
        var table = (LuaTableRawDef*)TableRawPtr;
        if (table is null) return 0;
        var slot = Slot(table, index);
        byte tag = slot->tt;
        return tag == LuaTValue64.IntegerTag ? slot->i : tag == LuaTValue64.FloatTag ? slot->n : 0;
    }

    public override void SetInt(int index, int Value) => SetLong(index, Value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override void SetLong(int index, long Value)
    {
        var table = (LuaTableRawDef*)TableRawPtr;
        if (table is null) return;
        var slot = Slot(table, index);
        slot->i = Value;
        slot->tt = LuaTValue64.IntegerTag;
    }

    public override void SetDouble(int index, double Value)
    {
        var table = (LuaTableRawDef*)TableRawPtr;
        if (table is null) return;
        var slot = Slot(table, index);
        slot->n = Value;
        slot->tt = LuaTValue64.FloatTag;
    }
}
