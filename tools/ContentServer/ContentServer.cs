using System.Net.Sockets;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Loopback;

/// <summary>A request the content server received: the path below its folder and the fault it met, if any.</summary>
public sealed record ServedRequest(string Path, FaultKind? Fault);

/// <summary>
/// A loopback stand-in for the game's content server: an HTTP listener on 127.0.0.1 that answers GET requests
/// with the files of one folder (a folder made by the content packer: "versions.txt" and the resource trees
/// below "res/"). Faults can be set per path: 404, 500, a stall until released, a body cut short, a slow body.
/// It records every request and how many are answered at once. Usable in-process (tests) and from the
/// command line (<see cref="ContentServerProgram"/>).
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _root;
    private readonly object _lock = new();
    private readonly Dictionary<string, (ContentFault Fault, int Left)> _faults = new(StringComparer.Ordinal);
    private readonly List<ServedRequest> _requests = new();
    private readonly CancellationTokenSource _stopping = new();
    private TaskCompletionSource _gate = NewGate();
    private int _inFlight;
    private int _maxInFlight;
    private int _stalled;

    private ContentServer(WebApplication app, string root)
    {
        _app = app;
        _root = root;
    }

    /// <summary>The folder served, full path with a trailing separator.</summary>
    public string Root => _root;

    /// <summary>The server's address, "http://127.0.0.1:PORT", without a trailing "/".</summary>
    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>Raised on a server thread for every request as it arrives.</summary>
    public event Action<ServedRequest>? Received;

    /// <summary>A copy of every request received so far, in arrival order.</summary>
    public IReadOnlyList<ServedRequest> Requests
    {
        get
        {
            lock (_lock) return _requests.ToArray();
        }
    }

    /// <summary>The requests being answered (or held) now.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>The most requests answered at once since the start or the last <see cref="ResetCounts"/>.</summary>
    public int MaxInFlight => Volatile.Read(ref _maxInFlight);

    /// <summary>The requests held by a stall now.</summary>
    public int Stalled => Volatile.Read(ref _stalled);

    /// <summary>Starts serving <paramref name="root"/> on 127.0.0.1 at <paramref name="port"/> (0: a free one).</summary>
    public static ContentServer Start(string root, int port = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        var builder = LoopbackHost.CreateBuilder(port);
        // Held requests are cut when the server stops, so stopping never waits on them.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        var app = builder.Build();
        var server = new ContentServer(app, full);
        app.Run(server.Answer);
        server.BaseUrl = LoopbackHost.Start(app);
        return server;
    }

    /// <summary>The address of a path below the served folder.</summary>
    public string Url(string path) => BaseUrl + "/" + path.TrimStart('/');

    /// <summary>
    /// Sets the fault for requests of <paramref name="path"/> (below the served folder, "/"-separated); a path
    /// ending in "*" covers every path that starts with the text before it.
    /// </summary>
    public void SetFault(string path, ContentFault fault)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(fault);
        lock (_lock) _faults[path.TrimStart('/')] = (fault, fault.Times);
    }

    /// <summary>Removes the fault set for <paramref name="path"/>; requests already held stay held until <see cref="Release"/>.</summary>
    public void RemoveFault(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (_lock) _faults.Remove(path.TrimStart('/'));
    }

    /// <summary>Removes every fault; requests already held stay held until <see cref="Release"/>.</summary>
    public void ClearFaults()
    {
        lock (_lock) _faults.Clear();
    }

    /// <summary>Lets every request held by a stall go on; they are then served normally.</summary>
    public void Release()
    {
        TaskCompletionSource gate;
        lock (_lock)
        {
            gate = _gate;
            _gate = NewGate();
        }
        gate.TrySetResult();
    }

    /// <summary>Forgets the recorded requests and the most answered at once.</summary>
    public void ResetCounts()
    {
        lock (_lock) _requests.Clear();
        Volatile.Write(ref _maxInFlight, Volatile.Read(ref _inFlight));
    }

    /// <summary>How many requests of <paramref name="path"/> arrived.</summary>
    public int CountOf(string path)
    {
        path = path.TrimStart('/');
        lock (_lock) return _requests.Count(r => r.Path == path);
    }

    private static TaskCompletionSource NewGate() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private async Task Answer(HttpContext context)
    {
        var now = Interlocked.Increment(ref _inFlight);
        int seen;
        while (now > (seen = Volatile.Read(ref _maxInFlight)) && Interlocked.CompareExchange(ref _maxInFlight, now, seen) != seen)
        {
        }
        try
        {
            await Serve(context);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private async Task Serve(HttpContext context)
    {
        var path = (context.Request.Path.Value ?? "").TrimStart('/');
        var (fault, gate) = TakeFault(path);
        var request = new ServedRequest(path, fault?.Kind);
        lock (_lock) _requests.Add(request);
        Received?.Invoke(request);

        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            await Answer(context, StatusCodes.Status405MethodNotAllowed, "only GET");
            return;
        }
        switch (fault?.Kind)
        {
            case FaultKind.NotFound:
                await Answer(context, StatusCodes.Status404NotFound, "not found (fault)");
                return;
            case FaultKind.ServerError:
                await Answer(context, StatusCodes.Status500InternalServerError, "server error (fault)");
                return;
            case FaultKind.Stall:
                if (!await Hold(context, gate)) return;
                break;
        }

        var file = Resolve(path);
        if (file is null)
        {
            await Answer(context, StatusCodes.Status404NotFound, "not found");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = await File.ReadAllBytesAsync(file, context.RequestAborted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await Answer(context, StatusCodes.Status404NotFound, "not readable");
            return;
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = file.EndsWith(".txt", StringComparison.Ordinal) ? "text/plain; charset=utf-8" : "application/octet-stream";
        context.Response.ContentLength = bytes.Length;
        if (HttpMethods.IsHead(context.Request.Method)) return;
        switch (fault?.Kind)
        {
            case FaultKind.ShortBody:
                await SendShort(context, bytes);
                return;
            case FaultKind.Slow:
                await WriteSlowly(context, bytes, fault.BytesPerSecond);
                return;
            default:
                await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
                return;
        }
    }

    // The gate is taken with the fault: a request whose stall began before a Release is let go by that Release,
    // however long the request takes from here to its wait.
    private (ContentFault? Fault, Task Gate) TakeFault(string path)
    {
        lock (_lock)
        {
            var key = _faults.ContainsKey(path) ? path : _faults.Keys.Where(k => k.EndsWith('*') && path.StartsWith(k[..^1], StringComparison.Ordinal)).MaxBy(k => k.Length);
            if (key is null) return (null, _gate.Task);
            var (fault, left) = _faults[key];
            if (left <= 0) return (null, _gate.Task);
            _faults[key] = (fault, left == int.MaxValue ? left : left - 1);
            return (fault, _gate.Task);
        }
    }

    // Answers whether the request goes on: false when the client left or the server is stopping.
    private async Task<bool> Hold(HttpContext context, Task gate)
    {
        Interlocked.Increment(ref _stalled);
        try
        {
            using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
            var first = await Task.WhenAny(gate, Task.Delay(Timeout.Infinite, either.Token));
            if (first == gate) return true;
            context.Abort();
            return false;
        }
        finally
        {
            Interlocked.Decrement(ref _stalled);
        }
    }

    // Kestrel resets a connection it aborts, and a reset can overtake the bytes sent before it, so the client
    // would see no answer at all. The short answer is written on the socket itself and ended with a clean close
    // of the sending side: the client always reads the head and half of the body, then the end of the stream.
    private async Task SendShort(HttpContext context, byte[] bytes)
    {
        var socket = context.Features.Get<IConnectionSocketFeature>()?.Socket
            ?? throw new InvalidOperationException("the connection has no socket to cut short");
        var head = System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: " + bytes.Length + "\r\n\r\n");
        await socket.SendAsync(head, SocketFlags.None);
        await socket.SendAsync(bytes.AsMemory(0, bytes.Length / 2), SocketFlags.None);
        socket.Shutdown(SocketShutdown.Send);
        // The client closes once it has read to the end; the connection is gone then (or when the server stops).
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        try
        {
            await Task.Delay(Timeout.Infinite, either.Token);
        }
        catch (OperationCanceledException)
        {
        }
        context.Abort();
    }

    private static async Task WriteSlowly(HttpContext context, byte[] bytes, int bytesPerSecond)
    {
        // Ten pieces a second at the given rate.
        var piece = Math.Max(1, bytesPerSecond / 10);
        for (var offset = 0; offset < bytes.Length; offset += piece)
        {
            var count = Math.Min(piece, bytes.Length - offset);
            await context.Response.Body.WriteAsync(bytes.AsMemory(offset, count), context.RequestAborted);
            await context.Response.Body.FlushAsync(context.RequestAborted);
            if (offset + count < bytes.Length) await Task.Delay(100, context.RequestAborted);
        }
    }

    /// <summary>The file of a request path, or none when there is no such file inside the served folder.</summary>
    private string? Resolve(string path)
    {
        if (path.Length == 0 || path.Contains('\\') || path.Split('/').Any(s => s.Length == 0 || s == "." || s == "..")) return null;
        var full = Path.GetFullPath(Path.Combine(_root, path));
        return full.StartsWith(_root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    private static async Task Answer(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(text);
    }

    /// <summary>Stops listening; held requests are cut.</summary>
    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }
}
