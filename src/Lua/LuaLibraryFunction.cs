namespace LuaRuntime;

/// <summary>One named host function of a library table, for <see cref="LuaState.RegisterLibrary"/>.</summary>
public readonly unsafe struct LuaLibraryFunction
{
    /// <summary>Names a host function given as a static method.</summary>
    public LuaLibraryFunction(string name, delegate*<LuaStack, int> function)
    {
        Name = name;
        Function = function;
    }

    /// <summary>The field name in the library table.</summary>
    public string Name { get; }

    /// <summary>The host function.</summary>
    public delegate*<LuaStack, int> Function { get; }
}
