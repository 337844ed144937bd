using System.Net;
using System.Net.Sockets;

namespace Loopback;

/// <summary>
/// A small game server for tests and local runs: it greets each connection with a seed packet and then
/// speaks the client's framed, scrambled protocol with streams of its own, echoing every command except the
/// few of <see cref="ServerCommands"/>. Usable in-process (start it, read <see cref="Port"/>, dispose it) or
/// from the command line.
/// </summary>
public sealed class LoopbackGameServer : IDisposable
{
    private readonly GameServerOptions _options;
    private readonly TcpListener _listener;
    private readonly List<ServerConnection> _connections = new();
    private int _accepted;
    private bool _disposed;

    /// <summary>Starts listening at once; connections are served on threads of their own.</summary>
    public LoopbackGameServer(GameServerOptions? options = null)
    {
        _options = options ?? new GameServerOptions();
        _listener = new TcpListener(_options.Address, _options.Port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        new Thread(AcceptLoop) { IsBackground = true, Name = "game server accept" }.Start();
    }

    /// <summary>The port the server listens on.</summary>
    public int Port { get; }

    /// <summary>How many connections have been accepted so far.</summary>
    public int AcceptedCount => Volatile.Read(ref _accepted);

    private void AcceptLoop()
    {
        while (true)
        {
            Socket client;
            try { client = _listener.AcceptSocket(); }
            catch (SocketException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (InvalidOperationException) { return; } // stopped before this accept began
            var connection = new ServerConnection(client, _options, Forget);
            lock (_connections)
            {
                if (_disposed) { connection.Close(); return; }
                _connections.Add(connection);
            }
            Interlocked.Increment(ref _accepted);
            connection.Start();
        }
    }

    private void Forget(ServerConnection connection)
    {
        lock (_connections) _connections.Remove(connection);
    }

    /// <summary>Stops listening and closes every connection.</summary>
    public void Dispose()
    {
        ServerConnection[] open;
        lock (_connections)
        {
            if (_disposed) return;
            _disposed = true;
            open = _connections.ToArray();
        }
        _listener.Stop();
        foreach (var connection in open) connection.Close();
    }
}
