using System.Globalization;
using System.Net.Sockets;
using Corvel.Core;

namespace Corvel.Net;

public sealed partial class SocketTcpRoutine
{
    // The read thread: one read outstanding at a time, straight into the cutter's free space.
    private async Task ReceiveLoopAsync(Connection c)
    {
        var reason = SocketDisconnectReason.ClosedByPeer;
        int queueCap = Manager.MaxReceiveQueueBytes;
        try
        {
            while (true)
            {
                int read = await c.Socket.ReceiveAsync(c.Cutter.ReadTarget(ReceiveBufferSize), SocketFlags.None, c.Cancel.Token)
                    .ConfigureAwait(false);
                if (read == 0)
                    break;
                Interlocked.Add(ref m_ReceivedBytes, read);
                c.Cutter.Commit(read);
                // A full queue pauses reading: the server is then held back by the connection's flow control.
                while (CutFrames(c, queueCap))
                    await c.Resume.WaitAsync(c.Cancel.Token).ConfigureAwait(false);
            }
        }
        catch (Exception) when (c.ClosedHere)
        {
            // Closed by this side: DisConnect or a reconnect has taken care of everything.
            return;
        }
        catch (SocketException e)
        {
            reason = SocketDisconnectReason.ReadFailed;
            ConsoleLog.LogWarning($"Socket read from {c.Remote} failed: {e.SocketErrorCode}");
        }
        catch (Exception e)
        {
            reason = SocketDisconnectReason.ReadFailed;
            ConsoleLog.LogException(e);
        }
        if (c.ClosedHere)
            return;
        ConsoleLog.Log(string.Format(CultureInfo.InvariantCulture, "服务器{0}断开连接", c.Remote));
        if (c.Cutter.HeldBytes > 0)
            ReportFault(ServerFrameFault.Truncated, $"{c.Cutter.HeldBytes} bytes of an unfinished frame");
        c.MarkLost(reason);
    }

    // Queues every whole frame the cutter holds; true when it stopped because the queue is over its cap.
    private bool CutFrames(Connection c, int queueCap)
    {
        while (c.Cutter.TryCut(out var frame))
        {
            lock (m_ReceiveQueue)
            {
                m_ReceiveQueue.Enqueue(frame);
                m_PeakReceiveQueueBytes = Math.Max(m_PeakReceiveQueueBytes, m_ReceiveQueue.ByteCount);
                if (m_ReceiveQueue.ByteCount > queueCap)
                {
                    c.ReadPaused = true;
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The main thread's receive loop. The budget counter is not reset per update: it counts every pass, the
    /// one that finds the queue empty included, and a pass that finds it over the budget resets it and ends
    /// this update's receiving. A dropped frame also ends it; the frames behind it wait for the next update.
    /// </summary>
    private void ReceiveMsg()
    {
        int budget = Manager.MaxReceiveCount;
        while (true)
        {
            if (m_ReceiveCount > budget)
            {
                m_ReceiveCount = 0;
                return;
            }
            m_ReceiveCount++;
            int length;
            lock (m_ReceiveQueue)
            {
                if (!m_ReceiveQueue.TryPeekLength(out length))
                    return;
                if (m_SocketReceiveMS.Length < length)
                    m_SocketReceiveMS = new byte[Math.Max(length, m_SocketReceiveMS.Length * 2)];
                m_ReceiveQueue.Peek().CopyTo(m_SocketReceiveMS);
                m_ReceiveQueue.Pop();
                ResumeReadingIfDrained();
            }
            // Taken apart and dispatched outside the lock, so a handler may send or read the queue freely.
            if (!DispatchFrame(length))
                return;
        }
    }

    // Under the receive queue's lock.
    private void ResumeReadingIfDrained()
    {
        var c = m_Client;
        if (c is { ReadPaused: true } && m_ReceiveQueue.ByteCount <= Manager.MaxReceiveQueueBytes / 2)
        {
            c.ReadPaused = false;
            c.Resume.Release();
        }
    }

    // False when the frame was dropped.
    private bool DispatchFrame(int length)
    {
        var fault = ServerFrameDecoder.Decode(m_SocketReceiveMS, length, Manager.MaxInflatedBytes, ref m_InflateBuffer,
            out ushort protoCode, out var message);
        if (fault != ServerFrameFault.None)
        {
            ReportFault(fault, $"{length} bytes");
            return false;
        }
        var body = message.ToArray();
        m_DispatchedCount++;
        try
        {
            GameEntry.Event.SocketEvent.Dispatch(protoCode, body);
        }
        catch (Exception e)
        {
            // A failing handler must not take the connection's receiving down with it.
            ConsoleLog.LogWarning($"A handler of proto code {protoCode} failed");
            ConsoleLog.LogException(e);
        }
        return true;
    }

    // Once the frames that arrived before a close have been dispatched, tell the owner the connection is gone.
    private void AnnounceLoss()
    {
        var c = m_Client;
        if (c is null || c.Announced || !c.IsLost) return;
        lock (m_ReceiveQueue)
        {
            if (m_ReceiveQueue.Count > 0) return;
        }
        Announce(c, c.LostReason);
    }

    private void ReportFault(ServerFrameFault fault, string detail)
    {
        Interlocked.Increment(ref m_FaultCounts[(int)fault]);
        string text = fault switch
        {
            ServerFrameFault.TooShort => "frame too short for its flag and checksum",
            ServerFrameFault.CrcMismatch => "crc校验错误",
            ServerFrameFault.NotInflatable => "frame flagged compressed does not inflate",
            ServerFrameFault.InflatedTooLarge => $"frame inflates to more than {Manager.MaxInflatedBytes} bytes",
            ServerFrameFault.NoProtoCode => "frame payload shorter than its proto code and category",
            ServerFrameFault.Truncated => "connection closed inside a frame",
            _ => fault.ToString(),
        };
        ConsoleLog.LogWarning($"Server frame dropped: {text} ({detail})");
    }
}
