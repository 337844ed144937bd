namespace LuaRuntime.Pb;

/// <summary>How decoded values are shown to scripts, set with pb.option.</summary>
internal sealed class PbOptions
{
    /// <summary>Enum values decode as their names ("enum_as_name", the default) or numbers ("enum_as_value").</summary>
    internal bool EnumAsName { get; set; } = true;

    /// <summary>
    /// 64-bit integers decode as decimal strings always ("int64_as_string"), or as numbers where a
    /// double holds them exactly and decimal strings beyond ("int64_as_number", the default).
    /// </summary>
    internal bool Int64AsString { get; set; }

    /// <summary>Applies a named option; false for a name it does not know.</summary>
    internal bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsName = true; return true;
            case "enum_as_value": EnumAsName = false; return true;
            case "int64_as_number": Int64AsString = false; return true;
            case "int64_as_string": Int64AsString = true; return true;
            default: return false;
        }
    }
}
