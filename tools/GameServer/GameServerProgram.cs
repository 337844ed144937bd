/*
 * Turns the command line into a GameServerOptions, runs one LoopbackGameServer with it and blocks
 * the main thread on an event until the process is told to stop. Parse walks the arguments with
 * one index, which Value and Number move past the values they take. Bad input surfaces as a
 * FormatException, which Main turns into a message, the usage text and exit code 2.
 */
using System.Globalization;
using System.Net;

namespace Loopback;

/// <summary>The command line: runs the loopback game server until interrupted.</summary>
public static class GameServerProgram
{
    private const string Usage =
        "usage: GameServer [--host ADDRESS] [--port N] [--seed N] [--seed-extra N] [--no-seed]\n" +
        "  --host ADDRESS   IP address to listen on (default 127.0.0.1)\n" +
        "  --port N         port to listen on (default 9100; 0 picks a free one)\n" +
        "  --seed N         the seed every connection gets (default: random per connection)\n" +
        "  --seed-extra N   bytes sent after the seed in the seed packet (default 0)\n" +
        "  --no-seed        accept connections but never send the seed packet";

    /// <summary>Parses the options, starts the server and waits for Ctrl+C or a termination signal.</summary>
    public static int Main(string[] args)
    {
        GameServerOptions options;
        try
        {
            options = Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        using var server = new LoopbackGameServer(options);
        Console.WriteLine("game server listening on " + options.Address + ":" + server.Port);
        // Not disposed: the exit handler may still set it after Main has returned.
        var stop = new ManualResetEventSlim();
        // Setting Cancel keeps Ctrl+C from killing the process at once, so Main gets past the wait
        // and disposes the server.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        stop.Wait();
        return 0;
    }

    /// <summary>The options of a command line; a format error names the first bad argument.</summary>
    public static GameServerOptions Parse(string[] args)
    {
        // A GameServerOptions built in-process starts at port 0 instead. A repeated option
        // overwrites the earlier one.
        var options = new GameServerOptions { Port = 9100 };
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--host":
                    // Value has already moved i, so args[i] in the message is the rejected
                    // address, not --host.
                    options.Address = IPAddress.TryParse(Value(args, ref i), out var address) ? address : throw new FormatException("--host takes an IP address, not \"" + args[i] + "\"");
                    break;
                case "--port":
                    options.Port = Number(args, ref i, 0, 65535);
                    break;
                case "--seed":
                    options.Seed = Number(args, ref i, int.MinValue, int.MaxValue);
                    break;
                case "--seed-extra":
                    // The seed packet's one length byte also counts the 4 seed bytes, so 251 is
                    // the most that fits: 4 + 251 = 255.
                    options.ExtraSeedBytes = Number(args, ref i, 0, 251);
                    break;
                case "--no-seed":
                    options.SendSeed = false;
                    break;
                default:
                    throw new FormatException("unknown argument \"" + args[i] + "\"");
            }
        }
        return options;
    }

    private static string Value(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new FormatException(args[i] + " needs a value");
        // Leaves i on the value, so the loop's own i++ goes on to the next option.
        return args[++i];
    }

    private static int Number(string[] args, ref int i, int min, int max)
    {
        // Read before Value moves i, so the message names the option.
        var name = args[i];
        var text = Value(args, ref i);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new FormatException(name + " takes a whole number from " + min + " to " + max + ", not \"" + text + "\"");
        return n;
    }
}
