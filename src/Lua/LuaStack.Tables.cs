using System.Text;
using LuaRuntime.Interop;

namespace LuaRuntime;

// Tables, metatables, loading and protected calls. Raw operations never run script code; the
// others may (metamethods) and so run protected, turning a Lua error into a LuaException.
public readonly unsafe partial struct LuaStack
{
    /// <summary>Replaces the key on top by t[key] without metamethods; t is the table at <paramref name="index"/>.</summary>
    public void RawGet(int index) => LuaNative.lua_rawget(Handle, index);

    /// <summary>Pushes t[n] without metamethods; t is the table at <paramref name="index"/>.</summary>
    public void RawGetIndex(int index, int n) => LuaNative.lua_rawgeti(Handle, index, n);

    /// <summary>Pops a key and a value (value on top) into the table at <paramref name="index"/> without metamethods.</summary>
    /// <exception cref="LuaException">The key is nil or NaN.</exception>
    public void RawSet(int index)
    {
        if (ShimNative.shim_rawset(Handle, index) != 0) throw new LuaException("table index is nil or NaN");
    }

    /// <summary>Pops the top value into t[n] without metamethods; t is the table at <paramref name="index"/>.</summary>
    public void RawSetIndex(int index, int n) => LuaNative.lua_rawseti(Handle, index, n);

    /// <summary>Replaces the key on top by t[key], honouring metamethods; t is at <paramref name="index"/>.</summary>
    public void GetTable(int index) => ThrowOnError(ShimNative.shim_gettable(Handle, index));

    /// <summary>Pops a key and a value (value on top) into t at <paramref name="index"/>, honouring metamethods.</summary>
    public void SetTable(int index) => ThrowOnError(ShimNative.shim_settable(Handle, index));

    /// <summary>Pushes t[name], honouring metamethods; t is at <paramref name="index"/>.</summary>
    public void GetField(int index, string name)
    {
        index = AbsoluteIndex(index);
        PushString(name);
        GetTable(index);
    }

    /// <summary>Pops the top value into t[name], honouring metamethods; t is at <paramref name="index"/>.</summary>
    public void SetField(int index, string name)
    {
        index = AbsoluteIndex(index);
        PushString(name);
        Insert(-2);
        SetTable(index);
    }

    /// <summary>Pushes the global <paramref name="name"/>.</summary>
    public void GetGlobal(string name) => GetField(GlobalsIndex, name);

    /// <summary>Pops the top value into the global <paramref name="name"/>.</summary>
    public void SetGlobal(string name) => SetField(GlobalsIndex, name);

    /// <summary>Pushes the value of a dotted name ("Startup.Run"), resolved from the globals one field at a time; nil on a miss.</summary>
    public void GetPath(string dottedName)
    {
        var bytes = Encoding.UTF8.GetBytes(dottedName);
        fixed (byte* p = bytes) ThrowOnError(ShimNative.shim_getpath(Handle, p, (nuint)bytes.Length));
    }

    /// <summary>
    /// Table traversal: pops a key and pushes the next key and value, answering true; answers false
    /// (pushing nothing) after the last. Start with nil. The table is at <paramref name="index"/>.
    /// </summary>
    public bool Next(int index)
    {
        int result = ShimNative.shim_next(Handle, index);
        if (result < 0) ThrowOnError(LuaNative.ErrorRun);
        return result > 0;
    }

    /// <summary>Pushes the metatable of the value at <paramref name="index"/> and answers true, or pushes nothing and answers false.</summary>
    public bool GetMetatable(int index) => LuaNative.lua_getmetatable(Handle, index) != 0;

    /// <summary>Pops a table (or nil) and makes it the metatable of the value at <paramref name="index"/>.</summary>
    public void SetMetatable(int index) => LuaNative.lua_setmetatable(Handle, index);

    /// <summary>Compiles a chunk and pushes it as a function; a syntax error throws with Lua's message.</summary>
    /// <param name="code">The source (or precompiled) bytes.</param>
    /// <param name="chunkName">The name in messages: "@file" for a file, "=name" verbatim.</param>
    public void Load(ReadOnlySpan<byte> code, string chunkName)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        int status;
        fixed (byte* p = code)
        fixed (byte* n = name)
            status = LuaNative.luaL_loadbuffer(Handle, p, (nuint)code.Length, n);
        ThrowOnError(status);
    }

    /// <summary>
    /// Calls the function below the top <paramref name="arguments"/> values with the state's traceback
    /// handler. A script error pops the function and arguments and throws <see cref="LuaScriptException"/>.
    /// </summary>
    public void Call(int arguments, int results)
    {
        int function = Top - arguments;
        ShimNative.shim_pusherrorhandler(Handle);
        Insert(function);
        int status = LuaNative.lua_pcall(Handle, arguments, results, function);
        if (status != 0)
        {
            var error = ScriptError(status);
            SetTop(function - 1);
            throw error;
        }
        Remove(function);
    }

    /// <summary>Throws the error message on top (popping it) when <paramref name="status"/> is not 0.</summary>
    internal void ThrowOnError(int status)
    {
        if (status == 0) return;
        var error = ScriptError(status);
        Pop();
        throw error;
    }

    /// <summary>The exception for the error value on top, split into message and traceback by the handler's layout.</summary>
    internal LuaException ScriptError(int status)
    {
        if (status == LuaNative.ErrorMemory) return new LuaException("not enough memory");
        var text = ToString(-1) ?? $"(error object is a {TypeNameOf(-1)} value)";
        const string marker = "\nstack traceback:";
        int split = text.LastIndexOf(marker, StringComparison.Ordinal);
        return split < 0
            ? new LuaScriptException(text, "")
            : new LuaScriptException(text[..split], text[(split + 1)..]);
    }
}
