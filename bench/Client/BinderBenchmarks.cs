using System.Reflection;
using BenchmarkDotNet.Attributes;
using LuaRuntime;

namespace Client.Bench;

/// <summary>The object both runtimes call: a method of two arguments and a property.</summary>
public sealed class BenchTarget
{
    private double total;

    /// <summary>Adds both arguments to the running total and answers it.</summary>
    public double Add(double a, double b) => total += a + b;

    /// <summary>A property read by the scripts.</summary>
    public double Value { get; set; } = 1.5;
}

/// <summary>
/// A Lua loop of 10,000,000 calls of a bound instance method with two arguments, and of 10,000,000
/// property reads, through the generated binding surface and through NLua 1.6.0 on the same C# object.
/// </summary>
[MemoryDiagnoser]
public class BinderBenchmarks
{
    private const int Calls = 10_000_000;
    private const string MethodLoop = "local o = target for i = 1, 10000000 do o:Add(i, 1) end";
    private const string PropertyLoop = "local o, s = target, 0 for i = 1, 10000000 do s = o.Value end";

    private LuaState? ours;
    private LuaFunction? oursMethod;
    private LuaFunction? oursProperty;
    private NLua.Lua? nlua;
    private NLua.LuaFunction? nluaMethod;
    private NLua.LuaFunction? nluaProperty;

    // Lua 5.1 and NLua's 5.4 export the same symbol names and cannot share a process (see CallbackBenchmarks).
    private static bool InOwnProcess => Assembly.GetEntryAssembly()?.GetName().Name != "Client.Bench";

    [GlobalSetup(Targets = [nameof(BoundMethod), nameof(BoundProperty)])]
    public void SetupOurs()
    {
        ours = new LuaState();
        BenchBinder.Bind(ours);
        ours.SetGlobal("target", new BenchTarget());
        oursMethod = ours.Load(MethodLoop);
        oursProperty = ours.Load(PropertyLoop);
    }

    [GlobalSetup(Targets = [nameof(NLuaMethod), nameof(NLuaProperty)])]
    public void SetupNLua()
    {
        if (!InOwnProcess) return;
        nlua = new NLua.Lua();
        nlua["target"] = new BenchTarget();
        nluaMethod = (NLua.LuaFunction)nlua.LoadString(MethodLoop, "method");
        nluaProperty = (NLua.LuaFunction)nlua.LoadString(PropertyLoop, "property");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ours?.Close();
        nlua?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void BoundMethod() => oursMethod!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLuaMethod() => nluaMethod?.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void BoundProperty() => oursProperty!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLuaProperty() => nluaProperty?.Call();
}
