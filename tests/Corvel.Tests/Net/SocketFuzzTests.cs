using System.Buffers.Binary;
using Corvel.Core;
using Corvel.Net;
using Corvel.Proto;
using GameServer;

namespace Corvel.Tests.Net;

/// <summary>Malformed server frames by the hundred thousand, through the loopback server and the real receive path.</summary>
public sealed class SocketFuzzTests
{
    private const int Connections = 5;
    private const int BadPerConnection = 20_000;
    private const int GoodEvery = 10;

    [Fact]
    public async Task Malformed_frames_are_each_reported_and_the_good_ones_between_them_all_arrive()
    {
        await using var rig = new NetRig();
        var random = new Random(20);
        var overCap = ServerFrameWriter.Seal(ZlibHelper.CompressBytes(new byte[rig.Socket.MaxInflatedBytes + 1], 1), flag: 1);
        var expected = new int[Enum.GetValues<ServerFrameFault>().Length];
        long role = 0;
        // The read thread stops reading once a frame takes the queue past its cap, so the queue can hold at
        // most the cap plus the body of the longest frame (its two length bytes are not queued).
        int longestBody = 0;
        void Write(MemoryStream stream, byte[] frame)
        {
            stream.Write(frame);
            longestBody = Math.Max(longestBody, frame.Length - 2);
        }

        for (int connection = 0; connection < Connections; connection++)
        {
            var session = rig.Connect();
            using var stream = new MemoryStream();
            for (int i = 0; i < BadPerConnection; i++)
            {
                var (frame, fault) = Malformed(random, overCap);
                Write(stream, frame);
                expected[(int)fault]++;
                if (i % GoodEvery == 0)
                    Write(stream, ServerFrameWriter.Build(new WS2C_ReturnCreateRole { Result = true, RoleId = ++role }));
            }
            // The stream is cut inside a frame: the connection ends there.
            var last = ServerFrameWriter.Build(new WS2C_ReturnCreateRole { RoleId = -1 });
            stream.Write(last.AsSpan(0, 1 + random.Next(last.Length - 1)));
            expected[(int)ServerFrameFault.Truncated]++;
            var sending = SendThenClose(session, stream.ToArray());

            int disconnects = rig.Disconnects.Count;
            Assert.True(PumpUntil(rig, () => rig.Disconnects.Count > disconnects), $"connection {connection} did not end");
            await sending;
        }

        Assert.Equal(Enumerable.Range(1, (int)role).Select(i => (long)i), rig.CreateRoleReplies.Select(r => r.RoleId));
        for (int fault = 1; fault < expected.Length; fault++)
            Assert.True(expected[fault] == rig.Main.FaultCount((ServerFrameFault)fault), $"{(ServerFrameFault)fault}: {rig.Main.FaultCount((ServerFrameFault)fault)} of {expected[fault]}");
        Assert.Equal(expected.Sum(), rig.WarningCount("Server frame dropped"));
        // The queue of cut frames stays within its cap plus the one frame that took it past the cap.
        Assert.InRange(rig.Main.PeakReceiveQueueBytes, 0, rig.Socket.MaxReceiveQueueBytes + longestBody);
    }

    private static async Task SendThenClose(GameServerSession session, byte[] bytes)
    {
        await session.SendRawAsync(bytes);
        session.Close();
    }

    // The socket manager's update alone, which is the whole receive path, as fast as it goes; bounded in calls and time.
    // An update that would find nothing queued waits for the read thread first, so a read thread held back by a
    // loaded machine does not use up the bound on calls.
    private static bool PumpUntil(NetRig rig, Func<bool> condition)
    {
        long deadline = Environment.TickCount64 + 60_000;
        for (int i = 0; i < 5_000_000; i++)
        {
            if (condition()) return true;
            int left = (int)Math.Max(0, deadline - Environment.TickCount64);
            if (!SpinWait.SpinUntil(() => rig.Main.ReceiveQueueCount > 0 || rig.Main.State != SocketState.Connected, left))
                return false;
            rig.Socket.OnUpdate();
        }
        return condition();
    }

    private static (byte[] Frame, ServerFrameFault Fault) Malformed(Random random, byte[] overCap)
    {
        switch (random.Next(100))
        {
            case < 15:
            {
                // A length of 0, 1 or 2.
                var frame = new byte[2 + random.Next(3)];
                frame[0] = (byte)(frame.Length - 2);
                random.NextBytes(frame.AsSpan(2));
                return (frame, ServerFrameFault.TooShort);
            }
            case < 40:
            {
                // A good frame with one bit flipped after the flag: in the checksum or the payload.
                var frame = ServerFrameWriter.Build(new WS2C_ReturnCreateRole { Result = true, RoleId = random.NextInt64() });
                int bit = random.Next((frame.Length - 3) * 8);
                frame[3 + bit / 8] ^= (byte)(1 << (bit % 8));
                return (frame, ServerFrameFault.CrcMismatch);
            }
            case < 60:
            {
                // Random bytes of a random length, re-rolled in the rare case their checksum happens to fit.
                while (true)
                {
                    var frame = new byte[5 + random.Next(400)];
                    random.NextBytes(frame);
                    BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)(frame.Length - 2));
                    if (Crc16.CalculateCrc16(frame.AsSpan(5)) != BinaryPrimitives.ReadUInt16LittleEndian(frame.AsSpan(3)))
                        return (frame, ServerFrameFault.CrcMismatch);
                }
            }
            case < 75:
                return (ServerFrameWriter.Build(new WS2C_ReturnCreateRole { RoleId = random.Next() }, FrameFault.BadZlib), ServerFrameFault.NotInflatable);
            case < 90:
            {
                // A zlib stream cut short, with a checksum that fits what is sent.
                var content = new byte[3 + random.Next(1, 2000)];
                random.NextBytes(content.AsSpan(0, content.Length / 2));
                var deflated = ZlibHelper.CompressBytes(content, 1);
                return (ServerFrameWriter.Seal(deflated[..random.Next(deflated.Length)], flag: 1), ServerFrameFault.NotInflatable);
            }
            case < 99:
            {
                var payload = new byte[random.Next(3)];
                random.NextBytes(payload);
                return (ServerFrameWriter.Seal(payload, flag: 0), ServerFrameFault.NoProtoCode);
            }
            default:
                return random.Next(50) == 0
                    ? (overCap, ServerFrameFault.InflatedTooLarge)
                    : (ServerFrameWriter.Seal([1], flag: 0), ServerFrameFault.NoProtoCode);
        }
    }
}
