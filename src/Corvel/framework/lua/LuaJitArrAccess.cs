using System.Runtime.CompilerServices;

namespace Corvel.Lua;

/// <summary>
/// Array access for a LuaJIT interpreter, indexed from 0 (the start of the array part). No LuaJIT runtime
/// ships with this game: the class is kept for builds that embed one and is tested on memory laid out as
/// LuaJIT lays out its tables, in each of the number encodings <see cref="AutoDetectArch"/> recognises.
/// </summary>
public sealed unsafe class LuaJitArrAccess : LuaArrAccess
{
    public IntPtr TableRawPtr;

    public override string ToString() => "LuaJitTablePin " + TableRawPtr;

    public override void OnPin(IntPtr TablePtr) => TableRawPtr = TablePtr;

    public override void OnGC() => TableRawPtr = IntPtr.Zero;

    public override bool IsValid() => TableRawPtr != IntPtr.Zero;

    public override uint GetArrayCapacity()
    {
        if (TableRawPtr == IntPtr.Zero) return 0;
        uint asize = ((LuaJitGCtab32*)TableRawPtr)->asize;
        return asize > 0 ? asize - 1 : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private LuaJitTValue* Slot(int index)
    {
        var table = (LuaJitGCtab32*)TableRawPtr;
        if (table is null) return null;
        if (index < 0 || (uint)index >= table->asize) LuaAdapterException.ThrowIfNeeded(false, index, GetArrayCapacity());
        return (LuaJitTValue*)table->array + index;
    }

    private static bool IsInteger(LuaJitTValue* slot)
    {
        if (LuaJitType.GC64) return (uint)((long)slot->u64 >> 47) == LuaJitType.LJ_TISNUM;
        return LuaJitType.LJ_DUALNUM && slot->it == LuaJitType.LJ_TISNUM;
    }

    public override int GetInt(int index)
    {
        var slot = Slot(index);
        if (slot is null) return 0;
        return IsInteger(slot) ? slot->i : (int)slot->n;
    }

    public override double GetDouble(int index)
    {
        var slot = Slot(index);
        if (slot is null) return 0;
        return IsInteger(slot) ? slot->i : slot->n;
    }

    public override void SetInt(int index, int Value) => SetDouble(index, Value);

    public override void SetDouble(int index, double Value)
    {
        var slot = Slot(index);
        if (slot is null) return;
        slot->n = Value;
    }

    /// <summary>Unchecked read: the caller guarantees a pinned table and an index within range.</summary>
    public double GetDoubleFast(int index)
    {
        var slot = (LuaJitTValue*)((LuaJitGCtab32*)TableRawPtr)->array + index;
        return IsInteger(slot) ? slot->i : slot->n;
    }

    /// <summary>Unchecked read: the caller guarantees a pinned table and an index within range.</summary>
    public int GetIntFast(int index)
    {
        var slot = (LuaJitTValue*)((LuaJitGCtab32*)TableRawPtr)->array + index;
        return IsInteger(slot) ? slot->i : (int)slot->n;
    }

    /// <summary>
    /// Finds the number encoding from the pinned probe table (slots 1, 2, 3 holding 32167, 9527.5 and
    /// -2000000), trying the known builds in order and keeping the first that reads it right.
    /// </summary>
    public override void AutoDetectArch()
    {
        if (Probe()) { ConsoleLog.Log("luajit with default arch"); return; }
        if (!LuaJitType.GC64)
        {
            LuaJitType.LJ_TISNUM = unchecked((uint)-65537);
            if (Probe()) { ConsoleLog.Log("luajit with LJ64 + !GC64"); return; }
        }
        LuaJitType.GC64 = true;
        LuaJitType.LJ_TISNUM = unchecked((uint)-14);
        if (Probe()) { ConsoleLog.Log("luajit with LJ64 + GC64"); return; }
        LuaJitType.GC64 = false;
        LuaJitType.LJ_TISNUM = unchecked((uint)-14);
        if (Probe()) { ConsoleLog.Log("luajit with LJ32 + !GC64"); return; }
        LuaJitType.LJ_DUALNUM = false;
        if (Probe()) { ConsoleLog.Log("luajit with DUALNUM == false"); return; }
        throw new LuaAdapterException("unknown arch for lua jit, try to modify this function to support it");
    }

    private bool Probe()
    {
        double d2 = GetDouble(2);
        return GetInt(1) == 32167 && !double.IsNaN(d2) && GetInt(2) == 9527
            && Math.Abs(d2 - 9527.5) < 0.00001 && GetInt(3) == -2000000;
    }
}
