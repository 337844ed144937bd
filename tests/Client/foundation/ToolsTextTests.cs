/*
 * Fixes the exact results of the Tools helpers for names, strings, colours and byte decoding,
 * including their edge cases. The helpers are called directly with literal inputs, and no test
 * sets up scripts or scene objects. Comparisons are by UTF-16 code unit, so neither culture nor
 * letter case may change a result. Null handling is collected in one test, because some helpers
 * raise on null while others answer with a neutral value.
 */
using System.Text;
using Engine;

namespace Client.Tests.Foundation;

/// <summary>The text, byte and colour helpers of <see cref="Tools"/>.</summary>
public class ToolsTextTests : ClientTest
{
    /// <summary>
    /// RegexCheck looks only at the characters, while RegexCheck2 also limits the length: six
    /// letters pass and seven fail. Its character range is narrower too, since 龻 alone fails it.
    /// The cases ending in a line feed matter because $ in a .NET pattern also matches just before
    /// a final line feed, so a pattern ending that way would let them through.
    /// </summary>
    [Theory]
    [InlineData("玩家01", true, true)]
    [InlineData("abcdef", true, true)]
    [InlineData("abcdefg", true, false)]
    [InlineData("中文中文中文中", true, false)]
    [InlineData("a b", false, false)]
    [InlineData("", false, false)]
    [InlineData("名字\n", false, false)]
    [InlineData("名字\r\n", false, false)]
    [InlineData("\n", false, false)]
    [InlineData("龻", true, false)]          // U+9FBB: inside the first range only
    [InlineData("龼", false, false)]         // U+9FBC: outside both
    [InlineData("ａ", false, false)]         // a full-width letter is no ASCII letter
    [InlineData("١٢", false, false)]         // Arabic-Indic digits are no ASCII digits
    [InlineData("\u212A", false, false)]     // the Kelvin sign is no letter K
    [InlineData("𠀀", false, false)]         // an ideograph outside the basic plane
    [InlineData("abc!", false, false)]
    public void Name_checks_accept_only_their_characters_up_to_the_very_end(string text, bool regexCheck, bool regexCheck2)
    {
        Assert.Equal(regexCheck, Tools.RegexCheck(text));
        Assert.Equal(regexCheck2, Tools.RegexCheck2(text));
    }

    [Fact]
    public void Missing_texts_raise_where_the_helper_needs_them_and_give_neutral_answers_elsewhere()
    {
        Assert.False(Tools.RegexCheck2(null));
        Assert.Null(Tools.GetFileName(null));
        Assert.Equal("<color=red></color>", Tools.SplitColor(null, "red"));
        // A null replacement acts like empty text and simply removes the match.
        Assert.Equal("ac", Tools.StringReplace("abc", "b", null));

        // From here on null must raise ArgumentNullException itself; Assert.Throws doesn't accept
        // a derived or different exception type.
        Assert.Throws<ArgumentNullException>(() => Tools.RegexCheck(null!));
        Assert.Throws<ArgumentNullException>(() => Tools.StringReplace(null!, "a", "b"));
        Assert.Throws<ArgumentNullException>(() => Tools.StringReplace("a", null!, "b"));
        Assert.Throws<ArgumentNullException>(() => Tools.StringSub(null!, 0, 1));
        Assert.Throws<ArgumentNullException>(() => Tools.StringInsert(null!, 0, "a"));
        Assert.Throws<ArgumentNullException>(() => Tools.StringInsert("a", 0, null!));
        Assert.Throws<ArgumentNullException>(() => Tools.CalculateCharCnt(null!));
        Assert.Throws<ArgumentNullException>(() => Tools.HexToColor(null!));
        Assert.Throws<ArgumentNullException>(() => Tools.ByteToUTF8(null!));
        Assert.Throws<ArgumentNullException>(() => Tools.ByteToUTF7(null!));
        Assert.Throws<ArgumentNullException>(() => Tools.ByteToUTF32(null!));
    }

    /// <summary>
    /// Text without a match gives empty text, not the input, so callers can't use the result as
    /// "unchanged". An empty search text matches at index 0, which puts the replacement in front:
    /// "abc" becomes "zabc".
    /// </summary>
    [Theory]
    [InlineData("a-b-c", "-", "+", "a+b-c")]
    [InlineData("abc", "x", "y", "")]
    [InlineData("abc", "", "z", "zabc")]
    [InlineData("中文中文", "文", "", "中中文")]
    [InlineData("aXa", "x", "y", "")]                // ordinal: no case folding
    [InlineData("e\u0301e", "e", "E", "E\u0301e")]   // ordinal: an e before a combining accent is still an e
    public void StringReplace_replaces_the_first_occurrence_or_answers_empty_text(string str, string oldStr, string newStr, string expected)
    {
        Assert.Equal(expected, Tools.StringReplace(str, oldStr, newStr));
    }

    /// <summary>
    /// The length is cut to what is left: from index 4 of "abcdef" a request for 10 yields the two
    /// characters "ef". A start equal to the text's length is allowed and gives empty text. With
    /// start 1 and int.MaxValue, adding the two would overflow, so the limit must not depend on
    /// that sum.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 2, 3, "cde")]
    [InlineData("abcdef", 4, 10, "ef")]
    [InlineData("abcdef", 6, 1, "")]
    [InlineData("abcdef", 0, 0, "")]
    [InlineData("中文字", 1, int.MaxValue, "文字")]
    public void StringSub_takes_at_most_the_rest_of_the_text(string str, int startIdx, int length, string expected)
    {
        Assert.Equal(expected, Tools.StringSub(str, startIdx, length));
    }

    /// <summary>
    /// The text has six characters, so 6 is the last valid start and 7 raises. Only a length that
    /// is too long is forgiven, not a negative one.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(-1, 1)]
    [InlineData(0, -1)]
    public void StringSub_raises_outside_the_text_or_for_a_negative_length(int startIdx, int length)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tools.StringSub("abcdef", startIdx, length));
    }

    [Theory]
    [InlineData("abc", 3, "d", "abcd")]
    [InlineData("abc", 0, "x", "xabc")]
    [InlineData("中文", 1, "的", "中的文")]
    public void StringInsert_inserts_before_the_indexed_character(string content, int startIdx, string value, string expected)
    {
        Assert.Equal(expected, Tools.StringInsert(content, startIdx, value));
        // Without a value nothing is inserted, and the content comes back equal to the input.
        Assert.Equal(content, Tools.StringInsert(content, startIdx));
    }

    /// <summary>
    /// For "abc" the valid positions run from 0 to 3, where 3 appends; 4 and -1 raise.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void StringInsert_raises_outside_the_text(int startIdx)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tools.StringInsert("abc", startIdx, "d"));
    }

    /// <summary>
    /// The emoji is a surrogate pair and the accented a is a letter plus a combining mark, so each
    /// counts 2 although a reader sees one character.
    /// </summary>
    [Theory]
    [InlineData("中文", 2)]
    [InlineData("😀", 2)]
    [InlineData("", 0)]
    [InlineData("a\u0301", 2)]
    public void CalculateCharCnt_counts_utf16_code_units(string str, int expected)
    {
        Assert.Equal(expected, Tools.CalculateCharCnt(str));
    }

    [Theory]
    [InlineData("Hi", "red", "<color=red>Hi</color>")]
    [InlineData("金币", "#FFD700", "<color=#FFD700>金币</color>")]
    [InlineData("{0}", "{1}", "<color={1}>{0}</color>")]
    public void SplitColor_wraps_the_text_in_a_colour_tag(string str, string colStr, string expected)
    {
        // Braces in either argument come through as they are; they aren't treated as placeholders.
        Assert.Equal(expected, Tools.SplitColor(str, colStr));
    }

    [Theory]
    [InlineData("ui/icons/gold.png", "gold.png")]
    [InlineData("gold.png", "gold.png")]
    [InlineData("ui/icons/", "")]
    [InlineData("", "")]
    public void GetFileName_takes_the_text_after_the_last_separator(string path, string expected)
    {
        Assert.Equal(expected, Tools.GetFileName(path));
    }

    /// <summary>
    /// 0.5 gives 127.5, which goes to the even 128 (80), while 1.5 gives 382.5, which goes to the
    /// even 382 (17E). Channels aren't clamped, so values outside 0 to 1 make the text longer than
    /// eight digits: -1 becomes -255, written as FFFFFF01.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "FF8000FF")]
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(1.5f, 0f, 0f, 1f, "17E0000FF")]
    [InlineData(-1f, 0f, 0f, 1f, "FFFFFF010000FF")]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f, "336699CC")]
    public void ColorToHex_writes_each_channel_times_255_rounded_half_to_even(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, Tools.ColorToHex(new Color(r, g, b, a)));
    }

    /// <summary>
    /// Hashes go first, wherever they stand, then the first eight characters are read as red,
    /// green, blue and alpha; anything after them is ignored. Alpha is required, as the six-digit
    /// cases of the next test show.
    /// </summary>
    [Theory]
    [InlineData("#FF8000FF", 255, 128, 0, 255)]
    [InlineData("ff8000ff", 255, 128, 0, 255)]
    [InlineData("##12#34#56#78", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("00000080EXTRA", 0, 0, 0, 128)]
    public void HexToColor_reads_eight_hexadecimal_digits_after_removing_every_hash(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), Tools.HexToColor(hex));
    }

    [Theory]
    [InlineData("FF8000")]
    [InlineData("#FF8000#")]
    [InlineData("GG8000FF")]
    [InlineData("FF 8000FF")]
    [InlineData("+F8000FF")]
    public void HexToColor_raises_without_eight_hexadecimal_digits(string hex)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so text that is too short
        // and text with a bad digit may raise different ones. A blank or a plus sign isn't
        // skipped: it takes the place of a digit and fails.
        Assert.ThrowsAny<ArgumentException>(() => Tools.HexToColor(hex));
    }

    [Fact]
    public void Bytes_decode_in_each_encoding_with_invalid_sequences_replaced()
    {
        Assert.Equal("中文a", Tools.ByteToUTF8(Encoding.UTF8.GetBytes("中文a")));
        // The byte 0xFF can't occur in UTF-8, so it alone turns into U+FFFD and its neighbours
        // survive.
        Assert.Equal("a\uFFFDb", Tools.ByteToUTF8([0x61, 0xFF, 0x62]));
        Assert.Equal("Hi 中", Tools.ByteToUTF7("Hi +Ti0-"u8.ToArray()));
        // UTF-32 is read with the low byte first: 2D 4E 00 00 is U+4E2D. The next assertion
        // decodes U+110000, one past the last code point, and expects the replacement character.
        Assert.Equal("中😀", Tools.ByteToUTF32([0x2D, 0x4E, 0, 0, 0x00, 0xF6, 0x01, 0]));
        Assert.Equal("\uFFFD", Tools.ByteToUTF32([0, 0, 0x11, 0]));

        Assert.Equal([0xEF, 0xBB, 0xBF], Tools.GetUTF8().GetPreamble());
        Assert.Equal("+Ti0-", Encoding.ASCII.GetString(Tools.GetUTF7().GetBytes("中")));
        Assert.Equal([0xFF, 0xFE, 0, 0], Tools.GetUTF32().GetPreamble());
    }
}
