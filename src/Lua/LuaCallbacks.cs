namespace LuaRuntime;

/// <summary>
/// Makes a callback of type <typeparamref name="T"/> from the Lua function at
/// <paramref name="functionIndex"/>, reusing a live wrapper; with <paramref name="selfIndex"/> above 0
/// the value there (a table or nil) is passed to the function first. A nil function gives the type's
/// shared do-nothing callback.
/// </summary>
public delegate T LuaCallbackCreator<T>(LuaStack L, int functionIndex, int selfIndex) where T : Delegate;

/// <summary>
/// The runtime's entries for one callback type: the creator, the check and the push that the
/// callback bridge fills when it registers the type, and the conversion of a bound function's
/// callback argument built on them.
/// </summary>
public static unsafe class LuaCallbacks<T> where T : Delegate
{
    /// <summary>The creator, or null while the type is not registered.</summary>
    public static LuaCallbackCreator<T>? Creator;

    /// <summary>The type's check of a stack value, or null for the default check.</summary>
    public static delegate*<LuaStack, int, bool> Check;

    /// <summary>The type's push of a callback (nil for none), or null for the default push.</summary>
    public static delegate*<LuaStack, T?, void> Push;

    /// <summary>True while the bridge has registered the type.</summary>
    public static bool IsRegistered => Creator is not null;

    /// <summary>
    /// Tests whether the value at <paramref name="index"/> can stand for a callback of the type without
    /// converting it: nil, or a callback object of exactly this type (or a host object since released).
    /// </summary>
    public static bool Test(LuaStack L, int index)
    {
        if (Check != null) return Check(L, index);
        return DefaultCheck(L, index);
    }

    /// <summary>The check used when the bridge gives none: nil, a released host object, or an object of exactly <typeparamref name="T"/>.</summary>
    public static bool DefaultCheck(LuaStack L, int index)
    {
        var type = L.TypeOf(index);
        if (type is LuaType.Nil or LuaType.None) return true;
        if (type != LuaType.Userdata || !L.IsHostObject(index)) return false;
        var value = L.ToObject(index);
        return value is null || value.GetType() == typeof(T);
    }

    /// <summary>Pushes a callback of the type: none as nil, otherwise the callback object as a host object.</summary>
    public static void PushValue(LuaStack L, T? callback)
    {
        if (Push != null) Push(L, callback);
        else L.PushObject(callback);
    }

    /// <summary>
    /// Converts the argument of a bound function's callback parameter: nil gives no callback, a Lua
    /// function the creator's callback, a callback object of this type itself; anything else is an
    /// argument error naming the expected type.
    /// </summary>
    public static T? ToArgument(LuaStack L, int index)
    {
        switch (L.TypeOf(index))
        {
            case LuaType.None:
            case LuaType.Nil:
                return null;
            case LuaType.Function:
                var creator = Creator ?? throw new LuaException("Delegate " + LuaTypeNames.Of(typeof(T)) + " not register");
                return creator(L, index, 0);
            // exactly T: a variant delegate of another type would fail when combined into a chain
            case LuaType.Userdata when L.ToObject(index) is T callback && callback.GetType() == typeof(T):
                return callback;
            default:
                throw new LuaArgumentException(index, $"{LuaTypeNames.Of(typeof(T))} expected, got {L.TypeNameOf(index)}");
        }
    }
}
