using BenchmarkDotNet.Running;

namespace Client.Bench;

/// <summary>
/// Runs the client's benchmarks: dotnet run -c Release --project bench/Client -- --filter '*'.
/// The exit code is 1 when a benchmark failed, so a quick run (--job dry --inProcess) can guard CI.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        var failed = summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success));
        return failed ? 1 : 0;
    }
}
