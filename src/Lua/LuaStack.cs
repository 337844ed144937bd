using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using LuaRuntime.Interop;

namespace LuaRuntime;

/// <summary>
/// The stack of one Lua thread (a <c>lua_State*</c>): the typed push, read and check operations
/// that host functions and generated bindings work with. A plain pointer wrapper, free to copy.
/// </summary>
/// <remarks>
/// Nothing here lets a Lua error escape: operations that may run metamethods or raise run under
/// protection and turn errors into <see cref="LuaException"/>. Reads and checks never convert the
/// value on the stack.
/// </remarks>
public readonly unsafe partial struct LuaStack : IEquatable<LuaStack>
{
    /// <summary>The pseudo-index of the registry.</summary>
    public const int RegistryIndex = LuaNative.RegistryIndex;

    /// <summary>The pseudo-index of the globals table.</summary>
    public const int GlobalsIndex = LuaNative.GlobalsIndex;

    private const int StackBufferBytes = 512;

    /// <summary>The <c>lua_State*</c> of the thread.</summary>
    public readonly IntPtr Handle;

    /// <summary>Wraps a <c>lua_State*</c>.</summary>
    public LuaStack(IntPtr handle) => Handle = handle;

    /// <summary>The state this thread belongs to.</summary>
    public LuaState State => LuaState.FromPointer(Handle) ?? throw new LuaException("the Lua state is closed");

    /// <summary>The pseudo-index of a host function's own upvalue <paramref name="n"/> (1-based).</summary>
    /// <remarks>The shim keeps the function's target in the first real upvalue.</remarks>
    public static int UpvalueIndex(int n) => GlobalsIndex - 1 - n;

    // ---- stack ---------------------------------------------------------------------------------

    /// <summary>The index of the top value, which is also the number of values (and of a host function's arguments).</summary>
    public int Top
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => LuaNative.lua_gettop(Handle);
    }

    /// <summary>Sets the top: drops the values above <paramref name="index"/>, or fills up to it with nil.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetTop(int index) => LuaNative.lua_settop(Handle, index);

    /// <summary>Pops <paramref name="n"/> values.</summary>
    public void Pop(int n = 1) => LuaNative.lua_settop(Handle, -n - 1);

    /// <summary>Pushes a copy of the value at <paramref name="index"/>.</summary>
    public void PushCopy(int index) => LuaNative.lua_pushvalue(Handle, index);

    /// <summary>Removes the value at <paramref name="index"/>, shifting those above it down.</summary>
    public void Remove(int index) => LuaNative.lua_remove(Handle, index);

    /// <summary>Moves the top value to <paramref name="index"/>, shifting those above it up.</summary>
    public void Insert(int index) => LuaNative.lua_insert(Handle, index);

    /// <summary>Pops the top value into slot <paramref name="index"/>.</summary>
    public void Replace(int index) => LuaNative.lua_replace(Handle, index);

    /// <summary>Makes room for <paramref name="extra"/> more values; false when the stack cannot grow that far.</summary>
    public bool EnsureStack(int extra) => LuaNative.lua_checkstack(Handle, extra) != 0;

    /// <summary>The absolute form of a stack index (pseudo-indices unchanged).</summary>
    public int AbsoluteIndex(int index) => index > 0 || index <= RegistryIndex ? index : LuaNative.lua_gettop(Handle) + index + 1;

    // ---- types ---------------------------------------------------------------------------------

    /// <summary>The type of the value at <paramref name="index"/>; <see cref="LuaType.None"/> above the top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public LuaType TypeOf(int index) => (LuaType)LuaNative.lua_type(Handle, index);

    /// <summary>True for nil.</summary>
    public bool IsNil(int index) => TypeOf(index) == LuaType.Nil;

    /// <summary>True for nil and for no value.</summary>
    public bool IsNoneOrNil(int index) => TypeOf(index) <= LuaType.Nil;

    /// <summary>True for a number or a string convertible to one.</summary>
    public bool IsNumber(int index) => LuaNative.lua_isnumber(Handle, index) != 0;

    /// <summary>True for a string or a number (which reads as a string).</summary>
    public bool IsString(int index) => TypeOf(index) is LuaType.String or LuaType.Number;

    /// <summary>True for a table.</summary>
    public bool IsTable(int index) => TypeOf(index) == LuaType.Table;

    /// <summary>True for a Lua or host function.</summary>
    public bool IsFunction(int index) => TypeOf(index) == LuaType.Function;

    /// <summary>Lua's name of a type ("nil", "number", ..., "no value" for none).</summary>
    public static string TypeName(LuaType type) => type switch
    {
        LuaType.None => "no value",
        LuaType.Nil => "nil",
        LuaType.Boolean => "boolean",
        LuaType.LightUserdata or LuaType.Userdata => "userdata",
        LuaType.Number => "number",
        LuaType.String => "string",
        LuaType.Table => "table",
        LuaType.Function => "function",
        LuaType.Thread => "thread",
        _ => "?",
    };

    /// <summary>Lua's name of the type of the value at <paramref name="index"/>.</summary>
    public string TypeNameOf(int index) => TypeName(TypeOf(index));

    /// <summary>True when the two slots hold the same value, without metamethods.</summary>
    public bool RawEquals(int index1, int index2) => LuaNative.lua_rawequal(Handle, index1, index2) != 0;

    // ---- push ----------------------------------------------------------------------------------

    /// <summary>Pushes nil.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushNil() => LuaNative.lua_pushnil(Handle);

    /// <summary>Pushes a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushNumber(double value) => LuaNative.lua_pushnumber(Handle, value);

    /// <summary>Pushes an integer (as a number).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushInteger(long value) => LuaNative.lua_pushnumber(Handle, value);

    /// <summary>Pushes a boolean.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushBoolean(bool value) => LuaNative.lua_pushboolean(Handle, value ? 1 : 0);

    /// <summary>Pushes a string as its UTF-8 bytes; null pushes nil.</summary>
    public void PushString(string? value)
    {
        if (value is null)
        {
            PushNil();
            return;
        }
        PushString(value.AsSpan());
    }

    /// <summary>Pushes characters as their UTF-8 bytes.</summary>
    public void PushString(ReadOnlySpan<char> value)
    {
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= StackBufferBytes)
        {
            byte* buffer = stackalloc byte[StackBufferBytes];
            int length = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, StackBufferBytes));
            LuaNative.lua_pushlstring(Handle, buffer, (nuint)length);
            return;
        }
        var rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int length = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented) LuaNative.lua_pushlstring(Handle, p, (nuint)length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Pushes bytes as a Lua string, byte for byte.</summary>
    public void PushBytes(ReadOnlySpan<byte> value)
    {
        fixed (byte* p = value) LuaNative.lua_pushlstring(Handle, p, (nuint)value.Length);
    }

    /// <summary>Pushes a byte array as a Lua string; null pushes nil.</summary>
    public void PushBytes(byte[]? value)
    {
        if (value is null) PushNil();
        else PushBytes(value.AsSpan());
    }

    /// <summary>Pushes a bare pointer.</summary>
    public void PushLightUserdata(IntPtr pointer) => LuaNative.lua_pushlightuserdata(Handle, pointer);

    /// <summary>Pushes a new full userdata of <paramref name="size"/> bytes and answers its address.</summary>
    public IntPtr NewUserdata(int size) => LuaNative.lua_newuserdata(Handle, (nuint)size);

    /// <summary>Pushes a new table with room for the given array and hash parts.</summary>
    public void NewTable(int arraySize = 0, int hashSize = 0) => LuaNative.lua_createtable(Handle, arraySize, hashSize);

    /// <summary>Pushes the globals table.</summary>
    public void PushGlobals() => LuaNative.lua_pushvalue(Handle, GlobalsIndex);

    /// <summary>Pushes this thread (a coroutine, or the main thread).</summary>
    public void PushThread() => LuaNative.lua_pushthread(Handle);

    /// <summary>Pushes the value held under a reference number (nil for 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushReference(int reference) => LuaNative.lua_rawgeti(Handle, RegistryIndex, reference);

    /// <summary>
    /// Pushes a host function given as a static method, closing over the top <paramref name="upvalues"/>
    /// values (read them at <see cref="UpvalueIndex"/>).
    /// </summary>
    public void PushFunction(delegate*<LuaStack, int> function, int upvalues = 0) =>
        ShimNative.shim_pushfunction(Handle, (IntPtr)function, upvalues, 0);

    /// <summary>Pushes a host function given as a delegate; the state keeps the delegate alive until it closes.</summary>
    public void PushFunction(LuaHostFunction function, int upvalues = 0) =>
        ShimNative.shim_pushfunction(Handle, State.Pin(function), upvalues, 1);

    /// <summary>Pushes a native <c>lua_CFunction</c> closing over the top <paramref name="upvalues"/> values.</summary>
    public void PushCFunction(IntPtr function, int upvalues = 0) => LuaNative.lua_pushcclosure(Handle, function, upvalues);

    /// <summary>Pushes a host value by its static type without boxing numbers and booleans.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push<T>(T value)
    {
        if (typeof(T) == typeof(double)) PushNumber(Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(int)) PushNumber(Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float)) PushNumber(Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(long)) PushNumber(Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(uint)) PushNumber(Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(bool)) PushBoolean(Unsafe.As<T, bool>(ref value));
        else if (typeof(T) == typeof(short)) PushNumber(Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(ushort)) PushNumber(Unsafe.As<T, ushort>(ref value));
        else if (typeof(T) == typeof(byte)) PushNumber(Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(sbyte)) PushNumber(Unsafe.As<T, sbyte>(ref value));
        else if (typeof(T) == typeof(ulong)) PushNumber(Unsafe.As<T, ulong>(ref value));
        else if (typeof(T) == typeof(char)) PushNumber(Unsafe.As<T, char>(ref value));
        else PushAny(value);
    }

    /// <summary>
    /// Pushes a host value by its run-time kind: null as nil, text as a string, numbers, booleans,
    /// a byte array as a string, a handle as its Lua value, anything else as a host object.
    /// </summary>
    public void PushAny(object? value)
    {
        switch (value)
        {
            case null: PushNil(); break;
            case string s: PushString(s); break;
            case bool b: PushBoolean(b); break;
            case double d: PushNumber(d); break;
            case int i: PushNumber(i); break;
            case float f: PushNumber(f); break;
            case long l: PushNumber(l); break;
            case uint u: PushNumber(u); break;
            case short s16: PushNumber(s16); break;
            case ushort u16: PushNumber(u16); break;
            case byte u8: PushNumber(u8); break;
            case sbyte s8: PushNumber(s8); break;
            case ulong u64: PushNumber(u64); break;
            case char c: PushNumber(c); break;
            case byte[] bytes: PushBytes(bytes.AsSpan()); break;
            case LuaHandle handle: handle.PushOnto(this); break;
            default: PushObject(value); break;
        }
    }

    /// <summary>Pushes a host object as a userdata with its type's metatable; the same object gives the same userdata while it lives.</summary>
    public void PushObject(object? value)
    {
        if (value is null) PushNil();
        else State.Objects.Push(this, value);
    }

    // ---- failure -------------------------------------------------------------------------------

    /// <summary>Pushes the message and answers the code with which a host function fails: <c>return L.Error("...")</c>.</summary>
    /// <remarks>The script receives the error at the line that made the call.</remarks>
    public int Error(string message)
    {
        PushString(message);
        return ShimNative.Error;
    }

    /// <summary>Fails a host function with Lua's "bad argument #n to 'name' (message)" error.</summary>
    public int ArgumentError(int argument, string message)
    {
        LuaNative.lua_pushinteger(Handle, argument);
        PushString(message);
        return ShimNative.ArgumentError;
    }

    /// <summary>The traceback of this thread from <paramref name="level"/> (0 is the running function).</summary>
    public string Traceback(int level = 1)
    {
        ShimNative.shim_traceback(Handle, Handle, level);
        var text = ToString(-1) ?? "";
        Pop();
        return text;
    }

    /// <inheritdoc />
    public bool Equals(LuaStack other) => Handle == other.Handle;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is LuaStack other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => Handle.GetHashCode();

    /// <summary>True when both wrap the same thread.</summary>
    public static bool operator ==(LuaStack left, LuaStack right) => left.Equals(right);

    /// <summary>True when they wrap different threads.</summary>
    public static bool operator !=(LuaStack left, LuaStack right) => !left.Equals(right);
}
