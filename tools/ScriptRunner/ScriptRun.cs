using System.Diagnostics;
using System.Globalization;
using AssetLoad;
using Engine;
using Engine.Services;
using Game;
using Logger;
using LuaRuntime;

namespace ScriptRunner;

/// <summary>
/// One headless run: the client's own start-up (scheduler, logger, the canvas "Canvas", the start-up object
/// <see cref="GameController"/> with its routine: asset index, default icon set, SDK bridge when switched on,
/// script archive, Lua state, the game's scripts started), then the given file as a script routine, with frames
/// driven until it ends. There is no window, so there is no loading view either.
/// </summary>
public sealed class ScriptRun
{
    /// <summary>The script finished and answered success.</summary>
    public const int Success = 0;

    /// <summary>The script failed: an error, a false or text result, or an exception logged during its frames.</summary>
    public const int Failure = 1;

    /// <summary>The run could not begin: a bad command line, content that does not pack, no script archive.</summary>
    public const int SetupFailure = 2;

    /// <summary>The script was still waiting when the frames ran out.</summary>
    public const int OutOfFrames = 3;

    // Real time that start-up may take beyond the wait for the default icon set.
    private const double StartUpSpareSeconds = 5;

    // Runs the file's chunk as a script routine and answers a function telling how it stands: "running",
    // "finished" with the chunk's first result, or "failed" (with the message and stack of a failure in the
    // first step; later failures are reported by the engine, which resumes the routine).
    private const string Bootstrap = """
        local chunk = ...
        local args = { n = select('#', ...) - 1, select(2, ...) }
        local finished, result = false, nil
        local co = coroutine.create(function()
            result = chunk(unpack(args, 1, args.n))
            finished = true
        end)
        local ok, message = coroutine.resume(co)
        local firstError = not ok and (tostring(message) .. '\n' .. debug.traceback(co)) or nil
        return function()
            if firstError then return 'failed', firstError end
            if finished then return 'finished', result end
            if coroutine.status(co) == 'dead' then return 'failed' end
            return 'running'
        end
        """;

    private readonly RunnerOptions options;
    private readonly TextWriter errors;
    private int loggedExceptions;

    /// <summary>
    /// Prepares a run of <paramref name="options"/> that reports (the engine's log, failures, the status) to
    /// <paramref name="errors"/>; the script's own prints go to the process's standard output.
    /// </summary>
    public ScriptRun(RunnerOptions options, TextWriter errors)
    {
        this.options = options;
        this.errors = errors;
    }

    /// <summary>Runs the script and answers the exit status.</summary>
    public int Execute()
    {
        byte[] code;
        try
        {
            code = File.ReadAllBytes(options.Script);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("script runner: cannot read " + options.Script + ": " + e.Message);
            return SetupFailure;
        }
        var temporary = Directory.CreateTempSubdirectory("script-runner-").FullName;
        try
        {
            var packaged = options.Packaged ?? Pack(temporary);
            if (packaged is null) return SetupFailure;
            var folders = new AppFolders(options.PersistentDir ?? Path.Combine(temporary, "persistent"), packaged, Path.Combine(temporary, "cache"));
            using var engine = new GameEngine(new EngineOptions { Folders = folders, CommandLine = options.ClientArguments });
            engine.Log.MessageReceived += Echo;
            DesktopSdkActivity.Install(engine, options.ClientArguments);
            return Run(engine, code);
        }
        catch (PackingFailure e)
        {
            errors.WriteLine("script runner: " + e.Message);
            return SetupFailure;
        }
        finally
        {
            LoggerManager.OnDestroy();
            try { Directory.Delete(temporary, recursive: true); } catch (IOException) { }
        }
    }

    private string Pack(string temporary)
    {
        var packaged = Path.Combine(temporary, "packaged");
        try
        {
            Packing.ContentPacker.Pack(options.Content, Path.Combine(packaged, "AllRes"));
        }
        catch (Packing.PackException e)
        {
            throw new PackingFailure("the content folder " + options.Content + " does not pack: " + e.Message);
        }
        return packaged;
    }

    private int Run(GameEngine engine, byte[] code)
    {
        if (!StartClient(engine)) return SetupFailure;
        var state = MyLuaManager.Instance.luaState!;
        LuaFunction poll;
        try
        {
            var chunk = LoadChunk(state, code);
            var bootstrap = (LuaFunction)state.DoString("return function(...) " + Bootstrap + " end", "=ScriptRunner")[0]!;
            poll = (LuaFunction)bootstrap.CallWithArray([chunk, .. options.ScriptArguments])[0]!;
        }
        catch (LuaException e)
        {
            ReportScriptError(e);
            return Failure;
        }
        var status = Follow(engine, poll);
        engine.RequestQuit();
        return status == Success && loggedExceptions > 0 ? Report(Failure, loggedExceptions + " exception(s) were logged during the run") : status;
    }

    // The client's start-up as the executable does it, less the loading view. It waits on loads, and on the
    // default icon set for up to its real-time limit, so it is bounded in real time rather than in frames.
    private bool StartClient(GameEngine engine)
    {
        ClientStart.StartServices();
        ClientStart.BuildStartScene();
        var controller = GameController.Create();
        var limit = TimeSpan.FromSeconds(GameController.IconSetWaitSeconds + StartUpSpareSeconds);
        var watch = Stopwatch.StartNew();
        for (var frame = 0; !controller.StartUpEnded && watch.Elapsed < limit; frame++)
        {
            engine.Step(options.FrameTime);
            if (frame >= options.Frames) Thread.Sleep(1);
        }
        if (controller.ScriptsStarted) return true;
        if (!LoadAssetManager.Instance.isLuaInited)
            errors.WriteLine("script runner: the script archive Lua/lua.ab did not open (is there a Lua folder in the content?)");
        else if (!controller.StartUpEnded)
            errors.WriteLine("script runner: the game's scripts had not started after " + limit.TotalSeconds + " s");
        else
            errors.WriteLine("script runner: the game's scripts did not start (Run/Startup.lua and Startup.Run; see the error above)");
        return false;
    }

    private LuaFunction LoadChunk(LuaState state, byte[] code)
    {
        state.Stack.Load(code, "@" + options.Script);
        var chunk = state.Stack.ToFunction(-1)!;
        state.Stack.Pop();
        return chunk;
    }

    private int Follow(GameEngine engine, LuaFunction poll)
    {
        for (var frame = 0; ; frame++)
        {
            var answer = poll.CallWithArray();
            switch (answer[0] as string)
            {
                case "finished":
                    return Result(answer.Length > 1 ? answer[1] : null);
                case "failed":
                    if (answer.Length > 1 && answer[1] is string firstError) errors.WriteLine(firstError);
                    return Report(Failure, "the script failed");
            }
            if (frame >= options.Frames) return Report(OutOfFrames, "the script did not finish within " + options.Frames + " frames");
            engine.Step(options.FrameTime);
        }
    }

    // nil, true or 0 is success; false fails; a number is the status itself; a text fails and is shown.
    private int Result(object? result) => result switch
    {
        null or true => Success,
        false => Report(Failure, "the script answered false"),
        double number when number is >= 0 and <= 255 && number == Math.Floor(number) => (int)number,
        double number => Report(Failure, "the script answered " + number.ToString(CultureInfo.InvariantCulture) + ", which is no exit status"),
        string text => Report(Failure, text),
        _ => Report(Failure, "the script answered a " + result.GetType().Name),
    };

    private int Report(int status, string message)
    {
        errors.WriteLine("script runner: " + message);
        return status;
    }

    private void ReportScriptError(LuaException e)
    {
        errors.WriteLine(e.Message);
        if (e is LuaScriptException script) errors.WriteLine(script.ScriptStack);
        errors.WriteLine("script runner: the script failed");
    }

    private void Echo(LogEntry entry)
    {
        if (entry.Kind == LogKind.Exception)
        {
            loggedExceptions++;
            errors.WriteLine("[Exception] " + entry.Text);
            if (entry.Stack.Length > 0) errors.WriteLine(entry.Stack);
            return;
        }
        if (options.Quiet && entry.Kind is not (LogKind.Error or LogKind.Assertion)) return;
        errors.WriteLine("[" + entry.Kind + "] " + entry.Text);
    }

    private sealed class PackingFailure(string message) : Exception(message);
}
