using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace BindingGenerator;

/// <summary>One callback type of the table, with everything the emitter writes for it.</summary>
internal sealed class CallbackType
{
    private static readonly SymbolDisplayFormat Qualified = SymbolDisplayFormat.FullyQualifiedFormat;

    private CallbackType(int index, INamedTypeSymbol type, IMethodSymbol invoke)
    {
        Index = index;
        Display = type.ToDisplayString(Qualified);
        Name = CallbackNames.RegistrationName(type);
        Module = CallbackNames.Module(type);
        ConstructorName = CallbackNames.ConstructorName(type);
        Parameters = invoke.Parameters.Select(p => new Parameter(p.Type, p.Type.ToDisplayString(Qualified))).ToList();
        ReturnsVoid = invoke.ReturnsVoid;
        Result = invoke.ReturnsVoid ? "void" : invoke.ReturnType.ToDisplayString(Qualified);
        ResultType = invoke.ReturnsVoid ? null : invoke.ReturnType;
        Signature = "(" + string.Join(", ", Parameters.Select(p => p.Display)) + ") -> " + Result;
    }

    /// <summary>The position in the table: the type's number.</summary>
    public int Index { get; }

    /// <summary>The fully qualified C# name.</summary>
    public string Display { get; }

    /// <summary>The registration name.</summary>
    public string Name { get; }

    /// <summary>The dotted module of the script constructor.</summary>
    public string Module { get; }

    /// <summary>The script constructor's name inside its module.</summary>
    public string ConstructorName { get; }

    /// <summary>The parameters in order.</summary>
    public IReadOnlyList<Parameter> Parameters { get; }

    /// <summary>True when the callback returns nothing.</summary>
    public bool ReturnsVoid { get; }

    /// <summary>The result's C# name, "void" for none.</summary>
    public string Result { get; }

    /// <summary>The result type, null for none.</summary>
    public ITypeSymbol? ResultType { get; }

    /// <summary>Parameters and result as text: callback types with equal signatures share wrappers.</summary>
    public string Signature { get; }

    /// <summary>The wrapper class's name.</summary>
    public string Wrapper => Name + "_Event";

    /// <summary>Reads a table entry; null with <paramref name="error"/> set when the type cannot be bridged.</summary>
    public static CallbackType? From(int index, ITypeSymbol? symbol, out string? error)
    {
        error = null;
        if (symbol is not INamedTypeSymbol { TypeKind: TypeKind.Delegate, DelegateInvokeMethod: { } invoke } named)
        {
            error = $"callback type {index} ({symbol?.ToDisplayString() ?? "?"}) is not a delegate type";
            return null;
        }
        foreach (var parameter in invoke.Parameters)
        {
            if (parameter.RefKind != RefKind.None) error = $"callback type {index} ({named}) has a ref or out parameter";
            else if (CallbackKinds.Push(parameter.Type, "x") is null) error = $"callback type {index} ({named}): no push for {parameter.Type}";
        }
        if (!invoke.ReturnsVoid && CallbackKinds.Read(invoke.ReturnType, "T") is null)
            error = $"callback type {index} ({named}): no result read for {invoke.ReturnType}";
        return error is null ? new CallbackType(index, named, invoke) : null;
    }

    /// <summary>One parameter: its type and C# name.</summary>
    internal sealed class Parameter(ITypeSymbol type, string display)
    {
        /// <summary>The parameter's type.</summary>
        public ITypeSymbol Type { get; } = type;

        /// <summary>The fully qualified C# name.</summary>
        public string Display { get; } = display;
    }
}
