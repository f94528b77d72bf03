using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Corvel.Lua;

/// <summary>
/// Copies runs of numbers between Lua 5.4 slots (8 bytes of value, then the tag) and plain arrays, four slots
/// at a time where the processor has AVX2: two 32-byte loads give four values and four tags, which are split
/// apart (or woven together) with two unpacks and one lane permute. The caller has checked the run's range.
/// </summary>
internal static unsafe class LuaSlotRuns
{
    // Lane order after unpacking two loads of two slots each is value 0, 2, 1, 3; this permute puts it straight
    // (and, used on four plain values, makes the order the unpacks weave back into slots).
    private const byte SwapMiddleLanes = 0b11_01_10_00;

    /// <summary>
    /// Copies values from <paramref name="slots"/> while their tag is <paramref name="tag"/>; returns how many
    /// it copied (all of them, or up to the first slot with another tag).
    /// </summary>
    public static int CopyOut(LuaTValue64* slots, Span<long> values, byte tag)
    {
        int count = values.Length, k = 0;
        fixed (long* destination = values)
        {
            if (Avx2.IsSupported)
            {
                var tagByte = Vector256.Create(0xFFUL);
                var wanted = Vector256.Create((ulong)tag);
                for (; k + 4 <= count; k += 4)
                {
                    var first = Avx.LoadVector256((ulong*)(slots + k));
                    var second = Avx.LoadVector256((ulong*)(slots + k + 2));
                    // Only the tag's own byte counts: the seven bytes after it are padding.
                    if (!Vector256.EqualsAll(Avx2.UnpackHigh(first, second) & tagByte, wanted)) break;
                    Avx.Store((ulong*)destination + k, Avx2.Permute4x64(Avx2.UnpackLow(first, second), SwapMiddleLanes));
                }
            }
            for (; k < count && slots[k].tt == tag; k++) destination[k] = slots[k].i;
        }
        return k;
    }

    /// <summary>Stores <paramref name="values"/> into <paramref name="slots"/>, each with <paramref name="tag"/>.</summary>
    public static void CopyIn(LuaTValue64* slots, ReadOnlySpan<long> values, byte tag)
    {
        int count = values.Length, k = 0;
        fixed (long* source = values)
        {
            if (Avx2.IsSupported)
            {
                // The tag word is written whole: the tag byte, then zeros over the padding.
                var tags = Vector256.Create((ulong)tag);
                for (; k + 4 <= count; k += 4)
                {
                    var spread = Avx2.Permute4x64(Avx.LoadVector256((ulong*)source + k), SwapMiddleLanes);
                    Avx.Store((ulong*)(slots + k), Avx2.UnpackLow(spread, tags));
                    Avx.Store((ulong*)(slots + k + 2), Avx2.UnpackHigh(spread, tags));
                }
            }
            for (; k < count; k++)
            {
                slots[k].i = source[k];
                slots[k].tt = tag;
            }
        }
    }
}
