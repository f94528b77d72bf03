using Corvel.Core;
using Corvel.Net;
using Corvel.Proto;
using Corvel.Tests.Core;
using Corvel.Tests.Harness;
using GameServer;

namespace Corvel.Tests.Net;

/// <summary>
/// The running framework and a loopback game server in process. Waits are bounded in frames and time: a
/// step loop runs engine frames until a condition holds; a wait without frames spins until a background
/// thread has done its part.
/// </summary>
public sealed class NetRig : IAsyncDisposable
{
    public const int TimeoutMs = 10_000;

    private readonly List<string> m_Warnings = [];
    private readonly bool m_Echo;

    public NetRig(ServerFaults? faults = null, ParamsSettings? settings = null)
    {
        m_Echo = ConsoleLog.Echo;
        // The rig reads every console message itself; hundreds of dropped frames need not reach the terminal.
        ConsoleLog.Echo = false;
        ConsoleLog.MessageLogged += OnMessage;
        Server = LoopbackGameServer.Start(0, faults);
        Entry = new GameHarness(settings: settings);
        GameEntry.Event.CommonEvent.AddEventListener(SocketCommonEvents.Connected, OnConnected);
        GameEntry.Event.CommonEvent.AddEventListener(SocketCommonEvents.Disconnected, OnDisconnected);
        GameEntry.Event.CommonEvent.AddEventListener(SocketCommonEvents.RegClientReturned, OnRegClient);
        GameEntry.Event.CommonEvent.AddEventListener(SocketCommonEvents.CreateRoleReturned, OnCreateRole);
    }

    public LoopbackGameServer Server { get; }
    public GameHarness Entry { get; }
    public SocketManager Socket => GameEntry.Socket;
    public SocketTcpRoutine Main => GameEntry.Socket.MainSocket;

    public int ConnectedEvents { get; private set; }
    public List<SocketDisconnectReason> Disconnects { get; } = [];
    public List<GWS2C_ReturnRegClient> RegReplies { get; } = [];
    public List<WS2C_ReturnCreateRole> CreateRoleReplies { get; } = [];

    public IReadOnlyList<string> Warnings
    {
        get { lock (m_Warnings) return [.. m_Warnings]; }
    }

    public int WarningCount(string text)
    {
        lock (m_Warnings) return m_Warnings.Count(w => w.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Connects the main routine and steps until the connection and the registration answer are in.</summary>
    public GameServerSession Connect()
    {
        int sessions = Server.SessionCount;
        int connected = ConnectedEvents;
        int replies = RegReplies.Count;
        Socket.ConnectToMainSocket("127.0.0.1", Server.Port);
        Assert.True(StepUntil(() => ConnectedEvents > connected && RegReplies.Count > replies), "no connection and registration answer");
        Assert.True(WaitUntil(() => Server.SessionCount > sessions));
        return Server.Session(sessions);
    }

    /// <summary>Steps engine frames until the condition holds; false after the frame or time bound.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        long deadline = Environment.TickCount64 + TimeoutMs;
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Environment.TickCount64 > deadline) return false;
            Entry.Step();
        }
        return condition();
    }

    /// <summary>Waits, without stepping, until background work makes the condition hold.</summary>
    public static bool WaitUntil(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeoutMs);

    /// <summary>Steps idle frames until the main routine's receive budget starts afresh.</summary>
    public void StepToFreshReceiveBudget()
    {
        Assert.Equal(0, Main.ReceiveQueueCount);
        Assert.True(StepUntil(() => Main.ReceiveBudgetUsed == 0, maxFrames: 10));
    }

    public async ValueTask DisposeAsync()
    {
        Entry.Dispose();
        await Server.DisposeAsync();
        ConsoleLog.MessageLogged -= OnMessage;
        ConsoleLog.Echo = m_Echo;
    }

    private void OnMessage(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Log) return;
        lock (m_Warnings) m_Warnings.Add(condition);
    }

    private void OnConnected(object? _) => ConnectedEvents++;
    private void OnDisconnected(object? reason) => Disconnects.Add((SocketDisconnectReason)reason!);
    private void OnRegClient(object? proto) => RegReplies.Add((GWS2C_ReturnRegClient)proto!);
    private void OnCreateRole(object? proto) => CreateRoleReplies.Add((WS2C_ReturnCreateRole)proto!);
}
