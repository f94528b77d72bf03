using System.Net.Sockets;
using Corvel.Proto;

namespace Corvel.Net;

public sealed partial class SocketTcpRoutine
{
    /// <summary>
    /// Frames the message and queues it; it goes out with a later update's batch. May be called before the
    /// connection is up: the frame then waits. A message too large for the frame's 16-bit length is refused
    /// with an error on the console.
    /// </summary>
    public void SendMsg(IProto proto)
    {
        ArgumentNullException.ThrowIfNull(proto);
        if (!ClientFrameWriter.TryPrepare(proto, out var prepared, out var error))
        {
            ConsoleLog.LogError(error);
            return;
        }
        lock (m_SendQueue)
            ClientFrameWriter.Write(m_SendQueue.Append(prepared.FrameLength), prepared);
    }

    /// <summary>The frame of a message, as <see cref="SendMsg"/> queues it.</summary>
    public byte[] MakeData(IProto proto) => ClientFrameWriter.MakeData(proto);

    /// <summary>
    /// The send step of an update. Every <see cref="SocketManager.MaxSendCount"/> batches one update sends
    /// nothing. A batch starts with the frame held back last time, whatever its size, then takes frames while
    /// they fit in <see cref="SocketManager.MaxSendByteCount"/>; the first that does not fit is held back.
    /// Frames wait while the connection is not up or the previous batch is still on its way.
    /// </summary>
    public void CheckSendQueue()
    {
        var c = m_Client;
        if (c is null || !c.Up || c.IsLost || c.ClosedHere)
            return;
        if (Volatile.Read(ref m_SendInFlight) != 0)
            return;
        var manager = Manager;
        if (m_SendCount >= manager.MaxSendCount)
        {
            m_SendCount = 0;
            return;
        }
        int batch = 0;
        lock (m_SendQueue)
        {
            if (m_SendQueue.Count == 0 && !m_IsHasUnDealBytes)
                return;
            if (m_IsHasUnDealBytes)
            {
                EnsureBatch(m_UnDealLength);
                m_UnDealBytes.AsSpan(0, m_UnDealLength).CopyTo(m_SocketSendMS);
                batch = m_UnDealLength;
                m_IsHasUnDealBytes = false;
            }
            while (m_SendQueue.TryPeekLength(out int length))
            {
                var frame = m_SendQueue.Peek();
                if (batch + length <= manager.MaxSendByteCount)
                {
                    EnsureBatch(batch + length);
                    frame.CopyTo(m_SocketSendMS.AsSpan(batch));
                    batch += length;
                    m_SendQueue.Pop();
                    continue;
                }
                if (m_UnDealBytes.Length < length)
                    m_UnDealBytes = new byte[length];
                frame.CopyTo(m_UnDealBytes);
                m_UnDealLength = length;
                m_IsHasUnDealBytes = true;
                m_SendQueue.Pop();
                break;
            }
        }
        m_SendCount++;
        if (batch > 0)
        {
            Volatile.Write(ref m_SendInFlight, 1);
            _ = Send(c, batch);
        }
    }

    private void EnsureBatch(int length)
    {
        if (m_SocketSendMS.Length < length)
            Array.Resize(ref m_SocketSendMS, Math.Max(length, m_SocketSendMS.Length * 2));
    }

    // Sends the batch; its completion only frees the batch buffer and reports a failure.
    private async Task Send(Connection c, int length)
    {
        try
        {
            int sent = await c.Socket.SendAsync(m_SocketSendMS.AsMemory(0, length), SocketFlags.None, c.Cancel.Token)
                .ConfigureAwait(false);
            if (sent != length)
                ConsoleLog.LogWarning($"Socket send to {c.Remote} took {sent} of {length} bytes");
        }
        catch (Exception) when (c.ClosedHere)
        {
        }
        catch (SocketException e)
        {
            // The read side sees the broken connection too and reports it.
            ConsoleLog.LogWarning($"Socket send to {c.Remote} failed: {e.SocketErrorCode}");
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
        finally
        {
            if (IsCurrent(c))
                Volatile.Write(ref m_SendInFlight, 0);
        }
    }
}
