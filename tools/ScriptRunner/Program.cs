namespace ScriptRunner;

/// <summary>
/// Runs one Lua file headless in a Lua state built exactly as the client builds it, with frames driven, and exits
/// with the script's status (see <see cref="ScriptRun"/> for the statuses and docs/scripting.md for how to use it).
/// </summary>
public static class Program
{
    /// <summary>Parses the command line, runs the script and answers its exit status.</summary>
    public static int Main(string[] args)
    {
        RunnerOptions options;
        try
        {
            options = RunnerOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("script runner: " + e.Message);
            Console.Error.WriteLine(RunnerOptions.Usage);
            return ScriptRun.SetupFailure;
        }
        try
        {
            return new ScriptRun(options, Console.Error).Execute();
        }
        finally
        {
            // Lua's print writes through the C library's buffered standard output.
            MyLuaManager.Instance.luaState?.DoString("io.stdout:flush()");
        }
    }
}
