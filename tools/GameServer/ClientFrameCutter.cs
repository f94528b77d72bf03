using System.Buffers.Binary;

namespace GameServer;

/// <summary>Cuts the client's byte stream into frames by their 16-bit length; the buffer never outgrows one frame and one read.</summary>
internal sealed class ClientFrameCutter(int readSize)
{
    private readonly byte[] m_Buffer = new byte[2 + ushort.MaxValue + readSize];
    private int m_Start;
    private int m_End;

    public Memory<byte> ReadTarget()
    {
        if (m_Start > 0)
        {
            m_Buffer.AsSpan(m_Start, m_End - m_Start).CopyTo(m_Buffer);
            m_End -= m_Start;
            m_Start = 0;
        }
        return m_Buffer.AsMemory(m_End, Math.Min(readSize, m_Buffer.Length - m_End));
    }

    public void Commit(int count) => m_End += count;

    /// <summary>The next whole frame after its length field.</summary>
    public bool TryCut(out ReadOnlyMemory<byte> frame)
    {
        int held = m_End - m_Start;
        if (held >= 2)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(m_Buffer.AsSpan(m_Start));
            if (held >= 2 + length)
            {
                frame = m_Buffer.AsMemory(m_Start + 2, length);
                m_Start += 2 + length;
                return true;
            }
        }
        frame = default;
        return false;
    }
}
