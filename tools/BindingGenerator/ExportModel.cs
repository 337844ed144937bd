using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace BindingGenerator;

/// <summary>The shape an exported type is registered in.</summary>
internal enum TypeShape
{
    /// <summary>A class: functions, variables, "New" unless a component, "__tostring", "__eq" for engine objects.</summary>
    Class,
    /// <summary>A structure: like a class; scripts hold a boxed copy.</summary>
    Struct,
    /// <summary>An enum: one read-only variable per value, "IntToEnum" and "ToInt".</summary>
    Enum,
    /// <summary>A static class: a static library of functions and variables.</summary>
    Static,
}

/// <summary>One exported type with the members the exposure rule gives it.</summary>
internal sealed class ExportedType(INamedTypeSymbol symbol, int index)
{
    public INamedTypeSymbol Symbol { get; } = symbol;

    /// <summary>The position in the tables; makes the wrapper's name unique.</summary>
    public int Index { get; } = index;

    public string LuaName { get; } = ExportNames.LuaName(symbol);

    public string Module { get; } = ExportNames.Module(symbol);

    public string FullName { get; } = ExportNames.FullName(symbol);

    public string Display { get; } = ExportNames.Display(symbol);

    /// <summary>The wrapper class's name.</summary>
    public string Wrap => $"W{Index:D3}_{FullName.Replace('.', '_').Replace("[]", "s")}";

    public TypeShape Shape { get; set; }

    /// <summary>Derives from the engine's component base: no "New".</summary>
    public bool IsComponent { get; set; }

    /// <summary>Derives from the engine's object base: "__eq" is the engine's equality.</summary>
    public bool IsEngineObject { get; set; }

    /// <summary>Registered on first request instead of at start-up.</summary>
    public bool IsPreloaded { get; set; }

    /// <summary>The nearest exported base type, or null.</summary>
    public INamedTypeSymbol? Base { get; set; }

    public List<FunctionGroup> Functions { get; } = [];

    public List<FunctionGroup> Operators { get; } = [];

    public List<Variable> Variables { get; } = [];

    /// <summary>The element access of its objects by number keys (an indexer by int, or the list interface), or null.</summary>
    public Element? Element { get; set; }

    /// <summary>The enum's value names, in declaration order.</summary>
    public List<string> EnumValues { get; } = [];

    /// <summary>The function of <paramref name="name"/>, made on first use.</summary>
    public FunctionGroup Group(string name, List<FunctionGroup> groups)
    {
        var group = groups.FirstOrDefault(g => g.Name == name);
        if (group is null) groups.Add(group = new FunctionGroup(name));
        return group;
    }
}

/// <summary>One Lua function: every overload of a name (or of an operator), chosen per call by count, then types.</summary>
internal sealed class FunctionGroup(string name)
{
    public string Name { get; } = name;

    public List<Overload> Overloads { get; } = [];

    /// <summary>Lua passes the operand twice to "__unm"; only the first counts.</summary>
    public bool IsUnary => Name == "__unm";

    public bool IsConstructor => Name == "New";
}

/// <summary>One overload: a method, constructor or extension method bound to the type.</summary>
internal sealed class Overload(IMethodSymbol method, bool hasSelf, string call, List<Parameter> parameters)
{
    public IMethodSymbol Method { get; } = method;

    /// <summary>Takes the object as argument 1 (an instance method, or an extension method bound to the type).</summary>
    public bool HasSelf { get; } = hasSelf;

    /// <summary>What the generated code calls: "self.M", "global::T.M", "global::E.M&lt;T&gt;" (with self first), "new global::T", or an operator's token.</summary>
    public string Call { get; } = call;

    /// <summary>Passes self as the first argument of <see cref="Call"/> (a bound extension method).</summary>
    public bool SelfAsArgument { get; set; }

    public List<Parameter> Parameters { get; } = parameters;

    /// <summary>The result's kind; null for none.</summary>
    public ValueKind? Result { get; set; }

    public int Offset => HasSelf ? 1 : 0;

    /// <summary>Ends in a params array, which takes the remaining arguments (or one table or array as a whole).</summary>
    public bool HasParams => Parameters.Count > 0 && Parameters[Parameters.Count - 1].Symbol.IsParams;

    /// <summary>The parameters before a params array (all of them without one).</summary>
    public int FixedCount => HasParams ? Parameters.Count - 1 : Parameters.Count;

    public int MinArguments => HasParams ? Offset + FixedCount : Offset + Parameters.Count(p => !p.IsOptional);

    /// <summary>The largest argument count it takes; without a limit for a params array.</summary>
    public int MaxArguments => HasParams ? int.MaxValue : Offset + Parameters.Count;

    /// <summary>Overloads of one count are tried in the order of this sum of their parameters' ranks; a params form last.</summary>
    public int Rank => Parameters.Sum(p => p.Symbol.RefKind == RefKind.Out ? 0 : p.Kind.Rank) + (HasParams ? 100 : 0);
}

/// <summary>One parameter with its kind.</summary>
internal sealed class Parameter(IParameterSymbol symbol, ValueKind kind)
{
    public IParameterSymbol Symbol { get; } = symbol;

    public ValueKind Kind { get; } = kind;

    /// <summary>For a params array: the kind of one element, read from each remaining argument.</summary>
    public ValueKind? ElementKind { get; set; }

    public bool IsOptional => Symbol.IsOptional;
}

/// <summary>One variable: a field or property with a getter and, when it can be written, a setter.</summary>
internal sealed class Variable(string name, ValueKind kind, bool isStatic, bool writable)
{
    public string Name { get; } = name;

    public ValueKind Kind { get; } = kind;

    public bool IsStatic { get; } = isStatic;

    public bool Writable { get; } = writable;
}

/// <summary>The elements of an object, read and written as <c>x[i]</c> with a number <c>i</c>, counted from 0 like the host's own indexer.</summary>
internal sealed class Element(ValueKind kind, string read, string? write)
{
    /// <summary>The kind of one element, for the push of a read.</summary>
    public ValueKind Kind { get; } = kind;

    /// <summary>The expression of element <c>index</c> of <c>self</c>.</summary>
    public string Read { get; } = read;

    /// <summary>The statement that stores the script's value (stack index 3) as element <c>index</c> of <c>self</c>; null when read-only.</summary>
    public string? Write { get; } = write;
}
