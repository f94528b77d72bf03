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
        // zlib does not record the inflated size. The stream inflates into pooled chunks; one array of exactly
        // the inflated size then takes them, summed for the checksum as they are copied, so nothing is allocated
        // beyond the result and the inflate itself does nothing but inflate.
        var pool = ArrayPool<byte>.Shared;
        var chunks = new List<byte[]>(16);
        int lastLength = 0;
        long total = 0;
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
                lastLength = filled;
                if (filled < chunk.Length) break;
                size = Math.Min(size * 2, MaxChunk);
            }
            var result = GC.AllocateUninitializedArray<byte>((int)total);
            uint adler = total >= ParallelCopyBytes && chunks.Count > 1 && Environment.ProcessorCount > 1
                ? CopyInParallel(chunks, lastLength, result)
                : Copy(chunks, 0, chunks.Count, lastLength, result, 0);
            // The coder stops quietly when the input ends early; the trailer then does not match what was inflated.
            if (CompressedBytes.Length < MinimumStreamLength || adler != ReadTrailer(CompressedBytes))
                throw new InvalidDataException("The zlib stream is truncated or its checksum does not match.");
            return result;
        }
        finally
        {
            foreach (var chunk in chunks) pool.Return(chunk);
        }
    }

    // Inflated streams this large are copied out of their chunks on several threads: the copy's page faults on
    // the fresh result and its checksum are then spread out instead of following the inflate on one thread.
    private const int ParallelCopyBytes = 2 << 20;
    private const int CopyStep = 64 * 1024;

    /// <summary>Copies chunks <paramref name="from"/> to <paramref name="to"/> − 1 to <paramref name="at"/> in <paramref name="result"/>; their checksum.</summary>
    private static uint Copy(List<byte[]> chunks, int from, int to, int lastLength, byte[] result, long at)
    {
        uint adler = 1;
        for (int i = from; i < to; i++)
        {
            var chunk = chunks[i].AsSpan(0, i == chunks.Count - 1 ? lastLength : chunks[i].Length);
            // In steps that stay in the cache between the sum and the copy.
            for (int done = 0; done < chunk.Length; done += CopyStep)
            {
                var piece = chunk.Slice(done, Math.Min(CopyStep, chunk.Length - done));
                adler = Adler32.Update(adler, piece);
                piece.CopyTo(result.AsSpan((int)at));
                at += piece.Length;
            }
        }
        return adler;
    }

    private static uint CopyInParallel(List<byte[]> chunks, int lastLength, byte[] result)
    {
        // Every chunk but the last is full, so each one's place in the result is the sum of the lengths before it.
        var starts = new long[chunks.Count];
        for (int i = 1; i < chunks.Count; i++) starts[i] = starts[i - 1] + chunks[i - 1].Length;
        var sums = new uint[chunks.Count];
        Parallel.For(0, chunks.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            i => sums[i] = Copy(chunks, i, i + 1, lastLength, result, starts[i]));
        uint adler = 1;
        for (int i = 0; i < chunks.Count; i++)
        {
            long length = i == chunks.Count - 1 ? lastLength : chunks[i].Length;
            adler = Adler32.Combine(adler, sums[i], length);
        }
        return adler;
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
