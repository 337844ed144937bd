/*
 * Opens the struct, LPeg, bit and cjson libraries in a fresh Lua state and runs short scripts
 * against the last three. The constructor calls the openers, after which scripts reach the modules
 * through require, and lpeg and bit also as globals. The last test checks how loading fails when
 * the library or its entry function does not exist.
 */
using LuaRuntime;

namespace Lua.Tests;

/// <summary>cjson, LPeg and bit from Debian's libraries, opened through the runtime's openers.</summary>
public sealed class ModuleTests : IDisposable
{
    private readonly LuaState state = new();

    public ModuleTests()
    {
        LuaModules.OpenStruct(state);
        LuaModules.OpenLpeg(state);
        LuaModules.OpenBit(state);
        LuaModules.OpenCJson(state);
    }

    public void Dispose() => state.Close();

    [Fact]
    public void Cjson_round_trips_a_table_and_both_names_are_required()
    {
        // The quote inside the name tests escaping, and 2.5 among whole numbers tests that
        // fractions survive. cjson.safe must be a table of its own, because it handles errors
        // differently.
        var results = state.DoString("""
            local cjson = require('cjson')
            local text = cjson.encode({ name = 'a"b', list = { 1, 2.5, 3 }, flag = true })
            local back = cjson.decode(text)
            return back.name, back.list[2], #back.list, back.flag, require('cjson.safe') ~= cjson
            """);
        Assert.Equal(new object?[] { "a\"b", 2.5, 3.0, true, true }, results);
    }

    [Fact]
    public void The_safe_cjson_answers_nil_and_a_message_where_cjson_raises()
    {
        // The same broken text goes to both variants: the safe one returns nil and a message, the
        // plain one raises an error that arrives as LuaScriptException.
        var results = state.DoString("local v, e = require('cjson.safe').decode('{bad') return v, type(e)");
        Assert.Equal(new object?[] { null, "string" }, results);
        var e = Assert.Throws<LuaScriptException>(() => state.DoString("require('cjson').decode('{bad')"));
        Assert.Contains("Expected object key string", e.Message);
    }

    /// <summary>
    /// A match without captures returns the position after it, so 'ab' in 'abc' gives 3, and a
    /// failed match gives nil. Bit results are signed 32-bit numbers, which is why shifting 1 left
    /// by 31 comes out negative. Numbers are expected as doubles because that is how they come back
    /// from Lua.
    /// </summary>
    [Theory]
    [InlineData("return lpeg.match(lpeg.C(lpeg.R('09') ^ 1), '123abc')", "123")]
    [InlineData("return lpeg.P('ab'):match('abc')", 3.0)]
    [InlineData("return lpeg.match(lpeg.P('x'), 'abc')", null)]
    [InlineData("return require('lpeg') == lpeg", true)]
    [InlineData("return bit.bxor(5, 3)", 6.0)]
    [InlineData("return bit.band(0xFF, 0x0F)", 15.0)]
    [InlineData("return bit.lshift(1, 31)", -2147483648.0)]
    [InlineData("return bit.tohex(255)", "000000ff")]
    [InlineData("return require('bit') == bit", true)]
    public void Lpeg_and_bit_work_as_their_libraries_define(string code, object? expected)
    {
        Assert.Equal(expected, state.DoString(code)[0]);
    }

    [Fact]
    public void A_missing_module_library_is_reported_without_touching_the_state()
    {
        var e = Assert.Throws<DllNotFoundException>(() => LuaModules.OpenNative(state, "liblua5.1-none.so.0", "luaopen_none", "none"));
        Assert.Contains("liblua5.1-none.so.0", e.Message);
        // Here the library exists but the entry function does not, which gives a LuaException
        // instead of DllNotFoundException. Neither failure may leave a value on the stack.
        Assert.Throws<LuaException>(() => LuaModules.OpenNative(state, LuaModules.BitLibrary, "luaopen_nothing", "nothing"));
        Assert.Equal(0, state.Stack.Top);
    }
}
