using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvel.Core;
using Corvel.Net;
using Corvel.Proto;
using Corvel.Scenes;
using GameServer;

namespace Corvel.Bench.Net;

/// <summary>
/// 10,000 create-role round trips through the loopback game server, stepping engine frames until the last
/// answer is dispatched. The server answers within a frame, as it would at a game's frame rate, so the frame
/// count is the budgets' doing: with the default receive budget six answers are dispatched per frame; with a
/// receive budget of 100 the send budget (batches of 1,024 bytes, a pause after five) is what binds. Goal: at
/// most a tenth more frames than the budgets' minimum; each iteration prints its count and fails above that.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class RoundTripBench
{
    private const int Count = 10_000;

    [Params(5, 100)]
    public int MaxReceiveCount { get; set; }

    private string m_Data = null!;
    private HeadlessHost m_Host = null!;
    private LoopbackGameServer m_Server = null!;
    private GameServerSession m_Session = null!;
    private readonly C2WS_CreateRole m_Request = new() { JobId = 1, Sex = 1, NickName = "Wanderer" };
    private int m_Replies;
    private int m_Sent;
    private int m_Frames;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Data);
        m_Host = new HeadlessHost(m_Data);
        DevLog.Enabled = false;
        new GameComposition { WithGame = false }.Compose(m_Host.Engine);
        m_Host.Step();
        m_Server = LoopbackGameServer.Start();
        GameEntry.Event.CommonEvent.AddEventListener(SocketCommonEvents.CreateRoleReturned, _ => m_Replies++);
        GameEntry.Socket.ConnectToMainSocket("127.0.0.1", m_Server.Port);
        for (int i = 0; i < 100_000 && !(GameEntry.Socket.IsConnectToMainSocket && m_Server.SessionCount == 1); i++)
            m_Host.Step();
        if (m_Server.SessionCount != 1)
            throw new InvalidOperationException("No connection to the loopback server.");
        m_Session = m_Server.Session(0);
        GameEntry.Socket.MaxReceiveCount = MaxReceiveCount;
    }

    [Benchmark(Description = "10,000 round trips")]
    public int RoundTrips()
    {
        int target = m_Replies + Count;
        for (int i = 0; i < Count; i++)
            GameEntry.Socket.SendMainMsg(m_Request);
        m_Sent += Count;
        m_Frames = 0;
        while (m_Replies < target)
        {
            if (!SpinWait.SpinUntil(NetworkCaughtUp, 10_000))
                throw new InvalidOperationException("The loopback server stopped answering.");
            m_Host.Step();
            if (++m_Frames > 10 * Count)
                throw new InvalidOperationException("Round trips did not finish.");
        }
        return m_Frames;
    }

    [IterationCleanup]
    public void Check()
    {
        int minimum = SocketBudgets.RoundTripUpdates(Count, ClientFrameWriter.MakeData(m_Request).Length, GameEntry.Socket);
        Console.WriteLine($"// {Count} round trips, receive budget {MaxReceiveCount}: {m_Frames} frames, budgets' minimum {minimum}");
        if (m_Frames > minimum * 11 / 10)
            throw new InvalidOperationException($"{m_Frames} frames is more than a tenth over the budgets' minimum of {minimum}.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameEntry.ResetRegistry();
        m_Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(m_Data, recursive: true);
    }

    // Every frame handed to the socket has been answered, and every answer has been read.
    private bool NetworkCaughtUp()
    {
        var main = GameEntry.Socket.MainSocket;
        return !main.IsSending
            && m_Session.RequestCount == m_Sent - main.SendQueueCount
            && m_Session.FramesSent == 1 + m_Session.RequestCount
            && main.ReceivedBytes == m_Session.BytesWritten;
    }
}
