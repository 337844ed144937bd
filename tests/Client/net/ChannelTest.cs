using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Game;
using Socket;
using TcpSocket = System.Net.Sockets.Socket;

namespace Client.Tests.Net;

/// <summary>
/// A client test with the channel's script side recorded. Waiting on the network never moves the frame clock:
/// <see cref="StepUntil"/> runs frames of zero length, so game-time deadlines only advance in frames the test asks for.
/// </summary>
public abstract class ChannelTest : ClientTest
{
    // Only a hung socket ever comes near this; no test passes or fails by how fast the loopback is.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    protected ChannelTest()
    {
        Scripts.Attach(TempDir, PackagedDir);
        Logged.Clear();
    }

    protected RecordingScripts Scripts { get; } = new();

    protected SocketManager Manager => SocketManager.Instance;

    /// <summary>Every outcome the connect callbacks of this test heard, in order.</summary>
    protected List<bool> Outcomes { get; } = new();

    protected Action<bool> RecordOutcome => Outcomes.Add;

    protected IEnumerable<string> ErrorTexts => Errors.Select(e => e.Text);

    protected IEnumerable<string> InfoTexts => Logged.Where(e => e.Kind == LogKind.Message).Select(e => e.Text);

    /// <summary>Runs zero-length frames until <paramref name="condition"/> holds after one.</summary>
    protected void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Engine.Step(0f);
            if (condition()) return;
            if (watch.Elapsed > Patience) throw new TimeoutException("never happened: " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits, without running frames, until at least <paramref name="count"/> bytes wait on the client's socket.</summary>
    protected void WaitForBytes(int count)
    {
        var socket = Manager.socket ?? throw new InvalidOperationException("the channel has no socket");
        SpinUntil(() => socket.Available >= count, count + " bytes on the client's socket");
    }

    protected static void SpinUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Patience) throw new TimeoutException("never happened: " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Connects to the loopback port and runs frames until the channel is open.</summary>
    protected void Open(int port)
    {
        Manager.Connect("127.0.0.1", port, RecordOutcome);
        StepUntil(() => Manager.curState == SOCKET_STATE.Opened, "the channel opens");
    }

    protected static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", ""));

    protected static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>What the channel handed to real scripts: their "Startup.Receive" and "Startup.Connect" report to the test.</summary>
    protected sealed class RecordingScripts
    {
        private const string Startup = """
            Startup = {}
            function Startup.Run() end
            function Startup.Update() end
            function Startup.CallMethod() end
            function Startup.MsgDispatch() end
            function Startup.Receive(id, data) received(id, data) end
            function Startup.Connect(...) connected(...) end
            """;

        public List<(int Cmd, byte[] Data)> Received { get; } = new();

        public List<bool> Connects { get; } = new();

        /// <summary>The received messages as "cmd:HEX", for compact comparisons.</summary>
        public IEnumerable<string> Texts => Received.Select(m => m.Cmd + ":" + Convert.ToHexString(m.Data));

        /// <summary>Starts the Lua host over the recording entry file, packed into the test's folders.</summary>
        public void Attach(string tempDir, string packagedDir)
        {
            var host = Host.ScriptHost.InTempDir(tempDir, packagedDir).Script("Run/Startup.lua", Startup).Start();
            host.luaState!.Register("received", L =>
            {
                Received.Add((L.CheckInt32(1), L.CheckBytes(2)));
                return 0;
            });
            host.luaState.Register("connected", L =>
            {
                Assert.Equal(1, L.Top);
                Connects.Add(L.CheckBoolean(1));
                return 0;
            });
        }
    }

    /// <summary>A bare listener whose accepted connection the test writes hand-made bytes to.</summary>
    protected sealed class WireServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private TcpSocket? _peer;

        public WireServer()
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        }

        public int Port { get; }

        /// <summary>The accepted connection, once the client has connected.</summary>
        public TcpSocket Peer => _peer ??= _listener.AcceptSocket();

        public void Write(string hex)
        {
            var bytes = Hex(hex);
            if (bytes.Length > 0) Peer.Send(bytes);
        }

        public void Dispose()
        {
            _peer?.Close();
            _listener.Stop();
        }
    }
}
