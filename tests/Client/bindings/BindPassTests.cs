/*
 * Checks the binder's registration pass against the sample types, with the base constructor having
 * bound them before each test starts. Types that open on request are observed through `rawget`,
 * which skips metatables and so cannot trigger the opening it looks for. The log test reads the
 * line that the same pass wrote during construction.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Client.Tests.Bindings;

/// <summary>The registration pass itself: types opened on first use, and the cost line in the engine's log.</summary>
public sealed class BindPassTests() : BinderTest(samples: true)
{
    [Theory]
    [InlineData("return BinderSamples.Lazy.Hello()")]
    [InlineData("return require('BinderSamples.Lazy').Hello()")]
    public void A_preloaded_type_is_registered_the_first_time_a_script_asks_for_it(string code)
    {
        Assert.Equal(true, Lua("return rawget(BinderSamples, 'Lazy') == nil"));
        Assert.Equal("lazy hello", Lua(code));
        Assert.Equal(true, Lua("return rawget(BinderSamples, 'Lazy') ~= nil"));
        Assert.Equal(true, Lua("return require('BinderSamples.Lazy') == BinderSamples.Lazy and package.loaded['BinderSamples.Lazy'] == BinderSamples.Lazy"));
        Assert.Equal(true, Lua("return getmetatable(BinderSamples.Lazy.New()) == BinderSamples.Lazy"));
    }

    [Fact]
    public void A_class_whose_base_opens_on_request_declares_that_base_members_itself()
    {
        // `leaf` is a Lua global, so the later chunks in this test still reach it.
        Assert.Equal("lazy mid", Lua("leaf = BinderSamples.LazyLeaf.New() return leaf.Who"));
        Assert.Equal("mid only", Lua("return leaf:MidOnly()"));
        // `Greet` comes from `Base` but prints the runtime type, hence LazyLeaf.
        Assert.Equal("base of LazyLeaf", Lua("return leaf:Greet()"));
        // Using the members inherited from LazyMid has not opened LazyMid itself; the next line
        // does, and the leaf must still answer the same afterwards.
        Assert.Equal(true, Lua("return rawget(BinderSamples, 'LazyMid') == nil"));
        Assert.Equal("lazy mid", Lua("return BinderSamples.LazyMid.New().Who"));
        Assert.Equal("lazy mid", Lua("return leaf.Who"));
    }

    [Fact]
    public void A_module_with_preloads_still_answers_nil_for_names_it_does_not_have() =>
        Assert.Null(Lua("return BinderSamples.Missing"));

    [Fact]
    public void The_pass_writes_its_cost_to_the_engine_log()
    {
        var line = Assert.Single(Logged, e => e.Text.Contains("Register lua type cost time"));
        Assert.Equal(LogKind.Message, line.Kind);
        // The exponent part is needed because a very small double prints in scientific form, for
        // instance 0.00005 as 5E-05.
        Assert.Matches(new Regex(@"^\[\d\d:\d\d:\d\d\.\d{3}\] Register lua type cost time: \d+(\.\d+)?(E-\d+)?$"), line.Text);
    }
}
