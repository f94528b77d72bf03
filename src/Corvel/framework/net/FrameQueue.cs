using System.Buffers.Binary;

namespace Corvel.Net;

/// <summary>
/// A first-in first-out queue of frames kept back to back in one reused buffer, so that queuing a frame
/// allocates nothing once the buffer has grown to the traffic's high-water mark. Not locked: its owner holds
/// the lock around every call.
/// </summary>
internal sealed class FrameQueue
{
    private const int RecordHeader = 4;

    private byte[] m_Buffer;
    private int m_Head;
    private int m_Tail;

    public FrameQueue(int initialCapacity = 4096)
    {
        m_Buffer = new byte[initialCapacity];
    }

    /// <summary>Number of frames waiting.</summary>
    public int Count { get; private set; }

    /// <summary>Bytes of the waiting frames (without the queue's own bookkeeping).</summary>
    public int ByteCount { get; private set; }

    /// <summary>Reserves room for a frame of <paramref name="length"/> bytes at the end and returns it to be filled.</summary>
    public Span<byte> Append(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        int need = RecordHeader + length;
        if (m_Buffer.Length - m_Tail < need)
            MakeRoom(need);
        BinaryPrimitives.WriteInt32LittleEndian(m_Buffer.AsSpan(m_Tail), length);
        var frame = m_Buffer.AsSpan(m_Tail + RecordHeader, length);
        m_Tail += need;
        Count++;
        ByteCount += length;
        return frame;
    }

    public void Enqueue(ReadOnlySpan<byte> frame) => frame.CopyTo(Append(frame.Length));

    /// <summary>Length of the oldest frame; false when the queue is empty.</summary>
    public bool TryPeekLength(out int length)
    {
        if (Count == 0)
        {
            length = 0;
            return false;
        }
        length = BinaryPrimitives.ReadInt32LittleEndian(m_Buffer.AsSpan(m_Head));
        return true;
    }

    /// <summary>The oldest frame; valid until the queue is changed.</summary>
    public ReadOnlySpan<byte> Peek()
    {
        if (!TryPeekLength(out int length))
            throw new InvalidOperationException("The frame queue is empty.");
        return m_Buffer.AsSpan(m_Head + RecordHeader, length);
    }

    /// <summary>Drops the oldest frame.</summary>
    public void Pop()
    {
        if (!TryPeekLength(out int length))
            throw new InvalidOperationException("The frame queue is empty.");
        m_Head += RecordHeader + length;
        Count--;
        ByteCount -= length;
        if (Count == 0)
            m_Head = m_Tail = 0;
    }

    public void Clear()
    {
        m_Head = m_Tail = 0;
        Count = 0;
        ByteCount = 0;
    }

    private void MakeRoom(int need)
    {
        int used = m_Tail - m_Head;
        if (used + need <= m_Buffer.Length / 2)
        {
            // Reclaiming the consumed front leaves at least half the buffer free, so moves stay rare.
            m_Buffer.AsSpan(m_Head, used).CopyTo(m_Buffer);
        }
        else
        {
            var grown = new byte[Math.Max(m_Buffer.Length * 2, used + need)];
            m_Buffer.AsSpan(m_Head, used).CopyTo(grown);
            m_Buffer = grown;
        }
        m_Head = 0;
        m_Tail = used;
    }
}
