/*
 * Drives the client's main connection against a loopback server, with a separate NetRig for each
 * test. A test usually connects, acts through rig.Socket or the server's session, then steps
 * frames until the expected effect shows in the rig's records: connects, replies, disconnects and
 * warnings. StepUntil is used where the client's update must run, while the static WaitUntil is
 * used for conditions that change without it, such as the server noticing a close. The order of
 * sends and waits matters, because several tests prove something about an earlier frame by the
 * arrival of a later one.
 */
using Corvel.Core;
using Corvel.Net;
using Corvel.Proto;
using GameServer;
using Google.Protobuf;

namespace Corvel.Tests.Net;

/// <summary>The main connection through the loopback game server: connect, round trips, closes by either side.</summary>
public sealed class SocketConnectionTests
{
    [Fact]
    public async Task Connecting_announces_the_connection_and_the_registration_answer()
    {
        await using var rig = new NetRig();

        rig.Connect();

        Assert.Equal(1, rig.ConnectedEvents);
        Assert.True(rig.Socket.IsConnectToMainSocket);
        Assert.Equal(SocketState.Connected, rig.Main.State);
        Assert.True(rig.RegReplies[0].Result);
        // The connected routine is the one entry in the manager's update list; a local DisConnect
        // takes it out again.
        Assert.Equal(1, rig.Socket.UpdatingCount);
    }

    [Fact]
    public async Task The_heartbeat_ticks_every_interval_of_real_time_while_the_main_connection_is_up()
    {
        await using var rig = new NetRig();
        rig.Connect();
        int interval = rig.Socket.HeartbeatInterval;
        int ticks = 0;

        // The tick moves to the frame's time in the first frame more than an interval after the last one.
        for (int frame = 0; frame < 25 * 60; frame++)
        {
            // Read before the step, because the step may overwrite it; the frame's time is read
            // after the step, because a tick is stamped with that time.
            float before = rig.Socket.PrevHeartbeatTime;
            rig.Entry.Step();
            float now = Platform.Timing.Time.RealtimeSinceStartup;
            float after = rig.Socket.PrevHeartbeatTime;
            if (after != before)
            {
                ticks++;
                Assert.Equal(now, after);
                // The comparison is strict. With an interval of 10 and a last tick at 5, a frame
                // at exactly 15 must not tick and the next one must.
                Assert.True(now > before + interval, $"ticked at {now} after {before}");
            }
            else
            {
                Assert.True(now <= before + interval, $"no tick at {now} after {before}");
            }
        }
        // Whether a third tick fits depends on how long before the loop the last one fell.
        Assert.InRange(ticks, 2, 3);

        rig.Main.DisConnect();
        float last = rig.Socket.PrevHeartbeatTime;
        // Runs a second longer than the interval, so a heartbeat that was still alive would have
        // ticked; a shorter run would prove nothing.
        rig.Entry.StepSeconds(interval + 1);
        Assert.Equal(last, rig.Socket.PrevHeartbeatTime);
    }

    [Fact]
    public async Task Each_create_role_request_is_answered_with_a_new_role()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();

        rig.Socket.SendMainMsg(new C2WS_CreateRole { JobId = 1, Sex = 0, NickName = "Ada" });
        rig.Socket.SendMainMsg(new C2WS_CreateRole { JobId = 2, Sex = 1, NickName = "Bo" });

        Assert.True(rig.StepUntil(() => rig.CreateRoleReplies.Count == 2));
        Assert.Equal([1L, 2L], rig.CreateRoleReplies.Select(r => r.RoleId));
        Assert.All(rig.CreateRoleReplies, r => Assert.True(r.Result));
        // The session keeps only the latest name, so this shows that the second request was
        // handled last.
        Assert.Equal("Bo", session.LastNickName);
    }

    [Fact]
    public async Task Messages_sent_before_the_connection_is_up_go_out_once_it_is()
    {
        await using var rig = new NetRig();
        rig.Socket.SendMainMsg(new C2WS_CreateRole { NickName = "early" });
        // Lets a few updates pass with the message waiting and no connection, so an update that
        // discarded it would be caught.
        rig.Entry.Step(3);

        rig.Connect();

        Assert.True(rig.StepUntil(() => rig.CreateRoleReplies.Count == 1));
        Assert.Equal("early", rig.Server.Session(0).LastNickName);
    }

    [Fact]
    public async Task Code_25001_reaches_its_handler_and_20001_reaches_none()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();

        Assert.True(GameEntry.Event.SocketEvent.HasKey(WS2C_ReturnCreateRole.Code));
        Assert.False(GameEntry.Event.SocketEvent.HasKey(C2WS_CreateRole.Code));
        // Taken after connecting, because the registration answer has already been received by
        // then and the count need not start at zero.
        var dispatched = rig.Main.DispatchedCount;
        // Sent ahead of the frame that has a handler, so once that reply arrives this one has been
        // through dispatch too.
        await session.SendRawAsync(ServerFrameWriter.Build(C2WS_CreateRole.Code, 2, new C2WS_CreateRole { NickName = "x" }.ToByteArray()));
        await session.SendAsync(new WS2C_ReturnCreateRole { Result = true, RoleId = 99 });

        Assert.True(rig.StepUntil(() => rig.CreateRoleReplies.Count == 1));
        Assert.Equal(99, rig.CreateRoleReplies[0].RoleId);
        // A frame without a listener still counts as dispatched and not as dropped, hence two more
        // here and zero drops below.
        Assert.Equal(dispatched + 2, rig.Main.DispatchedCount);
        Assert.Equal(0, rig.Main.DroppedFrameCount);
    }

    [Fact]
    public async Task A_failing_handler_or_a_message_that_does_not_parse_is_logged_and_receiving_goes_on()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();
        const ushort code = 31000;
        SocketEvent.OnActionHandler throwing = _ => throw new InvalidOperationException("handler bug");
        GameEntry.Event.SocketEvent.AddEventListener(code, throwing);

        // All three frames go out in one write with the good one last, so its arrival proves that
        // neither failure stopped the loop. In 0xFF 0xFF 0xFF each byte has its continuation bit
        // set, so the protobuf tag never ends and parsing fails.
        await session.SendRawAsync([
            .. ServerFrameWriter.Build(code, 3, [1]),
            .. ServerFrameWriter.Build(WS2C_ReturnCreateRole.Code, 3, [0xFF, 0xFF, 0xFF]),
            .. ServerFrameWriter.Build(new WS2C_ReturnCreateRole { RoleId = 5 }),
        ]);

        Assert.True(rig.StepUntil(() => rig.CreateRoleReplies.Count == 1));
        Assert.Equal(5, rig.CreateRoleReplies[0].RoleId);
        Assert.Contains(rig.Warnings, w => w.Contains("handler bug"));
        Assert.Contains(rig.Warnings, w => w.Contains("WS2C_ReturnCreateRole does not parse"));
        // The listener was added through the static GameEntry, so it is taken off again; removal
        // needs the same delegate, which is why it is held in a variable.
        GameEntry.Event.SocketEvent.RemoveEventListener(code, throwing);
    }

    [Fact]
    public async Task A_server_that_closes_is_announced_after_the_frames_it_sent_before()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();

        await session.SendAsync(new WS2C_ReturnCreateRole { RoleId = 1 });
        session.Close();

        // Waits for the disconnect alone. The reply must already be there when it is announced,
        // which is what fixes the order.
        Assert.True(rig.StepUntil(() => rig.Disconnects.Count == 1));
        Assert.Single(rig.CreateRoleReplies);
        Assert.Equal(SocketDisconnectReason.ClosedByPeer, rig.Disconnects[0]);
        // A close by the server leaves Lost, a local DisConnect leaves Idle and a refused connect
        // leaves Failed.
        Assert.Equal(SocketState.Lost, rig.Main.State);
        Assert.False(rig.Socket.IsConnectToMainSocket);
        // Further updates on a lost connection must not announce the loss again.
        rig.Entry.Step(5);
        Assert.Single(rig.Disconnects);
    }

    [Fact]
    public async Task A_server_that_closes_inside_a_frame_is_reported_as_a_truncated_frame()
    {
        // Frame 0 is the registration answer, frame 1 the first reply.
        await using var rig = new NetRig(new ServerFaults { FaultOf = i => i == 1 ? FrameFault.CloseMidFrame : FrameFault.None });
        rig.Connect();

        rig.Socket.SendMainMsg(new C2WS_CreateRole { NickName = "cut" });

        Assert.True(rig.StepUntil(() => rig.Disconnects.Count == 1));
        // The unfinished frame is counted as a fault when the stream ends and yields no reply.
        Assert.Equal(1, rig.Main.FaultCount(ServerFrameFault.Truncated));
        Assert.Empty(rig.CreateRoleReplies);
        Assert.Contains(rig.Warnings, w => w.Contains("connection closed inside a frame"));
    }

    [Fact]
    public async Task DisConnect_closes_leaves_the_update_list_and_is_announced()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();

        rig.Main.DisConnect();

        // Checked without stepping a frame, so DisConnect must announce, reset the state and leave
        // the list before it returns.
        Assert.Equal([SocketDisconnectReason.ClosedLocally], rig.Disconnects);
        Assert.Equal(SocketState.Idle, rig.Main.State);
        Assert.Equal(0, rig.Socket.UpdatingCount);
        Assert.False(rig.Socket.IsConnectToMainSocket);
        Assert.True(NetRig.WaitUntil(() => session.IsClosed));
        // On an idle connection a second call announces nothing.
        rig.Main.DisConnect();
        Assert.Single(rig.Disconnects);
    }

    [Fact]
    public async Task Reconnecting_after_the_server_went_quiet_closes_the_old_socket()
    {
        await using var rig = new NetRig();
        await using var second = LoopbackGameServer.Start();
        var first = rig.Connect();
        // The server stops sending but keeps its side open: only the client's close ends the session.
        first.CloseSend();
        Assert.True(rig.StepUntil(() => rig.Main.State == SocketState.Lost));

        rig.Socket.ConnectToMainSocket("127.0.0.1", second.Port);

        // Connecting again from Lost has to close the old socket first; otherwise the first
        // session would stay open.
        Assert.True(NetRig.WaitUntil(() => first.IsClosed));
        // Both counts include the first connection, so two means that the second server has
        // accepted and answered.
        Assert.True(rig.StepUntil(() => rig.ConnectedEvents == 2 && rig.RegReplies.Count == 2));
        Assert.Equal(SocketState.Connected, rig.Main.State);
        Assert.Equal(second.Port, rig.Main.RemoteEndPoint!.Port);
    }

    [Fact]
    public async Task DisConnect_after_the_server_went_quiet_still_closes_the_socket_and_leaves_the_list()
    {
        await using var rig = new NetRig();
        var session = rig.Connect();
        session.CloseSend();
        Assert.True(rig.StepUntil(() => rig.Disconnects.Count == 1));

        rig.Main.DisConnect();

        Assert.True(NetRig.WaitUntil(() => session.IsClosed));
        Assert.Equal(0, rig.Socket.UpdatingCount);
        Assert.Equal(SocketState.Idle, rig.Main.State);
        // The loss was announced when the server went quiet, so DisConnect only cleans up here and
        // adds no ClosedLocally entry.
        Assert.Equal([SocketDisconnectReason.ClosedByPeer], rig.Disconnects);
    }

    [Fact]
    public async Task A_refused_connect_is_announced_and_a_bad_address_is_logged()
    {
        await using var rig = new NetRig();
        // Read before the server is disposed; afterwards nothing listens on this port and the
        // connect is refused.
        int port = rig.Server.Port;
        await rig.Server.DisposeAsync();

        rig.Socket.ConnectToMainSocket("127.0.0.1", port);
        Assert.True(rig.StepUntil(() => rig.Disconnects.Count == 1));
        Assert.Equal(SocketDisconnectReason.ConnectFailed, rig.Disconnects[0]);
        Assert.Equal(SocketState.Failed, rig.Main.State);

        // A host name is not an IP address. The warning is expected straight after the call, with
        // no frame stepped, unlike the refused connect above, which is announced during updates.
        rig.Socket.ConnectToMainSocket("localhost", port);
        Assert.Contains(rig.Warnings, w => w.StartsWith("连接失败=", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_routine_taken_again_from_the_pool_starts_clean()
    {
        await using var rig = new NetRig();
        var routine = rig.Socket.CreateSocketTcpRoutine();
        bool connected = false;
        routine.OnConnectOK = () => connected = true;
        routine.Connect("127.0.0.1", rig.Server.Port);
        Assert.True(rig.StepUntil(() => connected));
        // The client can see its connect succeed before the server has registered the session, so
        // Session(0) has to wait for it.
        Assert.True(NetRig.WaitUntil(() => rig.Server.SessionCount == 1));
        var session = rig.Server.Session(0);
        // Leave a frame in each queue and a dropped frame in the counts.
        await session.SendRawAsync([.. ServerFrameWriter.Build(new WS2C_ReturnCreateRole(), FrameFault.DamageCrc), .. ServerFrameWriter.Build(new WS2C_ReturnCreateRole())]);
        Assert.True(rig.StepUntil(() => routine.DroppedFrameCount == 1));
        // The good frame must stay unhandled, so this waits on the condition alone instead of
        // stepping more frames, which could dispatch it.
        Assert.True(NetRig.WaitUntil(() => routine.ReceiveQueueCount == 1));
        routine.SendMsg(new C2WS_CreateRole());

        rig.Socket.ReleaseSocketTcpRoutine(routine);
        var again = rig.Socket.CreateSocketTcpRoutine();

        // Without this check the zeros below could come from a new object and would say nothing
        // about the reset.
        Assert.Same(routine, again);
        Assert.Equal(SocketState.Idle, again.State);
        Assert.Equal(0, again.SendQueueCount);
        Assert.Equal(0, again.ReceiveQueueCount);
        Assert.Equal(0, again.DroppedFrameCount);
        Assert.Equal(0, again.DispatchedCount);
        Assert.Equal(0, again.ReceiveBudgetUsed);
        // A callback left in place would fire for whoever takes the routine next.
        Assert.Null(again.OnConnectOK);
        Assert.True(NetRig.WaitUntil(() => session.IsClosed));
        rig.Socket.ReleaseSocketTcpRoutine(again);
    }
}
