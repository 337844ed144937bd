using System.Globalization;
using System.Text;
using LuaRuntime.Interop;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaRuntime.Pb;

/// <summary>
/// How field values cross between Lua and the wire.
/// </summary>
/// <remarks>
/// 64-bit integers: decoded as numbers while a double holds them exactly (magnitude up to 2^53),
/// as decimal strings beyond; the option "int64_as_string" makes every one a decimal string. A
/// 64-bit field takes a number or a decimal string, from -2^63 up to 2^64-1, keeping the low 64
/// bits (so "-1" and "18446744073709551615" write the same uint64). A 32-bit field likewise takes
/// -2^31 up to 2^32-1 and keeps the low 32 bits, so what bit operations produce fits either kind.
/// A value with a fraction, or out of those ranges, is an error, never silently changed.
/// </remarks>
internal static unsafe class PbValues
{
    private const long Exact = 1L << 53;
    private const double TwoTo63 = 9223372036854775808.0;
    private const double TwoTo64 = 18446744073709551616.0;

    // ---- Lua to wire -------------------------------------------------------------------------

    /// <summary>The number at <paramref name="index"/> of a double or float field.</summary>
    internal static double Number(IntPtr L, int index, int luaType)
    {
        if (luaType != (int)LuaType.Number) throw KindError("number", luaType);
        return LuaNative.lua_tonumber(L, index);
    }

    /// <summary>The integer at <paramref name="index"/>, as the low 32 bits of its two's complement.</summary>
    internal static uint Integer32(IntPtr L, int index, int luaType)
    {
        Int128 value = luaType == (int)LuaType.Number
            ? WholeNumber(LuaNative.lua_tonumber(L, index), -2147483648.0, 4294967296.0)
            : ParseDecimal(L, index, luaType);
        if (value < int.MinValue || value > uint.MaxValue) throw new PbValueException($"integer {value} out of range");
        return unchecked((uint)(long)value);
    }

    /// <summary>The integer at <paramref name="index"/>, as the 64 bits of its two's complement.</summary>
    internal static ulong Integer64(IntPtr L, int index, int luaType)
    {
        if (luaType != (int)LuaType.Number) return unchecked((ulong)ParseDecimal(L, index, luaType));
        double d = LuaNative.lua_tonumber(L, index);
        if (d >= TwoTo63 && d < TwoTo64) return (ulong)d;
        return unchecked((ulong)WholeNumber(d, -TwoTo63, TwoTo63));
    }

    /// <summary>The boolean at <paramref name="index"/>.</summary>
    internal static bool Boolean(IntPtr L, int index, int luaType)
    {
        if (luaType != (int)LuaType.Boolean) throw KindError("boolean", luaType);
        return LuaNative.lua_toboolean(L, index) != 0;
    }

    /// <summary>
    /// The bytes of the string at <paramref name="index"/>; a number is taken as Lua writes it.
    /// Valid while the value stays on the stack.
    /// </summary>
    internal static ReadOnlySpan<byte> Bytes(IntPtr L, int index, int luaType, ref byte[] scratch)
    {
        nuint length;
        if (luaType == (int)LuaType.String)
        {
            byte* s = LuaNative.lua_tolstring_string(L, index, &length);
            return new ReadOnlySpan<byte>(s, checked((int)length));
        }
        if (luaType != (int)LuaType.Number) throw KindError("string", luaType);
        // Lua converts numbers in place, so convert a copy and keep the bytes before dropping it
        LuaNative.lua_pushvalue(L, index);
        byte* n = LuaNative.lua_tolstring(L, -1, &length);
        var text = new ReadOnlySpan<byte>(n, checked((int)length));
        if (scratch.Length < text.Length) scratch = new byte[Math.Max(64, text.Length)];
        text.CopyTo(scratch);
        LuaNative.lua_settop(L, -2);
        return scratch.AsSpan(0, text.Length);
    }

    /// <summary>The number of an enum value given by number or by name.</summary>
    internal static int EnumNumber(IntPtr L, int index, int luaType, PbType enumType)
    {
        if (luaType == (int)LuaType.Number) return unchecked((int)WholeNumber(LuaNative.lua_tonumber(L, index), int.MinValue, 2147483648.0));
        if (luaType != (int)LuaType.String) throw KindError("enum name or number", luaType);
        nuint length;
        byte* s = LuaNative.lua_tolstring_string(L, index, &length);
        var name = Encoding.UTF8.GetString(s, checked((int)length));
        if (enumType.TryGetEnumValue(name, out int number)) return number;
        throw new PbValueException($"'{name}' is not a value of '{enumType.FullName}'");
    }

    private static long WholeNumber(double d, double min, double limit)
    {
        if (double.IsNaN(d) || Math.Floor(d) != d) throw new PbValueException($"integer expected, got {NumberText(d)}");
        if (d < min || d >= limit) throw new PbValueException($"integer {NumberText(d)} out of range");
        return (long)d;
    }

    // Decimal text, as 64-bit values cross; the result spans both int64 and uint64.
    private static Int128 ParseDecimal(IntPtr L, int index, int luaType)
    {
        if (luaType != (int)LuaType.String) throw KindError("integer", luaType);
        nuint length;
        var text = new ReadOnlySpan<byte>(LuaNative.lua_tolstring_string(L, index, &length), checked((int)length));
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long signed)) return signed;
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong unsigned)) return unsigned;
        var digits = text.StartsWith("-"u8) ? text[1..] : text;
        throw new PbValueException(digits.Length > 0 && !digits.ContainsAnyExceptInRange((byte)'0', (byte)'9')
            ? $"integer {Encoding.UTF8.GetString(text)} out of range"
            : $"integer expected, got string '{Encoding.UTF8.GetString(text)}'");
    }

    private static string NumberText(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The error for a value of the wrong Lua type.</summary>
    internal static PbValueException KindError(string expected, int luaType) =>
        new($"{expected} expected, got {LuaStack.TypeName((LuaType)luaType)}");

    // ---- wire to Lua -------------------------------------------------------------------------

    /// <summary>Pushes a signed 64-bit value by the rule above.</summary>
    internal static void PushInt64(IntPtr L, long value, bool asString)
    {
        if (!asString && value >= -Exact && value <= Exact)
        {
            LuaNative.lua_pushnumber(L, value);
            return;
        }
        byte* text = stackalloc byte[24];
        value.TryFormat(new Span<byte>(text, 24), out int written, default, CultureInfo.InvariantCulture);
        LuaNative.lua_pushlstring(L, text, (nuint)written);
    }

    /// <summary>Pushes an unsigned 64-bit value by the rule above.</summary>
    internal static void PushUInt64(IntPtr L, ulong value, bool asString)
    {
        if (!asString && value <= Exact)
        {
            LuaNative.lua_pushnumber(L, value);
            return;
        }
        byte* text = stackalloc byte[24];
        value.TryFormat(new Span<byte>(text, 24), out int written, default, CultureInfo.InvariantCulture);
        LuaNative.lua_pushlstring(L, text, (nuint)written);
    }

    /// <summary>Pushes an enum value as its name (when asked and known) or its number.</summary>
    internal static void PushEnum(IntPtr L, int number, PbType? enumType, bool asName)
    {
        var name = asName ? enumType?.EnumName(number) : null;
        if (name is null) LuaNative.lua_pushnumber(L, number);
        else PushText(L, name);
    }

    /// <summary>
    /// Pushes the field's name, the key of its value. The first push keeps the Lua string under a
    /// registry reference; later ones fetch it from there, which skips hashing and interning it.
    /// </summary>
    internal static void PushName(IntPtr L, PbField field)
    {
        if (field.NameReference != 0)
        {
            LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, field.NameReference);
            return;
        }
        fixed (byte* name = field.NameBytes) LuaNative.lua_pushlstring(L, name, (nuint)field.NameBytes.Length);
        LuaNative.lua_pushvalue(L, -1);
        field.NameReference = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
    }

    internal static void PushText(IntPtr L, string text) => new LuaStack(L).PushString(text);

    internal static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) LuaNative.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    internal static bool Is64Bit(FieldType type) =>
        type is FieldType.Int64 or FieldType.Uint64 or FieldType.Sint64 or FieldType.Fixed64 or FieldType.Sfixed64;

    internal static bool IsUnsigned64(FieldType type) => type is FieldType.Uint64 or FieldType.Fixed64;
}
