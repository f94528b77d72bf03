using BenchmarkDotNet.Attributes;
using Corvel.Core;
using Corvel.Net;
using Corvel.Proto;
using GameServer;

namespace Corvel.Bench.Net;

/// <summary>
/// One frame each way, as the socket routine handles it: a create-role request framed into the send queue,
/// and a create-role answer cut from the read bytes, queued, checked, unscrambled and parsed. Goal: 2 µs
/// each, with nothing allocated but the message object.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FrameCodecBench
{
    private readonly FrameQueue m_SendQueue = new();
    private readonly FrameQueue m_ReceiveQueue = new();
    private readonly ServerFrameCutter m_Cutter = new();
    private byte[] m_Scratch = new byte[1024];
    private byte[] m_Inflate = [];
    private byte[] m_ServerFrame = null!;

    [GlobalSetup]
    public void Setup()
    {
        SecurityUtil.SetXorScale(ParamsSettingsLoader.LoadDefault().XorScale);
        m_ServerFrame = ServerFrameWriter.Build(new WS2C_ReturnCreateRole { Result = true, RoleId = 1_234_567_890_123 });
    }

    [Benchmark(Description = "build client frame (create role)")]
    public int BuildClientFrame()
    {
        var proto = new C2WS_CreateRole { JobId = 3, Sex = 1, NickName = "Wanderer" };
        if (!ClientFrameWriter.TryPrepare(proto, out var prepared, out _))
            throw new InvalidOperationException();
        ClientFrameWriter.Write(m_SendQueue.Append(prepared.FrameLength), prepared);
        int length = m_SendQueue.Peek().Length;
        m_SendQueue.Pop();
        return length;
    }

    [Benchmark(Description = "cut and decode server frame (create-role answer)")]
    public long CutAndDecodeServerFrame()
    {
        m_Cutter.Append(m_ServerFrame);
        if (!m_Cutter.TryCut(out var frame))
            throw new InvalidOperationException();
        m_ReceiveQueue.Enqueue(frame);
        m_ReceiveQueue.TryPeekLength(out int length);
        m_ReceiveQueue.Peek().CopyTo(m_Scratch);
        m_ReceiveQueue.Pop();
        var fault = ServerFrameDecoder.Decode(m_Scratch, length, 1 << 20, ref m_Inflate, out ushort code, out var message);
        if (fault != ServerFrameFault.None || code != WS2C_ReturnCreateRole.Code)
            throw new InvalidOperationException(fault.ToString());
        return WS2C_ReturnCreateRole.Parser.ParseFrom(message).RoleId;
    }
}
