/*
 * Computes the expected module and names of a callback type by reflection alone. Path supplies the
 * namespace, enclosing types and own name, while Arguments and ArgumentName call back into
 * RegistrationName for nested generic arguments.
 */
namespace Client.Tests.Bindings;

/// <summary>
/// The naming rule of callback types, written independently of the generator: namespace, enclosing
/// classes and own name joined with "_", arity dropped, then "_" and each type argument's name.
/// </summary>
internal static class NameRule
{
    public static string RegistrationName(Type type)
    {
        // An array is named after its element with an "s" added, so int[] becomes "ints".
        if (type.IsArray) return ArgumentName(type.GetElementType()!) + "s";
        return string.Join("_", Path(type)) + Arguments(type);
    }

    public static string Module(Type type) => string.Join(".", Path(type).SkipLast(1));

    public static string ConstructorName(Type type) => Plain(type.Name) + Arguments(type);

    private static string Arguments(Type type) => string.Concat(type.GetGenericArguments().Select(a => "_" + ArgumentName(a)));

    private static string ArgumentName(Type type) =>
        type == typeof(int) ? "int" : type == typeof(uint) ? "uint" : type == typeof(long) ? "long" : type == typeof(ulong) ? "ulong"
        : type == typeof(float) ? "float" : type == typeof(double) ? "double" : type == typeof(bool) ? "bool"
        : type == typeof(string) ? "string" : type == typeof(object) ? "object" : RegistrationName(type);

    private static List<string> Path(Type type)
    {
        var parts = new List<string>();
        // Walking outwards and inserting at the front leaves the outermost type first; the
        // namespace parts then go before it.
        for (var t = type; t is not null; t = t.DeclaringType) parts.Insert(0, Plain(t.Name));
        if (!string.IsNullOrEmpty(type.Namespace)) parts.InsertRange(0, type.Namespace.Split('.'));
        return parts;
    }

    /// <summary>
    /// Reflection names a generic type with its arity, so "Func`3" is cut to "Func".
    /// </summary>
    private static string Plain(string name) => name.Contains('`') ? name[..name.IndexOf('`')] : name;
}
