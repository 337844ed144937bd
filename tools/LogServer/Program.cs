using System.Globalization;

namespace Loopback;

/// <summary>
/// Runs the loopback log server until interrupted: <c>LogServer [--port N]</c>. Prints its address, then
/// one line per request received: the method, the path and the body.
/// </summary>
public static class Program
{
    /// <summary>Starts the server and waits for Ctrl+C or a polite kill.</summary>
    public static async Task<int> Main(string[] args)
    {
        int port;
        try
        {
            port = ParsePort(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: LogServer [--port N]");
            return 2;
        }
        await using var server = LogServer.Start(port);
        var output = TextWriter.Synchronized(Console.Out);
        server.Received += r => output.WriteLine(r.Method + " " + r.Path + " " + r.Body);
        output.WriteLine("log server listening on " + server.BaseUrl + " (events to " + server.BaseUrl + LogServer.LoggerPath + ")");
        await LoopbackHost.WaitForStopSignal();
        return 0;
    }

    /// <summary>The port of "--port N" or "--port=N"; 0 (a free one) when absent.</summary>
    public static int ParsePort(IReadOnlyList<string> args)
    {
        var text = "0";
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--port")
            {
                if (i + 1 >= args.Count) throw new ArgumentException("--port needs a number after it");
                text = args[++i];
            }
            else if (args[i].StartsWith("--port=", StringComparison.Ordinal)) text = args[i]["--port=".Length..];
            else throw new ArgumentException("unknown argument: " + args[i]);
        }
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            throw new ArgumentException("--port needs a number from 0 to 65535, not " + text);
        return port;
    }
}
