using System.Runtime.InteropServices;

namespace Corvel.Lua;

/// <summary>The head of a LuaJIT table as this access reads it: the array pointer at byte 16, <c>asize</c> at byte 48.</summary>
[StructLayout(LayoutKind.Explicit)]
public struct LuaJitGCtab32
{
    [FieldOffset(0)] public IntPtr nextgc;
    [FieldOffset(8)] public uint masks;
    [FieldOffset(16)] public IntPtr array;
    [FieldOffset(24)] public IntPtr gclist;
    [FieldOffset(32)] public IntPtr metatable;
    [FieldOffset(40)] public IntPtr node;
    [FieldOffset(48)] public uint asize;
    [FieldOffset(52)] public uint hmask;
}
