using System.Collections.Concurrent;
using Corvel.Core;
using Corvel.Proto;

namespace Corvel.Net;

/// <summary>
/// The client's TCP connections to game servers: the main connection, made at Init, and any others taken
/// with <see cref="CreateSocketTcpRoutine"/>. Every connected routine gets a frame update here, within the
/// send and receive budgets below.
/// </summary>
public sealed class SocketManager : ManagerBase
{
    private readonly LinkedList<SocketTcpRoutine> m_SocketTcpRoutineList = new();

    /// <summary>Batches sent in a row before one update sends nothing.</summary>
    public int MaxSendCount = 5;

    /// <summary>Bytes of one batch; a larger frame goes out alone.</summary>
    public int MaxSendByteCount = 1024;

    /// <summary>Receive passes per update before the count starts again (so at most one more frame than this is dispatched).</summary>
    public int MaxReceiveCount = 5;

    /// <summary>Seconds of real time between heartbeat ticks while the main connection is up.</summary>
    public int HeartbeatInterval = 10;
    private float m_PrevHeartbeatInterval;
    public int PingValue;
    public long GameServerTime;
    public float CheckServerTime;

    private bool m_IsConnectToMainSocket;
    private SocketTcpRoutine m_MainSocket = null!;

    // Routines whose connect completed on a background thread, waiting to join the update list.
    private readonly ConcurrentQueue<(SocketTcpRoutine Routine, object Connection)> m_HandedOver = new();

    public SocketManager()
    {
        SocketSendMS = new MMO_MemoryStream();
        SocketReceiveMS = new MMO_MemoryStream();
    }

    public MMO_MemoryStream SocketSendMS { get; }
    public MMO_MemoryStream SocketReceiveMS { get; }

    /// <summary>The cap on a server frame's inflated payload (from the settings).</summary>
    public int MaxInflatedBytes { get; set; } = new SocketSettings().MaxInflatedBytes;

    /// <summary>The bytes of received frames a routine holds before it stops reading (from the settings).</summary>
    public int MaxReceiveQueueBytes { get; set; } = new SocketSettings().MaxReceiveQueueBytes;

    /// <summary>The main connection.</summary>
    public SocketTcpRoutine MainSocket => m_MainSocket;

    /// <summary>Whether the main connection has reported success and has not been lost or closed since.</summary>
    public bool IsConnectToMainSocket => m_IsConnectToMainSocket;

    /// <summary>Number of routines in the update list.</summary>
    public int UpdatingCount => m_SocketTcpRoutineList.Count;

    /// <summary>The time of the last heartbeat tick (real time).</summary>
    public float PrevHeartbeatTime => m_PrevHeartbeatInterval;

    public override void Init()
    {
        if (GameEntry.ParamsSettings?.Socket is { } settings)
        {
            MaxInflatedBytes = settings.MaxInflatedBytes;
            MaxReceiveQueueBytes = settings.MaxReceiveQueueBytes;
        }
        m_MainSocket = CreateSocketTcpRoutine();
        m_MainSocket.OnConnectOK = OnConnectOK;
        m_MainSocket.OnDisConnect = OnMainDisConnect;
        SocketProtoListener.AddProtoListener();
    }

    public void ConnectToMainSocket(string ip, int port) => m_MainSocket.Connect(ip, port);

    public void SendMainMsg(IProto proto) => m_MainSocket.SendMsg(proto);

    /// <summary>A clean routine from the class object pool, driven by this manager once it connects.</summary>
    public SocketTcpRoutine CreateSocketTcpRoutine()
    {
        var routine = GameEntry.Pool.DequeueClassObject<SocketTcpRoutine>();
        routine.Reset();
        routine.Owner = this;
        return routine;
    }

    /// <summary>Disconnects a routine made by <see cref="CreateSocketTcpRoutine"/> and gives it back to the pool.</summary>
    public void ReleaseSocketTcpRoutine(SocketTcpRoutine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        routine.OnDisConnect = null;
        routine.DisConnect();
        RemoveSocketTcpRoutine(routine);
        routine.Reset();
        GameEntry.Pool.EnqueueClassObject(routine);
    }

    public void RegisterSocketTcpRoutine(SocketTcpRoutine routine)
    {
        if (!m_SocketTcpRoutineList.Contains(routine))
            m_SocketTcpRoutineList.AddFirst(routine);
    }

    public void RemoveSocketTcpRoutine(SocketTcpRoutine routine) => m_SocketTcpRoutineList.Remove(routine);

    /// <summary>Called by a connect completion on its background thread; the next update registers the routine.</summary>
    internal void HandOver(SocketTcpRoutine routine, object connection) => m_HandedOver.Enqueue((routine, connection));

    public void OnUpdate()
    {
        while (m_HandedOver.TryDequeue(out var handed))
        {
            // A routine disconnected or reconnected since its completion does not join for that connection.
            if (handed.Routine.WantsUpdatesFor(handed.Connection))
                RegisterSocketTcpRoutine(handed.Routine);
        }
        for (var node = m_SocketTcpRoutineList.First; node is not null;)
        {
            // Taken first: an update may disconnect its routine and so remove its node.
            var next = node.Next;
            node.Value.OnUpdate();
            node = next;
        }
        if (m_IsConnectToMainSocket)
        {
            float now = Platform.Timing.Time.RealtimeSinceStartup;
            if (now > m_PrevHeartbeatInterval + HeartbeatInterval)
                m_PrevHeartbeatInterval = now;
        }
    }

    public override void Dispose()
    {
        m_SocketTcpRoutineList.Clear();
        m_HandedOver.Clear();
        m_IsConnectToMainSocket = false;
        if (m_MainSocket is not null)
        {
            // Nothing is told of a disconnect during shutdown.
            m_MainSocket.OnConnectOK = null;
            m_MainSocket.OnDisConnect = null;
            m_MainSocket.DisConnect();
            m_MainSocket.Reset();
            GameEntry.Pool?.EnqueueClassObject(m_MainSocket);
        }
        SocketProtoListener.RemoveProtoListener();
        SocketSendMS.Close();
        SocketReceiveMS.Close();
    }

    private void OnConnectOK()
    {
        m_IsConnectToMainSocket = true;
        m_PrevHeartbeatInterval = Platform.Timing.Time.RealtimeSinceStartup;
        GameEntry.Event.CommonEvent.Dispatch(SocketCommonEvents.Connected);
    }

    private void OnMainDisConnect(SocketDisconnectReason reason)
    {
        m_IsConnectToMainSocket = false;
        GameEntry.Event.CommonEvent.Dispatch(SocketCommonEvents.Disconnected, reason);
    }
}
