using System.IO.Compression;

namespace Corvel.Core;

/// <summary>zlib streams (RFC 1950: header, deflate data, Adler-32 trailer).</summary>
public static class ZlibHelper
{
    /// <summary>Compresses at level <paramref name="CompressRate"/> (0 stores, 1 fastest .. 9 smallest).</summary>
    public static byte[] CompressBytes(byte[] OrgByte, int CompressRate)
    {
        ArgumentNullException.ThrowIfNull(OrgByte);
        ArgumentOutOfRangeException.ThrowIfLessThan(CompressRate, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(CompressRate, 9);
        using var output = new MemoryStream(OrgByte.Length / 2 + 64);
        using (var zlib = new ZLibStream(output, new ZLibCompressionOptions { CompressionLevel = CompressRate }, leaveOpen: true))
            zlib.Write(OrgByte);
        return output.ToArray();
    }

    /// <summary>The inflated bytes; a damaged or truncated stream raises <see cref="InvalidDataException"/>.</summary>
    public static byte[] DeCompressBytes(byte[] CompressedBytes)
    {
        ArgumentNullException.ThrowIfNull(CompressedBytes);
        using var input = new MemoryStream(CompressedBytes, writable: false);
        using var zlib = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream(CompressedBytes.Length * 3 + 64);
        zlib.CopyTo(output);
        return output.ToArray();
    }
}
