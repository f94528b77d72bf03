/*
 * Measures how many frames the client's main socket handles in one engine update. A NetRig
 * supplies the client and the server; each test connects, fills a queue, waits for background
 * reads or writes to settle, and only then steps, so that the counts depend on the budgets and not
 * on thread timing. Receive tests inject raw server frames and read the dispatched replies, whose
 * role ids show order and loss. Send tests queue requests and watch the send queue shrink.
 */
using Corvel.Core;
using Corvel.Net;
using Corvel.Proto;
using GameServer;

namespace Corvel.Tests.Net;

/// <summary>The per-update receive and send budgets and the cutting of real streams from the loopback server.</summary>
public sealed class SocketBudgetTests
{
    /// <summary>
    /// Role ids count up from firstRole, so a lost, doubled or reordered frame shows in the list of
    /// replies.
    /// </summary>
    private static byte[] Replies(int count, int firstRole = 1) =>
        Enumerable.Range(firstRole, count).SelectMany(i => ServerFrameWriter.Build(new WS2C_ReturnCreateRole { RoleId = i })).ToArray();

    [Fact]
    public async Task Seven_frames_queued_at_once_six_are_dispatched_in_the_first_update()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();
        rig.StepToFreshReceiveBudget();

        await session.SendRawAsync(Replies(7));
        // All seven must be queued before the step; otherwise the update could run out of frames
        // before it runs out of budget.
        Assert.True(NetRig.WaitUntil(() => rig.Main.ReceiveQueueCount == 7));

        rig.Entry.Step();
        Assert.Equal(6, rig.CreateRoleReplies.Count);
        rig.Entry.Step();
        Assert.Equal(7, rig.CreateRoleReplies.Count);
        Assert.Equal(Enumerable.Range(1, 7).Select(i => (long)i), rig.CreateRoleReplies.Select(r => r.RoleId));
    }

    [Fact]
    public async Task The_receive_budget_left_over_is_carried_into_the_next_update()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();
        rig.StepToFreshReceiveBudget();
        // Two idle updates use two passes of the budget.
        rig.Entry.Step(2);

        await session.SendRawAsync(Replies(7));
        Assert.True(NetRig.WaitUntil(() => rig.Main.ReceiveQueueCount == 7));
        rig.Entry.Step();

        Assert.Equal(4, rig.CreateRoleReplies.Count);
    }

    [Fact]
    public async Task A_frame_with_a_bad_checksum_is_dropped_and_the_frames_behind_it_come_in_the_next_update()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();
        rig.StepToFreshReceiveBudget();

        await session.SendRawAsync([
            .. ServerFrameWriter.Build(new WS2C_ReturnCreateRole { RoleId = 1 }),
            .. ServerFrameWriter.Build(new WS2C_ReturnCreateRole { RoleId = 2 }, FrameFault.DamageCrc),
            .. Replies(2, firstRole: 3),
        ]);
        Assert.True(NetRig.WaitUntil(() => rig.Main.ReceiveQueueCount == 4));

        // The damaged second frame ends this update, although budget is left and two good frames
        // are waiting behind it.
        rig.Entry.Step();
        Assert.Equal([1L], rig.CreateRoleReplies.Select(r => r.RoleId));
        Assert.Equal(1, rig.Main.FaultCount(ServerFrameFault.CrcMismatch));
        Assert.Contains(rig.Warnings, w => w.Contains("crc校验错误"));
        rig.Entry.Step();
        Assert.Equal([1L, 3L, 4L], rig.CreateRoleReplies.Select(r => r.RoleId));
    }

    /// <summary>
    /// A body needs at least flag 1 + checksum 2 = 3 bytes, and the first row announces 2. In the
    /// last row 1,048,577 zero bytes compress well enough to fit the length field but inflate past
    /// the cap.
    /// </summary>
    public static TheoryData<string, byte[], ServerFrameFault> BadFrames => new()
    {
        { "length below 3", [2, 0, 0, 0], ServerFrameFault.TooShort },
        { "does not inflate", ServerFrameWriter.Build(new WS2C_ReturnCreateRole(), FrameFault.BadZlib), ServerFrameFault.NotInflatable },
        { "inflates past the cap", ServerFrameWriter.Build(WS2C_ReturnCreateRole.Code, 3, new byte[(1 << 20) + 1]), ServerFrameFault.InflatedTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public async Task A_bad_frame_is_dropped_with_an_error_and_the_connection_goes_on(string name, byte[] frame, ServerFrameFault fault)
    {
        await using var rig = new NetRig();
        var session = rig.Connect();

        // The good reply behind the bad frame shows that the stream is still cut at the right
        // places and the connection still read.
        await session.SendRawAsync([.. frame, .. Replies(1)]);

        Assert.True(rig.StepUntil(() => rig.CreateRoleReplies.Count == 1), name);
        Assert.Equal(1, rig.Main.FaultCount(fault));
        Assert.Equal(1, rig.Main.DroppedFrameCount);
        Assert.Contains(rig.Warnings, w => w.StartsWith("Server frame dropped", StringComparison.Ordinal));
        Assert.Equal(SocketState.Connected, rig.Main.State);
    }

    // Random letters barely compress: each frame is more than half a batch, and so never shares one.
    private static C2WS_CreateRole[] LongRequests(int count)
    {
        var random = new Random(3);
        var requests = Enumerable.Range(0, count).Select(_ => new C2WS_CreateRole
        {
            NickName = new string(Enumerable.Range(0, 700).Select(_ => (char)random.Next('a', 'z' + 1)).ToArray()),
        }).ToArray();
        // Two frames of at least 513 bytes make 1026, more than the 1024 of a batch, while the
        // upper bound keeps a single frame within one.
        Assert.All(requests, r => Assert.InRange(ClientFrameWriter.MakeData(r).Length, 513, 1024));
        return requests;
    }

    private static List<int> StepAndCountWaiting(NetRig rig, int updates)
    {
        var waiting = new List<int>();
        for (int update = 0; update < updates; update++)
        {
            // Waiting for the last batch to leave the socket keeps a slow write from changing what
            // the next update can send. Each entry is the queue's count right after an update.
            Assert.True(NetRig.WaitUntil(() => !rig.Main.IsSending));
            rig.Entry.Step();
            waiting.Add(rig.Main.SendQueueCount);
        }
        return waiting;
    }

    [Fact]
    public async Task A_server_faster_than_the_client_is_held_back_at_the_queue_cap_and_loses_nothing()
    {
        var settings = ParamsSettingsLoader.LoadDefault();
        // A cap of 65536 bytes is small enough for the stream below to overrun it more than twice.
        settings.Socket.MaxReceiveQueueBytes = 1 << 16;
        await using var rig = new NetRig(settings: settings);
        var session = rig.Connect();
        const int Count = 20_000;
        var stream = Replies(Count);
        Assert.True(stream.Length > 2 * (1 << 16));

        // Not awaited here: the client stops reading at the cap, so the write may only finish once
        // the steps below have drained the queue.
        var sending = session.SendRawAsync(stream);
        Assert.True(NetRig.WaitUntil(() => rig.Main.IsReadPaused));
        // The peak may pass the cap, since bytes already being read still come in; the test allows
        // four receive buffers on top.
        Assert.InRange(rig.Main.PeakReceiveQueueBytes, 1 << 16, (1 << 16) + 4 * SocketTcpRoutine.ReceiveBufferSize);

        Assert.True(rig.StepUntil(() => rig.CreateRoleReplies.Count == Count), $"{rig.CreateRoleReplies.Count} replies, paused {rig.Main.IsReadPaused}, queue {rig.Main.ReceiveQueueCount}, frames {Platform.Timing.Time.FrameCount}");
        await sending;
        Assert.Equal(Enumerable.Range(1, Count).Select(i => (long)i), rig.CreateRoleReplies.Select(r => r.RoleId));
        // Checked again because reading resumed during the drain, and the peak must have kept its
        // bound then too.
        Assert.InRange(rig.Main.PeakReceiveQueueBytes, 1 << 16, (1 << 16) + 4 * SocketTcpRoutine.ReceiveBufferSize);
    }

    [Fact]
    public async Task A_message_too_large_for_a_frame_is_refused_with_an_error_and_not_queued()
    {
        await using var rig = new NetRig();
        rig.Connect();
        var random = new Random(5);
        var nick = new string(Enumerable.Range(0, 120_000).Select(_ => (char)random.Next('!', '~')).ToArray());

        // The call does not throw to the sender; the refusal shows only as a console message and
        // an empty queue.
        rig.Socket.SendMainMsg(new C2WS_CreateRole { NickName = nick });

        Assert.Equal(0, rig.Main.SendQueueCount);
        Assert.Contains(rig.Warnings, w => w.Contains("is not sent") && w.Contains("65531"));
    }

    [Fact]
    public async Task Three_600_byte_frames_go_out_one_per_update()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();
        foreach (var request in LongRequests(3))
            rig.Socket.SendMainMsg(request);

        // Each frame fills a batch of its own, so the queue goes from 3 to 2, 1 and 0.
        Assert.Equal([2, 1, 0], StepAndCountWaiting(rig, 3));
        Assert.True(NetRig.WaitUntil(() => session.RequestCount == 3));
        Assert.True(rig.StepUntil(() => rig.CreateRoleReplies.Count == 3));
    }

    [Fact]
    public async Task After_five_batches_one_update_sends_nothing()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();
        foreach (var request in LongRequests(7))
            rig.Socket.SendMainMsg(request);

        // The sixth entry repeats the 2: five batches have used up the send budget, and that
        // update only starts it afresh. The last two requests follow in updates seven and eight.
        Assert.Equal([6, 5, 4, 3, 2, 2, 1, 0], StepAndCountWaiting(rig, 8));
        Assert.True(NetRig.WaitUntil(() => session.RequestCount == 7));
    }

    [Fact]
    public async Task Small_frames_share_a_batch_up_to_its_byte_budget()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();
        var request = new C2WS_CreateRole { JobId = 1, Sex = 1, NickName = "abc" };
        int length = ClientFrameWriter.MakeData(request).Length;
        // Whole frames only, so the division rounds down. With frames of 15 bytes, for example,
        // 1024 / 15 = 68 fit, 69 are queued and one is left for the second update.
        int perBatch = 1024 / length;
        for (int i = 0; i < perBatch + 1; i++)
            rig.Socket.SendMainMsg(request);

        Assert.Equal([1, 0], StepAndCountWaiting(rig, 2));
        Assert.True(NetRig.WaitUntil(() => session.RequestCount == perBatch + 1));
    }

    [Fact]
    public async Task A_frame_split_at_any_offset_is_queued_only_after_its_second_part()
    {
        // The callback needs the rig, but the rig takes the faults in its constructor, so the
        // reference is filled in afterwards.
        NetRig? rigRef = null;
        var queuedBetweenParts = new List<int>();
        var faults = new ServerFaults
        {
            BetweenParts = async (written, cancel) =>
            {
                // Once the client has read the first part, nothing of the split frame may be queued.
                var routine = rigRef!.Main;
                // Both sides count bytes over the whole connection, so reaching the written count
                // means the first part has been read. The deadline keeps a stuck client from
                // hanging the server's callback.
                long deadline = Environment.TickCount64 + NetRig.TimeoutMs;
                while (routine.ReceivedBytes < written && Environment.TickCount64 < deadline)
                    await Task.Yield();
                lock (queuedBetweenParts) queuedBetweenParts.Add(routine.ReceiveQueueCount);
            },
        };
        await using var rig = new NetRig(faults);
        rigRef = rig;
        rig.Connect();
        int frameLength = ServerFrameWriter.Build(new WS2C_ReturnCreateRole { Result = true, RoleId = 1 }).Length;

        // Each round asks for one role, so after round n there are n replies. The ids stay small
        // enough for one varint byte, which keeps each reply as long as the frame measured above.
        for (int split = 1; split < frameLength; split++)
        {
            faults.SplitAt = split;
            rig.Socket.SendMainMsg(new C2WS_CreateRole { NickName = "split" });
            Assert.True(rig.StepUntil(() => rig.CreateRoleReplies.Count == split), $"split at {split}");
        }

        // One entry for each split point; the registration answer went out before SplitAt was set
        // and adds none.
        Assert.Equal(frameLength - 1, queuedBetweenParts.Count);
        Assert.All(queuedBetweenParts, n => Assert.Equal(0, n));
        Assert.Equal(0, rig.Main.DroppedFrameCount);
        Assert.Equal(Enumerable.Range(1, frameLength - 1).Select(i => (long)i), rig.CreateRoleReplies.Select(r => r.RoleId));
    }

    [Fact]
    public async Task Frames_merged_into_one_write_are_all_queued()
    {
        // The registration answer and two replies go out together.
        await using var rig = new NetRig(new ServerFaults { MergeCount = 3 });
        // NetRig.Connect would wait for the registration answer, which the server holds back until
        // two more frames are there to go with it.
        rig.Socket.ConnectToMainSocket("127.0.0.1", rig.Server.Port);
        Assert.True(rig.StepUntil(() => rig.ConnectedEvents == 1));
        rig.StepToFreshReceiveBudget();
        rig.Socket.SendMainMsg(new C2WS_CreateRole { NickName = "a" });
        rig.Socket.SendMainMsg(new C2WS_CreateRole { NickName = "b" });
        // Both requests go in one batch; its update has already received, so nothing is dispatched yet.
        Assert.True(rig.StepUntil(() => rig.Main.SendQueueCount == 0));

        // Without stepping, the count shows that a single write was cut into all three frames.
        Assert.True(NetRig.WaitUntil(() => rig.Main.ReceiveQueueCount == 3));
        rig.Entry.Step();

        Assert.Single(rig.RegReplies);
        Assert.Equal(2, rig.CreateRoleReplies.Count);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(100)]
    public async Task A_burst_of_round_trips_takes_the_frames_the_budgets_allow_and_at_most_a_tenth_more(int receiveBudget)
    {
        const int Count = 1_000;
        await using var rig = new NetRig();
        var session = rig.Connect();
        // Set after connecting, so that only the burst runs under the changed budget.
        rig.Socket.MaxReceiveCount = receiveBudget;
        var request = new C2WS_CreateRole { JobId = 1, Sex = 1, NickName = "burst" };

        for (int i = 0; i < Count; i++)
            rig.Socket.SendMainMsg(request);
        int frames = 0;
        while (rig.CreateRoleReplies.Count < Count)
        {
            // The loopback answers within a frame, as a server does at a game's frame rate.
            Assert.True(NetRig.WaitUntil(() => NetworkCaughtUp(rig, session, Count)));
            rig.Entry.Step();
            // Bounds the loop at ten updates per request, so a stalled exchange fails instead of
            // running on.
            Assert.True(++frames < 10 * Count);
        }

        // The lower bound is worked out from the number of requests, the frame length and the
        // socket's budgets. A minimum of 200 would allow up to 200 * 11 / 10 = 220 updates; fewer
        // than the minimum would mean that a budget is not kept.
        int minimum = SocketBudgets.RoundTripUpdates(Count, ClientFrameWriter.MakeData(request).Length, rig.Socket);
        Assert.InRange(frames, minimum, minimum * 11 / 10);
    }

    /// <summary>Every frame handed to the socket has been answered, and every answer has been read.</summary>
    internal static bool NetworkCaughtUp(NetRig rig, GameServerSession session, int sent) =>
        !rig.Main.IsSending
        && session.RequestCount == sent - rig.Main.SendQueueCount
        && session.FramesSent == 1 + session.RequestCount
        && rig.Main.ReceivedBytes == session.BytesWritten;
}
