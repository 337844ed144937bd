using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Lua.Bench;

public static class Program
{
    // Few, long invocations: one invocation of the Lua-loop benchmarks is 10 million calls.
    public static void Main(string[] args)
    {
        var job = Job.Default
            .WithWarmupCount(1)
            .WithIterationCount(10)
            .WithInvocationCount(1)
            .WithUnrollFactor(1);
        // The machine is shared: the minimum shows the cost without interference, beside the mean.
        var config = DefaultConfig.Instance.AddJob(job)
            .AddColumn(StatisticColumn.Min, StatisticColumn.Median)
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
