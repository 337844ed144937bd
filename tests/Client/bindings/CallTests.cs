/*
 * Runs short Lua chunks against the sample types and compares what comes back, or the text of the
 * error raised. Successful calls are prefixed with a common setup chunk, while the structure cases
 * create their own point. Expected numbers are written as doubles because that is how Lua numbers
 * reach the host. The error cases put the call on a second line, so the reported position can be
 * checked as well.
 */
namespace Client.Tests.Bindings;

/// <summary>Calls from scripts: argument counts, overloads, defaults, ref and out results, callbacks, results by kind, and every error text.</summary>
public sealed class CallTests() : BinderTest(samples: true)
{
    /// <summary>
    /// Both names are globals, and the counter starts with `value` 0, so `c:Add(2)` gives 2. The
    /// trailing space separates the setup from the code appended to it.
    /// </summary>
    private const string Setup = "c = BinderSamples.Counter.New() sum = 0 ";

    /// <summary>
    /// In the callback rows `Each` runs before `sum` is read: 1 + 2 + 3 is 6, plus the returned 3
    /// makes 9; with the factor of ten it is 60 + 3 = 63. In the host array row `GetValue` counts
    /// from zero, so `Range(3)` gives Length 3 plus element 3, which is 6. Text is accepted where a
    /// long is wanted, so '41' becomes 41 and `Big` returns 42.
    /// </summary>
    [Theory]
    // overloads by count, then by type
    [InlineData("return c:Add(2)", 2.0)]
    [InlineData("return c:Add(2, 3)", 5.0)]
    [InlineData("return c:Add('x')", "x")]
    [InlineData("return BinderSamples.Counter.New(5).value", 5.0)]
    [InlineData("return BinderSamples.Counter.New('tag').Label", "tag")]
    [InlineData("return BinderSamples.Counter.New().value", 0.0)]
    [InlineData("return BinderSamples.Counter.Parse('12').value", 12.0)]
    // left-out trailing parameters take their defaults
    [InlineData("c.value = 3 return c:Scale()", 6.0)]
    [InlineData("c.value = 3 return c:Scale(3)", 9.0)]
    [InlineData("return c:Join('a')", "a-nil")]
    [InlineData("return c:Join('a', '+')", "a+nil")]
    [InlineData("return c:Join('a', '+', 'c')", "a+c")]
    [InlineData("return c:Join('a', '+', nil)", "a+nil")]
    // results by kind
    [InlineData("return c:Offset({x = 1, y = 2, z = 3}).x", 1.0)]
    [InlineData("return c:Pick(5) == BinderSamples.Mode.Auto", true)]
    [InlineData("return c:Pick(BinderSamples.Mode.On):ToInt()", 1.0)]
    [InlineData("return c:Pass('s')", "s")]
    [InlineData("return c:Pass(c) == c", true)]
    [InlineData("return c:Pass(nil)", null)]
    [InlineData("return c:Big('41')", 42.0)]
    [InlineData("return c:Bytes('ab')", "ab!")]
    [InlineData("return c:Triple()", 0.0)]
    [InlineData("return c:Renamed('r').Label", "r")]
    [InlineData("return BinderSamples.Helpers.Triple(BinderSamples.Counter.New(2))", 6.0)]
    [InlineData("return BinderSamples.Derived.New():Describe()", "described derived")]
    // arrays: a Lua sequence read element by element, or a host array as it is
    [InlineData("return BinderSamples.Counter.Sum({1, 2, 3})", 6.0)]
    [InlineData("return BinderSamples.Counter.Sum({})", 0.0)]
    [InlineData("return BinderSamples.Counter.Concat({'a', 'b'})", "a+b")]
    [InlineData("return BinderSamples.Counter.Concat('a', 'b', 'c')", "a+b+c")]
    [InlineData("return BinderSamples.Counter.Concat('a')", "a")]
    [InlineData("return BinderSamples.Counter.Concat()", "")]
    [InlineData("return BinderSamples.Counter.Far({{x = 1, y = 0, z = 0}, {x = 5, y = 0, z = 0}})", 5.0)]
    [InlineData("return BinderSamples.Counter.Sum(BinderSamples.Counter.Range(4))", 10.0)]
    [InlineData("local a = BinderSamples.Counter.Range(3) return a.Length + a:GetValue(2)", 6.0)]
    // callback parameters: a function, a callback object, or nil for none
    [InlineData("return c:Each(function(i) sum = sum + i end) + sum", 9.0)]
    [InlineData("return c:Each(System.Action_int(function(i) sum = sum + i * 10 end)) + sum", 63.0)]
    [InlineData("return c:Each(nil)", -1.0)]
    public void A_call_chooses_its_overload_and_converts_its_result(string code, object? expected) =>
        Assert.Equal(expected, Lua(Setup + code));

    /// <summary>
    /// The method's own result comes first, followed by the ref and out values in parameter order;
    /// a void method yields only the latter.
    /// </summary>
    [Fact]
    public void Ref_and_out_parameters_come_back_as_extra_results()
    {
        Assert.Equal([-3.0, "x!"], LuaAll(Setup + "return c:Swap(3, 'x')"));
        // An out parameter still takes a place in the argument list, so something must be passed
        // for it. Leaving it out is a wrong argument count.
        Assert.Equal([true, 4.0], LuaAll(Setup + "return c:TryHalf(8, nil)"));
        // The value in that place is ignored, even one of the wrong type.
        Assert.Equal([false, 3.0], LuaAll(Setup + "return c:TryHalf(7, 'placeholder')"));
    }

    /// <summary>
    /// The argument count in a message includes the object before the colon: `c:Triple(1)` counts 2
    /// and `c:Each()` counts 1. The position in "bad argument" does not: in `c:Scale('x')` the text
    /// is #1. A wrong object is reported as #1 too, as `Counter.Triple(5)` shows. Array elements
    /// are counted from one, so in {1, 'x'} the faulty element is 2. Members with several overloads
    /// or optional parameters report "invalid arguments" when no form fits.
    /// </summary>
    [Theory]
    [InlineData("c:Triple(1)", "no overload for method takes '2' arguments")]
    [InlineData("BinderSamples.Counter.Parse()", "no overload for method takes '0' arguments")]
    [InlineData("c:TryHalf(8)", "no overload for method takes '2' arguments")]
    [InlineData("c:Each()", "no overload for method takes '1' arguments")]
    [InlineData("c:Add(1, 2, 3)", "invalid arguments to method: BinderSamples.Counter.Add")]
    [InlineData("c:Add(true)", "invalid arguments to method: BinderSamples.Counter.Add")]
    [InlineData("BinderSamples.Counter.Add(5, 1)", "invalid arguments to method: BinderSamples.Counter.Add")]
    [InlineData("c:Join()", "invalid arguments to method: BinderSamples.Counter.Join")]
    [InlineData("BinderSamples.Counter.New(true)", "invalid arguments to ctor method: BinderSamples.Counter.New")]
    [InlineData("BinderSamples.Counter.New(1, 2)", "invalid arguments to ctor method: BinderSamples.Counter.New")]
    [InlineData("c:Scale('x')", "bad argument #1 to 'Scale' (number expected, got string)")]
    [InlineData("c:Join({})", "bad argument #1 to 'Join' (string expected, got table)")]
    [InlineData("c:Offset(5)", "bad argument #1 to 'Offset' (Vector3 expected, got number)")]
    [InlineData("c:Pick('On')", "bad argument #1 to 'Pick' (BinderSamples.Mode expected, got string)")]
    [InlineData("c:Each(5)", "bad argument #1 to 'Each' (System.Action<System.Int32> expected, got number)")]
    [InlineData("BinderSamples.Counter.Triple(5)", "bad argument #1 to 'Triple' (BinderSamples.Counter expected, got number)")]
    [InlineData("c.Triple(BinderSamples.Derived.New())", "bad argument #1 to 'Triple' (BinderSamples.Counter expected, got BinderSamples.Derived)")]
    [InlineData("BinderSamples.Counter.Sum({1, 'x'})", "bad argument #1 to 'Sum' (element 2: number expected, got string)")]
    [InlineData("BinderSamples.Counter.Concat('a', {})", "bad argument #2 to 'Concat' (string expected, got table)")]
    [InlineData("BinderSamples.Counter.Sum(5)", "bad argument #1 to 'Sum' (System.Int32[] expected, got number)")]
    [InlineData("c:Fail()", "the counter is jammed")]
    public void A_call_that_fits_no_overload_or_fails_is_a_script_error_at_the_calling_line(string code, string message)
    {
        var error = ErrorOf(Setup + "\n" + code);
        // Position and message are checked separately, so a failure shows whether the place or the
        // text is wrong.
        Assert.StartsWith("chunk:2: ", error);
        Assert.EndsWith(message, error);
    }

    /// <summary>
    /// The point (3, 4) is chosen for its length of exactly 5. `Grow(1)` makes it (4, 5), so the
    /// sum is 9; if the method had worked on a copy, the sum would still be 7. `Point.New()`
    /// without arguments gives the zeroed structure.
    /// </summary>
    [Theory]
    [InlineData("return p:Length()", 5.0)]
    [InlineData("p:Grow(1) return p.X + p.Y", 9.0)]
    [InlineData("p.X = 10 return p.X", 10.0)]
    [InlineData("return (p + p).Y", 8.0)]
    [InlineData("return p == BinderSamples.Point.New(3, 4)", true)]
    [InlineData("return p == BinderSamples.Point.New(4, 3)", false)]
    [InlineData("return BinderSamples.Point.New().X", 0.0)]
    [InlineData("return tostring(p)", "(3, 4)")]
    public void A_structure_is_a_boxed_value_that_its_methods_and_variables_change_in_place(string code, object expected) =>
        Assert.Equal(expected, Lua("p = BinderSamples.Point.New(3, 4) " + code));
}
