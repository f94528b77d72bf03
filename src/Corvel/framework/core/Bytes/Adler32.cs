using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Corvel.Core;

/// <summary>The Adler-32 checksum of the zlib trailer.</summary>
internal static class Adler32
{
    private const uint Modulus = 65521;
    // The largest run of bytes whose sums cannot overflow 32 bits before the modulo.
    private const int Block = 5552;
    // The vector path's run: its sums of earlier chunks grow with the square of the run, so it stays shorter.
    private const int VectorBlock = 2048;

    public static uint Compute(ReadOnlySpan<byte> data) => Update(1, data);

    /// <summary>The checksum of the bytes summed so far (<paramref name="adler"/>, 1 for none) followed by <paramref name="data"/>.</summary>
    public static uint Update(uint adler, ReadOnlySpan<byte> data)
    {
        uint a = adler & 0xFFFF, b = adler >> 16;
        if (Avx2.IsSupported) UpdateVectorized(ref a, ref b, ref data);
        while (data.Length > 0)
        {
            int n = Math.Min(Block, data.Length);
            foreach (byte x in data[..n])
            {
                a += x;
                b += a;
            }
            a %= Modulus;
            b %= Modulus;
            data = data[n..];
        }
        return (b << 16) | a;
    }

    /// <summary>
    /// The checksum of two runs of bytes one after the other, from the checksum of each and the length of the
    /// second: the second run's b gains the first run's a − 1 for every one of its bytes.
    /// </summary>
    public static uint Combine(uint first, uint second, long secondLength)
    {
        ulong a1 = first & 0xFFFF, b1 = first >> 16, a2 = second & 0xFFFF, b2 = second >> 16;
        ulong n = (ulong)secondLength % Modulus;
        ulong a = (a1 + a2 + Modulus - 1) % Modulus;
        ulong b = (b1 + b2 + n * ((a1 + Modulus - 1) % Modulus)) % Modulus;
        return (uint)(b << 16 | a);
    }

    /// <summary>
    /// Sums whole 32-byte chunks sixteen times faster than byte by byte, leaving the rest in
    /// <paramref name="data"/>. Over a run of n bytes starting from (a, b), b gains n × a, plus 32 × the bytes
    /// before each chunk, plus each chunk's bytes weighted 32 down to 1; a gains the bytes.
    /// </summary>
    private static void UpdateVectorized(ref uint a, ref uint b, ref ReadOnlySpan<byte> data)
    {
        var weights = Vector256.Create((sbyte)32, 31, 30, 29, 28, 27, 26, 25, 24, 23, 22, 21, 20, 19, 18, 17,
            16, 15, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1);
        var ones = Vector256.Create((short)1);
        while (data.Length >= 32)
        {
            int n = Math.Min(data.Length, VectorBlock) & ~31;
            var sums = Vector256<uint>.Zero;
            var weighted = Vector256<uint>.Zero;
            var earlier = Vector256<uint>.Zero;
            for (int i = 0; i < n; i += 32)
            {
                var bytes = Vector256.Create(data.Slice(i, 32));
                earlier += sums;
                sums += Avx2.SumAbsoluteDifferences(bytes, Vector256<byte>.Zero).AsUInt32();
                weighted += Avx2.MultiplyAddAdjacent(Avx2.MultiplyAddAdjacent(bytes, weights), ones).AsUInt32();
            }
            b += a * (uint)n;
            b += Vector256.Sum(weighted + Vector256.ShiftLeft(earlier, 5));
            a += Vector256.Sum(sums);
            a %= Modulus;
            b %= Modulus;
            data = data[n..];
        }
    }
}
