using System.Globalization;
using System.Text;
using LuaRuntime.Interop;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaRuntime.Pb;

/// <summary>
/// Default values: the zero value of a proto3 field and the declared default of a proto2 one,
/// pushed the way decoded values are.
/// </summary>
internal static class PbDefaults
{
    /// <summary>
    /// Pushes the value a decoded table shows for an absent field, and answers true; answers false,
    /// pushing nothing, when it shows none: repeated fields, messages, and proto2 fields without a
    /// declared default.
    /// </summary>
    internal static bool PushAbsent(IntPtr L, PbField field, PbOptions options)
    {
        if (field.Repeated || field.IsMessage) return false;
        if (field.ImplicitPresence) PushZero(L, field, options);
        else if (field.DefaultText is not null) PushDeclared(L, field, options);
        else return false;
        return true;
    }

    /// <summary>Pushes the zero value of a scalar or enum field: 0, false, "", the enum's first value.</summary>
    internal static void PushZero(IntPtr L, PbField field, PbOptions options)
    {
        switch (field.Type)
        {
            case FieldType.Bool:
                LuaNative.lua_pushboolean(L, 0);
                break;
            case FieldType.String or FieldType.Bytes:
                PbValues.PushBytes(L, default);
                break;
            case FieldType.Enum:
                var type = field.Target;
                PbValues.PushEnum(L, type?.FirstEnumValue ?? 0, type, options.EnumAsName);
                break;
            case var t when PbValues.Is64Bit(t):
                PbValues.PushInt64(L, 0, options.Int64AsString);
                break;
            default:
                LuaNative.lua_pushnumber(L, 0);
                break;
        }
    }

    /// <summary>Pushes the declared default of a proto2 field, parsed from the descriptor's text.</summary>
    /// <exception cref="PbValueException">The text does not read as a value of the field's kind.</exception>
    internal static void PushDeclared(IntPtr L, PbField field, PbOptions options)
    {
        string text = field.DefaultText!;
        switch (field.Type)
        {
            case FieldType.Bool:
                LuaNative.lua_pushboolean(L, text == "true" ? 1 : 0);
                break;
            case FieldType.String:
                PbValues.PushText(L, text);
                break;
            case FieldType.Bytes:
                PbValues.PushBytes(L, Unescape(text));
                break;
            case FieldType.Enum:
                var type = field.RequireTarget();
                if (!type.TryGetEnumValue(text, out int number)) throw new PbValueException($"default '{text}' is not a value of '{type.FullName}'");
                PbValues.PushEnum(L, number, type, options.EnumAsName);
                break;
            case FieldType.Double or FieldType.Float:
                LuaNative.lua_pushnumber(L, ParseFloating(text));
                break;
            case var t when PbValues.IsUnsigned64(t):
                PbValues.PushUInt64(L, ulong.Parse(text, CultureInfo.InvariantCulture), options.Int64AsString);
                break;
            case var t when PbValues.Is64Bit(t):
                PbValues.PushInt64(L, long.Parse(text, CultureInfo.InvariantCulture), options.Int64AsString);
                break;
            default:
                LuaNative.lua_pushnumber(L, long.Parse(text, CultureInfo.InvariantCulture));
                break;
        }
    }

    private static double ParseFloating(string text) => text switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
    };

    /// <summary>Reads the C escapes with which descriptors write a bytes default.</summary>
    internal static byte[] Unescape(string text)
    {
        var source = Encoding.UTF8.GetBytes(text);
        var bytes = new List<byte>(source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            byte c = source[i];
            if (c != '\\' || i + 1 == source.Length)
            {
                bytes.Add(c);
                continue;
            }
            c = source[++i];
            switch ((char)c)
            {
                case 'a': bytes.Add(7); break;
                case 'b': bytes.Add(8); break;
                case 'f': bytes.Add(12); break;
                case 'n': bytes.Add(10); break;
                case 'r': bytes.Add(13); break;
                case 't': bytes.Add(9); break;
                case 'v': bytes.Add(11); break;
                case >= '0' and <= '7':
                    int octal = c - '0';
                    for (int n = 0; n < 2 && i + 1 < source.Length && source[i + 1] is >= (byte)'0' and <= (byte)'7'; n++)
                        octal = octal * 8 + (source[++i] - '0');
                    bytes.Add((byte)octal);
                    break;
                case 'x' when i + 1 < source.Length && Uri.IsHexDigit((char)source[i + 1]):
                    int hex = 0;
                    for (int n = 0; n < 2 && i + 1 < source.Length && Uri.IsHexDigit((char)source[i + 1]); n++)
                        hex = hex * 16 + Convert.ToInt32(((char)source[++i]).ToString(), 16);
                    bytes.Add((byte)hex);
                    break;
                default:
                    bytes.Add(c);
                    break;
            }
        }
        return bytes.ToArray();
    }
}
