/*
 * Runs one client connection of the loopback server. Start launches RunAsync, which sends the
 * registration result, then receives bytes, has ClientFrameCutter cut them into frames and passes
 * them to Handle; a reply goes back through SendAsync. SendAsync picks the fault and builds the
 * frame, QueueAsync holds or merges it, and WriteSplitAsync and WriteAsync put it on the socket.
 * Writes happen under m_WriteLock, so replies and a test's own sends cannot interleave. Close
 * cancels m_Cancel to end pending waits, and DisposeAsync then also waits for the loop.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Corvel.Core;
using Corvel.Proto;
using Google.Protobuf;

namespace GameServer;

/// <summary>
/// One client of the server: answers the connection with a registration result and every create-role
/// request with a new role, through the faults the server is set up with.
/// </summary>
public sealed class GameServerSession : IAsyncDisposable
{
    private const int ReadSize = 4096;

    private readonly LoopbackGameServer m_Server;
    private readonly Socket m_Socket;
    private readonly CancellationTokenSource m_Cancel = new();
    private readonly SemaphoreSlim m_WriteLock = new(1, 1);
    /// <summary>
    /// Frames held back until MergeCount is reached; touched only while m_WriteLock is held.
    /// </summary>
    private readonly List<byte[]> m_Pending = [];
    private int m_FrameIndex;
    private long m_BytesWritten;
    private int m_RequestCount;
    private int m_RejectedCount;
    private int m_FramesSent;
    private volatile string? m_LastNickName;
    private volatile bool m_Closed;

    internal GameServerSession(LoopbackGameServer server, Socket socket)
    {
        m_Server = server;
        m_Socket = socket;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
    }

    public IPEndPoint? RemoteEndPoint { get; }

    /// <summary>Create-role requests received.</summary>
    public int RequestCount => Volatile.Read(ref m_RequestCount);

    /// <summary>Client frames that were malformed or carried a message that does not parse.</summary>
    public int RejectedCount => Volatile.Read(ref m_RejectedCount);

    /// <summary>Bytes written to the client so far.</summary>
    public long BytesWritten => Interlocked.Read(ref m_BytesWritten);

    /// <summary>Frames whose write has completed (each frame of a merged write counts).</summary>
    public int FramesSent => Volatile.Read(ref m_FramesSent);

    public string? LastNickName => m_LastNickName;

    public bool IsClosed => m_Closed;

    /// <summary>
    /// Already complete before Start, so disposing a session that never started does not wait.
    /// </summary>
    internal Task Completion { get; private set; } = Task.CompletedTask;

    internal void Start() => Completion = RunAsync();

    /// <summary>Sends a message through the server's faults, as a reply would go.</summary>
    public Task SendAsync(IProto message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Increment returns the new value, so subtracting 1 makes the first frame index 0. The
        // index is taken before the write lock, so with concurrent senders it follows the order of
        // calls, not necessarily the order on the wire.
        int index = Interlocked.Increment(ref m_FrameIndex) - 1;
        var fault = m_Server.Faults.FaultOf?.Invoke(index) ?? FrameFault.None;
        return QueueAsync(ServerFrameWriter.Build(message, fault), fault);
    }

    /// <summary>Writes bytes exactly as given, in one write (tests build streams of their own).</summary>
    public async Task SendRawAsync(byte[] bytes)
    {
        // Takes the same lock as QueueAsync but skips m_Pending and the faults: held frames stay
        // held, and these bytes raise BytesWritten but not FramesSent.
        await m_WriteLock.WaitAsync(m_Cancel.Token).ConfigureAwait(false);
        try
        {
            await WriteAsync(bytes).ConfigureAwait(false);
        }
        finally
        {
            m_WriteLock.Release();
        }
    }

    /// <summary>Stops sending but keeps reading: the session ends only when the client closes its side.</summary>
    public void CloseSend()
    {
        try
        {
            m_Socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
        }
    }

    /// <summary>Closes the connection from the server's side.</summary>
    public void Close()
    {
        if (m_Closed) return;
        // Set before the cancel, so the read loop sees a closed session when it next checks.
        // RunAsync, DisposeAsync and a mid-frame fault can all come here; later calls return at
        // once.
        m_Closed = true;
        m_Cancel.Cancel();
        try
        {
            m_Socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        m_Socket.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        // Close comes first because it cancels the receive that RunAsync may be waiting in;
        // awaiting Completion before it could wait for as long as the client stays connected.
        Close();
        try
        {
            await Completion.ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task RunAsync()
    {
        try
        {
            await SendAsync(new GWS2C_ReturnRegClient { Result = true }).ConfigureAwait(false);
            var cutter = new ClientFrameCutter(ReadSize);
            while (!m_Closed)
            {
                int read = await m_Socket.ReceiveAsync(cutter.ReadTarget(), SocketFlags.None, m_Cancel.Token).ConfigureAwait(false);
                // A read of 0 bytes means the client has closed its sending side.
                if (read == 0) break;
                cutter.Commit(read);
                // One read may hold several frames or only part of one, so frames are cut until
                // none is whole. The frame points into the cutter's buffer, which the next
                // ReadTarget may shift, so it must be used up before the next receive.
                while (cutter.TryCut(out var frame))
                {
                    if (Handle(frame.Span) is { } reply)
                        await SendAsync(reply).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The client went away or the server is stopping.
        }
        catch (Exception e)
        {
            m_Server.Report($"session {RemoteEndPoint}: {e}");
        }
        finally
        {
            Close();
        }
    }

    // A client frame after its length: flag, proto code, category, payload (scrambled, deflated when flagged).
    private IProto? Handle(ReadOnlySpan<byte> frame)
    {
        if (frame.Length < 4)
            return Reject($"a frame of {frame.Length} bytes has no room for its header");
        // Only the value 1 means deflated; other values are read as plain. The code takes bytes 1
        // and 2, low byte first (34 12 is 0x1234), and the category in byte 3 is not checked.
        bool deflated = frame[0] == 1;
        ushort code = BinaryPrimitives.ReadUInt16LittleEndian(frame[1..]);
        // Copied because Xor works in place and would otherwise change the cutter's buffer.
        // Unscrambling must come before inflating, since the client scrambles last.
        var payload = frame[4..].ToArray();
        SecurityUtil.Xor(payload);
        try
        {
            if (deflated)
                payload = ZlibHelper.DeCompressBytes(payload);
        }
        catch (InvalidDataException)
        {
            return Reject($"proto code {code}: the payload does not inflate");
        }
        if (code != C2WS_CreateRole.Code)
            return Reject($"proto code {code} is not handled here");
        C2WS_CreateRole request;
        try
        {
            request = C2WS_CreateRole.Parser.ParseFrom(payload);
        }
        catch (InvalidProtocolBufferException e)
        {
            return Reject($"C2WS_CreateRole does not parse: {e.Message}");
        }
        // Stored before the count goes up, so a test that waits for RequestCount to rise can then
        // read the name that came with that request.
        m_LastNickName = request.NickName;
        Interlocked.Increment(ref m_RequestCount);
        m_Server.CountRequest();
        return new WS2C_ReturnCreateRole { Result = true, RoleId = m_Server.NextRoleId() };
    }

    /// <summary>
    /// Counts and logs the frame, then returns null so that RunAsync sends no reply; the connection
    /// stays open and the next frame is read as usual.
    /// </summary>
    private IProto? Reject(string why)
    {
        Interlocked.Increment(ref m_RejectedCount);
        m_Server.Report($"session {RemoteEndPoint}: {why}");
        return null;
    }

    private async Task QueueAsync(byte[] frame, FrameFault fault)
    {
        await m_WriteLock.WaitAsync(m_Cancel.Token).ConfigureAwait(false);
        try
        {
            if (fault == FrameFault.CloseMidFrame)
            {
                // An 11-byte frame sends its first 5 bytes here. Frames still in m_Pending are not
                // sent, and the cut frame is not counted in FramesSent.
                await WriteAsync(frame.AsMemory(0, frame.Length / 2)).ConfigureAwait(false);
                Close();
                return;
            }
            m_Pending.Add(frame);
            // With MergeCount 3, two calls return with their frames only stored, and the third
            // writes all three and adds 3 to FramesSent. A completed SendAsync therefore does not
            // prove that its frame was written. Max makes 0 or a negative count act as 1.
            if (m_Pending.Count < Math.Max(1, m_Server.Faults.MergeCount))
                return;
            var block = m_Pending.Count == 1 ? m_Pending[0] : m_Pending.SelectMany(f => f).ToArray();
            int frames = m_Pending.Count;
            m_Pending.Clear();
            await WriteSplitAsync(block).ConfigureAwait(false);
            Interlocked.Add(ref m_FramesSent, frames);
        }
        finally
        {
            m_WriteLock.Release();
        }
    }

    private async Task WriteSplitAsync(byte[] block)
    {
        var faults = m_Server.Faults;
        // The split counts from the start of the block, not of a frame: when frames of 10 and 12
        // bytes are merged, SplitAt 15 cuts 5 bytes into the second. A position of 0 or past the
        // last byte writes the block whole.
        if (faults.SplitAt is int at && at > 0 && at < block.Length)
        {
            await WriteAsync(block.AsMemory(0, at)).ConfigureAwait(false);
            // The write lock is still held here, so the callback must not wait for another send on
            // this session.
            if (faults.BetweenParts is { } between)
                await between(BytesWritten, m_Cancel.Token).ConfigureAwait(false);
            await WriteAsync(block.AsMemory(at)).ConfigureAwait(false);
        }
        else
        {
            await WriteAsync(block).ConfigureAwait(false);
        }
    }

    private async Task WriteAsync(ReadOnlyMemory<byte> bytes)
    {
        // A send may take only part of the bytes, so the rest is sent again until nothing is left.
        // Callers hold m_WriteLock, which keeps the pieces together.
        while (bytes.Length > 0)
        {
            int sent = await m_Socket.SendAsync(bytes, SocketFlags.None, m_Cancel.Token).ConfigureAwait(false);
            Interlocked.Add(ref m_BytesWritten, sent);
            bytes = bytes[sent..];
        }
    }
}
