namespace LuaRuntime;

/// <summary>The type of a Lua value, with the numbers of Lua 5.1's C API.</summary>
public enum LuaType
{
    /// <summary>No value: an index above the stack top.</summary>
    None = -1,
    /// <summary>nil.</summary>
    Nil = 0,
    /// <summary>true or false.</summary>
    Boolean = 1,
    /// <summary>A bare pointer.</summary>
    LightUserdata = 2,
    /// <summary>A number (a double).</summary>
    Number = 3,
    /// <summary>A byte string.</summary>
    String = 4,
    /// <summary>A table.</summary>
    Table = 5,
    /// <summary>A Lua or host function.</summary>
    Function = 6,
    /// <summary>A block of memory owned by Lua, such as a host object.</summary>
    Userdata = 7,
    /// <summary>A coroutine.</summary>
    Thread = 8,
}
