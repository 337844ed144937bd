using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace BindingGenerator;

/// <summary>
/// Which members of an exported type the scripts see: its public methods (all overloads of a name in
/// one function), constructors as "New" (not on components), operators as metamethods, public
/// fields and properties as variables, and an indexer by int (or, for a list without one, the list
/// interface's) as the elements of its objects; never generic methods, accessors, events, other indexers,
/// compiler-made members, members marked not for scripts or excluded by the table, or members whose
/// types scripts cannot pass.
/// Members of bases that are not registered at start-up themselves (not exported, or opened only on
/// request) are declared on the type, since no table of theirs is there to reach them through.
/// </summary>
internal sealed class ExposureRule(Compilation compilation, ISet<string> excluded, ISet<INamedTypeSymbol> bases)
{
    private const string NotForScripts = "LuaRuntime.NotForScriptsAttribute";
    private const string CompilerGenerated = "System.Runtime.CompilerServices.CompilerGeneratedAttribute";
    private const string ListInterface = "System.Collections.IList";

    // C# operator methods as Lua metamethods, with the operator the generated code applies.
    private static readonly Dictionary<string, (string Metamethod, string Token)> Operators = new()
    {
        ["op_Addition"] = ("__add", "+"),
        ["op_Subtraction"] = ("__sub", "-"),
        ["op_Multiply"] = ("__mul", "*"),
        ["op_Division"] = ("__div", "/"),
        ["op_Modulus"] = ("__mod", "%"),
        ["op_UnaryNegation"] = ("__unm", "-"),
        ["op_Equality"] = ("__eq", "=="),
        ["op_LessThan"] = ("__lt", "<"),
        ["op_LessThanOrEqual"] = ("__le", "<="),
    };

    /// <summary>The excluded names that matched a member; the rest name nothing and are reported.</summary>
    public HashSet<string> UsedExclusions { get; } = [];

    /// <summary>Fills in the shape, base and members of <paramref name="type"/>.</summary>
    public void Apply(ExportedType type)
    {
        var symbol = type.Symbol;
        type.IsComponent = DerivesFrom(symbol, "Engine.Component");
        type.IsEngineObject = DerivesFrom(symbol, "Engine.EngineObject");
        type.Shape = symbol.TypeKind == TypeKind.Enum ? TypeShape.Enum
            : symbol.IsStatic ? TypeShape.Static
            : symbol.IsValueType ? TypeShape.Struct
            : TypeShape.Class;
        if (type.Shape == TypeShape.Enum)
        {
            foreach (var field in symbol.GetMembers().OfType<IFieldSymbol>())
                if (field.IsConst && field.DeclaredAccessibility == Accessibility.Public && !Hidden(field)) type.EnumValues.Add(field.Name);
            return;
        }
        if (type.Shape != TypeShape.Static) type.Base = NearestExportedBase(symbol);
        var declared = new HashSet<string>();
        foreach (var scanned in Scanned(type))
        {
            var names = new HashSet<string>();
            foreach (var member in scanned.GetMembers())
            {
                if (declared.Contains(member.Name) || !Visible(member)) continue;
                if (Add(type, member, isOwn: SymbolEqualityComparer.Default.Equals(scanned, symbol))) names.Add(member.Name);
            }
            declared.UnionWith(names);
        }
        if (type.Shape != TypeShape.Static && type.Element is null && Implements(symbol, ListInterface))
        {
            // a list without an indexer of its own (an array): its elements through the list interface, by their run-time kinds
            var any = ValueKind.Of(compilation.GetSpecialType(SpecialType.System_Object), nullable: true)!;
            type.Element = new Element(any, $"((global::{ListInterface})self)[index]", "global::Game.Bindings.LuaArgs.SetElement(L, self, index, 3);");
        }
        if (type.Shape != TypeShape.Static && !type.IsComponent && !symbol.IsAbstract) AddConstructors(type);
    }

    /// <summary>Declares on <paramref name="type"/> the extension methods of <paramref name="extensions"/> that apply to it.</summary>
    public void BindExtensions(ExportedType type, INamedTypeSymbol extensions)
    {
        foreach (var method in extensions.GetMembers().OfType<IMethodSymbol>())
        {
            if (!method.IsExtensionMethod || !Visible(method)) continue;
            var bound = method;
            string call = ExportNames.Display(extensions) + "." + ExportNames.Identifier(method.Name);
            if (method.IsGenericMethod)
            {
                if (method.TypeParameters.Length != 1 || !SymbolEqualityComparer.Default.Equals(method.Parameters[0].Type, method.TypeParameters[0])
                    || !Satisfies(type.Symbol, method.TypeParameters[0]))
                    continue;
                bound = method.Construct(type.Symbol);
                call += "<" + type.Display + ">";
            }
            else if (!Converts(type.Symbol, method.Parameters[0].Type)) continue;
            var overload = MakeOverload(bound, hasSelf: true, call, skip: 1);
            if (overload is null) continue;
            overload.SelfAsArgument = true;
            type.Group(method.Name, type.Functions).Overloads.Add(overload);
        }
    }

    // The type itself, then its bases up to the nearest one registered at start-up.
    private IEnumerable<INamedTypeSymbol> Scanned(ExportedType type)
    {
        yield return type.Symbol;
        if (type.Shape == TypeShape.Static) yield break;
        for (var t = type.Symbol.BaseType; t is not null && !bases.Contains(t); t = t.BaseType) yield return t;
        // an interface has no base class: the interfaces it extends stand in for one
        if (type.Symbol.TypeKind == TypeKind.Interface)
            foreach (var inherited in type.Symbol.AllInterfaces)
                if (!bases.Contains(inherited)) yield return inherited;
    }

    private bool Add(ExportedType type, ISymbol member, bool isOwn)
    {
        switch (member)
        {
            case IMethodSymbol { MethodKind: MethodKind.Ordinary } method:
                if (method.IsGenericMethod || method.ReturnsByRef || method.ReturnsByRefReadonly) return false;
                var overload = MakeOverload(method, hasSelf: !method.IsStatic, Call(type, method), skip: 0);
                if (overload is null) return false;
                type.Group(method.Name, type.Functions).Overloads.Add(overload);
                return true;
            case IMethodSymbol { MethodKind: MethodKind.UserDefinedOperator } op when isOwn && Operators.TryGetValue(op.Name, out var meaning):
                var operatorOverload = MakeOverload(op, hasSelf: false, meaning.Token, skip: 0);
                if (operatorOverload is null) return false;
                type.Group(meaning.Metamethod, type.Operators).Overloads.Add(operatorOverload);
                return true;
            case IPropertySymbol { IsIndexer: true } indexer:
                return AddElement(type, indexer);
            case IPropertySymbol property:
                if (property.ReturnsByRef || property.ReturnsByRefReadonly || !Public(property.GetMethod)) return false;
                var propertyKind = ValueKind.Of(property.Type, nullable: true);
                if (propertyKind is null) return false;
                type.Variables.Add(new Variable(property.Name, propertyKind, property.IsStatic, Settable(property.SetMethod)));
                return true;
            case IFieldSymbol field:
                if (field.IsFixedSizeBuffer) return false;
                var fieldKind = ValueKind.Of(field.Type, nullable: true);
                if (fieldKind is null) return false;
                type.Variables.Add(new Variable(field.Name, fieldKind, field.IsStatic || field.IsConst, !field.IsConst && !field.IsReadOnly));
                return true;
            default:
                return false;
        }
    }

    // The one indexer by int that scripts reach as x[i]; indexers by other keys would meet the member names.
    private bool AddElement(ExportedType type, IPropertySymbol indexer)
    {
        if (type.Element is not null || indexer.Parameters.Length != 1 || indexer.Parameters[0].Type.SpecialType != SpecialType.System_Int32
            || indexer.Parameters[0].RefKind != RefKind.None || indexer.IsStatic || indexer.ReturnsByRef || indexer.ReturnsByRefReadonly
            || !Public(indexer.GetMethod) || ValueKind.Of(indexer.Type, nullable: true) is not { } kind)
            return false;
        type.Element = new Element(kind, "self[index]", Settable(indexer.SetMethod) ? $"self[index] = {kind.Read("3")};" : null);
        return true;
    }

    private void AddConstructors(ExportedType type)
    {
        foreach (var constructor in type.Symbol.InstanceConstructors)
        {
            if (constructor.DeclaredAccessibility != Accessibility.Public || HasAttribute(constructor, NotForScripts)) continue;
            var overload = MakeOverload(constructor, hasSelf: false, "new " + type.Display, skip: 0);
            if (overload is null) continue;
            overload.Result = ValueKind.Of(type.Symbol, nullable: true);
            type.Group("New", type.Functions).Overloads.Add(overload);
        }
    }

    private static string Call(ExportedType type, IMethodSymbol method) =>
        (method.IsStatic ? type.Display : "self") + "." + ExportNames.Identifier(method.Name);

    // An overload whose parameters and result scripts can pass, or null.
    private static Overload? MakeOverload(IMethodSymbol method, bool hasSelf, string call, int skip)
    {
        var parameters = new List<Parameter>();
        foreach (var parameter in method.Parameters.Skip(skip))
        {
            var kind = ValueKind.Of(parameter.Type, ValueKind.AcceptsNil(parameter.Type, parameter.NullableAnnotation));
            if (kind is null) return null;
            var added = new Parameter(parameter, kind);
            if (parameter.IsParams && parameter.Type is IArrayTypeSymbol array)
                added.ElementKind = ValueKind.Of(array.ElementType, nullable: true);
            parameters.Add(added);
        }
        var overload = new Overload(method, hasSelf, call, parameters);
        if (method.MethodKind != MethodKind.Constructor && !method.ReturnsVoid)
        {
            overload.Result = ValueKind.Of(method.ReturnType, nullable: true);
            if (overload.Result is null) return null;
        }
        return overload;
    }

    // Public, meant for scripts, not made by the compiler, and not excluded by the table.
    private bool Visible(ISymbol member)
    {
        if (member.DeclaredAccessibility != Accessibility.Public || Hidden(member)) return false;
        if (member is IMethodSymbol { MethodKind: MethodKind.Ordinary or MethodKind.UserDefinedOperator } method)
        {
            if (!method.CanBeReferencedByName && method.MethodKind == MethodKind.Ordinary) return false;
            if (method.MethodKind == MethodKind.Ordinary && (method.IsImplicitlyDeclared || HasAttribute(method, CompilerGenerated))) return false;
        }
        else if (member is IPropertySymbol { IsIndexer: true })
        {
            if (member.IsImplicitlyDeclared) return false;
        }
        else if (member is IFieldSymbol or IPropertySymbol)
        {
            if (!member.CanBeReferencedByName || member.IsImplicitlyDeclared) return false;
        }
        else if (member is not IMethodSymbol) return false;
        string key = ExportNames.Plain(member.ContainingType) + "." + member.Name;
        if (!excluded.Contains(key)) return true;
        UsedExclusions.Add(key);
        return false;
    }

    // Marked not for scripts, or obsolete as an error (which no code may call).
    private static bool Hidden(ISymbol member) =>
        HasAttribute(member, NotForScripts) || member.GetAttributes().Any(a =>
            a.AttributeClass?.ToDisplayString() == "System.ObsoleteAttribute" && a.ConstructorArguments.Length == 2 && a.ConstructorArguments[1].Value is true);

    private static bool Public(IMethodSymbol? accessor) => accessor is { DeclaredAccessibility: Accessibility.Public };

    // A setter scripts may call: public, not init-only, not marked, and not excluded by the table (as "Type.set_Name").
    private bool Settable(IMethodSymbol? setter) => setter is { IsInitOnly: false } && Visible(setter);

    private static bool HasAttribute(ISymbol symbol, string name) =>
        symbol.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == name);

    private INamedTypeSymbol? NearestExportedBase(INamedTypeSymbol symbol)
    {
        // the objects behind an interface are objects all the same: they reach the object's members
        var first = symbol.TypeKind == TypeKind.Interface ? compilation.GetSpecialType(SpecialType.System_Object) : symbol.BaseType;
        for (var t = first; t is not null; t = t.BaseType)
            if (bases.Contains(t)) return t;
        return null;
    }

    private static bool Implements(INamedTypeSymbol symbol, string interfaceName) =>
        symbol.AllInterfaces.Any(i => i.ToDisplayString() == interfaceName);

    private static bool DerivesFrom(INamedTypeSymbol symbol, string baseName)
    {
        for (var t = symbol.BaseType; t is not null; t = t.BaseType)
            if (t.ToDisplayString() == baseName) return true;
        return false;
    }

    // An implicit identity or reference conversion: the object itself can be passed.
    private bool Converts(ITypeSymbol from, ITypeSymbol to)
    {
        var conversion = compilation.ClassifyCommonConversion(from, to);
        return conversion.IsIdentity || conversion.IsImplicit && conversion.IsReference;
    }

    private bool Satisfies(INamedTypeSymbol type, ITypeParameterSymbol parameter)
    {
        if (parameter.HasReferenceTypeConstraint && !type.IsReferenceType) return false;
        if (parameter.HasValueTypeConstraint && !type.IsValueType) return false;
        if (parameter.HasUnmanagedTypeConstraint && !type.IsUnmanagedType) return false;
        if (parameter.HasConstructorConstraint && (type.IsAbstract || !type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public)))
            return false;
        return parameter.ConstraintTypes.All(c => Converts(type, c));
    }
}
