using System.Net;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Loopback;

/// <summary>
/// What the loopback HTTP servers share: a quiet listener on 127.0.0.1, its address once started, and running
/// from the command line until interrupted. Linked as source into each server (and the engine's request
/// tests), so every one stays a single self-contained program.
/// </summary>
internal static class LoopbackHost
{
    /// <summary>A web application that listens on 127.0.0.1 at <paramref name="port"/> (0: a free one) and logs nothing.</summary>
    public static WebApplicationBuilder CreateBuilder(int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, port));
        return builder;
    }

    /// <summary>Starts <paramref name="app"/> and returns its address, "http://127.0.0.1:PORT" without a trailing "/".</summary>
    public static string Start(WebApplication app)
    {
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return address.TrimEnd('/');
    }

    /// <summary>Completes on Ctrl+C or a polite kill (SIGINT or SIGTERM), which it keeps from ending the process at once.</summary>
    public static async Task WaitForStopSignal()
    {
        var stopped = new TaskCompletionSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stopped.Task;

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stopped.TrySetResult();
        }
    }
}
