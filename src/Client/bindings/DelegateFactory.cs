using Game.Bindings;
using LuaRuntime;

/// <summary>
/// The callback bridge: turns Lua functions (optionally with a self table) into host callbacks of the
/// registered callback types, tests and pushes callback values for the binding runtime, and removes
/// Lua-backed listeners from callback chains. One wrapper serves a function (and self) per signature
/// while any callback made on it is held, so converting a function again yields an equal callback.
/// The per-type members (factory, <c>Check_</c>, <c>Push_</c>, wrapper classes and constructors) are
/// generated from the table in DelegateFactory.Table.cs. Main thread only.
/// </summary>
public sealed unsafe partial class DelegateFactory
{
    /// <summary>The one shared factory object on which every per-type factory is bound.</summary>
    private static readonly DelegateFactory factory = new();

    private static readonly CallbackEntry[] entries = BuildEntries();

    /// <summary>The registry: callback type to its entry; empty until <see cref="Register"/>.</summary>
    private static readonly Dictionary<Type, CallbackEntry> dict = [];

    private DelegateFactory() { }

    /// <summary>The number of callback types the registry holds.</summary>
    public static int RegisteredCount => dict.Count;

    /// <summary>Every callback type the bridge serves, in registration order.</summary>
    internal static IReadOnlyList<CallbackEntry> Entries => entries;

    /// <summary>
    /// Prepares <paramref name="state"/> for callback objects (their shared metatable with the
    /// <c>+</c> and <c>-</c> operators) and registers every callback type. Called once per state,
    /// before any script of the game runs.
    /// </summary>
    public static void Init(LuaState state)
    {
        CallbackObjects.Install(state);
        Register();
    }

    /// <summary>Fills the registry and the runtime's per-type creator, check and push; running it again rebuilds the same state.</summary>
    public static void Register()
    {
        dict.Clear();
        foreach (var entry in entries) dict.Add(entry.Type, entry);
        RegisterCreators();
        RegisterChecks();
        RegisterPushes();
    }

    /// <summary>A callback of the registered type <paramref name="type"/> running <paramref name="func"/>; none gives the type's shared no-op.</summary>
    /// <exception cref="LuaException">"Delegate {0} not register" for a type that is not registered.</exception>
    public static Delegate CreateDelegate(Type type, LuaFunction? func) => Create(Lookup(type), func, null, withSelf: false);

    /// <summary>A callback of the registered type <paramref name="type"/> running <paramref name="func"/> with <paramref name="self"/> first.</summary>
    /// <exception cref="LuaException">"Delegate {0} not register" for a type that is not registered.</exception>
    public static Delegate CreateDelegate(Type type, LuaFunction? func, LuaTable? self) => Create(Lookup(type), func, self, withSelf: true);

    /// <summary>
    /// Removes from <paramref name="chain"/> the first entry that runs <paramref name="func"/> (with or
    /// without self); when no other callback holds its wrapper, the function's handle is released at
    /// the state's next collection step. Answers the chain, unchanged when nothing matched.
    /// </summary>
    /// <exception cref="LuaException">The chain or the function is missing.</exception>
    public static Delegate? RemoveDelegate(Delegate? chain, LuaFunction? func)
    {
        if (chain is null) throw new LuaException("RemoveDelegate: the callback chain is missing");
        if (func is null) throw new LuaException("RemoveDelegate: the function is missing");
        if (!func.IsAlive) return chain;
        return RemoveFunction(chain, func.Reference, plainOnly: false);
    }

    /// <summary>
    /// Removes from <paramref name="chain"/> the first entry whose wrapper equals that of
    /// <paramref name="callback"/> (same function and self); a callback not made from a Lua function
    /// is removed the plain way. The function and self are released when no other callback holds the wrapper.
    /// </summary>
    /// <exception cref="LuaException">A Lua-backed callback is removed from a missing chain.</exception>
    public static Delegate? RemoveDelegate(Delegate? chain, Delegate? callback)
    {
        if (callback?.Target is not LuaDelegate target || target.IsNil) return Delegate.Remove(chain, callback);
        if (chain is null) throw new LuaException("RemoveDelegate: the callback chain is missing");
        if (target.func is null) throw new LuaException("RemoveDelegate: the callback's function is missing");
        foreach (var entry in chain.GetInvocationList())
        {
            if (entry.Target is not LuaDelegate wrapper || !wrapper.Equals(target)) continue;
            var rest = Delegate.Remove(chain, entry);
            Drop(wrapper, releaseSelf: true);
            return rest;
        }
        return chain;
    }

    /// <summary>
    /// Removes the first entry whose wrapper runs the function of reference <paramref name="reference"/>;
    /// with <paramref name="plainOnly"/>, only a wrapper without self matches.
    /// </summary>
    internal static Delegate? RemoveFunction(Delegate chain, int reference, bool plainOnly)
    {
        if (reference < 1) return chain;
        foreach (var entry in chain.GetInvocationList())
        {
            if (entry.Target is not LuaDelegate wrapper || wrapper.IsNil) continue;
            if (wrapper.func is not { IsAlive: true } f || f.Reference != reference) continue;
            if (plainOnly && !LuaDelegate.IsNilHandle(wrapper.self)) continue;
            var rest = Delegate.Remove(chain, entry);
            Drop(wrapper, releaseSelf: false);
            return rest;
        }
        return chain;
    }

    /// <summary>The entry of a registered callback type, or null.</summary>
    internal static CallbackEntry? Find(Type type) => dict.GetValueOrDefault(type);

    /// <summary>Registers every script constructor into its module table of <paramref name="state"/>, creating the modules on the way.</summary>
    public static void RegisterConstructors(LuaState state)
    {
        var L = state.Stack;
        int top = L.Top;
        foreach (var entry in entries)
        {
            LuaValues.PushModule(L, entry.Module);
            L.PushString(entry.ConstructorName);
            L.PushFunction(entry.Constructor);
            L.RawSet(-3);
            L.SetTop(top);
        }
    }

    /// <summary>Steps 2 to 4 of a conversion from handles: the no-op for none, a live wrapper reused, or a new one recorded.</summary>
    internal static Delegate Create(CallbackEntry entry, LuaFunction? func, LuaTable? self, bool withSelf)
    {
        if (LuaDelegate.IsNilHandle(func)) return entry.Factory(null, null, withSelf);
        var map = func!.State.Wrappers;
        if (!withSelf) self = null;
        long key = withSelf ? LuaWrapperMap.Key(func.Reference, self?.Reference ?? 0) : LuaWrapperMap.Key(func.Reference);
        if (TryLive(map, key, entry.Signature, out var live)) return entry.Bind(live);
        // the wrapper keeps its own counts, so the caller still owns the handles it passed
        func.AddRef();
        if (self is { IsAlive: true }) self.AddRef();
        var callback = entry.Factory(func, self is { IsAlive: true } ? self : null, withSelf);
        map.Record(key, entry.Signature, (LuaDelegate)callback.Target!);
        return callback;
    }

    /// <summary>
    /// The same conversion from stack values: the function at <paramref name="functionIndex"/> and, when
    /// <paramref name="selfIndex"/> is above 0, self (a table or nil) there. A reused wrapper costs no handle.
    /// </summary>
    internal static Delegate CreateFromStack(CallbackEntry entry, LuaStack L, int functionIndex, int selfIndex)
    {
        bool withSelf = selfIndex > 0;
        if (L.TypeOf(functionIndex) != LuaType.Function) return entry.Factory(null, null, withSelf);
        var state = L.State;
        var map = state.Wrappers;
        bool selfIsTable = withSelf && L.TypeOf(selfIndex) == LuaType.Table;
        int functionReference = state.ReferenceOf(L, functionIndex);
        int selfReference = selfIsTable ? state.ReferenceOf(L, selfIndex) : 0;
        // an unreferenced function or self table cannot have a live wrapper
        if (functionReference > 0 && (!selfIsTable || selfReference > 0))
        {
            long known = withSelf ? LuaWrapperMap.Key(functionReference, selfReference) : LuaWrapperMap.Key(functionReference);
            if (TryLive(map, known, entry.Signature, out var live)) return entry.Bind(live);
        }
        var func = L.ToFunction(functionIndex)!;
        var self = selfIsTable ? L.ToTable(selfIndex) : null;
        var callback = entry.Factory(func, self, withSelf);
        long key = withSelf ? LuaWrapperMap.Key(func.Reference, self?.Reference ?? 0) : LuaWrapperMap.Key(func.Reference);
        map.Record(key, entry.Signature, (LuaDelegate)callback.Target!);
        return callback;
    }

    /// <summary>
    /// The script constructor of a type: a function or nil, then optionally a table or nil as self;
    /// pushes the callback object.
    /// </summary>
    private static int Construct(LuaStack L, CallbackEntry entry)
    {
        int count = L.Top;
        var first = L.TypeOf(1);
        if (first is not (LuaType.None or LuaType.Nil or LuaType.Function))
            return L.ArgumentError(1, "function expected, got " + L.TypeNameOf(1));
        if (count >= 2 && L.TypeOf(2) is not (LuaType.Nil or LuaType.Table))
            return L.ArgumentError(2, "table expected, got " + L.TypeNameOf(2));
        var callback = CreateFromStack(entry, L, 1, count >= 2 ? 2 : 0);
        L.PushObject(callback);
        return 1;
    }

    private static CallbackEntry Lookup(Type type) =>
        dict.GetValueOrDefault(type) ?? throw new LuaException("Delegate " + LuaTypeNames.Of(type) + " not register");

    // A wrapper that every holder has given up may already have its handles queued for release: it is not reused.
    private static bool TryLive(LuaWrapperMap map, long key, int signature, out LuaDelegate wrapper)
    {
        if (map.TryGet(key, signature, out var found) && found is { holders: > 0, func.IsAlive: true })
        {
            wrapper = found;
            return true;
        }
        wrapper = null!;
        return false;
    }

    // One holder fewer; the last one hands the handles to the state's delayed release, never at once.
    private static void Drop(LuaDelegate wrapper, bool releaseSelf)
    {
        if (wrapper.holders == 0 || --wrapper.holders > 0) return;
        if (wrapper.func is { IsAlive: true } func) func.State.ReleaseLater(func);
        if (releaseSelf && wrapper.self is { IsAlive: true } self) self.State.ReleaseLater(self);
    }

    private static LuaException MismatchedWrapper(LuaDelegate wrapper, Type type) =>
        new LuaArgumentException(1, $"a wrapper of {wrapper.GetType().Name} cannot serve {LuaTypeNames.Of(type)}");

    private static partial CallbackEntry[] BuildEntries();

    private static partial void RegisterCreators();

    private static partial void RegisterChecks();

    private static partial void RegisterPushes();
}
