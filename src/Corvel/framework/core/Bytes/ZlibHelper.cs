using System.Buffers;
using System.IO.Compression;

namespace Corvel.Core;

/// <summary>zlib streams (RFC 1950: header, deflate data, Adler-32 trailer).</summary>
public static class ZlibHelper
{
    // Two header bytes, at least one byte of deflate data, four trailer bytes.
    private const int MinimumStreamLength = 7;

    // Inflate chunk sizes: a first guess from the compressed size, doubling up to a size the pool keeps.
    private const int MinChunk = 64 * 1024;
    private const int MaxChunk = 1024 * 1024;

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
        // zlib does not record the inflated size. The stream inflates into pooled chunks, each summed for the
        // checksum while it is still in the cache; one array of exactly the inflated size then takes them, so
        // nothing is allocated beyond the result and no pass is made over it but that copy.
        var pool = ArrayPool<byte>.Shared;
        var chunks = new List<byte[]>(4);
        int lastLength = 0;
        long total = 0;
        uint adler = 1;
        try
        {
            int size = (int)Math.Clamp(CompressedBytes.Length * 4L, MinChunk, MaxChunk);
            while (true)
            {
                var chunk = pool.Rent(size);
                chunks.Add(chunk);
                // One byte past the limit tells a stream that is too large from one that fills it exactly.
                int room = (int)Math.Min(chunk.Length, maxLength + 1L - total);
                int filled = Fill(zlib, chunk, room);
                total += filled;
                if (total > maxLength)
                    throw new InvalidDataException($"The zlib stream inflates to more than {maxLength} bytes.");
                adler = Adler32.Update(adler, chunk.AsSpan(0, filled));
                lastLength = filled;
                if (filled < chunk.Length) break;
                size = Math.Min(size * 2, MaxChunk);
            }
            // The coder stops quietly when the input ends early; the trailer then does not match what was inflated.
            if (CompressedBytes.Length < MinimumStreamLength || adler != ReadTrailer(CompressedBytes))
                throw new InvalidDataException("The zlib stream is truncated or its checksum does not match.");
            var result = GC.AllocateUninitializedArray<byte>((int)total);
            int at = 0;
            for (int i = 0; i < chunks.Count; i++)
            {
                int length = i == chunks.Count - 1 ? lastLength : chunks[i].Length;
                chunks[i].AsSpan(0, length).CopyTo(result.AsSpan(at));
                at += length;
            }
            return result;
        }
        finally
        {
            foreach (var chunk in chunks) pool.Return(chunk);
        }
    }

    /// <summary>Reads until <paramref name="count"/> bytes are in <paramref name="chunk"/> or the stream ends; the number read.</summary>
    private static int Fill(Stream stream, byte[] chunk, int count)
    {
        int filled = 0;
        while (filled < count)
        {
            int read = stream.Read(chunk, filled, count - filled);
            if (read == 0) break;
            filled += read;
        }
        return filled;
    }
}
