using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace BindingGenerator;

/// <summary>
/// The names a callback type goes by: its registration name (namespace, enclosing classes and own
/// name joined with "_", generic arity dropped, then "_" and each type argument's name), the module
/// its script constructor lives in, and the constructor's name.
/// </summary>
internal static class CallbackNames
{
    public static string RegistrationName(ITypeSymbol type)
    {
        switch (type)
        {
            case IArrayTypeSymbol array:
                return ArgumentName(array.ElementType) + "s";
            case INamedTypeSymbol named:
                var name = new StringBuilder(string.Join("_", Path(named)));
                foreach (var argument in named.TypeArguments) name.Append('_').Append(ArgumentName(argument));
                return name.ToString();
            default:
                return type.Name;
        }
    }

    /// <summary>The module: the namespace, then the enclosing classes, dotted; empty for the global table.</summary>
    public static string Module(INamedTypeSymbol type) => string.Join(".", Path(type).Take(Path(type).Count - 1));

    /// <summary>The constructor: the own name and the type arguments' names, as in the registration name.</summary>
    public static string ConstructorName(INamedTypeSymbol type)
    {
        var name = new StringBuilder(type.Name);
        foreach (var argument in type.TypeArguments) name.Append('_').Append(ArgumentName(argument));
        return name.ToString();
    }

    private static string ArgumentName(ITypeSymbol type) => type.SpecialType switch
    {
        SpecialType.System_Int32 => "int",
        SpecialType.System_UInt32 => "uint",
        SpecialType.System_Int64 => "long",
        SpecialType.System_UInt64 => "ulong",
        SpecialType.System_Single => "float",
        SpecialType.System_Double => "double",
        SpecialType.System_Boolean => "bool",
        SpecialType.System_String => "string",
        SpecialType.System_Object => "object",
        _ => RegistrationName(type),
    };

    private static List<string> Path(INamedTypeSymbol type)
    {
        var parts = new List<string>();
        for (var t = type; t is not null; t = t.ContainingType) parts.Insert(0, t.Name);
        for (var ns = type.ContainingNamespace; ns is { IsGlobalNamespace: false }; ns = ns.ContainingNamespace) parts.Insert(0, ns.Name);
        return parts;
    }
}
