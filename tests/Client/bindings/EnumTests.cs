/*
 * Checks enum values in scripts by running one-line chunks against the sample enum Mode, in which
 * On is 1 and Auto is 5, and by matching the errors of bad IntToEnum calls.
 */
namespace Client.Tests.Bindings;

/// <summary>Enums in scripts: read-only values that are host objects of their type, "IntToEnum" and "ToInt".</summary>
public sealed class EnumTests() : BinderTest(samples: true)
{
    /// <summary>
    /// Lua looks up table keys by raw equality without asking __eq, so the row with On as a key
    /// needs IntToEnum(1) to give the identical userdata. A number with no named member, such as 3,
    /// still converts and prints as its digits.
    /// </summary>
    [Theory]
    [InlineData("return BinderSamples.Mode.IntToEnum(5) == BinderSamples.Mode.Auto", true)]
    [InlineData("return BinderSamples.Mode.IntToEnum(1) == BinderSamples.Mode.Auto", false)]
    [InlineData("return BinderSamples.Mode.Auto:ToInt()", 5.0)]
    [InlineData("return tostring(BinderSamples.Mode.On)", "On")]
    [InlineData("return type(BinderSamples.Mode.On)", "userdata")]
    [InlineData("return BinderSamples.Mode.On == 1", false)]
    [InlineData("local t = {[BinderSamples.Mode.On] = 'on'} return t[BinderSamples.Mode.IntToEnum(1)]", "on")]
    [InlineData("return tostring(BinderSamples.Mode.IntToEnum(3))", "3")]
    public void Enum_values_compare_by_value_and_convert_both_ways(string code, object expected) => Assert.Equal(expected, Lua(code));

    [Theory]
    [InlineData("BinderSamples.Mode.IntToEnum()", "no overload for method takes '0' arguments")]
    [InlineData("BinderSamples.Mode.IntToEnum('x')", "bad argument #1 to 'IntToEnum' (number expected, got string)")]
    public void IntToEnum_takes_one_number(string code, string message) => Assert.EndsWith(message, ErrorOf(code));
}
