using System.Buffers.Binary;

namespace Corvel.Net;

/// <summary>
/// Cuts the byte stream from the server into frames by their 16-bit length prefix. The buffer is fixed: a
/// frame is at most 2 + 65535 bytes, and one read adds at most <see cref="SocketTcpRoutine.ReceiveBufferSize"/>
/// bytes to the unfinished frame held back, so no stream can make it grow. Used by the read thread alone.
/// </summary>
internal sealed class ServerFrameCutter
{
    public const int LengthPrefix = 2;
    public const int MaxFrame = LengthPrefix + ushort.MaxValue;

    private readonly byte[] m_Buffer = new byte[MaxFrame + SocketTcpRoutine.ReceiveBufferSize];
    private int m_Start;
    private int m_End;

    /// <summary>Bytes received and not yet cut into a frame.</summary>
    public int HeldBytes => m_End - m_Start;

    /// <summary>Where the next read goes: free space after the held bytes, at most <paramref name="max"/> bytes.</summary>
    public Memory<byte> ReadTarget(int max)
    {
        Compact();
        return m_Buffer.AsMemory(m_End, Math.Min(max, m_Buffer.Length - m_End));
    }

    /// <summary>Takes <paramref name="count"/> bytes just read into <see cref="ReadTarget"/>.</summary>
    public void Commit(int count)
    {
        if (count < 0 || m_End + count > m_Buffer.Length)
            throw new ArgumentOutOfRangeException(nameof(count));
        m_End += count;
    }

    /// <summary>Appends bytes from elsewhere (tests and benchmarks feed the cutter this way).</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            var target = ReadTarget(bytes.Length).Span;
            if (target.Length == 0)
                throw new InvalidOperationException("Cut the held frames before appending more bytes.");
            bytes[..target.Length].CopyTo(target);
            Commit(target.Length);
            bytes = bytes[target.Length..];
        }
    }

    /// <summary>The next whole frame without its length prefix; false while the held bytes end inside a frame.</summary>
    public bool TryCut(out ReadOnlySpan<byte> frame)
    {
        int held = m_End - m_Start;
        if (held >= LengthPrefix)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(m_Buffer.AsSpan(m_Start));
            if (held >= LengthPrefix + length)
            {
                frame = m_Buffer.AsSpan(m_Start + LengthPrefix, length);
                m_Start += LengthPrefix + length;
                if (m_Start == m_End)
                    m_Start = m_End = 0;
                return true;
            }
        }
        frame = default;
        return false;
    }

    public void Clear() => m_Start = m_End = 0;

    // Moves the unfinished frame to the front, so that the free space after it can take a whole read.
    private void Compact()
    {
        if (m_Start == 0) return;
        int held = m_End - m_Start;
        m_Buffer.AsSpan(m_Start, held).CopyTo(m_Buffer);
        m_Start = 0;
        m_End = held;
    }
}
