using Microsoft.CodeAnalysis;

namespace BindingGenerator;

/// <summary>
/// How one parameter reaches Lua and how one result is read back, by the kind of its type. Each
/// kind names the typed operation of the client's value layer that the generated code calls, so
/// the call path holds no type test, boxing of numbers or argument array.
/// </summary>
internal static class CallbackKinds
{
    private const string Values = "global::Game.Bindings.LuaValues";

    /// <summary>The statement that pushes <paramref name="value"/>, or null when the type has no push.</summary>
    public static string? Push(ITypeSymbol type, string value)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Single:
            case SpecialType.System_Double:
            case SpecialType.System_Char:
                return $"L.PushNumber({value});";
            case SpecialType.System_Int64: return $"{Values}.PushInt64(L, {value});";
            case SpecialType.System_UInt64: return $"{Values}.PushUInt64(L, {value});";
            case SpecialType.System_Boolean: return $"L.PushBoolean({value});";
            case SpecialType.System_String: return $"L.PushString({value});";
            case SpecialType.System_Object: return $"{Values}.PushAny(L, {value});";
        }
        if (ValueKind(type) is { } kind) return $"{Values}.Push{kind}(L, {value});";
        if (type is IArrayTypeSymbol) return $"L.PushObject({value});";
        if (type.TypeKind == TypeKind.Enum) return $"{Values}.PushEnum(L, {value});";
        if (type.IsValueType) return type.SpecialType == SpecialType.None ? $"{Values}.PushStruct(L, {value});" : null;
        if (type.TypeKind is TypeKind.Class or TypeKind.Interface or TypeKind.Delegate) return $"{Values}.PushObject(L, {value});";
        return null;
    }

    /// <summary>The expression that reads the call's first result as <paramref name="type"/>, or null when it has no read.</summary>
    public static string? Read(ITypeSymbol type, string display)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return $"{Values}.ResultBoolean(call)";
            case SpecialType.System_Int32: return $"{Values}.ResultInt32(call)";
            case SpecialType.System_UInt32: return $"{Values}.ResultUInt32(call)";
            case SpecialType.System_Int64: return $"{Values}.ResultInt64(call)";
            case SpecialType.System_UInt64: return $"{Values}.ResultUInt64(call)";
            case SpecialType.System_Single: return $"{Values}.ResultSingle(call)";
            case SpecialType.System_Double: return $"{Values}.ResultDouble(call)";
            case SpecialType.System_Char: return $"{Values}.ResultChar(call)";
            case SpecialType.System_String: return $"{Values}.ResultString(call)";
            case SpecialType.None: break;
            default: return null;
        }
        if (ValueKind(type) is { } kind) return $"{Values}.Result{kind}(call)";
        if (type.TypeKind == TypeKind.Enum || type is IArrayTypeSymbol) return null;
        if (type.IsValueType) return $"{Values}.ResultStruct<{display}>(call)";
        if (type.TypeKind is TypeKind.Class or TypeKind.Interface) return $"{Values}.ResultObject<{display}>(call)";
        return null;
    }

    // Vectors, rotations and colours are Lua values of their own kind, not host objects.
    private static string? ValueKind(ITypeSymbol type) => type.ToDisplayString() switch
    {
        "System.Numerics.Vector2" => "Vector2",
        "System.Numerics.Vector3" => "Vector3",
        "System.Numerics.Vector4" => "Vector4",
        "System.Numerics.Quaternion" => "Quaternion",
        "Engine.Color" => "Color",
        _ => null,
    };
}
