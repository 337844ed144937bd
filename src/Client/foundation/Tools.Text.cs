using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

public static partial class Tools
{
    // Names are player text: the patterns are linear, but a time-out still bounds any input. \z anchors at
    // the very end, so a trailing line feed does not pass.
    private static readonly TimeSpan RegexTimeout = TimeSpan.FromSeconds(1);
    private static readonly Regex NamePattern = new("^[\u4e00-\u9fbb0-9A-Za-z]+\\z", RegexOptions.CultureInvariant, RegexTimeout);
    private static readonly Regex ShortNamePattern = new("^[\u4e00-\u9fa5a-zA-Z0-9]{1,6}\\z", RegexOptions.CultureInvariant, RegexTimeout);

#pragma warning disable SYSLIB0001 // The scripts still read and write UTF-7 texts.
    private static readonly Encoding Utf7 = Encoding.UTF7;
#pragma warning restore SYSLIB0001

    /// <summary>The bytes decoded as UTF-8; invalid sequences become U+FFFD.</summary>
    public static string ByteToUTF8(byte[] data) => Encoding.UTF8.GetString(data);

    /// <summary>The bytes decoded as UTF-7; invalid sequences become U+FFFD.</summary>
    public static string ByteToUTF7(byte[] data) => Utf7.GetString(data);

    /// <summary>The bytes decoded as little-endian UTF-32; invalid sequences become U+FFFD.</summary>
    public static string ByteToUTF32(byte[] data) => Encoding.UTF32.GetString(data);

    /// <summary>The UTF-8 encoding (its preamble is the byte-order mark EF BB BF).</summary>
    public static Encoding GetUTF8() => Encoding.UTF8;

    /// <summary>The UTF-7 encoding.</summary>
    public static Encoding GetUTF7() => Utf7;

    /// <summary>The little-endian UTF-32 encoding.</summary>
    public static Encoding GetUTF32() => Encoding.UTF32;

    /// <summary>Whether the text is one or more CJK ideographs (U+4E00 to U+9FBB), ASCII digits and ASCII letters, and nothing else.</summary>
    public static bool RegexCheck(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return IsMatch(NamePattern, text);
    }

    /// <summary>Whether the text is one to six CJK ideographs (U+4E00 to U+9FA5), ASCII letters and digits; false for empty text.</summary>
    public static bool RegexCheck2(string? input) => !string.IsNullOrEmpty(input) && IsMatch(ShortNamePattern, input);

    /// <summary>The content with the value inserted before the character at the 0-based index (the length appends).</summary>
    public static string StringInsert(string content, int startIdx, string value = "")
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(value);
        return content.Insert(startIdx, value);
    }

    /// <summary>The text wrapped in a rich-text colour tag of the given colour.</summary>
    public static string SplitColor(string? str, string? colStr) => string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", colStr, str);

    /// <summary>The text with the first occurrence of <paramref name="oldStr"/> replaced; empty text when it does not occur.</summary>
    public static string StringReplace(string str, string oldStr, string? newStr)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(oldStr);
        var at = str.IndexOf(oldStr, StringComparison.Ordinal);
        return at < 0 ? "" : string.Concat(str.AsSpan(0, at), newStr, str.AsSpan(at + oldStr.Length));
    }

    /// <summary>The part of the text from the 0-based index with the given length, or the rest of the text when that runs past its end.</summary>
    public static string StringSub(string str, int startIdx, int length)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if ((uint)startIdx > (uint)str.Length) throw new ArgumentOutOfRangeException(nameof(startIdx), startIdx, "start index must lie within the text");
        return str.Substring(startIdx, Math.Min(length, str.Length - startIdx));
    }

    /// <summary>The number of UTF-16 code units of the text (a character outside the basic plane counts 2).</summary>
    public static int CalculateCharCnt(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.Length;
    }

    /// <summary>The text after the path's last directory separator; the whole text when it has none.</summary>
    public static string? GetFileName(string? path) => Path.GetFileName(path);

    /// <summary>Eight upper-case hexadecimal digits, two each for red, green, blue and alpha, each channel × 255 rounded half to even.</summary>
    public static string ColorToHex(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}",
            ChannelByte(color.R), ChannelByte(color.G), ChannelByte(color.B), ChannelByte(color.A));

    /// <summary>The colour of eight hexadecimal digits (red, green, blue, alpha) once every "#" is removed; characters after the eighth are ignored.</summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.Replace("#", "", StringComparison.Ordinal);
        if (digits.Length < 8) throw new ArgumentException("a colour needs eight hexadecimal digits: red, green, blue and alpha", nameof(hex));
        return new Color(HexByte(digits, 0) / 255f, HexByte(digits, 2) / 255f, HexByte(digits, 4) / 255f, HexByte(digits, 6) / 255f);
    }

    private static int ChannelByte(float channel) => (int)MathF.Round(channel * 255f, MidpointRounding.ToEven);

    private static byte HexByte(string digits, int at) =>
        byte.TryParse(digits.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b)
            ? b
            : throw new ArgumentException("not a hexadecimal colour byte: " + digits.Substring(at, 2), "hex");

    private static bool IsMatch(Regex pattern, string text)
    {
        try
        {
            return pattern.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            ReportError("name check timed out on a text of " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
            return false;
        }
    }
}
