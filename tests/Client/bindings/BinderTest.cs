using LuaRuntime;

namespace Client.Tests.Bindings;

/// <summary>A fresh engine and Lua state with a binding surface registered the way the Lua host does it: binder, then bridge.</summary>
public abstract class BinderTest : ClientTest
{
    /// <param name="samples">True for the sample types' binder, false for the client's own surface.</param>
    protected BinderTest(bool samples)
    {
        State = new LuaState();
        if (samples) SampleBinder.Bind(State);
        else LuaBinder.Bind(State);
        DelegateFactory.Init(State);
    }

    protected LuaState State { get; }

    /// <summary>Runs a chunk and answers its first result.</summary>
    protected object? Lua(string code) => State.DoString(code) is [var first, ..] ? first : null;

    /// <summary>Runs a chunk and answers all its results.</summary>
    protected object?[] LuaAll(string code) => State.DoString(code);

    /// <summary>The message of the script error a chunk raises.</summary>
    protected string ErrorOf(string code) => Assert.Throws<LuaScriptException>(() => State.DoString(code)).Message;

    public override void Dispose()
    {
        State.Close();
        base.Dispose();
    }
}
