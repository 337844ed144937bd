using System.Net;
using Loopback;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Engine.Tests.Net;

/// <summary>A real HTTP server on 127.0.0.1 (a free port) with the few answers the request tests need.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    /// <summary>Set once a request to "/slow-gate" has been answered.</summary>
    public ManualResetEventSlim Answered { get; } = new();

    private LoopbackServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static LoopbackServer Start()
    {
        var app = LoopbackHost.CreateBuilder().Build();
        LoopbackServer? self = null;
        app.MapGet("/ok", () => Results.Text("hello 你好", "text/plain; charset=utf-8"));
        app.MapGet("/missing", () => Results.Text("not here", statusCode: 404));
        app.MapGet("/fail", () => Results.Text("boom", statusCode: 500));
        app.MapGet("/gate", async (HttpContext c) =>
        {
            await c.Response.WriteAsync("through");
            await c.Response.CompleteAsync();
            self!.Answered.Set();
        });
        app.MapPost("/echo", async (HttpContext c) =>
        {
            using var buffer = new MemoryStream();
            await c.Request.Body.CopyToAsync(buffer);
            c.Response.Headers["X-Content-Type"] = c.Request.ContentType;
            c.Response.Headers["X-Token"] = c.Request.Headers["X-Token"].ToString();
            await c.Response.Body.WriteAsync(buffer.ToArray());
        });
        self = new LoopbackServer(app, LoopbackHost.Start(app));
        return self;
    }

    /// <summary>
    /// Answers one request on a raw socket with complete headers promising 1000 bytes, sends 10 and closes
    /// cleanly: the answer arrives, its body cannot be read whole. Returns the address to request.
    /// </summary>
    public static string StartTruncatedBodyServer()
    {
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var seen = new List<byte>();
            var one = new byte[1];
            // Read the whole request head first, so closing does not reset the connection over unread bytes.
            while (seen.Count < 4 || !(seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n'))
            {
                if (await stream.ReadAsync(one) == 0) break;
                seen.Add(one[0]);
            }
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n0123456789"u8.ToArray());
            await stream.FlushAsync();
            client.Client.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            listener.Stop();
        });
        return "http://127.0.0.1:" + port + "/broken";
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Answered.Dispose();
    }
}
