using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Engine;
using Socket;
using Loopback;
using TcpSocket = System.Net.Sockets.Socket;

namespace Client.Bench;

/// <summary>
/// Messages sent through the channel to the loopback game server and echoed back to the scripts' "Startup.Receive",
/// beside the same bytes through a bare socket to a bare echo server. Both send 30 messages between reads (the
/// channel delivers 30 a frame) and keep the same number of bytes in flight on the network, so the figure
/// compares what the channel adds: frames, both scrambling streams (the server's too), the queue and the
/// engine's frame itself.
/// </summary>
[MemoryDiagnoser]
public class ChannelBenchmarks
{
    private const int WindowBytes = 256 * 1024;
    private const int SendsPerFrame = 30;

    private string _root = "";
    private GameEngine _engine = null!;
    private LoopbackGameServer _server = null!;
    private RawEchoServer _rawServer = null!;
    private TcpSocket _raw = null!;
    private readonly CountingScripts _scripts = new();
    private string _payloadText = "";
    private byte[] _rawFrame = [];
    private readonly byte[] _rawReadBuffer = new byte[256 * 1024];

    /// <summary>The workload: 100,000 messages of 8 bytes, or 50 MB in messages of 4 KB.</summary>
    [Params("100000 x 8 B", "12800 x 4 KB")]
    public string Workload { get; set; } = "";

    private int Messages => Workload.StartsWith("100000") ? 100_000 : 12_800;

    private int PayloadBytes => Workload.StartsWith("100000") ? 8 : 4096;

    private int FrameBytes => MessageManager.LENGTH_SIZE + MessageManager.CMD_SIZE + PayloadBytes;

    [GlobalSetup]
    public void Setup()
    {
        SocketManager.ResetForTests();
        _root = Directory.CreateTempSubdirectory("channel-bench-").FullName;
        var entry = Path.Combine(_root, "content", "Lua", "Run", "Startup.lua");
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        File.WriteAllText(entry, """
            local function none() end
            Startup = { Run = none, Update = none, CallMethod = none, MsgDispatch = none, Connect = none }
            function Startup.Receive(id, data) received(#data) end
            """);
        Packing.ContentPacker.Pack(Path.Combine(_root, "content"), Path.Combine(_root, "packaged", "AllRes"));
        _engine = new GameEngine(new EngineOptions { Folders = new Engine.Services.AppFolders(Path.Combine(_root, "persistent"), Path.Combine(_root, "packaged")) });
        StartScripts();
        _server = new LoopbackGameServer();
        _rawServer = new RawEchoServer();
        var manager = SocketManager.Instance;
        manager.Connect("127.0.0.1", _server.Port);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (manager.curState != SOCKET_STATE.Opened)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the channel did not open: " + manager.curState);
            _engine.Step(0f);
        }
        _payloadText = new string('x', PayloadBytes);
        _rawFrame = new byte[FrameBytes];
        _raw = new TcpSocket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _raw.Connect(IPAddress.Loopback, _rawServer.Port);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw.Dispose();
        SocketManager.ResetForTests();
        MyLuaManager.ResetForTests();
        AssetLoad.LoadLuaManager.ResetForTests();
        AssetLoad.LoadAssetManager.ResetForTests();
        Game.MonoSingletons.ResetForTests();
        FileTool.ResetForTests();
        _server.Dispose();
        _rawServer.Dispose();
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    // The Lua host as the client starts it, whose "Startup.Receive" counts what arrives.
    private void StartScripts()
    {
        var assets = AssetLoad.LoadAssetManager.Instance;
        assets.StartRoutine(assets.InitLuaAsync());
        var host = MyLuaManager.Instance;
        host.InitLuaEnvironment(new SceneObject("GameController").AddComponent<StartUpObject>());
        host.luaState!.Register("received", _scripts.Received);
        _ = new SceneObject("Canvas", new Engine.UI.RectTransform());
        host.StartLua();
    }

    /// <summary>Every message sent with <see cref="SocketManager.OnSendMsg"/> and received back through the frame step.</summary>
    [Benchmark]
    public long Channel()
    {
        var manager = SocketManager.Instance;
        var window = Math.Max(1, WindowBytes / FrameBytes);
        var total = Messages;
        _scripts.Count = 0;
        var sent = 0;
        while (_scripts.Count < total)
        {
            // A frame's worth of sends, as many as a frame delivers, while the bytes not yet taken off the
            // socket stay within the window; what waits in the queue for its frame is off the wire.
            for (var n = 0; n < SendsPerFrame && sent < total && sent - _scripts.Count - manager.PendingMessageCount < window; n++, sent++)
                manager.OnSendMsg(7, _payloadText, (int)MSG_TYPE.STR);
            _engine.Step(0f);
        }
        return _scripts.Bytes;
    }

    /// <summary>The same bytes in the same writes, at the same pace, through a bare socket and a bare echo.</summary>
    [Benchmark(Baseline = true)]
    public long RawSocket()
    {
        var total = (long)Messages * FrameBytes;
        long sent = 0;
        long received = 0;
        while (received < total)
        {
            for (var n = 0; n < SendsPerFrame && sent < total && sent - received < WindowBytes; n++)
            {
                _raw.Send(_rawFrame);
                sent += _rawFrame.Length;
            }
            if (_raw.Available > 0) received += _raw.Receive(_rawReadBuffer);
        }
        return received;
    }

    // The start-up object the scripts' waits would resume on.
    private sealed class StartUpObject : Behaviour
    {
    }

    private sealed class CountingScripts
    {
        public int Count;
        public long Bytes;

        // received(length), from the scripts
        public int Received(LuaRuntime.LuaStack L)
        {
            Count++;
            Bytes += L.CheckInt32(1);
            return 0;
        }
    }

    /// <summary>Sends back whatever it reads, on a thread per connection.</summary>
    private sealed class RawEchoServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public RawEchoServer()
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            new Thread(Accept) { IsBackground = true }.Start();
        }

        public int Port { get; }

        private void Accept()
        {
            try
            {
                while (true)
                {
                    var client = _listener.AcceptSocket();
                    client.NoDelay = true;
                    new Thread(() => Echo(client)) { IsBackground = true }.Start();
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
            }
        }

        private static void Echo(TcpSocket client)
        {
            var buffer = new byte[128 * 1024];
            try
            {
                int n;
                while ((n = client.Receive(buffer)) > 0)
                {
                    for (var sent = 0; sent < n;) sent += client.Send(buffer, sent, n - sent, SocketFlags.None);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
            finally
            {
                client.Dispose();
            }
        }

        public void Dispose() => _listener.Stop();
    }
}
