using System.Globalization;

namespace ScriptRunner;

/// <summary>The runner's command line: options first, then the script's path, then the script's own arguments.</summary>
public sealed record RunnerOptions
{
    /// <summary>The usage text printed for a bad command line.</summary>
    public const string Usage = """
        usage: ScriptRunner [options] SCRIPT.lua [script arguments...]
          --content DIR          pack this content folder into a temporary resource tree (default: ./content)
          --packaged DIR         read an already packed folder holding "AllRes" instead of packing
          --persistent-dir DIR   the persistent folder (default: a temporary one, removed afterwards)
          --frames N             the most frames to run before giving up (default: 3600)
          --dt SECONDS           the length of one frame in game time (default: 1/60)
          --start                accepted and ignored: the game's scripts are always started first, as the
                                 client starts them ("Run/Startup.lua", "Startup.Run", "Startup.Update")
          --quiet                echo only errors and exceptions of the engine's log
          --sdk-login-frames N, --sdk-test-user TEXT   how the desktop SDK stand-in answers a login
        """;

    /// <summary>The Lua file to run.</summary>
    public string Script { get; init; } = "";

    /// <summary>The arguments the script receives as <c>...</c>.</summary>
    public IReadOnlyList<string> ScriptArguments { get; init; } = [];

    /// <summary>The content folder to pack, unless <see cref="Packaged"/> is set.</summary>
    public string Content { get; init; } = "content";

    /// <summary>An already packed folder holding "AllRes", or none.</summary>
    public string? Packaged { get; init; }

    /// <summary>The persistent folder, or none for a temporary one.</summary>
    public string? PersistentDir { get; init; }

    /// <summary>The most frames the run may take.</summary>
    public int Frames { get; init; } = 3600;

    /// <summary>The game time of one frame, in seconds.</summary>
    public float FrameTime { get; init; } = 1f / 60;

    /// <summary>Whether only errors and exceptions of the engine's log are echoed.</summary>
    public bool Quiet { get; init; }

    /// <summary>The options that go on to the client (the SDK stand-in's settings).</summary>
    public IReadOnlyList<string> ClientArguments { get; init; } = [];

    /// <summary>Reads a command line.</summary>
    /// <exception cref="ArgumentException">An unknown option, an option without its value, a bad number or SDK setting, a malformed log server address in the environment, or no script.</exception>
    public static RunnerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new RunnerOptions();
        var client = new List<string>();
        var i = 0;
        for (; i < args.Count && args[i].StartsWith("--", StringComparison.Ordinal); i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--content": options = options with { Content = Value(args, ref i) }; break;
                case "--packaged": options = options with { Packaged = Value(args, ref i) }; break;
                case "--persistent-dir": options = options with { PersistentDir = Value(args, ref i) }; break;
                case "--frames": options = options with { Frames = Number(arg, Value(args, ref i)) }; break;
                case "--dt": options = options with { FrameTime = Seconds(arg, Value(args, ref i)) }; break;
                case "--start": break;
                case "--quiet": options = options with { Quiet = true }; break;
                case DesktopSdkSettings.LoginFramesOption or DesktopSdkSettings.TestUserOption:
                    client.Add(arg);
                    client.Add(Value(args, ref i));
                    break;
                default: throw new ArgumentException("unknown option " + arg);
            }
        }
        if (i >= args.Count) throw new ArgumentException("no script to run");
        // the stand-in's settings are checked here, so a malformed one is a bad command line, not a failed run
        DesktopSdkSettings.FromCommandLine(client);
        // so is the log server's address, which the runner takes from the environment alone
        Analytics.LogServerSetting.Resolve([], Environment.GetEnvironmentVariable);
        return options with { Script = args[i], ScriptArguments = args.Skip(i + 1).ToArray(), ClientArguments = client };
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException(args[i] + " needs a value after it");
        return args[++i];
    }

    private static int Number(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException(option + " needs a whole number from 1 up: " + text);

    private static float Seconds(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && float.IsFinite(s)
            ? s
            : throw new ArgumentException(option + " needs a number of seconds above 0: " + text);
}
