using System.Globalization;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace BindingGenerator;

/// <summary>
/// How a value of one type crosses from a script into an exported function and back: the typed read
/// of an argument (with the runtime's type error), the test that chooses among overloads, the push of
/// a result, and the rank that orders overloads of one argument count when several could fit.
/// </summary>
internal sealed class ValueKind
{
    private const string Args = "global::Game.Bindings.LuaArgs";
    private const string Values = "global::Game.Bindings.LuaValues";

    private readonly string read;
    private readonly string test;
    private readonly string push;

    private ValueKind(string read, string test, string push, int rank)
    {
        this.read = read;
        this.test = test;
        this.push = push;
        Rank = rank;
    }

    /// <summary>Lower ranks are tried first: a Lua number fits a double exactly, a float or an int less so, anything an object.</summary>
    public int Rank { get; }

    /// <summary>The expression that reads the argument at stack index <paramref name="index"/>.</summary>
    public string Read(string index) => read.Replace("{i}", index);

    /// <summary>The expression that tests whether the argument at <paramref name="index"/> fits.</summary>
    public string Test(string index) => test.Replace("{i}", index);

    /// <summary>The statement that pushes <paramref name="value"/> (an expression evaluated once).</summary>
    public string Push(string value) => push.Replace("{v}", value);

    /// <summary>The kind of <paramref name="type"/>, or null when scripts cannot pass or receive it.</summary>
    /// <param name="type">The declared type.</param>
    /// <param name="nullable">Whether nil is accepted for a reference type (annotated or oblivious).</param>
    public static ValueKind? Of(ITypeSymbol type, bool nullable)
    {
        string display = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        string opt = nullable ? "true" : "false";
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return new("L.CheckBoolean({i})", Args + ".IsBoolean(L, {i})", "L.PushBoolean({v});", 0);
            case SpecialType.System_Double: return Number("L.CheckNumber({i})", 0);
            case SpecialType.System_Single: return Number("(float)L.CheckNumber({i})", 1);
            case SpecialType.System_Int32: return Number("L.CheckInt32({i})", 2);
            case SpecialType.System_Int64: return new(Args + ".Int64(L, {i})", Args + ".IsNumber(L, {i})", Values + ".PushInt64(L, {v});", 1);
            case SpecialType.System_UInt64: return new(Args + ".UInt64(L, {i})", Args + ".IsNumber(L, {i})", Values + ".PushUInt64(L, {v});", 3);
            case SpecialType.System_UInt32:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
            case SpecialType.System_Char:
                return Number($"unchecked(({display})L.CheckInteger({{i}}))", 3);
            case SpecialType.System_Decimal: return new("(decimal)L.CheckNumber({i})", Args + ".IsNumber(L, {i})", "L.PushNumber((double){v});", 4);
            case SpecialType.System_String:
                return new(nullable ? Args + ".OptionalString(L, {i})" : "L.CheckString({i})", $"{Args}.IsString(L, {{i}}, {opt})", "L.PushString({v});", 0);
            case SpecialType.System_Object: return new(Args + ".Any(L, {i})", "true", Values + ".PushAny(L, {v});", 9);
            case SpecialType.System_Void:
            case SpecialType.System_IntPtr:
            case SpecialType.System_UIntPtr:
            case SpecialType.System_TypedReference:
            case SpecialType.System_ArgIterator:
            case SpecialType.System_RuntimeArgumentHandle:
                return null;
        }
        if (type.IsRefLikeType || type.TypeKind is TypeKind.Pointer or TypeKind.FunctionPointer or TypeKind.TypeParameter or TypeKind.Dynamic or TypeKind.Error)
            return null;
        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank == 1 && array.ElementType.SpecialType == SpecialType.System_Byte)
                return new($"{Args}.Bytes(L, {{i}}, {opt})", $"{Args}.IsBytes(L, {{i}}, {opt})", "L.PushBytes({v});", 1);
            if (array.Rank != 1 || Of(array.ElementType, nullable: true) is not { } element) return null;
            // a Lua table of elements, read one by one, or the host array itself
            string elementDisplay = ExportNames.Display(array.ElementType);
            return new($"{Args}.Array<{elementDisplay}>(L, {{i}}, {opt}, static (L, j) => {element.Read("j")})",
                $"{Args}.IsArray<{elementDisplay}>(L, {{i}}, {opt})", Values + ".PushObject(L, {v});", 1);
        }
        if (type is not INamedTypeSymbol named) return null;
        if (named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
        {
            var inner = Of(named.TypeArguments[0], nullable: false);
            if (inner is null) return null;
            return new($"(L.IsNoneOrNil({{i}}) ? ({display})null : ({display}){inner.Read("{i}")})",
                $"(L.IsNoneOrNil({{i}}) || {inner.Test("{i}")})",
                "{ var nullable = {v}; if (nullable.HasValue) " + inner.Push("nullable.Value") + " else L.PushNil(); }", inner.Rank);
        }
        // Without the annotation: a parameter declared "LuaTable?" is still a table handle, not a host object.
        switch (named.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString())
        {
            case "System.Numerics.Vector2": return TableValue("Vector2", display);
            case "System.Numerics.Vector3": return TableValue("Vector3", display);
            case "System.Numerics.Vector4": return TableValue("Vector4", display);
            case "System.Numerics.Quaternion": return TableValue("Quaternion", display);
            case "Engine.Color": return TableValue("Color", display);
            case "LuaRuntime.LuaTable": return new($"{Args}.Table(L, {{i}}, {opt})", $"{Args}.IsTable(L, {{i}}, {opt})", "L.PushAny({v});", 0);
            case "LuaRuntime.LuaFunction": return new($"{Args}.Function(L, {{i}}, {opt})", $"{Args}.IsFunction(L, {{i}}, {opt})", "L.PushAny({v});", 0);
            case "System.Type": return new($"{Args}.Type(L, {{i}}, {opt})", $"{Args}.IsType(L, {{i}}, {opt})", Values + ".PushObject(L, {v});", 1);
            case "LuaRuntime.LuaStack":
            case "LuaRuntime.LuaState":
                return null;
        }
        switch (named.TypeKind)
        {
            case TypeKind.Enum:
                return new($"{Args}.Enum<{display}>(L, {{i}})", $"{Args}.IsEnum<{display}>(L, {{i}})", Values + ".PushEnum(L, {v});", 3);
            case TypeKind.Struct:
                return new($"{Args}.Value<{display}>(L, {{i}})", $"{Args}.IsValue<{display}>(L, {{i}})", Values + ".PushStruct(L, {v});", 1);
            case TypeKind.Delegate:
                return new($"global::LuaRuntime.LuaCallbacks<{display}>.ToArgument(L, {{i}})", $"{Args}.IsCallback<{display}>(L, {{i}})",
                    $"global::LuaRuntime.LuaCallbacks<{display}>.PushValue(L, {{v}});", 1);
            case TypeKind.Class:
            case TypeKind.Interface:
                return Object(display, nullable);
            default:
                return null;
        }
    }

    /// <summary>Whether nil may stand for a parameter of <paramref name="type"/> declared with <paramref name="annotation"/>.</summary>
    public static bool AcceptsNil(ITypeSymbol type, NullableAnnotation annotation) =>
        type.IsReferenceType && annotation != NullableAnnotation.NotAnnotated;

    /// <summary>The C# literal of a parameter's default value, cast to its type.</summary>
    public static string DefaultLiteral(IParameterSymbol parameter)
    {
        string display = parameter.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        if (!parameter.HasExplicitDefaultValue || parameter.ExplicitDefaultValue is null) return $"default({display})";
        object value = parameter.ExplicitDefaultValue;
        string literal = value switch
        {
            string s => SymbolDisplay.FormatLiteral(s, quote: true),
            char c => SymbolDisplay.FormatLiteral(c, quote: true),
            bool b => b ? "true" : "false",
            float f => float.IsNaN(f) ? "float.NaN" : float.IsPositiveInfinity(f) ? "float.PositiveInfinity" : float.IsNegativeInfinity(f) ? "float.NegativeInfinity" : f.ToString("R", CultureInfo.InvariantCulture) + "f",
            double d => double.IsNaN(d) ? "double.NaN" : double.IsPositiveInfinity(d) ? "double.PositiveInfinity" : double.IsNegativeInfinity(d) ? "double.NegativeInfinity" : d.ToString("R", CultureInfo.InvariantCulture) + "d",
            decimal m => m.ToString(CultureInfo.InvariantCulture) + "m",
            System.IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString(),
        };
        return $"({display})({literal})";
    }

    private static ValueKind Number(string read, int rank) =>
        new(read, "global::Game.Bindings.LuaArgs.IsNumber(L, {i})", "L.PushNumber({v});", rank);

    private static ValueKind TableValue(string kind, string display) =>
        new($"{Args}.{kind}(L, {{i}})", $"{Args}.IsTableValue<{display}>(L, {{i}})", $"{Values}.Push{kind}(L, {{v}});", 1);

    private static ValueKind Object(string display, bool nullable) =>
        new(nullable ? $"{Args}.Object<{display}>(L, {{i}})" : $"{Args}.RequiredObject<{display}>(L, {{i}})",
            $"{Args}.IsObject<{display}>(L, {{i}}, {(nullable ? "true" : "false")})", Values + ".PushObject(L, {v});", 1);
}
