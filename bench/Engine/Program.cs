using BenchmarkDotNet.Running;

namespace Engine.Bench;

/// <summary>Runs the engine benchmarks: <c>dotnet run -c Release --project bench/Engine -- --filter '*'</c>.</summary>
public static class Program
{
    /// <summary>Hands the command line to BenchmarkDotNet's switcher.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
