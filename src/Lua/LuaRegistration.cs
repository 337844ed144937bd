using System.Text;
using LuaRuntime.Interop;

namespace LuaRuntime;

/// <summary>
/// The operations with which bindings declare host types to a state: modules (nested tables reached
/// from the globals), class tables with their functions and variables, and preloads (types whose
/// registration waits until a script first asks for them).
/// </summary>
/// <remarks>
/// Brackets nest on the Lua stack: <c>Begin</c> pushes a table, <c>End</c> pops it, and members go into
/// the innermost one. A class table is the table scripts see in its module, the metatable of the type's
/// host objects, and a link in the chain of its base types; a class registered before its base gets a
/// placeholder for the base, which the base's own registration completes, so the order of registration
/// does not change the result. A module that is also a class (a type with nested types) is one table.
/// </remarks>
public sealed unsafe class LuaRegistration
{
    private static readonly IntPtr BaseKey = ShimNative.shim_classkey(LuaClassKeys.Base);

    private readonly LuaStack L;
    private readonly LuaObjectTable objects;
    private readonly int startTop;
    private readonly List<Frame> frames = [];
    private bool registeredClasses;

    /// <summary>Starts registering on <paramref name="stack"/> (the main thread, or the thread of a running opener).</summary>
    public LuaRegistration(LuaStack stack)
    {
        L = stack;
        objects = stack.State.Objects;
        startTop = stack.Top;
    }

    /// <summary>The dotted name of the innermost open module, "" for the globals.</summary>
    public string ModulePath => frames.LastOrDefault(f => f.IsModule)?.Path ?? "";

    // ---- modules -------------------------------------------------------------------------------

    /// <summary>
    /// Opens a module: null for the globals; otherwise a dotted path below the innermost open module (or
    /// the globals), whose missing tables are created on the way. An existing table, a class table
    /// included, is the module.
    /// </summary>
    /// <exception cref="LuaException">A part of the path holds a value that is not a table.</exception>
    public void BeginModule(string? path)
    {
        int top = L.Top;
        var outer = frames.LastOrDefault(f => f.IsModule);
        if (path is null || outer is null) L.PushGlobals();
        else L.PushCopy(outer.Top + 1);
        string full = path is null || outer is null ? "" : outer.Path;
        if (!string.IsNullOrEmpty(path))
        {
            foreach (var part in path.Split('.'))
            {
                full = full.Length == 0 ? part : full + "." + part;
                L.PushString(part);
                L.RawGet(-2);
                if (L.IsNil(-1))
                {
                    L.Pop();
                    L.NewTable();
                    L.PushString(part);
                    L.PushCopy(-2);
                    L.RawSet(-4);
                }
                else if (!L.IsTable(-1))
                {
                    L.SetTop(top);
                    throw new LuaException(full + " is not a module");
                }
                L.Remove(-2);
            }
        }
        frames.Add(new Frame(top, full, IsModule: true));
    }

    /// <summary>Closes the innermost module.</summary>
    public void EndModule() => Close(isModule: true);

    // ---- classes -------------------------------------------------------------------------------

    /// <summary>
    /// Opens the class table of <paramref name="type"/> under <paramref name="name"/> in the innermost
    /// module, with <paramref name="baseType"/>'s class table as its base (null for none). Registering a
    /// type again reopens its table.
    /// </summary>
    /// <exception cref="LuaException">No module is open, or the name holds another type's table or a non-table value.</exception>
    public void BeginClass(Type type, string name, Type? baseType)
    {
        if (frames.Count == 0 || !frames[^1].IsModule) throw new LuaException("a class is registered outside a module");
        int top = L.Top;
        int module = top;
        string full = ModulePath.Length == 0 ? name : ModulePath + "." + name;
        PlaceClassTable(type, name, module, full);
        int table = L.Top;
        var bytes = Encoding.UTF8.GetBytes(full);
        fixed (byte* p = bytes) ShimNative.shim_makeclass(L.Handle, table, p, (nuint)bytes.Length);
        if (baseType is not null)
        {
            L.PushLightUserdata(BaseKey);
            PushClassTable(baseType);
            L.RawSet(table);
        }
        frames.Add(new Frame(top, full, IsModule: false));
        registeredClasses = true;
    }

    /// <summary>Closes the innermost class.</summary>
    public void EndClass() => Close(isModule: false);

    /// <summary>Sets the function <paramref name="name"/> of the innermost table to a host function.</summary>
    public void Function(string name, delegate*<LuaStack, int> function)
    {
        RequireFrame();
        L.PushString(name);
        L.PushFunction(function);
        L.RawSet(-3);
    }

    /// <summary>
    /// Sets a metamethod of the innermost class to a host function whose one closure every class shares,
    /// as Lua 5.1 runs <c>__eq</c>, <c>__lt</c> and <c>__le</c> only for operands with the same metamethod.
    /// </summary>
    public void Metamethod(string name, delegate*<LuaStack, int> function)
    {
        RequireFrame();
        L.PushString(name);
        L.PushReference(objects.SharedFunction(function));
        L.RawSet(-3);
    }

    /// <summary>Declares the variable <paramref name="name"/> of the innermost class: a getter, and a setter or null when it is read-only.</summary>
    public void Variable(string name, delegate*<LuaStack, int> getter, delegate*<LuaStack, int> setter)
    {
        RequireFrame();
        var bytes = Encoding.UTF8.GetBytes(name);
        fixed (byte* p = bytes)
        {
            ShimNative.shim_setaccessor(L.Handle, -1, LuaClassKeys.Getters, p, (nuint)bytes.Length, (IntPtr)getter);
            if (setter != null) ShimNative.shim_setaccessor(L.Handle, -1, LuaClassKeys.Setters, p, (nuint)bytes.Length, (IntPtr)setter);
        }
    }

    /// <summary>
    /// Declares the elements of the innermost class's objects: <c>x[i]</c> with a number <c>i</c> runs the getter
    /// on (object, i), and <c>x[i] = v</c> the setter on (object, i, v), or raises "the elements of T are
    /// read-only" when the setter is null. Found along the bases like variables.
    /// </summary>
    public void Elements(delegate*<LuaStack, int> getter, delegate*<LuaStack, int> setter)
    {
        RequireFrame();
        ShimNative.shim_setaccessor(L.Handle, -1, LuaClassKeys.Getters, null, 0, (IntPtr)getter);
        if (setter != null) ShimNative.shim_setaccessor(L.Handle, -1, LuaClassKeys.Setters, null, 0, (IntPtr)setter);
    }

    /// <summary>Pushes the class table of <paramref name="type"/>, an empty placeholder when the type is not registered yet.</summary>
    public void PushClassTable(Type type)
    {
        int reference = objects.OwnMetatable(type);
        if (reference != 0)
        {
            L.PushReference(reference);
            return;
        }
        L.NewTable();
        objects.Own(type, L, -1);
    }

    // ---- preloads ------------------------------------------------------------------------------

    /// <summary>
    /// Adds <paramref name="opener"/> to the preload table under <paramref name="dottedName"/>, so that
    /// <c>require</c> of that name runs it once; its module also runs it the first time a script reads
    /// the type's name there. The opener registers the type and answers its class table.
    /// </summary>
    public void Preload(string dottedName, delegate*<LuaStack, int> opener)
    {
        int top = L.Top;
        PushPreloadTable();
        L.PushString(dottedName);
        L.PushFunction(opener);
        L.RawSet(-3);
        L.SetTop(top);
        int dot = dottedName.LastIndexOf('.');
        if (dot <= 0) return;
        string module = dottedName[..dot];
        BeginModule(null);
        BeginModule(module);
        if (!L.GetMetatable(-1))
        {
            L.NewTable(0, 1);
            L.PushString("__index");
            L.PushString(module);
            L.PushFunction(&OpenOnFirstRead, 1);
            L.RawSet(-3);
            L.SetMetatable(-2);
        }
        L.SetTop(top);
        frames.RemoveRange(frames.Count - 2, 2);
    }

    /// <summary>Checks that every bracket was closed and restores the stack as it was at the start.</summary>
    /// <exception cref="LuaException">A module or class is still open.</exception>
    public void End()
    {
        bool open = frames.Count > 0;
        frames.Clear();
        L.SetTop(startTop);
        if (registeredClasses) objects.ClearClassCaches(L);
        if (open) throw new LuaException("a module or class registration was not closed");
    }

    // ---- helpers -------------------------------------------------------------------------------

    // Leaves the type's class table on the stack, stored under name in the module at index module.
    private void PlaceClassTable(Type type, string name, int module, string full)
    {
        int own = objects.OwnMetatable(type);
        L.PushString(name);
        L.RawGet(module);
        int existing = L.Top;
        if (!L.IsNil(existing) && !L.IsTable(existing)) Fail(module, full + " is not a table");
        var holder = objects.TypeOfClassTable(L, existing);
        if (holder is not null && holder != type) Fail(module, full + " is the table of " + holder.FullName);
        if (own == 0)
        {
            // a module made earlier under this name (for the type's nested types) becomes the class table
            if (L.IsNil(existing))
            {
                L.Pop();
                L.NewTable();
            }
            objects.Own(type, L, -1);
        }
        else
        {
            L.PushReference(own);
            if (L.IsTable(existing) && !L.RawEquals(existing, -1)) MoveFields(existing, L.Top);
            L.Remove(existing);
        }
        L.PushString(name);
        L.PushCopy(-2);
        L.RawSet(module);
    }

    // Moves the fields of the table at from that the table at to lacks (a module made before the class).
    private void MoveFields(int from, int to)
    {
        L.PushNil();
        while (L.Next(from))
        {
            L.PushCopy(-2);
            L.RawGet(to);
            bool taken = !L.IsNil(-1);
            L.Pop();
            if (taken)
            {
                L.Pop();
                continue;
            }
            L.PushCopy(-2);
            L.Insert(-2);
            L.RawSet(to);
        }
    }

    private void Fail(int module, string message)
    {
        L.SetTop(module);
        throw new LuaException(message);
    }

    private void RequireFrame()
    {
        if (frames.Count == 0) throw new LuaException("a member is registered outside a module or class");
    }

    private void Close(bool isModule)
    {
        if (frames.Count == 0 || frames[^1].IsModule != isModule)
            throw new LuaException(isModule ? "no module is open" : "no class is open");
        L.SetTop(frames[^1].Top);
        frames.RemoveAt(frames.Count - 1);
    }

    private void PushPreloadTable()
    {
        L.PushGlobals();
        L.PushString("package");
        L.RawGet(-2);
        L.PushString("preload");
        L.RawGet(-2);
        L.Replace(-3);
        L.Pop();
    }

    // __index of a module with preloaded types: (module, key). Upvalue 1: the module's dotted name.
    private static int OpenOnFirstRead(LuaStack L)
    {
        if (L.TypeOf(2) != LuaType.String) return 0;
        string name = L.ToString(LuaStack.UpvalueIndex(1)) + "." + L.ToString(2);
        // scripts may have replaced package or package.preload: a raw read of a non-table would crash
        L.PushGlobals();
        L.PushString("package");
        L.RawGet(-2);
        if (!L.IsTable(-1)) return PushNilResult(L);
        L.PushString("preload");
        L.RawGet(-2);
        if (!L.IsTable(-1)) return PushNilResult(L);
        L.PushString(name);
        L.RawGet(-2);
        if (L.TypeOf(-1) != LuaType.Function)
        {
            L.PushNil();
            return 1;
        }
        L.GetGlobal("require");
        L.PushString(name);
        L.Call(1, 1);
        return 1;
    }

    private static int PushNilResult(LuaStack L)
    {
        L.PushNil();
        return 1;
    }

    private sealed record Frame(int Top, string Path, bool IsModule);
}
