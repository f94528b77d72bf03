using System.Net;
using System.Net.Sockets;
using Corvel.Core;

namespace Corvel.Net;

/// <summary>
/// One TCP connection to a game server. It connects asynchronously, reads and cuts frames on a background
/// thread, and on the main thread checks, unscrambles and inflates them and dispatches each message under its
/// proto code; outgoing messages are framed at once and sent in batches within the manager's budgets, once
/// per frame update. Taken from the class object pool by <see cref="SocketManager"/>.
/// </summary>
public sealed partial class SocketTcpRoutine
{
    /// <summary>Bytes asked for by one socket read.</summary>
    public const int ReceiveBufferSize = 1024;

    private const int m_CompressLen = ClientFrameWriter.CompressLen;

    // Frames built by SendMsg, sent by the update. Locked on itself.
    private readonly FrameQueue m_SendQueue = new();
    // Set by the connect completion, consumed by the next update.
    private int m_IsConnectedOk;
    private int m_SendCount;
    // One frame held back from the previous batch because it did not fit.
    private bool m_IsHasUnDealBytes;
    private byte[] m_UnDealBytes = new byte[ReceiveBufferSize];
    private int m_UnDealLength;
    // Frames cut by the read thread (length prefix removed). Locked on itself.
    private readonly FrameQueue m_ReceiveQueue = new();
    private int m_ReceiveCount;
    // Main-thread scratch: the batch being sent, the frame being taken apart, an inflated payload.
    private byte[] m_SocketSendMS = new byte[ReceiveBufferSize];
    private byte[] m_SocketReceiveMS = new byte[ReceiveBufferSize];
    private byte[] m_InflateBuffer = [];
    // Whether the socket still owns m_SocketSendMS (a batch is on its way).
    private int m_SendInFlight;

    private volatile Connection? m_Client;
    private readonly int[] m_FaultCounts = new int[Enum.GetValues<ServerFrameFault>().Length];
    private long m_ReceivedBytes;
    private int m_DispatchedCount;
    private int m_PeakReceiveQueueBytes;

    /// <summary>Invoked on the main thread in the update after a successful connect.</summary>
    public Action? OnConnectOK;

    /// <summary>
    /// Invoked on the main thread once per connection that is no longer up: after DisConnect, after the
    /// frames received before a close by the server have been dispatched, or when the connect failed.
    /// </summary>
    public Action<SocketDisconnectReason>? OnDisConnect;

    /// <summary>The manager whose budgets and update list this routine uses.</summary>
    internal SocketManager? Owner { get; set; }

    private SocketManager Manager => Owner ?? GameEntry.Socket;

    public SocketState State
    {
        get
        {
            var c = m_Client;
            if (c is null) return SocketState.Idle;
            if (c.Failed) return SocketState.Failed;
            if (c.IsLost) return SocketState.Lost;
            return c.Up ? SocketState.Connected : SocketState.Connecting;
        }
    }

    /// <summary>The server's address while a connection exists.</summary>
    public IPEndPoint? RemoteEndPoint => m_Client?.Remote;

    /// <summary>Bytes read from the current and earlier connections since the routine was taken.</summary>
    public long ReceivedBytes => Interlocked.Read(ref m_ReceivedBytes);

    /// <summary>Messages handed to the dispatcher.</summary>
    public int DispatchedCount => m_DispatchedCount;

    /// <summary>Frames from the server that were dropped, of every kind.</summary>
    public int DroppedFrameCount
    {
        get
        {
            int total = 0;
            for (int i = 1; i < m_FaultCounts.Length; i++)
                total += Volatile.Read(ref m_FaultCounts[i]);
            return total;
        }
    }

    public int FaultCount(ServerFrameFault fault) => Volatile.Read(ref m_FaultCounts[(int)fault]);

    /// <summary>Frames waiting to be dispatched.</summary>
    public int ReceiveQueueCount
    {
        get { lock (m_ReceiveQueue) return m_ReceiveQueue.Count; }
    }

    /// <summary>Frames waiting to be sent, the one held back from the last batch included.</summary>
    public int SendQueueCount
    {
        get { lock (m_SendQueue) return m_SendQueue.Count + (m_IsHasUnDealBytes ? 1 : 0); }
    }

    /// <summary>Receive passes counted against the budget so far (for tests: 0 is a fresh budget).</summary>
    internal int ReceiveBudgetUsed => m_ReceiveCount;

    /// <summary>Whether the read thread waits for the receive queue to drain.</summary>
    internal bool IsReadPaused
    {
        get { lock (m_ReceiveQueue) return m_Client?.ReadPaused ?? false; }
    }

    /// <summary>Whether a batch is still on its way to the socket.</summary>
    internal bool IsSending => Volatile.Read(ref m_SendInFlight) != 0;

    /// <summary>The most bytes of received frames that have waited at once.</summary>
    internal int PeakReceiveQueueBytes
    {
        get { lock (m_ReceiveQueue) return m_PeakReceiveQueueBytes; }
    }

    /// <summary>
    /// Starts connecting to a numeric IPv4 address (no name lookup). Does nothing while connected; a socket
    /// that is still connecting, or whose server has gone, is closed first.
    /// </summary>
    public void Connect(string ip, int port)
    {
        var old = m_Client;
        if (old is { Up: true, IsLost: false } && old.Socket.Connected)
            return;
        if (old is not null)
            Drop(old);
        Connection c;
        try
        {
            var remote = new IPEndPoint(IPAddress.Parse(ip), port);
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            c = new Connection(socket, remote);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or SocketException)
        {
            ConsoleLog.LogWarning("连接失败=" + e.Message);
            return;
        }
        m_Client = c;
        _ = ConnectAsync(c);
    }

    /// <summary>
    /// Closes the connection, whatever state it is in, and leaves the manager's update list. The owner hears
    /// of it through <see cref="OnDisConnect"/> unless it has already heard that the connection is gone.
    /// </summary>
    public void DisConnect()
    {
        var c = m_Client;
        if (c is null) return;
        bool wasUp = c.Up && !c.IsLost;
        Drop(c);
        m_Client = null;
        Manager.RemoveSocketTcpRoutine(this);
        if (wasUp)
            ConsoleLog.Log("从当前连接的Socket服务器断开");
        Announce(c, SocketDisconnectReason.ClosedLocally);
    }

    /// <summary>The frame update: the connect notice, the receive loop, then the send step.</summary>
    public void OnUpdate()
    {
        // A flag left by a connection replaced since is not this connection's news.
        if (Interlocked.Exchange(ref m_IsConnectedOk, 0) == 1 && m_Client is { Up: true, ClosedHere: false })
            Invoke(OnConnectOK, "OnConnectOK");
        ReceiveMsg();
        AnnounceLoss();
        CheckSendQueue();
    }

    /// <summary>Closes any connection without announcing it and clears every queue, buffer, flag and count, as a routine taken from the pool must be.</summary>
    internal void Reset()
    {
        var c = m_Client;
        if (c is not null)
        {
            Drop(c);
            m_Client = null;
        }
        OnConnectOK = null;
        OnDisConnect = null;
        Owner = null;
        Volatile.Write(ref m_IsConnectedOk, 0);
        lock (m_SendQueue)
        {
            m_SendQueue.Clear();
            m_IsHasUnDealBytes = false;
            m_UnDealLength = 0;
        }
        lock (m_ReceiveQueue)
        {
            m_ReceiveQueue.Clear();
            m_PeakReceiveQueueBytes = 0;
        }
        m_SendCount = 0;
        m_ReceiveCount = 0;
        Volatile.Write(ref m_SendInFlight, 0);
        Array.Clear(m_FaultCounts);
        Interlocked.Exchange(ref m_ReceivedBytes, 0);
        m_DispatchedCount = 0;
    }

    private bool IsCurrent(Connection c) => ReferenceEquals(m_Client, c);

    private void Drop(Connection c)
    {
        c.Close();
        Volatile.Write(ref m_IsConnectedOk, 0);
        Volatile.Write(ref m_SendInFlight, 0);
    }

    // The connect completion, on a background thread.
    private async Task ConnectAsync(Connection c)
    {
        try
        {
            await c.Socket.ConnectAsync(c.Remote, c.Cancel.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (c.ClosedHere && e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
            return;
        }
        catch (Exception e)
        {
            // Refused, unreachable, timed out: the routine's next update announces it.
            ConsoleLog.LogWarning($"socket连接失败 ({c.Remote}: {e.Message})");
            Fail(c);
            return;
        }
        try
        {
            if (!IsCurrent(c) || c.ClosedHere)
                return;
            if (!c.Socket.Connected)
            {
                ConsoleLog.LogWarning("socket连接失败");
                Fail(c);
                return;
            }
            c.MarkUp();
            // The update list belongs to the main thread: hand the routine over instead of adding it here.
            Manager.HandOver(this, c);
            _ = ReceiveLoopAsync(c);
            Volatile.Write(ref m_IsConnectedOk, 1);
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
    }

    private void Fail(Connection c)
    {
        c.MarkFailed();
        if (IsCurrent(c))
            Manager.HandOver(this, c);
    }

    /// <summary>Whether the manager should still put this routine into its update list for a handed-over connection.</summary>
    internal bool WantsUpdatesFor(object connection) => ReferenceEquals(m_Client, connection);

    // Tells the owner once per connection.
    private void Announce(Connection c, SocketDisconnectReason reason)
    {
        if (c.Announced) return;
        c.Announced = true;
        var handler = OnDisConnect;
        if (handler is null) return;
        try
        {
            handler(reason);
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
    }

    private static void Invoke(Action? action, string name)
    {
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            ConsoleLog.LogWarning($"{name} failed");
            ConsoleLog.LogException(e);
        }
    }
}
