using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Analytics;

/// <summary>
/// A JSON object whose members keep the order they were first set in; setting a member again replaces its
/// value in place. Values are null, bool, int, long, double, string, nested objects and lists (arrays).
/// </summary>
internal sealed class JsonMembers
{
    private readonly List<KeyValuePair<string, object?>> members = new();
    private readonly Dictionary<string, int> positions = new(StringComparer.Ordinal);

    /// <summary>The members in order.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Members => members;

    /// <summary>Sets a member; one already present keeps its position.</summary>
    public void Set(string name, object? value)
    {
        if (positions.TryGetValue(name, out var at))
        {
            members[at] = new(name, value);
            return;
        }
        positions[name] = members.Count;
        members.Add(new(name, value));
    }

    /// <summary>The object's compact text.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(64 + members.Count * 24);
        AnalyticsJson.Write(sb, this);
        return sb.ToString();
    }
}

/// <summary>
/// The JSON form the log server reads: compact, members in order, every character outside printable ASCII
/// as an upper-case \u escape, doubles in the invariant general form. Reads JSON text back keeping member
/// order and telling integers from doubles by their text.
/// </summary>
internal static class AnalyticsJson
{
    // Nesting as deep as the scripts' encoder allows, rather than the reader's default of 64.
    private const int MaxDepth = 1000;

    /// <summary>Appends the text of one value.</summary>
    public static void Write(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case int i:
                sb.Append(i.ToString(CultureInfo.InvariantCulture));
                break;
            case long l:
                sb.Append(l.ToString(CultureInfo.InvariantCulture));
                break;
            case double d:
                WriteDouble(sb, d);
                break;
            case string s:
                WriteString(sb, s);
                break;
            case JsonMembers o:
                sb.Append('{');
                var first = true;
                foreach (var (name, member) in o.Members)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(sb, name);
                    sb.Append(':');
                    Write(sb, member);
                }
                sb.Append('}');
                break;
            case List<object?> list:
                sb.Append('[');
                for (var k = 0; k < list.Count; k++)
                {
                    if (k > 0) sb.Append(',');
                    Write(sb, list[k]);
                }
                sb.Append(']');
                break;
            default:
                throw new ArgumentException("no JSON form for a value of type " + value.GetType().FullName, nameof(value));
        }
    }

    /// <summary>The text of a string value, quoted and escaped.</summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 16);
        WriteString(sb, text);
        return sb.ToString();
    }

    /// <summary>
    /// Up to 15 significant digits, "E" notation at the extremes, ".0" added to a bare integer text.
    /// A value that is not finite has no JSON number form and is written as null.
    /// </summary>
    public static void WriteDouble(StringBuilder sb, double d)
    {
        if (!double.IsFinite(d))
        {
            sb.Append("null");
            return;
        }
        var text = d.ToString("G15", CultureInfo.InvariantCulture);
        sb.Append(text);
        if (text.IndexOf('.') < 0 && text.IndexOf('E') < 0) sb.Append(".0");
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c < ' ' || c > '~') sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>
    /// Reads JSON text: objects as <see cref="JsonMembers"/> in text order, arrays as lists, numbers with a
    /// point or an exponent as double, other numbers as int when they fit, else long (else double).
    /// </summary>
    /// <exception cref="JsonException">The text is not one JSON value.</exception>
    public static object? Parse(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = MaxDepth });
        if (!reader.Read()) throw new JsonException("the text holds no JSON value");
        var value = ReadValue(ref reader);
        if (reader.Read()) throw new JsonException("the text holds more than one JSON value");
        return value;
    }

    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var members = new JsonMembers();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    members.Set(name, ReadValue(ref reader));
                }
                return members;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(ReadValue(ref reader));
                return list;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                return ReadNumber(ref reader);
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException("unexpected " + reader.TokenType + " in the JSON text");
        }
    }

    private static object ReadNumber(ref Utf8JsonReader reader)
    {
        var raw = reader.ValueSpan;
        if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0) return reader.GetDouble();
        if (reader.TryGetInt32(out var i)) return i;
        if (reader.TryGetInt64(out var l)) return l;
        return reader.GetDouble();
    }
}
