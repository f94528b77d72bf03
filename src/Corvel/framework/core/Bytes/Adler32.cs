namespace Corvel.Core;

/// <summary>The Adler-32 checksum of the zlib trailer.</summary>
internal static class Adler32
{
    private const uint Modulus = 65521;
    // The largest run of bytes whose sums cannot overflow 32 bits before the modulo.
    private const int Block = 5552;

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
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
}
