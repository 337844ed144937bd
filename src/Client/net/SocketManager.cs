using System.Collections;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Engine;
using Game;
using LuaRuntime;
using TcpSocket = System.Net.Sockets.Socket;

namespace Socket;

/// <summary>
/// The client's one channel to the game server, on the scene object "SocketManager" kept for the whole run.
/// The scripts connect, send and close; the channel tells them the outcome of each connect once, through the
/// connect callback, and hands them every server message, at most 30 a frame ("Startup.Receive", through
/// <see cref="MyLuaManager"/>). Everything runs on the main
/// thread; the asynchronous connect's completion only queues its result, which the next frame applies.
/// </summary>
public sealed class SocketManager : Behaviour
{
    /// <summary>Command number of the seed marker that the reader hands over when the seed packet arrives.</summary>
    [NotForScripts]
    public const int FIRST_RESP_MSG_CMD = 0;

    /// <summary>Send time-out of the socket, in milliseconds.</summary>
    public const int sockTimeOut = 3000;

    /// <summary>Seconds of frame clock allowed for the seed packet.</summary>
    public const int waiteResponseTimeOut = 3;

    private const string ObjectName = "SocketManager";
    private const int MaxDeliveriesPerFrame = 30;
    private const float ReconnectPause = 0.1f;

    private static SocketManager? instance;

    internal TcpSocket? socket;
    internal SOCKET_STATE curState = SOCKET_STATE.None;
    internal bool receiveLoop;
    internal float waiteResponseTime = -1f;
    private Action<bool>? connectBack;
    private readonly Queue<Message> receiveMsgs = new();
    private Routine? connectRoutine;
    private byte[] sendBuffer = new byte[256];

    // Completions of asynchronous connects, from worker threads; the frame step applies each one that still
    // belongs to the current socket.
    private readonly ConcurrentQueue<ConnectResult> completions = new();

    /// <summary>The single channel; made on first use (again if its object was destroyed).</summary>
    public static SocketManager Instance
    {
        get
        {
            if (EngineObject.IsAlive(instance)) return instance!;
            var holder = new SceneObject(ObjectName);
            instance = holder.AddComponent<SocketManager>();
            holder.KeepAcrossSceneLoads();
            return instance;
        }
    }

    /// <summary>Turns a host name into its addresses (blocking); replaceable so that tests never resolve real names.</summary>
    [NotForScripts]
    public static Func<string, IPAddress[]> HostResolver { get; set; } = Dns.GetHostAddresses;

    internal int PendingMessageCount => receiveMsgs.Count;

    internal bool HasPendingCompletion => !completions.IsEmpty;

    /// <summary>
    /// Starts a connection to <paramref name="host"/> and <paramref name="port"/>. An open or pending channel is
    /// closed first and the new attempt starts 0.1 s later. <paramref name="callBack"/> hears the outcome once:
    /// true when the server's seed packet arrives, false when the attempt fails.
    /// </summary>
    public void Connect(string host, int port, Action<bool>? callBack = null)
    {
        connectBack = callBack;
        receiveMsgs.Clear();
        Receive.ClearRecive();
        // Only the latest attempt may go on: two routines past their pause would each open a socket.
        StopRoutine(connectRoutine);
        connectRoutine = StartRoutine(NetConnect(host, port));
    }

    /// <summary>
    /// Sends one message: <paramref name="msg"/> as hexadecimal text (<paramref name="msgType"/> 1, the default)
    /// or as UTF-8 text. Text that does not parse, a payload too long for a frame, or a failed send raises to the caller.
    /// </summary>
    public void OnSendMsg(int cmd, string msg, int msgType = (int)MSG_TYPE.BUFF)
    {
        var s = socket;
        if (s is null)
        {
            Engine.Log.Error("网络已经断开");
            return;
        }
        if (!s.Connected || curState != SOCKET_STATE.Opened)
        {
            Close();
            return;
        }
        if (!Receive.IsSeedInit()) return;
        var length = Send.OnSend(cmd, msg, msgType, ref sendBuffer);
        try
        {
            SendAll(s, sendBuffer, length);
        }
        catch (SocketException e)
        {
            // The send stream has already run past this frame, so the connection cannot go on.
            Engine.Log.Error("发送异常:" + e.Message);
            Close();
            throw;
        }
    }

    /// <summary>Sends the whole frame, waiting at most <see cref="sockTimeOut"/> ms for room on the socket.</summary>
    /// <remarks>
    /// The socket is non-blocking and the wait is a poll of our own, which costs nothing while the socket has
    /// room; a time-out set on the socket itself makes the runtime wait through its event thread instead.
    /// </remarks>
    private static void SendAll(TcpSocket s, byte[] frame, int length)
    {
        var sent = s.Send(frame, 0, length, SocketFlags.None, out var error);
        if (sent == length) return;
        var deadline = Environment.TickCount64 + sockTimeOut;
        while (true)
        {
            if (error != SocketError.Success && error != SocketError.WouldBlock) throw new SocketException((int)error);
            var left = deadline - Environment.TickCount64;
            if (left <= 0 || !s.Poll((int)left * 1000, SelectMode.SelectWrite)) throw new SocketException((int)SocketError.TimedOut);
            sent += s.Send(frame, sent, length - sent, SocketFlags.None, out error);
            if (sent == length) return;
        }
    }

    /// <summary>Closes the channel: the socket, the queue and the reader. The connect callback is not called.</summary>
    public void Close()
    {
        waiteResponseTime = -1f;
        receiveLoop = false;
        curState = SOCKET_STATE.Closed;
        try
        {
            var s = socket;
            socket = null;
            s?.Close();
            receiveMsgs.Clear();
            Receive.ClearRecive();
        }
        catch (Exception e)
        {
            Engine.Log.Error("关闭异常：" + e.Message);
        }
    }

    /// <summary>Queues a message from the reader, or opens the channel when it is the seed marker.</summary>
    [NotForScripts]
    public void AddReceiveMsg(Message msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (curState == SOCKET_STATE.WaiteResponse && msg.msgCmd == FIRST_RESP_MSG_CMD)
        {
            Engine.Log.Info("收到响应，连接服务器成功");
            curState = SOCKET_STATE.Opened;
            OnConnectCahnge(true);
            MyLuaManager.Instance.CallFunction(MyLuaManager.LUA_MSG_CONNECT, true);
            return;
        }
        receiveMsgs.Enqueue(msg);
    }

    private void OnConnectCahnge(bool succ)
    {
        var back = connectBack;
        if (back is null) return;
        connectBack = null;
        back(succ);
    }

    private IEnumerator NetConnect(string host, int port)
    {
        if (curState != SOCKET_STATE.None)
        {
            Close();
            yield return new WaitSeconds(ReconnectPause);
        }
        BeginAttempt(host, port);
    }

    private void BeginAttempt(string host, int port)
    {
        try
        {
            var addresses = HostResolver(host);
            if (addresses is null || addresses.Length == 0)
            {
                Engine.Log.Error("主机地址解析错误，host=" + host);
                curState = SOCKET_STATE.Fail;
                return;
            }
            var address = addresses[0];
            var s = new TcpSocket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            socket = s;
            curState = SOCKET_STATE.BeginConnect;
            Engine.Log.Info("开始连接host:" + host + ", ip:" + address + "->port:" + port);
            BeginConnect(s, new IPEndPoint(address, port));
        }
        catch (SocketException e)
        {
            curState = SOCKET_STATE.Fail;
            LogSocketError(e);
        }
        catch (Exception e)
        {
            // A bad port or host text fails the attempt like any socket error, so the callback still hears false.
            curState = SOCKET_STATE.Fail;
            Engine.Log.Error("socket连接异常：" + e.Message);
        }
    }

    /// <summary>The asynchronous connect: a worker thread makes it and then runs the completion.</summary>
    /// <remarks>
    /// A connect begun on the runtime's own asynchronous path ties the socket to the runtime's event thread
    /// for good, and every later send and receive pays for that (a good part of a busy stream's throughput).
    /// </remarks>
    private void BeginConnect(TcpSocket s, IPEndPoint endPoint)
    {
        new Thread(() => ConnectCallBack(s, endPoint)) { IsBackground = true, Name = "socket connect" }.Start();
    }

    // Worker thread: touches nothing of the channel, only queues what happened for the frame step.
    private void ConnectCallBack(TcpSocket s, IPEndPoint endPoint)
    {
        try
        {
            s.Connect(endPoint);
            completions.Enqueue(new ConnectResult(s, s.Connected, null));
        }
        catch (SocketException e)
        {
            completions.Enqueue(new ConnectResult(s, false, e));
        }
        catch (ObjectDisposedException)
        {
            // Closed while connecting: the attempt is over and nothing waits for it.
        }
    }

    private void ApplyCompletions()
    {
        while (completions.TryDequeue(out var done))
        {
            if (!ReferenceEquals(done.Socket, socket) || curState != SOCKET_STATE.BeginConnect) continue;
            if (done.Connected)
            {
                Engine.Log.Info("连接到端口,等待响应");
                // Sends wait for room by themselves, within the send time-out.
                done.Socket.Blocking = false;
                curState = SOCKET_STATE.WaiteResponse;
                Receive.ClearRecive();
                receiveLoop = true;
            }
            else if (done.Error is not null)
            {
                curState = SOCKET_STATE.Fail;
                LogSocketError(done.Error);
            }
            else
            {
                curState = SOCKET_STATE.Fail;
                Engine.Log.Error("socket连接失败");
            }
        }
    }

    /// <summary>The frame step: applies connect completions, polls the reader, watches the seed deadline, reports failures and delivers messages.</summary>
    protected override void Update()
    {
        ApplyCompletions();
        if (curState == SOCKET_STATE.Closed) return;
        if (receiveLoop && socket is not null) Receive.OnReceive(socket);
        switch (curState)
        {
            case SOCKET_STATE.WaiteResponse:
                var now = Engine.Clock.Time;
                if (waiteResponseTime < 0f) waiteResponseTime = now + waiteResponseTimeOut;
                if (now > waiteResponseTime)
                {
                    Engine.Log.Error("等待服务器响应超时");
                    curState = SOCKET_STATE.Fail;
                }
                break;
            case SOCKET_STATE.Fail:
                OnConnectCahnge(false);
                Close();
                break;
            case SOCKET_STATE.Opened:
                Deliver();
                break;
        }
    }

    private void Deliver()
    {
        for (var n = 0; n < MaxDeliveriesPerFrame && curState == SOCKET_STATE.Opened && receiveMsgs.TryDequeue(out var msg); n++)
            MyLuaManager.Instance.SocketReceive(msg.msgCmd, msg.msgData ?? []);
        // A connection the server ended closes once what it sent before leaving has been handed over.
        if (curState == SOCKET_STATE.Opened && socket is null && receiveMsgs.Count == 0) Close();
    }

    /// <summary>
    /// Called by the reader when the server has closed the connection or the socket has failed: the socket is
    /// closed and sends report the disconnect. Before the seed packet the attempt has failed; after it, the
    /// messages already queued are still delivered and the channel then closes.
    /// </summary>
    internal void OnConnectionLost()
    {
        var s = socket;
        if (s is null) return;
        Engine.Log.Error("与服务器的连接已断开");
        receiveLoop = false;
        socket = null;
        s.Close();
        if (curState == SOCKET_STATE.WaiteResponse) curState = SOCKET_STATE.Fail;
    }

    private void LogSocketError(SocketException e) =>
        Engine.Log.Error(string.Format("socket连接异常：SocketErrorCode={0}, ErrorCode={1}, Message={2}", e.SocketErrorCode, e.ErrorCode, e.Message));

    /// <summary>Closes the channel with its object.</summary>
    protected override void OnDestroy() => Close();

    internal static void ResetForTests()
    {
        if (instance is not null)
        {
            var s = instance.socket;
            instance.socket = null;
            s?.Close();
        }
        instance = null;
        HostResolver = Dns.GetHostAddresses;
        Receive.ResetForTests();
        MessageManager.ResetForTests();
    }

    private readonly record struct ConnectResult(TcpSocket Socket, bool Connected, SocketException? Error);
}
