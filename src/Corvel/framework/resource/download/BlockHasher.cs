using System.Buffers;
using System.Security.Cryptography;
using System.Threading.Channels;
using Microsoft.Win32.SafeHandles;

namespace Corvel.Resource;

/// <summary>
/// Takes a download's MD5 on a task of its own, from the very blocks the download writes to its file as they
/// arrive, so hashing overlaps receiving and writing and the check at the end waits only for the last blocks.
/// The part of the file already on disk (a resumed download) is hashed first, read back from the file. Blocks
/// are rented from <see cref="Blocks"/> by the receiver and returned here once hashed. The queue is bounded: a
/// receiver that runs ahead of the hash waits, so a download holds at most a few megabytes in memory.
/// </summary>
internal sealed class BlockHasher : IDisposable
{
    private const int QueuedBytes = 4 << 20;

    /// <summary>
    /// The downloads' blocks. Their own pool, large enough for a few downloads' queues: the shared pool keeps only
    /// a few arrays of a size per core, and blocks rented on one thread and returned on another soon outrun it,
    /// so each new block of 85 kB or more would be a large-object allocation and, in time, a full collection
    /// that stops the main thread's frame.
    /// </summary>
    public static ArrayPool<byte> Blocks { get; } = ArrayPool<byte>.Create(1 << 20, 128);
    private readonly Channel<(byte[] Block, int Count)> m_Blocks;
    private readonly IncrementalHash m_Md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly Task m_Run;
    private volatile bool m_Abandoned;

    /// <summary>Starts hashing the first <paramref name="prefix"/> bytes of <paramref name="file"/>, then the blocks posted.</summary>
    public BlockHasher(SafeFileHandle file, long prefix, int blockSize)
    {
        m_Blocks = Channel.CreateBounded<(byte[], int)>(new BoundedChannelOptions(Math.Max(4, QueuedBytes / blockSize))
        {
            SingleReader = true,
            SingleWriter = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        m_Run = Task.Run(() => RunAsync(file, prefix, blockSize));
    }

    /// <summary>Hands a filled block over; it belongs to the hasher from here on.</summary>
    public ValueTask PostAsync(byte[] block, int count, CancellationToken cancel) => m_Blocks.Writer.WriteAsync((block, count), cancel);

    /// <summary>The MD5 (lower-case hex) of the prefix and every block posted.</summary>
    public async Task<string> FinishAsync()
    {
        m_Blocks.Writer.TryComplete();
        await m_Run.ConfigureAwait(false);
        return Convert.ToHexStringLower(m_Md5.GetHashAndReset());
    }

    /// <summary>Stops hashing (the download failed): the blocks still queued go back to the pool.</summary>
    public async Task AbandonAsync()
    {
        m_Abandoned = true;
        m_Blocks.Writer.TryComplete();
        try { await m_Run.ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>Ends the hash; call after <see cref="FinishAsync"/> or <see cref="AbandonAsync"/>.</summary>
    public void Dispose() => m_Md5.Dispose();

    private async Task RunAsync(SafeFileHandle file, long prefix, int blockSize)
    {
        Exception? failure = null;
        if (prefix > 0)
        {
            var buffer = Blocks.Rent(blockSize);
            try
            {
                for (long at = 0; at < prefix && !m_Abandoned;)
                {
                    int read = RandomAccess.Read(file, buffer.AsSpan(0, (int)Math.Min(buffer.Length, prefix - at)), at);
                    if (read == 0) throw new IOException($"the file ended at byte {at} of the {prefix} already downloaded");
                    m_Md5.AppendData(buffer, 0, read);
                    at += read;
                }
            }
            catch (IOException e)
            {
                // The queue is still drained, or a receiver waiting for room would wait for ever.
                failure = e;
                m_Abandoned = true;
            }
            finally
            {
                Blocks.Return(buffer);
            }
        }
        await foreach (var (block, count) in m_Blocks.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (!m_Abandoned) m_Md5.AppendData(block, 0, count);
            Blocks.Return(block);
        }
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }
}
