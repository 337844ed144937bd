using System.Globalization;

namespace Loopback;

/// <summary>
/// Runs the loopback content server until interrupted:
/// <c>ContentServer --root DIR [--port N] [--fault PATH=FAULT]...</c>, where FAULT is "404", "500", "stall",
/// "short" or "slow[=BYTES_PER_SECOND]", optionally followed by ":TIMES", and a PATH ending in "*" covers every
/// path starting with it. Prints its address, then one line per request.
/// </summary>
public static class ContentServerProgram
{
    private const string Usage = "usage: ContentServer --root DIR [--port N] [--fault PATH=404|500|stall|short|slow[=RATE][:TIMES]]...";

    /// <summary>Starts the server and waits for Ctrl+C or a polite kill.</summary>
    public static async Task<int> Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        await using var server = ContentServer.Start(options.Root, options.Port);
        foreach (var (path, fault) in options.Faults) server.SetFault(path, fault);
        var output = TextWriter.Synchronized(Console.Out);
        server.Received += r => output.WriteLine("GET /" + r.Path + (r.Fault is { } f ? " (" + f + ")" : ""));
        output.WriteLine("content server listening on " + server.BaseUrl + " (serving " + server.Root + ")");
        await LoopbackHost.WaitForStopSignal();
        return 0;
    }

    /// <summary>The command line, read.</summary>
    public sealed record Options(string Root, int Port, IReadOnlyList<KeyValuePair<string, ContentFault>> Faults)
    {
        /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with the reason when they are wrong.</summary>
        public static Options Parse(IReadOnlyList<string> args)
        {
            string? root = null;
            var port = 0;
            var faults = new List<KeyValuePair<string, ContentFault>>();
            for (var i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException(arg + " needs a value after it");
                switch (arg)
                {
                    case "--root":
                        root = Value();
                        break;
                    case "--port":
                        var text = Value();
                        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                            throw new ArgumentException("--port needs a number from 0 to 65535, not " + text);
                        break;
                    case "--fault":
                        var rule = Value();
                        var equals = rule.IndexOf('=');
                        if (equals <= 0) throw new ArgumentException("--fault needs PATH=FAULT, not " + rule);
                        faults.Add(new(rule[..equals], ContentFault.Parse(rule[(equals + 1)..])));
                        break;
                    default:
                        throw new ArgumentException("unknown argument: " + arg);
                }
            }
            if (root is null) throw new ArgumentException("--root is required");
            if (!Directory.Exists(root)) throw new ArgumentException("the folder " + root + " does not exist");
            return new Options(root, port, faults);
        }
    }
}
