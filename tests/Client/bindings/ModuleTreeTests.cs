/*
 * Checks where the exported types sit in the tree of Lua tables and how class tables are linked to
 * their bases. The scripts walk paths such as BinderSamples.Outer.Inner, build objects there and
 * compare the tables they meet. The last test covers a table that serves as a module and as a
 * class at once.
 */
namespace Client.Tests.Bindings;

/// <summary>Where exported types are found: modules by namespace, nested types under their outer type, generic instances by name.</summary>
public sealed class ModuleTreeTests() : BinderTest(samples: true)
{
    /// <summary>
    /// A generic type is found only under the name of an instance, such as Box_System_String, and a
    /// nested type only under its outer type; the rawget row shows that neither "Box" nor "Inner"
    /// lies directly in the module.
    /// </summary>
    [Theory]
    [InlineData("return type(BinderSamples.Counter)", "table")]
    [InlineData("return BinderSamples.Outer.Inner.New().name", "inner")]
    [InlineData("return BinderSamples.Outer.New().name", "outer")]
    [InlineData("return BinderSamples.Outer.Kind.Large:ToInt()", 2.0)]
    [InlineData("return BinderSamples.Box_System_String.New().content", null)]
    [InlineData("return BinderSamples.Box_BinderSamples_Counter ~= BinderSamples.Box_System_String", true)]
    [InlineData("return rawget(BinderSamples, 'Box') == nil and rawget(BinderSamples, 'Inner') == nil", true)]
    [InlineData("return System.Object.New():GetHashCode() ~= nil", true)]
    [InlineData("return type(System.Action_int)", "function")]
    public void Types_are_found_under_their_module_and_name(string code, object? expected) => Assert.Equal(expected, Lua(code));

    /// <summary>
    /// An object's metatable is its class table, and Greet is absent from Derived's own table, so
    /// the call has to travel along the link to the base.
    /// </summary>
    [Theory]
    [InlineData("return BinderSamples.Derived.New():Greet()", "base of Derived")]
    [InlineData("return BinderSamples.Derived.New():FromMiddle()", "middle")]
    [InlineData("return BinderSamples.Derived.New().Who", "derived")]
    [InlineData("return BinderSamples.Base.New().Who", "base")]
    [InlineData("return BinderSamples.Derived.New():ToString()", "BinderSamples.Derived")]
    [InlineData("return getmetatable(BinderSamples.Derived.New()) == BinderSamples.Derived", true)]
    [InlineData("return rawget(BinderSamples.Derived, 'Greet') == nil", true)]
    public void A_class_registered_before_its_base_reaches_the_base_members_through_the_base(string code, object expected) =>
        Assert.Equal(expected, Lua(code));

    [Fact]
    public void A_module_made_for_nested_types_before_the_outer_class_becomes_its_class_table()
    {
        // Outer.Inner was registered before Outer: both end in one table
        Assert.Equal(true, Lua("return BinderSamples.Outer.Inner ~= nil and BinderSamples.Outer.New ~= nil and BinderSamples.Outer.Kind ~= nil"));
        Assert.Equal(true, Lua("return getmetatable(BinderSamples.Outer.New()) == BinderSamples.Outer"));
    }
}
