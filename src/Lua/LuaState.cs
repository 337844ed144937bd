using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using LuaRuntime.Interop;

namespace LuaRuntime;

/// <summary>Reads a script for the runtime: the bytes of <paramref name="fileName"/>, or null when there is none.</summary>
public delegate byte[]? LuaScriptReader(string fileName);

/// <summary>
/// One Lua 5.1 state with the standard libraries, its reference numbers, function and table
/// handles, host objects and the script reader. Main thread only: create it, use it and close it
/// on one thread (debug builds assert this at every entry point).
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    private static readonly Lock StatesGate = new();
    private static LuaState?[] states = new LuaState?[4];

    private readonly int id;
    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    private readonly List<GCHandle> pinned = [];
    private readonly ConcurrentQueue<int> finalizedReferences = new();
    private readonly List<LuaHandle> delayedReleases = [];
    private readonly Dictionary<string, LuaFunction> functionsByName = [];
    private readonly Dictionary<string, LuaTable> tablesByName = [];
    private int[] referenceCounts = new int[64];
    private int reverseReferences;
    private int errorHandler;

    /// <summary>Makes a state with Lua's standard libraries and the script reader installed.</summary>
    /// <exception cref="LuaException">Lua could not make the state (out of memory).</exception>
    public LuaState()
    {
        NativeLibraries.LuaLibrary();
        HostFunctions.Initialize();
        var handle = LuaNative.luaL_newstate();
        if (handle == IntPtr.Zero) throw new LuaException("not enough memory");
        Stack = new LuaStack(handle);
        id = Register(this);
        ShimNative.shim_setstateid(handle, id);
        try
        {
            Stack.ThrowOnError(ShimNative.shim_openlibs(handle));
            Stack.NewTable();
            reverseReferences = RawRef();
            ShimNative.shim_pusherrorhandler(handle);
            errorHandler = RawRef();
            Objects = new LuaObjectTable(this);
            InstallScriptReader();
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <summary>The stack of the main thread.</summary>
    public LuaStack Stack { get; }

    /// <summary>The main thread's <c>lua_State*</c>.</summary>
    public IntPtr Handle => Stack.Handle;

    /// <summary>True once <see cref="Close"/> has run.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>
    /// The runtime's log of misses and errors it does not raise ("Lua function {0} not exists");
    /// standard error until the host sets its own.
    /// </summary>
    public Action<string> Log { get; set; } = message => Console.Error.WriteLine(message);

    /// <summary>The per-state map from a function (and self) key to its callback wrapper, held weakly.</summary>
    public LuaWrapperMap Wrappers { get; } = new();

    internal LuaObjectTable Objects { get; }

    internal int ErrorHandlerReference => errorHandler;

    /// <summary>The state a thread of it belongs to, or null when it is closed.</summary>
    public static LuaState? FromPointer(IntPtr handle) => FromId(ShimNative.shim_stateid(handle));

    /// <summary>The open state of an id, or null.</summary>
    internal static LuaState? FromId(int stateId)
    {
        var table = states;
        return (uint)stateId < (uint)table.Length ? table[stateId] : null;
    }

    /// <summary>The state's number among the open states, which its threads and host objects carry.</summary>
    internal int Id => id;

    /// <summary>The memory Lua holds, in kilobytes.</summary>
    public int MemoryKilobytes
    {
        get
        {
            AssertThread();
            return LuaNative.lua_gc(Handle, LuaNative.GcCount, 0);
        }
    }

    /// <summary>Runs a full Lua garbage collection.</summary>
    public void FullCollect()
    {
        AssertThread();
        LuaNative.lua_gc(Handle, LuaNative.GcCollect, 0);
    }

    /// <summary>Closes the state: finalizers of host objects run, every handle becomes released.</summary>
    public void Close()
    {
        if (IsClosed) return;
        AssertThread();
        LuaNative.lua_close(Handle);
        IsClosed = true;
        lock (StatesGate) states[id] = null;
        foreach (var handle in pinned) handle.Free();
        pinned.Clear();
        functionsByName.Clear();
        tablesByName.Clear();
        delayedReleases.Clear();
    }

    /// <summary>Same as <see cref="Close"/>.</summary>
    public void Dispose() => Close();

    // ---- globals and host functions ----------------------------------------------------------

    /// <summary>Sets the global <paramref name="name"/> to a host function given as a static method.</summary>
    public void Register(string name, delegate*<LuaStack, int> function)
    {
        AssertThread();
        Stack.PushFunction(function);
        Stack.SetGlobal(name);
    }

    /// <summary>Sets the global <paramref name="name"/> to a host function given as a delegate.</summary>
    public void Register(string name, LuaHostFunction function)
    {
        AssertThread();
        Stack.PushFunction(function);
        Stack.SetGlobal(name);
    }

    /// <summary>
    /// Registers a library the way Lua's own libraries are: the functions go into the global table
    /// <paramref name="name"/> (reused when it exists), which also becomes the loaded module of that name.
    /// </summary>
    public void RegisterLibrary(string name, ReadOnlySpan<LuaLibraryFunction> functions)
    {
        AssertThread();
        var L = Stack;
        int top = L.Top;
        L.PushString("_LOADED");
        L.RawGet(LuaStack.RegistryIndex);
        L.PushString(name);
        L.RawGet(top + 1);
        if (!L.IsTable(-1))
        {
            L.Pop();
            L.NewTable(0, functions.Length);
        }
        foreach (var function in functions)
        {
            L.PushString(function.Name);
            L.PushFunction(function.Function);
            L.RawSet(top + 2);
        }
        L.PushCopy(top + 2);
        L.SetGlobal(name);
        L.PushString(name);
        L.PushCopy(top + 2);
        L.RawSet(top + 1);
        L.SetTop(top);
    }

    /// <summary>Sets the global <paramref name="name"/> to a host value, converted by its run-time kind.</summary>
    public void SetGlobal(string name, object? value)
    {
        AssertThread();
        Stack.PushAny(value);
        Stack.SetGlobal(name);
    }

    /// <summary>The value of a dotted name, converted as <see cref="LuaStack.ToAny"/> does.</summary>
    public object? GetValue(string dottedName)
    {
        AssertThread();
        Stack.GetPath(dottedName);
        var value = Stack.ToAny(-1);
        Stack.Pop();
        return value;
    }

    /// <summary>
    /// The function of a dotted name ("Startup.Run"). A live handle of that name is handed out again
    /// with one more count. A miss logs "Lua function {0} not exists" and answers null.
    /// </summary>
    public LuaFunction? GetFunction(string dottedName) =>
        Lookup(dottedName, functionsByName, LuaType.Function, "function", (r, n) => new LuaFunction(this, r, n));

    /// <summary>The table of a dotted name; a live handle of that name is handed out again with one more count; null on a miss.</summary>
    public LuaTable? GetTable(string dottedName) =>
        Lookup(dottedName, tablesByName, LuaType.Table, "table", (r, n) => new LuaTable(this, r, n));

    private T? Lookup<T>(string dottedName, Dictionary<string, T> live, LuaType type, string kind, Func<int, string, T> make)
        where T : LuaHandle
    {
        AssertThread();
        if (live.TryGetValue(dottedName, out var known) && known.IsAlive)
        {
            known.AddRef();
            return known;
        }
        Stack.GetPath(dottedName);
        if (Stack.TypeOf(-1) != type)
        {
            Stack.Pop();
            Log($"Lua {kind} {dottedName} not exists");
            return null;
        }
        var handle = make(Ref(Stack, -1), dottedName);
        Stack.Pop();
        live[dottedName] = handle;
        return handle;
    }

    internal void ForgetName(LuaHandle handle)
    {
        if (handle.Name is null) return;
        if (handle is LuaFunction f && functionsByName.TryGetValue(handle.Name, out var known) && known == f)
            functionsByName.Remove(handle.Name);
        else if (handle is LuaTable t && tablesByName.TryGetValue(handle.Name, out var knownTable) && knownTable == t)
            tablesByName.Remove(handle.Name);
    }

    // ---- chunks ------------------------------------------------------------------------------

    /// <summary>Compiles a chunk into a function handle without running it; a syntax error throws.</summary>
    public LuaFunction Load(string code, string chunkName = "=chunk")
    {
        AssertThread();
        Stack.Load(System.Text.Encoding.UTF8.GetBytes(code), chunkName);
        var function = new LuaFunction(this, Ref(Stack, -1));
        Stack.Pop();
        return function;
    }

    /// <summary>Runs a chunk of source text and answers its results.</summary>
    /// <exception cref="LuaScriptException">A syntax or run-time error, with the script's stack.</exception>
    public object?[] DoString(string code, string chunkName = "=chunk")
    {
        AssertThread();
        int top = Stack.Top;
        Stack.Load(System.Text.Encoding.UTF8.GetBytes(code), chunkName);
        return RunLoaded(top);
    }

    /// <summary>Runs a script read through the script reader and answers its results.</summary>
    /// <exception cref="LuaException">"cannot open {0}: No such file or directory" when the reader has no such script.</exception>
    /// <exception cref="LuaScriptException">A syntax or run-time error, with the script's stack.</exception>
    public object?[] DoFile(string fileName)
    {
        AssertThread();
        var code = ReadScript(fileName) ?? throw new LuaException(MissingFile(fileName));
        int top = Stack.Top;
        Stack.Load(code, "@" + fileName);
        return RunLoaded(top);
    }

    private object?[] RunLoaded(int top)
    {
        Stack.Call(0, LuaNative.MultipleResults);
        return TakeResults(top);
    }

    /// <summary>Converts and pops every value above <paramref name="top"/>.</summary>
    internal object?[] TakeResults(int top)
    {
        int count = Stack.Top - top;
        if (count <= 0)
        {
            Stack.SetTop(top);
            return [];
        }
        var results = new object?[count];
        for (int i = 0; i < count; i++) results[i] = Stack.ToAny(top + 1 + i);
        Stack.SetTop(top);
        return results;
    }

    // ---- references --------------------------------------------------------------------------

    /// <summary>
    /// References the value at <paramref name="index"/> of <paramref name="stack"/> (a thread of this
    /// state) and answers its reference number: the same number for the same value while it stays
    /// referenced, 1 or more; 0 for nil, which is never referenced. Each call counts once.
    /// </summary>
    public int Ref(LuaStack stack, int index)
    {
        AssertThread();
        int created;
        int reference = ShimNative.shim_ref(stack.Handle, index, reverseReferences, &created);
        if (reference <= 0) return 0;
        if (reference >= referenceCounts.Length)
            Array.Resize(ref referenceCounts, Math.Max(reference + 1, referenceCounts.Length * 2));
        referenceCounts[reference]++;
        return reference;
    }

    /// <summary>Gives up one count of a reference number; the last one frees the number.</summary>
    public void Unref(int reference)
    {
        AssertThread();
        if (IsClosed || reference <= 0 || reference >= referenceCounts.Length || referenceCounts[reference] <= 0) return;
        if (--referenceCounts[reference] == 0) ShimNative.shim_unref(Handle, reference, reverseReferences);
    }

    /// <summary>How many counts a reference number holds (0 when it is free).</summary>
    public int ReferenceCount(int reference) =>
        reference > 0 && reference < referenceCounts.Length ? referenceCounts[reference] : 0;

    /// <summary>A registry reference of the runtime's own, outside the counted numbers; pops the value.</summary>
    private int RawRef() => LuaNative.luaL_ref(Handle, LuaNative.RegistryIndex);

    /// <summary>Queues a handle for release at the next <see cref="Collect"/>, a safe point of the frame.</summary>
    public void ReleaseLater(LuaHandle handle)
    {
        AssertThread();
        delayedReleases.Add(handle);
    }

    /// <summary>
    /// The state's collection step: releases the handles queued by <see cref="ReleaseLater"/> and
    /// the references of handles that the host collector finalized without a release.
    /// </summary>
    public void Collect()
    {
        AssertThread();
        if (IsClosed) return;
        if (delayedReleases.Count > 0)
        {
            var due = delayedReleases.ToArray();
            delayedReleases.Clear();
            foreach (var handle in due) handle.Release();
        }
        while (finalizedReferences.TryDequeue(out int reference)) Unref(reference);
    }

    /// <summary>Called by a handle's finalizer, on the finalizer thread: only queues.</summary>
    internal void ReleaseFromFinalizer(int reference)
    {
        if (!IsClosed) finalizedReferences.Enqueue(reference);
    }

    // ---- host objects ------------------------------------------------------------------------

    /// <summary>
    /// Makes the metatable for host objects of <paramref name="type"/> (and of types derived from it that
    /// have none of their own) and answers its reference number; fill it through <see cref="LuaStack.PushReference"/>.
    /// </summary>
    public int CreateObjectMetatable(Type type)
    {
        AssertThread();
        return Objects.CreateMetatable(type);
    }

    /// <summary>The host type whose class table (see <see cref="LuaRegistration"/>) is at <paramref name="index"/> of <paramref name="stack"/>; null for any other value.</summary>
    public Type? ClassTypeOf(LuaStack stack, int index)
    {
        AssertThread();
        return Objects.TypeOfClassTable(stack, index);
    }

    /// <summary>How many host objects the scripts still hold (or whose userdata awaits collection).</summary>
    public int HostObjectCount => Objects.Count;

    /// <summary>Keeps a host-function delegate alive for the state's life and answers its handle for the shim.</summary>
    internal IntPtr Pin(LuaHostFunction function)
    {
        AssertThread();
        var handle = GCHandle.Alloc(function);
        pinned.Add(handle);
        return GCHandle.ToIntPtr(handle);
    }

    /// <summary>Asserts, in debug builds, that the caller is the state's own thread.</summary>
    [Conditional("DEBUG")]
    internal void AssertThread() =>
        Debug.Assert(Environment.CurrentManagedThreadId == ownerThread, "a Lua state is used from a thread other than its own");

    private static int Register(LuaState state)
    {
        lock (StatesGate)
        {
            var table = states;
            for (int i = 1; i < table.Length; i++)
            {
                if (table[i] is not null) continue;
                table[i] = state;
                return i;
            }
            var grown = new LuaState?[table.Length * 2];
            Array.Copy(table, grown, table.Length);
            int slot = table.Length;
            grown[slot] = state;
            states = grown;
            return slot;
        }
    }
}
