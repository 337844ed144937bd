using LuaRuntime.Interop;

namespace LuaRuntime;

/// <summary>
/// The host objects a state's scripts hold: each lives in a numbered slot that its userdata
/// carries, until Lua collects the userdata. One object has one userdata while that lives (a
/// weak-valued cache table), so scripts can compare and key by objects. The metatable of an object
/// is the class table of its type, or of its nearest base type that has one; a type known by no base
/// nearer than <see cref="object"/> takes the table of an interface it implements, when one has a table
/// (a list of any element type reaches the scripts as a list).
/// </summary>
internal sealed unsafe class LuaObjectTable
{
    private readonly LuaState state;
    private readonly Dictionary<object, int> slotOf = new(ReferenceEqualityComparer.Instance);
    // the types' own metatables (class tables), and by reference number the type of each
    private readonly Dictionary<Type, int> ownMetatables = [];
    private readonly Dictionary<int, Type> typeOfMetatable = [];
    // what a type without a metatable of its own uses, found along its bases; forgotten when a type gets one
    private readonly Dictionary<Type, int> inheritedMetatables = [];
    private readonly List<(Type Interface, int Reference)> interfaceMetatables = [];
    private readonly Dictionary<IntPtr, int> sharedFunctions = [];
    private readonly Stack<int> freeSlots = new();
    private readonly int cache;
    private readonly int defaultMetatable;
    private object?[] slots = new object?[64];
    private int nextSlot = 1;

    internal LuaObjectTable(LuaState state)
    {
        this.state = state;
        var L = state.Stack;
        L.NewTable();
        L.NewTable(0, 1);
        L.PushString("__mode");
        L.PushString("v");
        L.RawSet(-3);
        L.SetMetatable(-2);
        cache = LuaNative.luaL_ref(L.Handle, LuaNative.RegistryIndex);
        defaultMetatable = NewMetatable();
    }

    /// <summary>The number of objects the scripts can still reach (or whose userdata awaits collection).</summary>
    internal int Count => slotOf.Count;

    internal void Push(LuaStack L, object value)
    {
        bool known = slotOf.TryGetValue(value, out int slot);
        if (known && ShimNative.shim_pushcached(L.Handle, slot, cache) != 0) return;
        // A known object whose userdata is gone from the cache but not yet finalized keeps its old
        // slot for that finalizer; the new userdata gets a slot of its own.
        slot = Allocate(value);
        slotOf[value] = slot;
        ShimNative.shim_newobject(L.Handle, slot, state.Id, cache, MetatableFor(value.GetType()));
    }

    internal object? Get(int slot) => (uint)slot < (uint)slots.Length ? slots[slot] : null;

    internal void Release(int slot)
    {
        if ((uint)slot >= (uint)slots.Length || slots[slot] is not { } value) return;
        slots[slot] = null;
        freeSlots.Push(slot);
        if (slotOf.TryGetValue(value, out int current) && current == slot) slotOf.Remove(value);
    }

    internal int CreateMetatable(Type type)
    {
        var L = state.Stack;
        NewMetatable(L);
        int reference = Own(type, L, -1);
        L.Pop();
        return reference;
    }

    /// <summary>The reference number of the type's own metatable, or 0 when it has none.</summary>
    internal int OwnMetatable(Type type) => ownMetatables.GetValueOrDefault(type);

    /// <summary>
    /// Makes the table at <paramref name="index"/> of <paramref name="L"/> the own metatable of
    /// <paramref name="type"/> (tagged as a host-object metatable) and answers its reference number.
    /// </summary>
    internal int Own(Type type, LuaStack L, int index)
    {
        index = L.AbsoluteIndex(index);
        ShimNative.shim_markobjectmetatable(L.Handle, index);
        L.PushCopy(index);
        int reference = LuaNative.luaL_ref(L.Handle, LuaNative.RegistryIndex);
        L.PushLightUserdata(ShimNative.shim_classkey(LuaClassKeys.Type));
        L.PushNumber(reference);
        L.RawSet(index);
        if (type.IsInterface)
        {
            interfaceMetatables.RemoveAll(e => e.Interface == type);
            interfaceMetatables.Add((type, reference));
        }
        ownMetatables[type] = reference;
        typeOfMetatable[reference] = type;
        inheritedMetatables.Clear();
        return reference;
    }

    /// <summary>
    /// Forgets what every class table has found along its chain of bases, once classes were registered
    /// (a nearer base may now hold a member that a farther one answered before).
    /// </summary>
    internal void ClearClassCaches(LuaStack L)
    {
        foreach (int reference in ownMetatables.Values)
        {
            L.PushReference(reference);
            ShimNative.shim_clearclasscache(L.Handle, -1);
            L.Pop();
        }
    }

    /// <summary>The type whose class table is at <paramref name="index"/>, or null for any other value.</summary>
    internal Type? TypeOfClassTable(LuaStack L, int index)
    {
        if (L.TypeOf(index) != LuaType.Table) return null;
        index = L.AbsoluteIndex(index);
        L.PushLightUserdata(ShimNative.shim_classkey(LuaClassKeys.Type));
        L.RawGet(index);
        int reference = (int)L.ToInteger(-1);
        L.Pop();
        return typeOfMetatable.GetValueOrDefault(reference);
    }

    /// <summary>
    /// The reference number of one closure of <paramref name="function"/> per state, so that metamethods
    /// shared by several class tables are the same Lua value (Lua 5.1 compares objects only then).
    /// </summary>
    internal int SharedFunction(delegate*<LuaStack, int> function)
    {
        if (sharedFunctions.TryGetValue((IntPtr)function, out int reference)) return reference;
        var L = state.Stack;
        L.PushFunction(function);
        reference = LuaNative.luaL_ref(L.Handle, LuaNative.RegistryIndex);
        sharedFunctions[(IntPtr)function] = reference;
        return reference;
    }

    private int MetatableFor(Type type)
    {
        if (ownMetatables.TryGetValue(type, out int reference) || inheritedMetatables.TryGetValue(type, out reference)) return reference;
        reference = defaultMetatable;
        var found = typeof(object);
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (ownMetatables.TryGetValue(t, out int own))
            {
                reference = own;
                found = t;
                break;
            }
        }
        // found once per type, so the interface test never runs on a call
        if (found == typeof(object))
        {
            foreach (var (face, own) in interfaceMetatables)
            {
                if (!face.IsAssignableFrom(type)) continue;
                reference = own;
                break;
            }
        }
        inheritedMetatables[type] = reference;
        return reference;
    }

    private int NewMetatable()
    {
        NewMetatable(state.Stack);
        return LuaNative.luaL_ref(state.Handle, LuaNative.RegistryIndex);
    }

    private static void NewMetatable(LuaStack L)
    {
        L.NewTable(0, 4);
        ShimNative.shim_markobjectmetatable(L.Handle, -1);
        L.PushString("__tostring");
        L.PushFunction(&ObjectToString);
        L.RawSet(-3);
    }

    private int Allocate(object value)
    {
        int slot;
        if (freeSlots.Count > 0) slot = freeSlots.Pop();
        else
        {
            slot = nextSlot++;
            if (slot >= slots.Length) Array.Resize(ref slots, slots.Length * 2);
        }
        slots[slot] = value;
        return slot;
    }

    private static int ObjectToString(LuaStack L)
    {
        L.PushString(L.ToObject(1)?.ToString() ?? "null");
        return 1;
    }
}

/// <summary>The private keys of class tables (native/classes.c).</summary>
internal static class LuaClassKeys
{
    internal const int Getters = 0;
    internal const int Setters = 1;
    internal const int Base = 2;
    internal const int Type = 3;
}
