using System.Runtime.CompilerServices;
using System.Text;
using LuaRuntime.Interop;

namespace LuaRuntime;

// Reads and argument checks. Reads answer a neutral value for a value of another type; checks
// throw LuaArgumentException, which a host function's caller receives as "bad argument #n".
public readonly unsafe partial struct LuaStack
{
    /// <summary>The number at <paramref name="index"/> (numeric strings convert); 0 otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double ToNumber(int index) => LuaNative.lua_tonumber(Handle, index);

    /// <summary>The number at <paramref name="index"/> truncated toward zero; 0 otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long ToInteger(int index) => LuaNative.lua_tointeger(Handle, index);

    /// <summary>False for nil, false and no value; true for everything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ToBoolean(int index) => LuaNative.lua_toboolean(Handle, index) != 0;

    /// <summary>The string at <paramref name="index"/> decoded as UTF-8 (a number reads as Lua prints it); null otherwise.</summary>
    public string? ToString(int index)
    {
        nuint length;
        switch (TypeOf(index))
        {
            case LuaType.String:
                byte* s = LuaNative.lua_tolstring_string(Handle, index, &length);
                return Encoding.UTF8.GetString(s, checked((int)length));
            case LuaType.Number:
                // converting in place would change the caller's slot, so convert a copy
                LuaNative.lua_pushvalue(Handle, index);
                byte* n = LuaNative.lua_tolstring(Handle, -1, &length);
                var text = Encoding.UTF8.GetString(n, checked((int)length));
                Pop();
                return text;
            default:
                return null;
        }
    }

    /// <summary>The bytes of the string at <paramref name="index"/>, exactly; null when it is not a string or number.</summary>
    public byte[]? ToBytes(int index)
    {
        if (TypeOf(index) == LuaType.String) return Span(index).ToArray();
        if (TypeOf(index) != LuaType.Number) return null;
        LuaNative.lua_pushvalue(Handle, index);
        nuint length;
        byte* n = LuaNative.lua_tolstring(Handle, -1, &length);
        var bytes = new ReadOnlySpan<byte>(n, checked((int)length)).ToArray();
        Pop();
        return bytes;
    }

    /// <summary>
    /// The bytes of the string at <paramref name="index"/> without copying; empty when it is no string.
    /// Valid only while the string stays on the stack.
    /// </summary>
    public ReadOnlySpan<byte> Span(int index)
    {
        if (TypeOf(index) != LuaType.String) return default;
        nuint length;
        byte* s = LuaNative.lua_tolstring_string(Handle, index, &length);
        return new ReadOnlySpan<byte>(s, checked((int)length));
    }

    /// <summary>The address of a full or light userdata; zero otherwise.</summary>
    public IntPtr ToUserdata(int index) => LuaNative.lua_touserdata(Handle, index);

    /// <summary>The thread at <paramref name="index"/>; a stack with a zero handle otherwise.</summary>
    public LuaStack ToThread(int index) => new(LuaNative.lua_tothread(Handle, index));

    /// <summary>The raw length: bytes of a string, the border of a table, the size of a userdata.</summary>
    public int Length(int index) => TypeOf(index) == LuaType.Number ? 0 : checked((int)LuaNative.lua_objlen(Handle, index));

    /// <summary>True when the value is a host-object userdata (even one whose object was released).</summary>
    public bool IsHostObject(int index) => ShimNative.shim_toobject(Handle, index) >= 0;

    /// <summary>The host object at <paramref name="index"/>; null for anything else or a released one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? ToObject(int index)
    {
        // the block names its state, so no look-up of the state by this thread is needed
        long reference = ShimNative.shim_objectref(Handle, index);
        int slot = unchecked((int)reference);
        return slot > 0 ? LuaState.FromId((int)(reference >> 32))?.Objects.Get(slot) : null;
    }

    /// <summary>A new counted handle on the function at <paramref name="index"/>; null for anything else.</summary>
    public LuaFunction? ToFunction(int index) =>
        TypeOf(index) == LuaType.Function ? new LuaFunction(State, State.Ref(this, index)) : null;

    /// <summary>A new counted handle on the table at <paramref name="index"/>; null for anything else.</summary>
    public LuaTable? ToTable(int index) =>
        TypeOf(index) == LuaType.Table ? new LuaTable(State, State.Ref(this, index)) : null;

    /// <summary>
    /// The value at <paramref name="index"/> as a host value: null, bool, double, string, a table or
    /// function handle, a host object, or the address of other userdata and threads.
    /// </summary>
    public object? ToAny(int index) => TypeOf(index) switch
    {
        LuaType.Boolean => ToBoolean(index),
        LuaType.Number => ToNumber(index),
        LuaType.String => ToString(index),
        LuaType.Table => ToTable(index),
        LuaType.Function => ToFunction(index),
        LuaType.Userdata => IsHostObject(index) ? ToObject(index) : ToUserdata(index),
        LuaType.LightUserdata => ToUserdata(index),
        LuaType.Thread => LuaNative.lua_tothread(Handle, index),
        _ => null,
    };

    // ---- checks --------------------------------------------------------------------------------

    /// <summary>The number at <paramref name="argument"/>, or a "number expected" argument error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double CheckNumber(int argument)
    {
        double value = LuaNative.lua_tonumber(Handle, argument);
        if (value == 0 && LuaNative.lua_isnumber(Handle, argument) == 0) throw TypeError(argument, LuaType.Number);
        return value;
    }

    /// <summary>The number at <paramref name="argument"/> truncated toward zero, or an argument error.</summary>
    public long CheckInteger(int argument)
    {
        long value = LuaNative.lua_tointeger(Handle, argument);
        if (value == 0 && LuaNative.lua_isnumber(Handle, argument) == 0) throw TypeError(argument, LuaType.Number);
        return value;
    }

    /// <summary>The number at <paramref name="argument"/> as a 32-bit integer (truncated), or an argument error.</summary>
    public int CheckInt32(int argument) => unchecked((int)CheckInteger(argument));

    /// <summary>The boolean at <paramref name="argument"/>, or a "boolean expected" argument error.</summary>
    public bool CheckBoolean(int argument)
    {
        if (TypeOf(argument) != LuaType.Boolean) throw TypeError(argument, LuaType.Boolean);
        return ToBoolean(argument);
    }

    /// <summary>The string (or number as text) at <paramref name="argument"/>, or a "string expected" argument error.</summary>
    public string CheckString(int argument) => ToString(argument) ?? throw TypeError(argument, LuaType.String);

    /// <summary>The bytes of the string at <paramref name="argument"/>, or a "string expected" argument error.</summary>
    public byte[] CheckBytes(int argument) => ToBytes(argument) ?? throw TypeError(argument, LuaType.String);

    /// <summary>Requires a value of <paramref name="type"/> at <paramref name="argument"/>.</summary>
    public void CheckType(int argument, LuaType type)
    {
        if (TypeOf(argument) != type) throw TypeError(argument, type);
    }

    /// <summary>Requires some value (nil included) at <paramref name="argument"/>.</summary>
    public void CheckAny(int argument)
    {
        if (TypeOf(argument) == LuaType.None) throw new LuaArgumentException(argument, "value expected");
    }

    /// <summary>The host object of type <typeparamref name="T"/> at <paramref name="argument"/>, or an argument error.</summary>
    public T CheckObject<T>(int argument) where T : class =>
        ToObject(argument) as T ?? throw new LuaArgumentException(argument, $"{typeof(T).Name} expected, got {TypeNameOf(argument)}");

    /// <summary>The number at <paramref name="argument"/>, or <paramref name="fallback"/> when it is nil or absent.</summary>
    public double OptNumber(int argument, double fallback) => IsNoneOrNil(argument) ? fallback : CheckNumber(argument);

    /// <summary>The integer at <paramref name="argument"/>, or <paramref name="fallback"/> when it is nil or absent.</summary>
    public long OptInteger(int argument, long fallback) => IsNoneOrNil(argument) ? fallback : CheckInteger(argument);

    /// <summary>The string at <paramref name="argument"/>, or <paramref name="fallback"/> when it is nil or absent.</summary>
    public string? OptString(int argument, string? fallback) => IsNoneOrNil(argument) ? fallback : CheckString(argument);

    /// <summary>The argument error "{expected} expected, got {actual}" for <paramref name="argument"/>.</summary>
    public LuaArgumentException TypeError(int argument, LuaType expected) =>
        new(argument, $"{TypeName(expected)} expected, got {TypeNameOf(argument)}");
}
