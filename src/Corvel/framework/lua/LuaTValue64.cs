using System.Runtime.InteropServices;

namespace Corvel.Lua;

/// <summary>One value slot of Lua 5.4 (64-bit): 8 bytes of value, then the type tag byte (16 bytes with padding).</summary>
[StructLayout(LayoutKind.Explicit, Size = 16)]
public struct LuaTValue64
{
    /// <summary>Lua 5.4's integer variant of the number type (3 | 0 &lt;&lt; 4).</summary>
    public const byte IntegerTag = 3;
    /// <summary>Lua 5.4's float variant of the number type (3 | 1 &lt;&lt; 4).</summary>
    public const byte FloatTag = 19;

    [FieldOffset(0)] public long i;
    [FieldOffset(0)] public double n;
    [FieldOffset(8)] public byte tt;
}
