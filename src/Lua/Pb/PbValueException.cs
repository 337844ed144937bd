namespace LuaRuntime.Pb;

/// <summary>
/// A value that cannot be encoded or decoded, raised deep in a message and given the path of
/// fields ("inner.items[2].id") as it unwinds, so the script learns which field was wrong.
/// </summary>
internal sealed class PbValueException(string reason) : Exception(reason)
{
    /// <summary>The fields from the outermost message down to the one that failed.</summary>
    internal string Path { get; private set; } = "";

    /// <summary>Puts the name of the enclosing field (or "[n]", an element) in front of the path.</summary>
    internal PbValueException Within(string field)
    {
        Path = Path.Length == 0 ? field : Path[0] == '[' ? field + Path : field + "." + Path;
        return this;
    }

    /// <summary>
    /// The message the script sees: "bad field 'path' of '.pkg.Type' (reason)", or for a fault of the
    /// message as a whole "cannot encode '.pkg.Type': reason" (or decode).
    /// </summary>
    internal string Describe(PbType type, string verb) =>
        Path.Length == 0 ? $"cannot {verb} '{type.FullName}': {Message}" : $"bad field '{Path}' of '{type.FullName}' ({Message})";
}
