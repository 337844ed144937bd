/*
 * Moves values between C# and Lua and checks that kind, content and length survive. Some tests use
 * the state's SetGlobal and DoString, others work on the raw stack, where positive indexes count
 * from the bottom and negative ones from the top. Stack tests remove what they push, and several
 * assert the remaining height, also after a failed read or write. Strings get special care because
 * a Lua string is a run of bytes that may hold zeros.
 */
using LuaRuntime;

namespace Lua.Tests;

/// <summary>Values crossing the stack both ways keep their kind and, for strings, every byte.</summary>
public sealed class ValueTests : IDisposable
{
    private readonly LuaState state = new();

    public void Dispose() => state.Close();

    /// <summary>
    /// The strings with zeros would be cut short by code that stops at a terminator, and the
    /// non-ASCII one needs the same encoding in both directions.
    /// </summary>
    public static TheoryData<object?, string> RoundTrips => new()
    {
        { null, "nil" },
        { true, "boolean" },
        { false, "boolean" },
        { 0.0, "number" },
        { -1.5, "number" },
        { double.MaxValue, "number" },
        { "", "string" },
        { "plain", "string" },
        { "a\0b\0", "string" },
        { "中文 ünïcode", "string" },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_value_pushed_to_a_script_comes_back_unchanged(object? value, string luaType)
    {
        state.SetGlobal("v", value);
        var results = state.DoString("return v, type(v)");
        Assert.Equal(value, results[0]);
        Assert.Equal(luaType, results[1]);
    }

    [Fact]
    public void Embedded_zeros_survive_in_both_directions_and_count_in_the_length()
    {
        // The doubled backslashes leave the escapes for Lua to read. The string is x, 0, y, 0, 0,
        // z, so its length is 6.
        var results = state.DoString("local s = 'x\\0y\\0\\0z' return s, #s");
        Assert.Equal("x\0y\0\0z", results[0]);
        Assert.Equal(6.0, results[1]);

        // The C# escape takes exactly four digits, so the string is '1', a zero character and '2',
        // three bytes in Lua.
        state.SetGlobal("s", "1\u00002");
        Assert.Equal(new object?[] { 3.0, 0.0 }, state.DoString("return #s, s:byte(2)"));
    }

    [Fact]
    public void A_byte_array_crosses_as_a_lua_string_byte_for_byte()
    {
        // 255, 128 and the lone 0xC3 at the end aren't valid UTF-8, so these bytes would not
        // survive a detour through text.
        byte[] bytes = [0, 255, 128, 10, 0, 0xC3];
        state.SetGlobal("b", bytes);
        Assert.Equal(new object?[] { "string", 6.0, 255.0, 195.0 }, state.DoString("return type(b), #b, b:byte(2), b:byte(6)"));

        var L = state.Stack;
        L.GetGlobal("b");
        Assert.Equal(bytes, L.ToBytes(-1));
        L.Pop();
    }

    [Theory]
    [InlineData("return 1e15", "1e+15")]
    [InlineData("return 3", "3")]
    [InlineData("return 0.1", "0.1")]
    public void A_number_reads_as_text_the_way_lua_prints_it_without_changing_its_slot(string code, string text)
    {
        var L = state.Stack;
        L.Load(System.Text.Encoding.UTF8.GetBytes(code), "=n");
        L.Call(0, 1);
        Assert.Equal(text, L.ToString(-1));
        // Lua's own conversion to a string changes the stack slot in place, which would confuse a
        // table walk if the slot held a key. The slot must still be a number here.
        Assert.Equal(LuaType.Number, L.TypeOf(-1));
        L.Pop();
    }

    [Fact]
    public void Typed_pushes_reach_lua_as_numbers_and_booleans()
    {
        var L = state.Stack;
        L.Push(7);
        L.Push(2.5f);
        L.Push(uint.MaxValue);
        L.Push(true);
        // A char travels as its code, so 'A' arrives as the number 65 and not as a string.
        L.Push('A');
        // The type argument selects the generic push, and a null string becomes nil.
        L.Push<string?>(null);
        Assert.Equal(new[] { LuaType.Number, LuaType.Number, LuaType.Number, LuaType.Boolean, LuaType.Number, LuaType.Nil },
            Enumerable.Range(1, 6).Select(i => L.TypeOf(i)));
        Assert.Equal(4294967295.0, L.ToNumber(3));
        Assert.Equal(65, L.ToInteger(5));
        L.SetTop(0);
    }

    [Fact]
    public void Tables_and_userdata_are_pushed_and_read_back()
    {
        var L = state.Stack;
        L.NewTable();
        L.PushString("k");
        L.PushNumber(3);
        // Key and value lie above the table, which puts it at -3. The call takes both off, so the
        // table is on top again.
        L.RawSet(-3);
        L.PushString("n");
        L.RawSetIndex(-2, 1);
        L.PushLightUserdata(new IntPtr(0x1234));
        // NewUserdata pushes the block and returns its address, which ToUserdata must give back
        // below.
        var block = L.NewUserdata(16);

        Assert.Equal(new IntPtr(0x1234), L.ToUserdata(-2));
        Assert.Equal(block, L.ToUserdata(-1));
        Assert.Equal(16, L.Length(-1));
        Assert.Equal(LuaType.LightUserdata, L.TypeOf(-2));
        Assert.Equal(LuaType.Userdata, L.TypeOf(-1));
        L.Pop(2);

        // The handle reads the table independently of later pops and is released at the end of the
        // test.
        using var table = L.ToTable(-1)!;
        Assert.Equal(3.0, table["k"]);
        Assert.Equal("n", table[1]);
        Assert.Equal(1, table.Length);
        L.Pop();
    }

    [Fact]
    public void Next_walks_every_pair_of_a_table()
    {
        state.DoString("t = { a = 1, b = 2, 10 }");
        var L = state.Stack;
        L.GetGlobal("t");
        var seen = new Dictionary<string, double>();
        // A nil key starts the walk. Each Next takes the key off and pushes the following key and
        // value, and at the end it pushes nothing, so only the table is left to pop.
        L.PushNil();
        while (L.Next(-2))
        {
            // The key's type is checked first so that the number key 1 becomes "#1" and can't be
            // mixed up with a string key. Popping only the value leaves the key on top for the
            // next call.
            seen[L.TypeOf(-2) == LuaType.Number ? "#" + L.ToNumber(-2) : L.ToString(-2)!] = L.ToNumber(-1);
            L.Pop();
        }
        L.Pop();
        Assert.Equal(new Dictionary<string, double> { ["a"] = 1, ["b"] = 2, ["#1"] = 10 }, seen);
        Assert.Equal(0, L.Top);
    }

    [Fact]
    public void A_nil_key_in_a_raw_set_is_refused_without_a_lua_error()
    {
        var L = state.Stack;
        L.NewTable();
        L.PushNil();
        L.PushNumber(1);
        Assert.Throws<LuaException>(() => L.RawSet(-3));
        // The refused key and its value are gone from the stack, and only the table remains.
        Assert.Equal(1, L.Top);
        L.Pop();
    }

    [Fact]
    public void Reads_through_metamethods_run_protected_and_report_the_script_error()
    {
        state.DoString("t = setmetatable({}, { __index = function(_, k) error('no field ' .. k) end })");
        using var table = state.GetTable("t")!;
        // The key is missing, so the read runs the __index function, which raises. The error must
        // come out as an exception and leave the stack empty.
        var e = Assert.Throws<LuaScriptException>(() => table["x"]);
        Assert.Contains("no field x", e.Message);
        Assert.Equal(0, state.Stack.Top);

        var L = state.Stack;
        L.GetGlobal("t");
        Assert.Throws<LuaScriptException>(() => L.GetField(-1, "y"));
        // The same read directly on the stack leaves only the table that was pushed before it.
        Assert.Equal(1, L.Top);
        L.Pop();
    }
}
