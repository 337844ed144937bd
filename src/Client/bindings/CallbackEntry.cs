using LuaRuntime;

/// <summary>Makes a callback object of one callback type: for a nil function, the type's shared no-op.</summary>
/// <param name="func">The Lua function, or none.</param>
/// <param name="self">The table the function receives first, or none.</param>
/// <param name="flag">True for a callback that passes self first.</param>
public delegate Delegate DelegateCreate(LuaFunction? func, LuaTable? self, bool flag);

/// <summary>What the bridge knows of one callback type: its names, its signature number and its per-type operations.</summary>
internal sealed unsafe class CallbackEntry(
    Type type, string name, string module, string constructorName, int signature,
    DelegateCreate factory, Func<LuaDelegate, Delegate> bind, delegate*<LuaStack, int> constructor)
{
    /// <summary>The callback type.</summary>
    public Type Type { get; } = type;

    /// <summary>The registration name.</summary>
    public string Name { get; } = name;

    /// <summary>The dotted module that holds the script constructor; empty for the global table.</summary>
    public string Module { get; } = module;

    /// <summary>The script constructor's name in its module.</summary>
    public string ConstructorName { get; } = constructorName;

    /// <summary>Callback types with the same parameters and result share a number, and so a wrapper per function.</summary>
    public int Signature { get; } = signature;

    /// <summary>The type's factory, bound to the shared factory object.</summary>
    public DelegateCreate Factory { get; } = factory;

    /// <summary>A new callback of the type on an existing wrapper of the same signature, counted as one more holder.</summary>
    public Func<LuaDelegate, Delegate> Bind { get; } = bind;

    /// <summary>The script constructor, a host function.</summary>
    public delegate*<LuaStack, int> Constructor { get; } = constructor;
}
