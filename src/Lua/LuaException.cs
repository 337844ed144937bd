namespace LuaRuntime;

/// <summary>A failure of the Lua runtime layer: a missing script, a released handle, no stack room.</summary>
public class LuaException : Exception
{
    /// <summary>Makes the exception with its message.</summary>
    public LuaException(string message) : base(message) { }
}

/// <summary>An error raised by script code during a call from the host, with the script's stack.</summary>
public sealed class LuaScriptException : LuaException
{
    /// <summary>Makes the exception from the script's message and its stack traceback.</summary>
    public LuaScriptException(string message, string scriptStack) : base(message) => ScriptStack = scriptStack;

    /// <summary>The Lua stack traceback at the point of the error ("stack traceback:" and one line per level).</summary>
    public string ScriptStack { get; }

    /// <summary>
    /// The Lua stack followed by the managed one, so that whoever reports the exception by its message and
    /// stack trace (the engine's log) reports where in the scripts it happened.
    /// </summary>
    public override string? StackTrace => base.StackTrace is { Length: > 0 } managed ? ScriptStack + "\n" + managed : ScriptStack;

    /// <summary>The message followed by the Lua stack and the managed one.</summary>
    public override string ToString() => $"{GetType().FullName}: {Message}\n{StackTrace}";
}

/// <summary>A bad argument to a host function; it reaches the script as Lua's "bad argument #n" error.</summary>
public sealed class LuaArgumentException : LuaException
{
    /// <summary>Makes the exception for argument number <paramref name="argument"/> (1-based).</summary>
    public LuaArgumentException(int argument, string message) : base(message) => Argument = argument;

    /// <summary>The 1-based number of the offending argument.</summary>
    public int Argument { get; }
}
