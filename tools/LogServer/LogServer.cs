using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Loopback;

/// <summary>
/// A loopback stand-in for the game's log server: an HTTP listener on 127.0.0.1 that records every request
/// it receives, in arrival order. A POST to <see cref="LoggerPath"/> is answered 200, anything else 404.
/// Usable in-process (tests) and from the command line (<see cref="Program"/>).
/// </summary>
public sealed class LogServer : IAsyncDisposable
{
    /// <summary>The path that takes the events.</summary>
    public const string LoggerPath = "/sorrelby/logger";

    private readonly WebApplication app;
    private readonly List<LoggedRequest> requests = new();

    private LogServer(WebApplication app)
    {
        this.app = app;
    }

    /// <summary>The address to give the client, "http://127.0.0.1:PORT".</summary>
    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>Raised on a server thread for every request, once it is recorded.</summary>
    public event Action<LoggedRequest>? Received;

    /// <summary>A copy of every request recorded so far.</summary>
    public IReadOnlyList<LoggedRequest> Requests
    {
        get
        {
            lock (requests) return requests.ToArray();
        }
    }

    /// <summary>The bodies of the requests to <see cref="LoggerPath"/>, in arrival order.</summary>
    public IReadOnlyList<string> Bodies => Requests.Where(r => r.Path == LoggerPath).Select(r => r.Body).ToArray();

    /// <summary>Starts listening on 127.0.0.1 at <paramref name="port"/> (0: a free one).</summary>
    public static LogServer Start(int port = 0)
    {
        var app = LoopbackHost.CreateBuilder(port).Build();
        var server = new LogServer(app);
        app.Run(server.Answer);
        server.BaseUrl = LoopbackHost.Start(app);
        return server;
    }

    /// <summary>Forgets the requests recorded so far.</summary>
    public void Clear()
    {
        lock (requests) requests.Clear();
    }

    // The body is recorded before the answer goes out, so a client that saw its request done finds it here.
    private async Task Answer(HttpContext context)
    {
        using var buffer = new MemoryStream();
        await context.Request.Body.CopyToAsync(buffer);
        var request = new LoggedRequest(context.Request.Method, context.Request.Path.Value ?? "", context.Request.ContentType,
            Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        lock (requests) requests.Add(request);
        Received?.Invoke(request);
        var taken = request.Method == HttpMethods.Post && request.Path == LoggerPath;
        context.Response.StatusCode = taken ? StatusCodes.Status200OK : StatusCodes.Status404NotFound;
        await context.Response.WriteAsync(taken ? "ok" : "not found");
    }

    /// <summary>Stops listening.</summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
