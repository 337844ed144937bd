/*
 * Pins down how Tools calculates with numbers held as decimal text and how it shortens large
 * amounts to Chinese units. The arithmetic cases go through Run, which turns each result into text
 * so that one theory can cover several operations. Failure cases check two things together: the
 * neutral return value and the one logged error. Tests that expect a script call stack in that
 * error must call ScriptsAnswerTheStack first; without it the message stops after its line feed.
 */
namespace Client.Tests.Foundation;

/// <summary>Arithmetic on decimal texts and amounts in Chinese units.</summary>
public class ToolsNumberTests : ClientTest
{
    private const string Stack = "stack traceback:\n\t[string \"Game/Bag\"]:12: in function 'Sum'";

    // A real host whose scripts answer the call stack that the error lines end with.
    private void ScriptsAnswerTheStack()
    {
        // The stack text holds quotes, brackets and a line feed, so it goes into the script as a
        // Lua long string of level one, [=[ ... ]=], which takes them without escapes. The
        // function answers it only for a true argument, so a caller that leaves the argument out
        // gets no stack.
        Host.ScriptHost.InTempDir(TempDir, PackagedDir)
            .Script("Game/CommonTool.lua", "CommonTool = { GetCallStack = function(full) return full and [=[" + Stack + "]=] end }")
            .Build();
        MyLuaManager.Instance.luaState!.DoString("require 'CommonTool'");
        // Messages logged while the host starts are dropped here, so that later checks see what
        // the operation under test logs.
        Logged.Clear();
    }

    /// <summary>
    /// Gives each operation's result as text: comparisons become "true" or "false", and the
    /// quotient is written in round-trip form with the invariant culture, so the machine's locale
    /// can't change the decimal point. An unknown name throws, so a mistyped test case can't pass
    /// unnoticed.
    /// </summary>
    private static string? Run(string operation, string? a, string? b) => operation switch
    {
        "NumberAdd" => Tools.NumberAdd(a, b),
        "NumberSub" => Tools.NumberSub(a, b),
        "NumberMulti" => Tools.NumberMulti(a, b),
        "UInt64Add" => Tools.UInt64Add(a, b),
        "NumberCompare" => Tools.NumberCompare(a, b) ? "true" : "false",
        "UInt64Compare" => Tools.UInt64Compare(a, b) ? "true" : "false",
        "NumberDivision" => Tools.NumberDivision(a, b).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new ArgumentException(operation),
    };

    /// <summary>
    /// Overflow wraps modulo 2^64 instead of failing: 4294967296 is 2^32, so its square is 2^64 and
    /// leaves 0. The smallest signed value times -1 wraps back to itself. Surrounding white space,
    /// a sign and leading zeros are accepted, even "-0" as unsigned. NumberCompare is a strict
    /// less-than, so 3 against 3 is false, and 9007199254740992 against its successor shows that it
    /// can't go through double, where both would be the same number.
    /// </summary>
    [Theory]
    [InlineData("NumberAdd", "9223372036854775807", "1", "-9223372036854775808")]
    [InlineData("NumberAdd", "-9223372036854775808", "-1", "9223372036854775807")]
    [InlineData("NumberAdd", "123456789012345678", "-123456789012345679", "-1")]
    [InlineData("NumberSub", "-9223372036854775808", "1", "9223372036854775807")]
    [InlineData("NumberSub", "100", "250", "-150")]
    [InlineData("NumberMulti", " 12", "+3", "36")]
    [InlineData("NumberMulti", "4294967296", "4294967296", "0")]
    [InlineData("NumberMulti", "-9223372036854775808", "-1", "-9223372036854775808")]
    [InlineData("NumberMulti", "00012", "-0003", "-36")]
    [InlineData("UInt64Add", "18446744073709551615", "1", "0")]
    [InlineData("UInt64Add", "9223372036854775807", "9223372036854775808", "18446744073709551615")]
    [InlineData("UInt64Add", "-0", "7\t", "7")]
    [InlineData("NumberCompare", "-5", "3", "true")]
    [InlineData("NumberCompare", "3", "3", "false")]
    [InlineData("NumberCompare", "9223372036854775807", "-9223372036854775808", "false")]
    [InlineData("NumberCompare", "9007199254740992", "9007199254740993", "true")]
    [InlineData("UInt64Compare", "9223372036854775808", "18446744073709551615", "true")]
    [InlineData("UInt64Compare", "18446744073709551615", "5", "false")]
    public void Decimal_texts_combine_and_compare_with_64_bit_wrap_around(string operation, string a, string b, string expected)
    {
        Assert.Equal(expected, Run(operation, a, b));
        Assert.Empty(Logged);
    }

    /// <summary>
    /// Dividing by zero follows floating-point rules: 1 / 0 is positive infinity, -1 / 0 negative
    /// infinity and 0 / 0 not a number. None of these logs an error, unlike an operand that can't
    /// be parsed.
    /// </summary>
    [Theory]
    [InlineData("7", "2", 3.5f)]
    [InlineData("1", "3", 1f / 3)]
    [InlineData("-9223372036854775808", "2", -4.611686E18f)]
    [InlineData("1", "0", float.PositiveInfinity)]
    [InlineData("-1", "0", float.NegativeInfinity)]
    [InlineData("0", "0", float.NaN)]
    public void NumberDivision_divides_in_double_and_division_by_zero_is_no_failure(string a, string b, float expected)
    {
        Assert.Equal(expected, Tools.NumberDivision(a, b));
        Assert.Empty(Logged);
    }

    // Operands that fail to parse, and the result of the failure: the first operand unchanged, false or 0.
    [Theory]
    [InlineData("NumberSub", "100", "abc", "100")]
    [InlineData("NumberAdd", "abc", "1", "abc")]
    [InlineData("NumberAdd", "9223372036854775808", "0", "9223372036854775808")]
    [InlineData("NumberMulti", "1.5", "2", "1.5")]
    [InlineData("NumberMulti", "", "2", "")]
    [InlineData("NumberSub", null, "2", null)]
    [InlineData("UInt64Add", "18446744073709551616", "1", "18446744073709551616")]
    [InlineData("UInt64Add", "1", "-1", "1")]
    [InlineData("NumberCompare", "x", "x", "false")]
    [InlineData("UInt64Compare", "5", "-3", "false")]
    [InlineData("NumberDivision", "1", "0x10", "0")]
    public void An_operand_that_fails_to_parse_gives_the_neutral_result_and_one_message_with_the_script_stack(string operation, string? a, string? b, string? expected)
    {
        ScriptsAnswerTheStack();

        Assert.Equal(expected, Run(operation, a, b));

        var error = Assert.Single(Errors);
        // The message names the operation and repeats both operands as given, then adds a space, a
        // line feed and the stack. A null operand joins in as empty text, so the NumberSub case
        // with null reads "longNumA=,longNumB=2".
        Assert.Equal(operation + " 参数转换失败 longNumA=" + a + ",longNumB=" + b + " \n" + Stack, error.Text);
    }

    [Fact]
    public void Without_running_scripts_the_message_ends_after_the_line_feed()
    {
        // ScriptsAnswerTheStack isn't called here, so there is no stack to add; the failure must
        // still return the first operand and log its line.
        Assert.Equal("100", Tools.NumberSub("100", "abc"));

        Assert.Equal("NumberSub 参数转换失败 longNumA=100,longNumB=abc \n", Assert.Single(Errors).Text);
    }

    /// <summary>
    /// Units start at 100000, so 99999 stays plain. The unit is 万 (10^4), 亿 (10^8), 万亿 (10^12) or
    /// 亿亿 (10^16), and digits past the fourth are cut: 98765432109 is 987.65432109亿 and reads
    /// 987.6亿. Trailing zeros after the decimal point are dropped, which makes 100000 read 10万.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("99999", "99999")]
    [InlineData("100000", "10万")]
    [InlineData("123456", "12.34万")]
    [InlineData("1234567", "123.4万")]
    [InlineData("12345678", "1234万")]
    [InlineData("99999999", "9999万")]
    [InlineData("100000000", "1亿")]
    [InlineData("123456789", "1.234亿")]
    [InlineData("98765432109", "987.6亿")]
    [InlineData("1000000000000", "1万亿")]
    [InlineData("1234567890123456", "1234万亿")]
    [InlineData("10000000000000000", "1亿亿")]
    [InlineData("123456789012345678", "12.34亿亿")]
    [InlineData("18446744073709551615", "1844亿亿")]
    [InlineData(" +2000000 ", "200万")]
    public void Rounded_down_amounts_keep_four_significant_digits_in_their_unit(string num, string expected)
    {
        Assert.Equal(expected, Tools.NumToLargeUnitsStr(num, true));
        // Leaving out the second argument must mean rounding down.
        Assert.Equal(expected, Tools.NumToLargeUnitsStr(num));
    }

    /// <summary>
    /// The unit is picked from the amount before rounding and isn't picked again. 99999999 is
    /// 9999.9999万, which rounds to 10000万 and doesn't turn into 1亿. Plain amounts below 100000
    /// aren't rounded.
    /// </summary>
    [Theory]
    [InlineData("99999", "99999")]
    [InlineData("123456", "12.35万")]
    [InlineData("999999", "100万")]
    [InlineData("9999999", "1000万")]
    [InlineData("99999999", "10000万")]
    [InlineData("123456789", "1.235亿")]
    [InlineData("100000000", "1亿")]
    [InlineData("18446744073709551615", "1845亿亿")]
    public void Rounded_up_amounts_may_carry_past_the_unit_chosen_before_rounding(string num, string expected)
    {
        Assert.Equal(expected, Tools.NumToLargeUnitsStr(num, false));
    }

    // Amounts whose four leading digits are exact: rounding either way must keep them, however the unit's
    // factor would land in binary floating point.
    [Theory]
    [InlineData("100200", "10.02万")]
    [InlineData("1001000", "100.1万")]
    [InlineData("400700000", "4.007亿")]
    [InlineData("1004000000", "10.04亿")]
    [InlineData("1001000000000", "1.001万亿")]
    [InlineData("10220000000000", "10.22万亿")]
    [InlineData("1004000000000000000", "100.4亿亿")]
    public void An_amount_with_exact_leading_digits_reads_the_same_rounded_down_and_up(string num, string expected)
    {
        // For 100200 the exact quotient is 10.02. A tiny binary error below it would floor to
        // 10.01 and one above it would push a round-up to 10.03, so both directions are checked.
        Assert.Equal(expected, Tools.NumToLargeUnitsStr(num, true));
        Assert.Equal(expected, Tools.NumToLargeUnitsStr(num, false));
    }

    // The double form truncates toward zero and saturates: negative and not-a-number amounts are 0.
    [Theory]
    [InlineData(1234.9, true, "1234")]
    [InlineData(123456.7, false, "12.35万")]
    [InlineData(0.5, false, "0")]
    [InlineData(-5.0, true, "0")]
    [InlineData(double.NaN, true, "0")]
    [InlineData(1e30, true, "1844亿亿")]
    [InlineData(double.PositiveInfinity, false, "1845亿亿")]
    public void The_number_form_truncates_to_an_unsigned_amount(double num, bool isFloor, string expected)
    {
        // Truncation comes before the unit is chosen: 1234.9 becomes 1234 and 0.5 becomes 0 even
        // when rounding up. 1e30 and infinity stop at 18446744073709551615, which reads 1844亿亿
        // rounded down and 1845亿亿 rounded up.
        Assert.Equal(expected, Tools.NumToLargeUnitsStr(num, isFloor));
        Assert.Empty(Logged);
    }

    /// <summary>
    /// Signs below zero, fractions, empty text and 18446744073709551616, one past the unsigned
    /// 64-bit maximum, are refused. The caller gets its own text back, so a display shows the raw
    /// input instead of nothing.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("-5")]
    [InlineData("18446744073709551616")]
    [InlineData("1.5")]
    [InlineData("")]
    public void A_text_that_is_no_unsigned_amount_comes_back_unchanged_with_one_message(string num)
    {
        ScriptsAnswerTheStack();

        Assert.Equal(num, Tools.NumToLargeUnitsStr(num, true));

        Assert.Equal(num + "超出数值上线,无法转换成亿亿 \n" + Stack, Assert.Single(Errors).Text);
    }

    [Fact]
    public void A_missing_amount_text_comes_back_missing_with_one_message()
    {
        Assert.Null(Tools.NumToLargeUnitsStr((string?)null));

        // The null amount adds nothing to the message, which therefore starts at the fixed words,
        // and with no scripts running it ends at the line feed.
        Assert.Equal("超出数值上线,无法转换成亿亿 \n", Assert.Single(Errors).Text);
    }
}
