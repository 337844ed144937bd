using System.Runtime.CompilerServices;

namespace LuaRuntime;

/// <summary>The entry point of a Lua-backed callback: the plain call, or the call that passes self first.</summary>
public enum LuaDelegateEntry
{
    /// <summary>No callback has been bound to the wrapper yet (or it was released).</summary>
    None,
    /// <summary>The function receives the callback's arguments.</summary>
    Call,
    /// <summary>The function receives the self table first, then the callback's arguments.</summary>
    CallWithSelf,
}

/// <summary>
/// Base of the wrappers that let a Lua function (optionally with a self table) stand behind host
/// callbacks. One wrapper serves every callback made for the same function and self while any of
/// them is held, so equal conversions give equal callbacks and a listener can be removed again.
/// </summary>
public abstract class LuaDelegate
{
    /// <summary>The Lua function the callbacks run.</summary>
    public LuaFunction? func;

    /// <summary>The table the function receives first, or none.</summary>
    public LuaTable? self;

    /// <summary>The entry point the wrapper's first callback was bound to; later callbacks use the same.</summary>
    public LuaDelegateEntry method;

    /// <summary>
    /// How many callbacks made on this wrapper have not been removed again. Removal gives the handles
    /// up only when it drops to 0, so a callback still held elsewhere keeps a working function.
    /// </summary>
    public int holders;

    /// <summary>Stores the function and self; the wrapper takes over one count of each handle.</summary>
    protected LuaDelegate(LuaFunction? func, LuaTable? self)
    {
        this.func = func;
        this.self = self;
    }

    /// <summary>The function to call; a wrapper whose handles were given up fails like a released function.</summary>
    protected LuaFunction Callee => func ?? throw new LuaException("attempt to call a released Lua function");

    /// <summary>True when a handle is missing or released (its reference number below 1).</summary>
    public static bool IsNilHandle(LuaHandle? handle) => handle is null || handle.Reference < 1;

    /// <summary>True when both the function and self count as nil.</summary>
    public bool IsNil => IsNilHandle(func) && IsNilHandle(self);

    /// <summary>
    /// Equal when both hold the same function reference number and the same self reference number
    /// (or both no self), with the function alive.
    /// </summary>
    public override bool Equals(object? obj)
    {
        if (obj is not LuaDelegate other) return false;
        if (func is not { IsAlive: true } || other.func is not { IsAlive: true }) return false;
        if (func.Reference != other.func.Reference) return false;
        return SelfReference == other.SelfReference;
    }

    /// <summary>Identity hash: equal wrappers may hash apart, which no caller relies on.</summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>The self table's reference number, 0 for none or a released one.</summary>
    public int SelfReference => self is { Reference: > 0 } s ? s.Reference : 0;

    /// <summary>
    /// Forgets the entry point and gives up this wrapper's counts on the function and self; a handle
    /// that another holder shares stays alive for it.
    /// </summary>
    public virtual void Dispose()
    {
        method = LuaDelegateEntry.None;
        func?.Release();
        func = null;
        self?.Release();
        self = null;
    }
}
