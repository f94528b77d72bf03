using System.Runtime.InteropServices;

namespace Corvel.Lua;

/// <summary>A LuaJIT slot: a double, or a 32-bit integer in the low half with its type word in the high half.</summary>
[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct LuaJitTValue
{
    [FieldOffset(0)] public double n;
    [FieldOffset(0)] public ulong u64;
    [FieldOffset(0)] public int i;
    [FieldOffset(4)] public uint it;
}
