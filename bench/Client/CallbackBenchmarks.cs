using System.Reflection;
using BenchmarkDotNet.Attributes;
using LuaRuntime;

namespace Client.Bench;

/// <summary>Invoking an <c>Action&lt;int&gt;</c> backed by a Lua function, through the callback bridge and through NLua 1.6.0's delegate.</summary>
[MemoryDiagnoser]
public class CallbackBenchmarks
{
    private const int Calls = 10_000_000;
    // The function keeps its argument in an upvalue: the figure is the cost of the call, not of a global write.
    private const string Script = "local n = 0 function f(x) n = x end";

    private LuaState? ours;
    private Action<int> oursAction = null!;
    private NLua.Lua? nlua;
    private Action<int> nluaAction = null!;

    // Lua 5.1 and NLua's 5.4 export the same symbol names and cannot share a process, so each
    // benchmark loads one of them in a process of its own. The quick in-process run of the test
    // script only checks that the bridge's benchmark runs, and leaves NLua out.
    private static bool InOwnProcess => Assembly.GetEntryAssembly()?.GetName().Name != "Client.Bench";

    [GlobalSetup(Target = nameof(Bridge))]
    public void SetupBridge()
    {
        ours = new LuaState();
        DelegateFactory.Init(ours);
        ours.DoString(Script);
        using var f = ours.GetFunction("f")!;
        oursAction = (Action<int>)DelegateFactory.CreateDelegate(typeof(Action<int>), f);
    }

    [GlobalSetup(Target = nameof(NLua))]
    public void SetupNLua()
    {
        if (!InOwnProcess)
        {
            nluaAction = _ => { };
            return;
        }
        nlua = new NLua.Lua();
        nlua.DoString(Script);
        nluaAction = (Action<int>)nlua.GetFunction(typeof(Action<int>), "f");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ours?.Close();
        nlua?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void Bridge()
    {
        var action = oursAction;
        for (int i = 0; i < Calls; i++) action(i);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLua()
    {
        var action = nluaAction;
        for (int i = 0; i < Calls; i++) action(i);
    }
}
