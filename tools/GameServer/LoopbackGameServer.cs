using System.Net;
using System.Net.Sockets;

namespace GameServer;

/// <summary>
/// A game server on 127.0.0.1 that speaks the socket protocol: each client is answered with a registration
/// result, and each create-role request with a new role id. Tests start it in process on port 0.
/// </summary>
public sealed class LoopbackGameServer : IAsyncDisposable
{
    private readonly Socket m_Listener;
    private readonly CancellationTokenSource m_Cancel = new();
    private readonly List<GameServerSession> m_Sessions = [];
    private readonly Task m_AcceptLoop;
    private long m_NextRoleId;
    private int m_RequestCount;

    private LoopbackGameServer(Socket listener, ServerFaults faults)
    {
        m_Listener = listener;
        Faults = faults;
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        m_AcceptLoop = AcceptLoopAsync();
    }

    /// <summary>Listens on 127.0.0.1 at <paramref name="port"/> (0 picks a free one).</summary>
    public static LoopbackGameServer Start(int port = 0, ServerFaults? faults = null)
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
            listener.Listen(16);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        return new LoopbackGameServer(listener, faults ?? new ServerFaults());
    }

    public int Port { get; }

    public ServerFaults Faults { get; }

    /// <summary>Where the server's own messages go (rejected frames, failed sessions).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Create-role requests answered over all sessions.</summary>
    public int RequestCount => Volatile.Read(ref m_RequestCount);

    public int SessionCount
    {
        get { lock (m_Sessions) return m_Sessions.Count; }
    }

    /// <summary>The session of the <paramref name="index"/>-th client to connect.</summary>
    public GameServerSession Session(int index)
    {
        lock (m_Sessions) return m_Sessions[index];
    }

    internal long NextRoleId() => Interlocked.Increment(ref m_NextRoleId);

    internal void CountRequest() => Interlocked.Increment(ref m_RequestCount);

    internal void Report(string message) => Log?.Invoke(message);

    public async ValueTask DisposeAsync()
    {
        m_Cancel.Cancel();
        m_Listener.Dispose();
        try
        {
            await m_AcceptLoop.ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        GameServerSession[] sessions;
        lock (m_Sessions) sessions = [.. m_Sessions];
        foreach (var session in sessions)
            await session.DisposeAsync().ConfigureAwait(false);
    }

    private async Task AcceptLoopAsync()
    {
        while (!m_Cancel.IsCancellationRequested)
        {
            var socket = await m_Listener.AcceptAsync(m_Cancel.Token).ConfigureAwait(false);
            socket.NoDelay = true;
            var session = new GameServerSession(this, socket);
            lock (m_Sessions) m_Sessions.Add(session);
            session.Start();
        }
    }
}
