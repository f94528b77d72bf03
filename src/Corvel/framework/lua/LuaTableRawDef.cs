using System.Runtime.InteropServices;

namespace Corvel.Lua;

/// <summary>
/// The head of a Lua 5.4 table on a 64-bit target, as the interpreter in use lays it out: next, type and GC
/// mark bytes, flags, the node-size log, <c>alimit</c>, then the array pointer.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
public struct LuaTableRawDef
{
    /// <summary>Flag bit: <see cref="alimit"/> is not the real array size (which is then the next power of two).</summary>
    public const byte NotRealSizeFlag = 1 << 7;

    [FieldOffset(0)] public IntPtr next;
    [FieldOffset(8)] public byte tt;
    [FieldOffset(9)] public byte marked;
    [FieldOffset(10)] public byte flags;
    [FieldOffset(11)] public byte lsizenode;
    [FieldOffset(12)] public uint alimit;
    [FieldOffset(16)] public IntPtr array;
    [FieldOffset(24)] public IntPtr node;
    [FieldOffset(32)] public IntPtr lastfree;
    [FieldOffset(40)] public IntPtr metatable;
    [FieldOffset(48)] public IntPtr gclist;

    /// <summary>The number of array slots: <see cref="alimit"/>, or the next power of two when it is only a hint.</summary>
    public readonly uint RealArraySize
    {
        get
        {
            if ((flags & NotRealSizeFlag) == 0 || alimit == 0) return alimit;
            // alimit is not a power of two here: round it up.
            return System.Numerics.BitOperations.IsPow2(alimit) ? alimit : System.Numerics.BitOperations.RoundUpToPowerOf2(alimit);
        }
    }
}
