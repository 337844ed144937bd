using BenchmarkDotNet.Running;

namespace Client.Bench;

/// <summary>Runs the client's benchmarks: dotnet run -c Release --project bench/Client -- --filter '*'.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
