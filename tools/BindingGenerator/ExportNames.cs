using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace BindingGenerator;

/// <summary>
/// The names an exported type goes by in Lua: its own name (a generic instance adds its type
/// arguments' full names, joined by "_" with "." replaced by "_"), its module (the namespace, or the
/// outer type for a nested type) and its full dotted name.
/// </summary>
internal static class ExportNames
{
    /// <summary>The type's name in its module's table.</summary>
    public static string LuaName(INamedTypeSymbol type)
    {
        if (!type.IsGenericType) return type.Name;
        return type.Name + "_" + string.Join("_", type.TypeArguments.Select(a => FullName(a).Replace('.', '_')));
    }

    /// <summary>The dotted module: the outer type's full name for a nested type, else the namespace; "" for the globals.</summary>
    public static string Module(INamedTypeSymbol type)
    {
        if (type.ContainingType is { } outer) return FullName(outer);
        return type.ContainingNamespace is { IsGlobalNamespace: false } ns ? ns.ToDisplayString() : "";
    }

    /// <summary>The module and the Lua name, dotted.</summary>
    public static string FullName(ITypeSymbol type)
    {
        if (type is IArrayTypeSymbol array) return FullName(array.ElementType) + "[]";
        if (type is not INamedTypeSymbol named) return type.Name;
        string module = Module(named);
        return module.Length == 0 ? LuaName(named) : module + "." + LuaName(named);
    }

    /// <summary>The type's C# name for generated code.</summary>
    public static string Display(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>The type's C# name as people write it, for the table of excluded members: "Config.ConfigManager".</summary>
    public static string Plain(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat);

    /// <summary>A member name usable as a C# identifier in generated code (keywords escaped).</summary>
    public static string Identifier(string name) => SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;
}
