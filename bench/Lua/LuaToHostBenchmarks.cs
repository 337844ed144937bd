using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using LuaRuntime;

namespace Lua.Bench;

/// <summary>
/// A Lua loop calling a host function 10 million times: through our shim, through NLua 1.6.0
/// (KeraLua's Lua 5.4), and a bare C function in the shim. Times are per call.
/// </summary>
[MemoryDiagnoser]
public unsafe class LuaToHostBenchmarks
{
    private const int Calls = 10_000_000;
    private static readonly string Loop = $"local f = increment local x = 0 for i = 1, {Calls} do x = f(x) end return x";

    private LuaState? ours;
    private LuaFunction oursLoop = null!;
    private LuaFunction bareLoop = null!;
    private NLua.Lua? nlua;
    private NLua.LuaFunction nluaLoop = null!;

    // Each benchmark runs in a process of its own and loads one Lua only: Lua 5.1 and 5.4 export
    // the same symbol names, and a library loaded RTLD_GLOBAL would capture the other's calls.
    [GlobalSetup(Targets = [nameof(Ours), nameof(BareC)])]
    public void SetupOurs()
    {
        ours = new LuaState();
        ours.Register("increment", &Increment);
        oursLoop = ours.Load(Loop);

        var shim = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "libluashim.so"));
        ours.Stack.PushCFunction(NativeLibrary.GetExport(shim, "shim_bench_increment"));
        ours.Stack.SetGlobal("increment_c");
        bareLoop = ours.Load(Loop.Replace("increment", "increment_c"));
    }

    [GlobalSetup(Target = nameof(NLua))]
    public void SetupNLua()
    {
        nlua = new NLua.Lua();
        nlua.RegisterFunction("increment", typeof(LuaToHostBenchmarks).GetMethod(nameof(NLuaIncrement))!);
        nluaLoop = (NLua.LuaFunction)nlua.LoadString(Loop, "loop");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ours?.Close();
        nlua?.Dispose();
    }

    private static int Increment(LuaStack L)
    {
        L.PushNumber(L.CheckNumber(1) + 1);
        return 1;
    }

    public static double NLuaIncrement(double x) => x + 1;

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void Ours() => oursLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void BareC() => bareLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLua() => nluaLoop.Call();
}
