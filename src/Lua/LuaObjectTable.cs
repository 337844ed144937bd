using LuaRuntime.Interop;

namespace LuaRuntime;

/// <summary>
/// The host objects a state's scripts hold: each lives in a numbered slot that its userdata
/// carries, until Lua collects the userdata. One object has one userdata while that lives (a
/// weak-valued cache table), so scripts can compare and key by objects.
/// </summary>
internal sealed unsafe class LuaObjectTable
{
    private readonly LuaState state;
    private readonly Dictionary<object, int> slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, int> metatables = [];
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
        ShimNative.shim_newobject(L.Handle, slot, cache, MetatableFor(value.GetType()));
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
        int reference = NewMetatable();
        metatables[type] = reference;
        return reference;
    }

    private int MetatableFor(Type type)
    {
        if (metatables.TryGetValue(type, out int reference)) return reference;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (!metatables.TryGetValue(t, out reference)) continue;
            metatables[type] = reference;
            return reference;
        }
        return defaultMetatable;
    }

    private int NewMetatable()
    {
        var L = state.Stack;
        L.NewTable(0, 4);
        ShimNative.shim_markobjectmetatable(L.Handle, -1);
        L.PushString("__tostring");
        L.PushFunction(&ObjectToString);
        L.RawSet(-3);
        return LuaNative.luaL_ref(L.Handle, LuaNative.RegistryIndex);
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
