/*
 * Times ten million calls from C# into a one-line Lua function, once through this project's
 * runtime and once through NLua. Each setup serves only its own benchmarks, so in any process one
 * of the two states stays null, and cleanup closes whichever was made.
 */
using BenchmarkDotNet.Attributes;
using LuaRuntime;

namespace Lua.Bench;

/// <summary>The host calling a Lua function by handle with one argument and reading its result, against NLua 1.6.0.</summary>
[MemoryDiagnoser]
public class HostToLuaBenchmarks
{
    private const int Calls = 10_000_000;
    private const string Script = "function add(x) return x + 1 end";

    private LuaState? ours;
    private LuaFunction oursAdd = null!;
    private NLua.Lua? nlua;
    private NLua.LuaFunction nluaAdd = null!;

    // One Lua per process, as in LuaToHostBenchmarks.
    [GlobalSetup(Targets = [nameof(OursTyped), nameof(OursNoResult)])]
    public void SetupOurs()
    {
        ours = new LuaState();
        ours.DoString(Script);
        oursAdd = ours.GetFunction("add")!;
    }

    [GlobalSetup(Target = nameof(NLua))]
    public void SetupNLua()
    {
        nlua = new NLua.Lua();
        nlua.DoString(Script);
        nluaAdd = nlua.GetFunction("add");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ours?.Close();
        nlua?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double OursTyped()
    {
        double x = 0;
        for (int i = 0; i < Calls; i++)
        {
            // The call is spelled out by hand: push one argument, invoke with one argument and one
            // result, read the result from the top of the stack, and only then end the call.
            // Feeding x back in makes each call depend on the last, ending at 10,000,000.
            var call = oursAdd.BeginCall();
            call.Stack.PushNumber(x);
            call.Invoke(1, 1);
            x = call.Stack.ToNumber(-1);
            call.End();
        }
        return x;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public double OursNoResult()
    {
        for (int i = 0; i < Calls; i++) oursAdd.Call((double)i);
        return 0;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public double NLua()
    {
        double x = 0;
        // The results come back as an object array and the cast unboxes, so the value must be a
        // boxed double.
        for (int i = 0; i < Calls; i++) x = (double)nluaAdd.Call(x)[0];
        return x;
    }
}
