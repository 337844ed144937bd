namespace LuaRuntime;

/// <summary>Facts about the Lua runtime layer.</summary>
public static class LuaInfo
{
    /// <summary>The file name of the native Lua 5.1 library the layer loads.</summary>
    public const string LibraryName = "liblua5.1.so.0";
}
