/*
 * Checks which members of the sample types reach Lua and how they behave there. Functions are
 * looked for directly in the class tables, while variables are exercised on a Counter built with 4
 * or on the class itself. Refused writes must raise errors that name the member and point at the
 * script's own line.
 */
namespace Client.Tests.Bindings;

/// <summary>What scripts see of an exported type: the exposure rule applied to its members.</summary>
public sealed class ExposureTests() : BinderTest(samples: true)
{
    /// <summary>
    /// The lookup uses rawget, so it sees only what the class table itself holds. A function
    /// inherited from a base, or a name answered by a metatable, would count as not declared.
    /// </summary>
    [Theory]
    // methods, overloads in one function, constructors, extension methods bound on the type
    [InlineData("Counter", "Add", true)]
    [InlineData("Counter", "Parse", true)]
    [InlineData("Counter", "New", true)]
    [InlineData("Counter", "Triple", true)]
    [InlineData("Counter", "Renamed", true)]
    [InlineData("Derived", "Describe", true)]
    [InlineData("Counter", "__tostring", true)]
    // marked, excluded by the table, generic, events and accessors
    [InlineData("Counter", "Secret", false)]
    [InlineData("Counter", "Excluded", false)]
    [InlineData("Counter", "Echo", false)]
    [InlineData("Counter", "add_Changed", false)]
    [InlineData("Counter", "Changed", false)]
    [InlineData("Counter", "get_Label", false)]
    [InlineData("Counter", "set_Label", false)]
    [InlineData("Counter", "__eq", false)]
    // a component has no "New"; an engine object compares by the engine's equality
    [InlineData("Spinner", "New", false)]
    [InlineData("Spinner", "__eq", true)]
    [InlineData("Spinner", "Spin", true)]
    // a static library: its own functions, not the generic ones, and no object metamethods
    [InlineData("Helpers", "Twice", true)]
    [InlineData("Helpers", "Triple", true)]
    [InlineData("Helpers", "Renamed", false)]
    [InlineData("Helpers", "New", false)]
    [InlineData("Helpers", "__tostring", false)]
    // a structure with operators: its constructor, "New" without arguments included, and metamethods
    [InlineData("Point", "New", true)]
    [InlineData("Point", "__add", true)]
    [InlineData("Point", "__eq", true)]
    public void A_function_is_declared_only_where_the_rule_allows(string type, string name, bool declared) =>
        Assert.Equal(declared, Lua($"return rawget(BinderSamples.{type}, '{name}') ~= nil"));

    /// <summary>
    /// Spinner yields nil for New instead of picking up one from a base. Derived and Base have
    /// different New functions, yet Greet is the identical function value, reached through the base
    /// rather than copied.
    /// </summary>
    [Theory]
    [InlineData("return BinderSamples.Spinner.New", null)]
    [InlineData("return BinderSamples.Derived.New ~= BinderSamples.Base.New", true)]
    [InlineData("return BinderSamples.Derived.Greet == BinderSamples.Base.Greet", true)]
    public void A_constructor_is_not_inherited_while_other_functions_are(string code, object? expected) =>
        Assert.Equal(expected, Lua(code));

    /// <summary>
    /// Every row runs after a prelude that builds Counter.New(4), which is where 4, 8 for Doubled
    /// and "Counter(4)" come from. Reading a name that is hidden, write-only or unknown gives nil
    /// without an error. The class table also accepts a new key such as "extra", which an instance
    /// refuses in the test below.
    /// </summary>
    [Theory]
    [InlineData("return c.value", 4.0)]
    [InlineData("return c.id", 7.0)]
    [InlineData("return c.Label", "")]
    [InlineData("return c.Doubled", 8.0)]
    [InlineData("return c.Limit", 10.0)]
    [InlineData("return BinderSamples.Counter.Limit", 10.0)]
    [InlineData("return BinderSamples.Helpers.answer", 42.0)]
    [InlineData("return c.hidden", null)]
    [InlineData("return c.WriteOnly", null)]
    [InlineData("return c.nothing", null)]
    [InlineData("c.value = 9 return c.value", 9.0)]
    [InlineData("c.Label = 'x' return c.Label", "x")]
    [InlineData("BinderSamples.Helpers.answer = 1 return BinderSamples.Helpers.answer", 1.0)]
    [InlineData("BinderSamples.Counter.extra = 5 return BinderSamples.Counter.extra", 5.0)]
    [InlineData("return tostring(c)", "Counter(4)")]
    public void Variables_read_and_write_through_the_object_or_the_class(string code, object? expected) =>
        Assert.Equal(expected, Lua("c = BinderSamples.Counter.New(4) " + code));

    /// <summary>
    /// Unlike reads, writes to unknown or hidden names on an object fail. The Label row is a read:
    /// an instance variable asked for through the class has no object behind it, so it reports a
    /// nil value.
    /// </summary>
    [Theory]
    [InlineData("c.Doubled = 1", "BinderSamples.Counter.Doubled is read-only")]
    [InlineData("c.Limit = 1", "BinderSamples.Counter.Limit is read-only")]
    [InlineData("c.id = 1", "BinderSamples.Counter.id is read-only")]
    [InlineData("c.InitOnly = 1", "BinderSamples.Counter.InitOnly is read-only")]
    [InlineData("c.nothing = 1", "BinderSamples.Counter has no variable nothing")]
    [InlineData("c.hidden = 1", "BinderSamples.Counter has no variable hidden")]
    [InlineData("BinderSamples.Mode.On = 1", "BinderSamples.Mode.On is read-only")]
    [InlineData("local x = BinderSamples.Counter.Label", "attempt to index Label on a nil value")]
    [InlineData("c.value = 'x'", "invalid value for BinderSamples.Counter.value (number expected, got string)")]
    public void Writes_that_the_type_does_not_allow_are_script_errors_at_the_calling_line(string code, string message)
    {
        var error = ErrorOf("c = BinderSamples.Counter.New(4)\n" + code);
        Assert.StartsWith("chunk:2: ", error);
        Assert.EndsWith(message, error);
    }
}
