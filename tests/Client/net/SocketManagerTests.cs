/*
 * Drives the socket channel over real loopback connections while the test decides when frames run.
 * StepUntil runs frames until a condition holds, whereas SpinUntil waits without them, which lets
 * a test pile up bytes or completions before the channel handles them. Results are read from three
 * places: Outcomes for the connect callback, Scripts for what reaches the script side, and the
 * recorded info and error texts. Many tests run a few frames more after the result, so that a late
 * or repeated report would show.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Socket;
using Loopback;

namespace Client.Tests.Net;

/// <summary>The channel against the loopback game server: opening, sending, delivery, deadlines and every way an attempt ends.</summary>
public sealed class SocketManagerTests : ChannelTest
{
    private readonly List<LoopbackGameServer> _servers = new();

    public override void Dispose()
    {
        // The base is disposed first, so the servers are still running while it cleans up.
        base.Dispose();
        foreach (var server in _servers) server.Dispose();
    }

    private LoopbackGameServer Server(GameServerOptions? options = null)
    {
        var server = new LoopbackGameServer(options);
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// The wait ends at count or more, so callers compare the whole list afterwards to catch a
    /// surplus message.
    /// </summary>
    private void StepUntilReceived(int count) =>
        StepUntil(() => Scripts.Received.Count >= count, count + " messages reach the scripts");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_reports_success_once_through_the_callback_and_to_the_scripts(bool withCallback)
    {
        var server = Server();

        Manager.Connect("127.0.0.1", server.Port, withCallback ? RecordOutcome : null);
        StepUntil(() => Manager.curState == SOCKET_STATE.Opened, "the channel opens");
        // Extra frames after opening would expose a second report to the callback or the scripts.
        Frames(3);

        Assert.Equal(withCallback ? [true] : [], Outcomes);
        Assert.Equal([true], Scripts.Connects);
        Assert.Equal(
            ["开始连接host:127.0.0.1, ip:127.0.0.1->port:" + server.Port, "连接到端口,等待响应", "收到响应，连接服务器成功"],
            InfoTexts);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Sent_messages_come_back_through_the_server_in_order()
    {
        Open(Server().Port);

        // Without a type argument the text is read as hex digits, so this body is the two bytes 0A
        // and 0B. The STR message below goes out as UTF-8, where "héllo" takes six bytes, and the
        // empty BUFF message must still come back, with an empty body.
        Manager.OnSendMsg(7, "0A0B");
        Manager.OnSendMsg(8, "héllo", (int)MSG_TYPE.STR);
        Manager.OnSendMsg(9, "", (int)MSG_TYPE.BUFF);
        StepUntilReceived(3);

        Assert.Equal(["7:0A0B", "8:" + Hex(Encoding.UTF8.GetBytes("héllo")), "9:"], Scripts.Texts);
    }

    [Fact]
    public void A_send_that_cannot_be_built_raises_and_leaves_the_channel_in_step()
    {
        Open(Server().Port);

        // Scrambling depends on the bytes sent before, so a failed build must not move the send
        // seed or leave part of a message behind. The good message that follows proves it: it
        // could not come back as FF if the two ends had drifted apart.
        Assert.Throws<FormatException>(() => Manager.OnSendMsg(7, "0G"));
        Assert.Throws<ArgumentException>(() => Manager.OnSendMsg(7, new string('a', 70000), (int)MSG_TYPE.STR));
        Manager.OnSendMsg(7, "FF");
        StepUntilReceived(1);

        Assert.Equal(["7:FF"], Scripts.Texts);
        Assert.Equal(SOCKET_STATE.Opened, Manager.curState);
    }

    [Fact]
    public void A_burst_reaches_the_scripts_thirty_a_frame_in_arrival_order()
    {
        Open(Server().Port);

        // The text "75" is the number of messages the server is asked to send back.
        Manager.OnSendMsg(ServerCommands.Burst, "75", (int)MSG_TYPE.STR);
        // 75 frames of 6 header bytes, with payloads "1" to "75": 9 of one digit and 66 of two
        WaitForBytes(75 * 6 + 9 + 66 * 2);

        var perFrame = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var before = Scripts.Received.Count;
            Engine.Step(0f);
            perFrame.Add(Scripts.Received.Count - before);
        }

        // A frame delivers at most 30 messages: 75 leaves 45, then 15, then none, and the fourth
        // frame shows that nothing is delivered twice.
        Assert.Equal([30, 30, 15, 0], perFrame);
        Assert.Equal(Enumerable.Range(1, 75).Select(i => ServerCommands.Burst + ":" + Hex(Encoding.UTF8.GetBytes(i.ToString()))), Scripts.Texts);
    }

    [Fact]
    public void A_server_that_never_sends_the_seed_fails_three_seconds_after_the_first_waiting_frame()
    {
        Manager.Connect("127.0.0.1", Server(new GameServerOptions { SendSeed = false }).Port, RecordOutcome);
        StepUntil(() => Manager.curState == SOCKET_STATE.WaiteResponse, "the client connects");

        // The first of these frames starts the wait, so after twelve only 2.75 s have passed since
        // then, and the thirteenth reaches 3 s. Steps of 0.25 add up exactly in binary floating
        // point, which keeps the limit sharp.
        Frames(12, 0.25f);
        Assert.DoesNotContain("等待服务器响应超时", ErrorTexts);

        Frames(1, 0.25f);
        Assert.Contains("等待服务器响应超时", ErrorTexts);
        Assert.Equal(SOCKET_STATE.Fail, Manager.curState);
        // Failing and reporting are separate frames: the state is Fail first, and the next frame
        // calls the callback and closes the channel.
        Assert.Empty(Outcomes);

        Frames(1, 0.25f);
        Assert.Equal([false], Outcomes);
        Assert.Equal(SOCKET_STATE.Closed, Manager.curState);
        Assert.Null(Manager.socket);
    }

    public enum FailedAttempt { NoAddress, NameNotFound, PortOutOfRange, Refused, ClosedBeforeSeed }

    /// <summary>
    /// The expected line is compared only as a prefix, because what follows, such as the native
    /// error number, can differ between systems.
    /// </summary>
    [Theory]
    [InlineData(FailedAttempt.NoAddress, "主机地址解析错误，host=game.invalid")]
    [InlineData(FailedAttempt.NameNotFound, "socket连接异常：SocketErrorCode=HostNotFound, ErrorCode=")]
    [InlineData(FailedAttempt.PortOutOfRange, "socket连接异常：")]
    [InlineData(FailedAttempt.Refused, "socket连接异常：SocketErrorCode=ConnectionRefused, ErrorCode=")]
    [InlineData(FailedAttempt.ClosedBeforeSeed, "与服务器的连接已断开")]
    public void A_failed_attempt_reaches_the_callback_as_false_on_the_next_frame_and_closes(FailedAttempt attempt, string line)
    {
        var host = "127.0.0.1";
        // The two name failures end before there is an address to connect to, so this port plays
        // no part in them; the other cases set their own.
        var port = 1;
        using var closing = new TcpListener(IPAddress.Loopback, 0);
        switch (attempt)
        {
            case FailedAttempt.NoAddress:
                host = "game.invalid";
                // An empty answer and a thrown SocketException are different failures with
                // different log lines, so each has its own case.
                SocketManager.HostResolver = _ => [];
                break;
            case FailedAttempt.NameNotFound:
                host = "game.invalid";
                SocketManager.HostResolver = _ => throw new SocketException((int)SocketError.HostNotFound);
                break;
            case FailedAttempt.PortOutOfRange:
                // Port numbers end at 65535, so this one is rejected before any connection is
                // tried.
                port = 70000;
                break;
            case FailedAttempt.Refused:
                // Starting on port 0 makes the system pick a free port. Stopping the listener
                // again leaves a port on which nothing listens, so the connect is refused.
                closing.Start();
                port = ((IPEndPoint)closing.LocalEndpoint).Port;
                closing.Stop();
                break;
            case FailedAttempt.ClosedBeforeSeed:
                // This listener stays up, and the system completes the connect from its backlog
                // before AcceptSocket is called.
                closing.Start();
                port = ((IPEndPoint)closing.LocalEndpoint).Port;
                break;
        }

        Manager.Connect(host, port, RecordOutcome);
        if (Manager.curState == SOCKET_STATE.Fail)
        {
            // Failed inside the call: the report waits for the next frame.
            Assert.Empty(Outcomes);
            Engine.Step(0f);
        }
        else
        {
            if (attempt == FailedAttempt.ClosedBeforeSeed)
            {
                // The client must be waiting for the seed before the server side closes; only then
                // is this the loss of a made connection rather than a failed connect.
                StepUntil(() => Manager.curState == SOCKET_STATE.WaiteResponse, "the client connects");
                closing.AcceptSocket().Close();
            }
            StepUntil(() => Outcomes.Count > 0, "the attempt fails");
        }

        Assert.Contains(ErrorTexts, t => t.StartsWith(line, StringComparison.Ordinal));
        Assert.Equal([false], Outcomes);
        Assert.Equal(SOCKET_STATE.Closed, Manager.curState);
        Assert.Null(Manager.socket);
        // A failure goes to the callback alone; the scripts are told nothing.
        Assert.Empty(Scripts.Connects);
        Frames(2);
        Assert.Equal([false], Outcomes);
    }

    [Fact]
    public void Sending_with_no_channel_only_says_the_network_is_disconnected()
    {
        // The same answer is expected before a first connect and after a close: one error line per
        // send, with no exception and no change of state.
        Manager.OnSendMsg(1, "00");
        Open(Server().Port);
        Manager.Close();
        Manager.OnSendMsg(1, "00");

        Assert.Equal(["网络已经断开", "网络已经断开"], ErrorTexts);
        Assert.Equal(SOCKET_STATE.Closed, Manager.curState);
    }

    [Fact]
    public void Sending_while_the_connect_is_under_way_closes_the_channel_and_the_callback_is_never_called()
    {
        Manager.Connect("127.0.0.1", Server(new GameServerOptions { SendSeed = false }).Port, RecordOutcome);
        StepUntil(() => Manager.curState == SOCKET_STATE.WaiteResponse, "the client connects");

        Manager.OnSendMsg(1, "00");
        // Twenty frames of 0.25 s make 5 s, well past the three-second seed deadline. A deadline
        // left running after the close would add an error line or call the callback.
        Frames(20, 0.25f);

        Assert.Equal(SOCKET_STATE.Closed, Manager.curState);
        Assert.Empty(Outcomes);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Connecting_while_open_closes_at_once_and_only_the_new_callback_hears_the_new_attempt()
    {
        var server = Server();
        Open(server.Port);
        var second = new List<bool>();

        Manager.Connect("127.0.0.1", server.Port, second.Add);
        Assert.Equal(SOCKET_STATE.Closed, Manager.curState);
        Assert.Null(Manager.socket);

        // The new attempt starts only after a short pause, which is still on at 0.0625 s and over
        // by 0.125 s.
        Frames(1, 0.0625f);
        Assert.Equal(SOCKET_STATE.Closed, Manager.curState);
        Frames(1, 0.0625f);
        Assert.NotEqual(SOCKET_STATE.Closed, Manager.curState);

        StepUntil(() => Manager.curState == SOCKET_STATE.Opened, "the second attempt opens");
        Frames(3);

        // Outcomes holds the single true from the first opening; the second attempt answers only
        // to the callback passed with it.
        Assert.Equal([true], Outcomes);
        Assert.Equal([true], second);
        Assert.Equal(2, server.AcceptedCount);
    }

    [Fact]
    public void A_second_connect_during_the_pause_leaves_only_one_attempt_running()
    {
        var server = Server();
        Open(server.Port);

        Manager.Connect("127.0.0.1", server.Port, RecordOutcome);
        Frames(1, 0.0625f);
        // This call comes halfway through the pause and replaces the waiting attempt. The two
        // frames after it cover a full pause counted from here.
        Manager.Connect("127.0.0.1", server.Port, RecordOutcome);
        Frames(2, 0.0625f);
        StepUntil(() => Manager.curState == SOCKET_STATE.Opened, "the last attempt opens");
        Frames(3);

        // One true is from the first opening and one from the last attempt. Had the replaced
        // attempt run as well, there would be a third.
        Assert.Equal([true, true], Outcomes);
        // The server counts on its own time, so the test waits for two connections before checking
        // that there are exactly two.
        SpinUntil(() => server.AcceptedCount >= 2, "the server accepts");
        Assert.Equal(2, server.AcceptedCount);
    }

    [Fact]
    public void A_completion_that_arrives_after_close_or_replacement_changes_nothing()
    {
        var server = Server();

        Manager.Connect("127.0.0.1", server.Port, RecordOutcome);
        // No frame runs here, so the completion is queued but not handled when Close is called.
        // The frames after it must discard it: the line logged on connecting may not appear.
        SpinUntil(() => Manager.HasPendingCompletion, "the connect completes");
        Manager.Close();
        Frames(2);

        Assert.Equal(SOCKET_STATE.Closed, Manager.curState);
        Assert.Empty(Outcomes);
        Assert.DoesNotContain("连接到端口,等待响应", InfoTexts);

        Manager.Connect("127.0.0.1", server.Port, RecordOutcome);
        Frames(1, 0.125f);
        SpinUntil(() => Manager.HasPendingCompletion, "the second connect completes");
        // Kept to prove that the second connect really had a socket to replace, since
        // Manager.socket is null afterwards.
        var replaced = Manager.socket;
        Manager.Connect("127.0.0.1", server.Port, RecordOutcome);
        Engine.Step(0f);

        Assert.Null(Manager.socket);
        Assert.NotNull(replaced);
        Assert.Equal(SOCKET_STATE.Closed, Manager.curState);
        Assert.DoesNotContain("连接到端口,等待响应", InfoTexts);
        Assert.Empty(Outcomes);
    }

    [Fact]
    public void A_server_that_closes_is_noticed_after_what_it_sent_is_delivered()
    {
        Open(Server().Port);

        // The echo of this message and the server's close can reach the client together; the
        // message must be delivered before the close is acted on.
        Manager.OnSendMsg(5, "01");
        Manager.OnSendMsg(ServerCommands.Close, "");
        StepUntil(() => Manager.curState == SOCKET_STATE.Closed, "the channel closes");
        Manager.OnSendMsg(5, "02");

        Assert.Equal(["5:01"], Scripts.Texts);
        Assert.Equal(["与服务器的连接已断开", "网络已经断开"], ErrorTexts);
        // Losing an open channel is not a failed attempt, so the callback gets no false after its
        // true.
        Assert.Equal([true], Outcomes);
    }

    [Fact]
    public void A_send_the_broken_connection_refuses_raises_once_then_sends_report_the_disconnect()
    {
        Open(Server().Port);
        Manager.OnSendMsg(ServerCommands.Close, "");

        // No frames run, so only the sends can find out; the first ones may still be taken by the system.
        SocketException? refused = null;
        // The wait ends on an exception or on a change of state. The assertions then require both:
        // the refused send must throw and also close the channel.
        SpinUntil(() =>
        {
            try { Manager.OnSendMsg(5, "01"); }
            catch (SocketException e) { refused = e; }
            return refused is not null || Manager.curState != SOCKET_STATE.Opened;
        }, "a send fails");
        Manager.OnSendMsg(5, "01");

        Assert.NotNull(refused);
        Assert.Equal(SOCKET_STATE.Closed, Manager.curState);
        Assert.Single(ErrorTexts, t => t.StartsWith("发送异常:"));
        Assert.Equal("网络已经断开", ErrorTexts.Last());
    }

    [Fact]
    public void Garbage_from_the_server_is_logged_by_the_reader_and_the_channel_stays_open()
    {
        // This seed starts the client's receive stream at 0: 01 01 then reads as a length of 1, and 01 as its body.
        Open(Server(new GameServerOptions { Seed = 0x5C3A }).Port);

        // Traced from state 0, the first 01 decodes to 01 and moves the state to 1. The second
        // then decodes to 00, giving the length bytes 01 00, and the third decodes to a body of
        // 00.
        Manager.OnSendMsg(ServerCommands.Garbage, "010101");
        StepUntil(() => Errors.Any(), "the reader fails");

        Assert.StartsWith("接收异常:", Assert.Single(ErrorTexts));
        Assert.Equal(SOCKET_STATE.Opened, Manager.curState);
        // Sending must still work after the reader's error, so this call may not throw.
        Manager.OnSendMsg(5, "01");
    }

    [Fact]
    public void The_channel_lives_on_one_kept_object_and_destroying_it_closes_the_socket()
    {
        Open(Server().Port);
        var manager = Manager;
        // The socket is taken before the destroy, because the manager drops its own reference and
        // the test still has to see that the socket was disposed.
        var socket = manager.socket!;
        Assert.Same(manager, SocketManager.Instance);
        Assert.Equal("SocketManager", manager.SceneObject.Name);
        // Inside the test classes the plain name Engine means the inherited member, so the
        // namespace needs the global prefix.
        Assert.Equal(global::Engine.SceneManager.KeptSceneName, manager.SceneObject.Scene.Name);

        global::Engine.EngineObject.Destroy(manager.SceneObject);
        Engine.Step(0f);

        Assert.Throws<ObjectDisposedException>(() => socket.Available);
        Assert.Null(manager.socket);
        Assert.Equal(SOCKET_STATE.Closed, manager.curState);
        // Asking for Instance after the destroy gives a new manager instead of the dead one.
        Assert.NotSame(manager, SocketManager.Instance);
    }
}
