using LuaRuntime;

namespace Client.Tests.Bindings;

/// <summary>A fresh engine and Lua state with the callback bridge initialised and its constructors registered.</summary>
public abstract class BridgeTest : ClientTest
{
    protected BridgeTest()
    {
        State = new LuaState();
        DelegateFactory.Init(State);
        DelegateFactory.RegisterConstructors(State);
    }

    protected LuaState State { get; }

    /// <summary>Runs a chunk and answers its first result.</summary>
    protected object? Lua(string code) => State.DoString(code) is [var first, ..] ? first : null;

    /// <summary>The function a chunk returns, as a handle.</summary>
    protected LuaFunction Function(string code) => (LuaFunction)Lua("return " + code)!;

    /// <summary>The table a chunk returns, as a handle.</summary>
    protected LuaTable Table(string code) => (LuaTable)Lua("return " + code)!;

    public override void Dispose()
    {
        State.Close();
        base.Dispose();
    }
}
