using System.IO.Compression;

namespace Corvel.Core;

/// <summary>zlib streams (RFC 1950: header, deflate data, Adler-32 trailer).</summary>
public static class ZlibHelper
{
    // Two header bytes, at least one byte of deflate data, four trailer bytes.
    private const int MinimumStreamLength = 7;

    // The second header byte as zlib writes it for each level (level hint plus check bits).
    private static byte EmptyStreamFlags(int level) => level switch
    {
        < 2 => 0x01,
        < 6 => 0x5E,
        6 => 0x9C,
        _ => 0xDA,
    };

    private static uint ReadTrailer(byte[] stream) =>
        System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(stream.AsSpan(stream.Length - 4));

    /// <summary>Compresses at level <paramref name="CompressRate"/> (0 stores, 1 fastest .. 9 smallest).</summary>
    public static byte[] CompressBytes(byte[] OrgByte, int CompressRate)
    {
        ArgumentNullException.ThrowIfNull(OrgByte);
        ArgumentOutOfRangeException.ThrowIfLessThan(CompressRate, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(CompressRate, 9);
        // The coder writes nothing at all for empty input; a zlib stream still needs its header, an empty
        // final block and the trailer (the checksum of nothing is 1).
        if (OrgByte.Length == 0)
            return [0x78, EmptyStreamFlags(CompressRate), 0x03, 0x00, 0x00, 0x00, 0x00, 0x01];
        using var output = new MemoryStream(OrgByte.Length / 2 + 64);
        using (var zlib = new ZLibStream(output, new ZLibCompressionOptions { CompressionLevel = CompressRate }, leaveOpen: true))
            zlib.Write(OrgByte);
        return output.ToArray();
    }

    /// <summary>The most a stream may inflate to when the caller names no limit: far above any table, far below the machine's memory.</summary>
    public const int DefaultMaxInflatedBytes = 256 << 20;

    /// <summary>The inflated bytes; a damaged or truncated stream raises <see cref="InvalidDataException"/>.</summary>
    public static byte[] DeCompressBytes(byte[] CompressedBytes) => DeCompressBytes(CompressedBytes, DefaultMaxInflatedBytes);

    /// <summary>
    /// The inflated bytes, at most <paramref name="maxLength"/> of them: a stream that would inflate to more
    /// (a crafted file of a few megabytes can claim gigabytes) raises <see cref="InvalidDataException"/>, as a
    /// damaged or truncated one does.
    /// </summary>
    public static byte[] DeCompressBytes(byte[] CompressedBytes, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(CompressedBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        using var input = new MemoryStream(CompressedBytes, writable: false);
        using var zlib = new ZLibStream(input, CompressionMode.Decompress);
        // Inflate straight into one growing array: tables shrink several times over, and every extra
        // copy through a stream buffer costs as much as the checksum.
        var buffer = new byte[Math.Min(Math.Max(256L, CompressedBytes.Length * 4L), maxLength + 1L)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                // One byte past the limit tells a stream that is too large from one that fills it exactly.
                if (length > maxLength)
                    throw new InvalidDataException($"The zlib stream inflates to more than {maxLength} bytes.");
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxLength + 1L));
            }
            int read = zlib.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }
        var result = length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
        // The coder stops quietly when the input ends early; the trailer then does not match what was inflated.
        if (CompressedBytes.Length < MinimumStreamLength || Adler32.Compute(result) != ReadTrailer(CompressedBytes))
            throw new InvalidDataException("The zlib stream is truncated or its checksum does not match.");
        return result;
    }
}
