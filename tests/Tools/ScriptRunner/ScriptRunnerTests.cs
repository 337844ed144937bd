/*
 * Runs the built script runner as a child process and checks its exit status, output and errors.
 * The constructor lays out a temporary content folder with a small Startup module, a helper module
 * and the default icons; Run writes the script there as test.lua, starts the runner in that folder
 * and collects both streams. xUnit makes a new instance for each case, so cases share no files.
 * The runner must already be built for the same configuration and framework as this assembly.
 */
using System.Diagnostics;
using System.Text;

namespace Tools.Tests.ScriptRunner;

/// <summary>The script runner as script authors use it: a process over a content folder, a script file and options, judged by its exit status and output.</summary>
public sealed class ScriptRunnerTests : IDisposable
{
    /// <summary>
    /// Records or prints what it is called with, so a test can see whether the scripts were
    /// started, how many updates they heard and which messages arrived. Setting breakUpdate makes
    /// each later Update count itself and then fail.
    /// </summary>
    private const string Startup = """
        Startup = { updates = 0 }
        function Startup.Run(canvas, text) Startup.ran = text end
        function Startup.Update() Startup.updates = Startup.updates + 1; if Startup.breakUpdate then error('update broke') end end
        function Startup.CallMethod(name, ...) print('CallMethod', name, ...) end
        function Startup.MsgDispatch(name, ...) print('MsgDispatch', name, ...) end
        function Startup.Receive() end
        """;

    private readonly string root = Directory.CreateTempSubdirectory("script-runner-test-").FullName;

    public ScriptRunnerTests()
    {
        Write("content/Lua/Game/Helper.lua", "return { greet = function(name) return 'hello ' .. name end }");
        Write("content/Lua/Run/Startup.lua", Startup);
        // The client waits for its default icon set before it starts the scripts: the sample's own.
        var icons = Path.Combine(Repository, "content", "assets", "rich_text");
        foreach (var file in Directory.GetFiles(icons))
            File.Copy(file, Path.Combine(Directory.CreateDirectory(Path.Combine(root, "content", "assets", "rich_text")).FullName, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because a file is in use is left behind rather than
        // failing the test.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    /// <summary>
    /// The output folder is named after the framework and its parent after the configuration. This
    /// field must stay above Repository, since static initializers run in textual order and
    /// Repository reads it.
    /// </summary>
    private static readonly DirectoryInfo Framework = new(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));

    /// <summary>
    /// Five steps up: configuration, bin, project folder, tests, repository.
    /// </summary>
    private static readonly string Repository = Framework.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;

    // The runner from its own build output, beside this assembly's (same configuration and framework).
    private static string RunnerPath() =>
        Path.Combine(Repository, "tools", "ScriptRunner", "bin", Framework.Parent!.Name, Framework.Name, "ScriptRunner.dll");

    private (int Status, string Output, string Errors) Run(string script, params string[] args) => Run(script, null, args);

    private (int Status, string Output, string Errors) Run(string script, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        Write("test.lua", script);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        start.ArgumentList.Add(RunnerPath());
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both pipes must be drained at once: if errors were read only after the output, a runner
        // that filled the error pipe would block and never close its output.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        // Only a hung runner comes near this; no case depends on how fast it runs.
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the script runner did not exit");
        }
        return (process.ExitCode, output, errors.Result);
    }

    /// <summary>
    /// Each row holds a label, the script, the arguments, the expected status and a text to find. A
    /// number the script returns becomes the status; false, a text or an error gives 1, a bad
    /// command line or unreadable script 2, and running out of frames 3. The update error row
    /// answers true and still expects 1, because exceptions were logged.
    /// </summary>
    public static TheoryData<string, string, string[], int, string> Cases => new()
    {
        { "waits and arguments", "local h = require 'Helper'; WaitFrames(3); WaitSeconds(0.5); print(h.greet(...))", ["--quiet", "test.lua", "world"], 0, "hello world" },
        { "a number", "WaitNextFrame(); return 7", ["test.lua"], 7, "" },
        { "false", "return false", ["test.lua"], 1, "the script answered false" },
        { "a text", "return 'not ready'", ["test.lua"], 1, "not ready" },
        { "an error", "local function f() error('boom') end\nf()", ["test.lua"], 1, "test.lua:1: boom" },
        { "an error after a wait", "WaitNextFrame()\nlocal t = nil\nreturn t.x", ["test.lua"], 1, "test.lua:3: attempt to index local 't'" },
        { "a syntax error", "return (", ["test.lua"], 1, "test.lua:1:" },
        { "endless", "while true do WaitNextFrame() end", ["--frames", "10", "test.lua"], 3, "did not finish within 10 frames" },
        { "update error", "Startup.breakUpdate = true; WaitFrames(2); return true", ["--start", "test.lua"], 1, "exception(s) were logged" },
        { "no script", "", [], 2, "no script to run" },
        { "unknown option", "", ["--fast", "test.lua"], 2, "unknown option --fast" },
        { "a bad SDK setting", "", ["--sdk-login-frames", "soon", "test.lua"], 2, "--sdk-login-frames needs a whole number of frames from 0 up: soon" },
        { "missing file", "", ["other.lua"], 2, "cannot read other.lua" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_exit_status_is_the_scripts_and_failures_are_explained(string what, string script, string[] args, int status, string expected)
    {
        _ = what;
        var run = Run(script, args);

        Assert.True(status == run.Status, $"status {run.Status}, expected {status}\n{run.Errors}");
        // Successful cases look for the text on standard output, the others on standard error. An
        // empty text matches anything, which leaves only the status checked.
        Assert.Contains(expected, status == 0 ? run.Output : run.Errors);
    }

    [Fact]
    public void A_malformed_log_server_in_the_environment_is_a_bad_command_line()
    {
        // Read as a URI, this text has the scheme log-host, so asking only for an absolute address
        // would accept it; the scheme has to be checked too.
        var run = Run("return true", new Dictionary<string, string> { ["GAMECLIENT_LOG_SERVER"] = "log-host:9000" }, "test.lua");

        Assert.Equal(2, run.Status);
        Assert.Contains("GAMECLIENT_LOG_SERVER must be an absolute http or https address", run.Errors);
    }

    [Fact]
    public void A_failure_shows_the_script_stack()
    {
        var run = Run("WaitNextFrame()\nlocal function inner() error('deep') end\ninner()", "test.lua");

        Assert.Equal(1, run.Status);
        Assert.Contains("stack traceback:", run.Errors);
        Assert.Contains("test.lua:2: in function 'inner'", run.Errors);
    }

    [Fact]
    public void The_state_is_the_clients_and_a_started_game_hears_its_frames_the_SDK_and_the_quit()
    {
        // With the login set to take 2 frames, the 4 awaited frames leave time for it to finish
        // and for at least 4 updates. A failed assert or a false answer would give status 1.
        var run = Run("""
            assert(Startup.ran == 'start', 'the scripts were not started')
            assert(require('cjson').encode({1}) == '[1]' and require('cjson.safe') and struct and pb and lpeg and bit)
            local sdk = SDKManager.Instance
            sdk:Init()
            sdk:login()
            WaitFrames(4)
            assert(sdk.SDK_STATE == 2, 'not logged in')
            return Startup.updates >= 4
            """, "--start", "--quiet", "--sdk-login-frames", "2", "--sdk-test-user", "{\"uid\":\"u1\"}", "test.lua");

        Assert.True(run.Status == 0, run.Errors);
        // The whole output is compared, so order counts: the login message first, then the quit
        // call. Lua's print puts the tabs between its values.
        Assert.Equal("MsgDispatch\tSDK_LOGIN_SUCCESS\t{\"uid\":\"u1\"}\nCallMethod\tMethod.QuitGame\n", run.Output);
    }
}
