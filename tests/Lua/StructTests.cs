/*
 * Tests the struct library by running short Lua expressions and comparing packed bytes, unpacked
 * values, sizes and error messages. LuaModules.OpenStruct must run before any script uses struct,
 * so the constructor calls it on each test's new state. Fixed formats are checked in all three
 * directions, pack, unpack and size, against one hand-made byte string. Variable lengths, offsets
 * and bad input have their own tables of cases.
 */
using LuaRuntime;

namespace Lua.Tests;

/// <summary>struct.pack, unpack and size against bytes worked out by hand.</summary>
public sealed class StructTests : IDisposable
{
    private readonly LuaState state = new();

    public StructTests() => LuaModules.OpenStruct(state);

    public void Dispose() => state.Close();

    /// <summary>
    /// Padding depends on the alignment set by "!". In "&lt;!4 b h b i" the first byte is at 0, h
    /// is moved to 2, the next byte is at 4 and i is moved to 8, which makes 12 bytes. Without "!"
    /// nothing is padded, and a byte order mark holds until the next one, as "&gt;I2 &lt;I2" shows.
    /// </summary>
    [Theory]
    [InlineData("<i", "1", "01 00 00 00")]
    [InlineData(">i", "1", "00 00 00 01")]
    [InlineData("<h", "-2", "FE FF")]
    [InlineData(">H", "65535", "FF FF")]
    [InlineData("<b B", "-1, 255", "FF FF")]
    [InlineData("<i2", "258", "02 01")]
    [InlineData(">i3", "-2", "FF FF FE")]
    [InlineData("<I8", "2^40", "00 00 00 00 00 01 00 00")]
    [InlineData("<l", "-1", "FF FF FF FF FF FF FF FF")]
    [InlineData(">L", "258", "00 00 00 00 00 00 01 02")]
    [InlineData(">f", "1.5", "3F C0 00 00")]
    [InlineData("<d", "-2", "00 00 00 00 00 00 00 C0")]
    [InlineData("s", "'ab'", "61 62 00")]
    [InlineData("c3", "'abc'", "61 62 63")]
    [InlineData("<b x h", "1, 2", "01 00 02 00")]
    [InlineData("!4 <b i", "1, 2", "01 00 00 00 02 00 00 00")]
    [InlineData("!2 <b i", "1, 2", "01 00 02 00 00 00")]
    [InlineData("<!4 b h b i", "1, 2, 3, 4", "01 00 02 00 03 00 00 00 04 00 00 00")]
    [InlineData("! <b d", "1, 0", "01 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00")]
    [InlineData(">I2 <I2", "1, 1", "00 01 01 00")]
    [InlineData("<B s b", "7, 'xy', -1", "07 78 79 00 FF")]
    public void Pack_gives_the_expected_bytes_and_unpack_and_size_agree(string format, string values, string hex)
    {
        var expected = Convert.FromHexString(hex.Replace(" ", ""));
        Assert.Equal(expected, Bytes($"struct.pack('{format}', {values})"));

        // The script unpacks what it packed and compares value by value. A mismatch returns a text
        // naming the value, which then shows in the failed assertion. Otherwise it returns the
        // extra last result of unpack, the position after the data, which is the length plus one
        // because Lua counts from 1.
        var check = state.DoString($$"""
            local values = { {{values}} }
            local unpacked = { struct.unpack('{{format}}', struct.pack('{{format}}', {{values}})) }
            for i = 1, #values do
              if unpacked[i] ~= values[i] then return 'value ' .. i .. ' is ' .. tostring(unpacked[i]) end
            end
            return unpacked[#values + 1]
            """)[0];
        Assert.Equal((double)expected.Length + 1, check);

        // A zero-terminated string has no fixed length, so struct.size refuses formats with 's'
        // and they are left out.
        if (!format.Contains('s'))
            Assert.Equal((double)expected.Length, state.DoString($"return struct.size('{format}')")[0]);
    }

    private byte[] Bytes(string expression)
    {
        var L = state.Stack;
        // The result goes through a global so that it can be read from the stack as raw bytes,
        // without being decoded into text. The pop below leaves the stack as it was found.
        state.DoString($"last = {expression}");
        L.GetGlobal("last");
        var bytes = L.ToBytes(-1)!;
        L.Pop();
        return bytes;
    }

    /// <summary>
    /// A 'c0' takes its length from the value read just before: in '\3abcdef' the 3 selects "abc",
    /// and the next position is 5. With no number before it, it fails. The last size is 1 +
    /// 2147483647 = 2147483648, already a multiple of 8, plus 8 for d, so sizes must pass the
    /// signed 32-bit range.
    /// </summary>
    [Theory]
    [InlineData("struct.unpack('B c0', '\\3abcdef')", "abc|5")]
    [InlineData("struct.unpack('s B', 'hi\\0\\7')", "hi|7|5")]
    [InlineData("struct.unpack('<h', '\\0\\0\\1\\0', 3)", "1|5")]
    [InlineData("struct.unpack('c0', 'z')", "error")]
    [InlineData("struct.pack('c0', 'whole')", "whole")]
    [InlineData("struct.pack('c2', 'long')", "lo")]
    [InlineData("struct.pack('s', 'a\\0b'):byte(1, -1)", "97|0|98|0")]
    [InlineData("struct.size('c2000000000 c2000000000')", "4000000000")]
    [InlineData("struct.size('!8 b c2147483647 d')", "2147483656")]
    public void Variable_sizes_and_offsets_follow_the_format(string expression, string expected)
    {
        // pcall turns any failure into the word 'error'. On success all results are joined with
        // '|', so one string covers both values and the next position.
        var result = state.DoString($$"""
            local r = { pcall(function() return {{expression}} end) }
            if not r[1] then return 'error' end
            local parts = {}
            for i = 2, #r do parts[#parts + 1] = tostring(r[i]) end
            return table.concat(parts, '|')
            """)[0];
        Assert.Equal(expected, result);
    }

    [Theory]
    [InlineData("struct.unpack('<i', '\\1\\2')", "e.lua:1: data string too short")]
    [InlineData("struct.pack('q', 1)", "e.lua:1: invalid format option 'q'")]
    [InlineData("struct.size('s')", "e.lua:1: options 's' and 'c0' have no fixed size")]
    [InlineData("struct.pack('i', 'x')", "e.lua:1: bad argument #2 to 'pack' (number expected, got string)")]
    [InlineData("struct.pack('c5', 'ab')", "e.lua:1: bad argument #2 to 'pack' (string too short)")]
    [InlineData("struct.pack('!3 i', 1)", "e.lua:1: alignment 3 is not a power of 2")]
    [InlineData("struct.pack('i9', 1)", "e.lua:1: integral size 9 is out of limits [1,8]")]
    [InlineData("struct.unpack('s', 'no end')", "e.lua:1: unfinished string in data")]
    [InlineData("struct.unpack('b', 'x', 5)", "e.lua:1: bad argument #3 to 'unpack' (offset out of range)")]
    [InlineData("struct.pack('c99999999999', 'x')", "e.lua:1: size in format is too large")]
    [InlineData("struct.unpack('i99999999999', 'x')", "e.lua:1: size in format is too large")]
    public void Bad_formats_and_data_are_script_errors_at_the_calling_line(string expression, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => state.DoString(expression, "@e.lua"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Struct_is_a_global_and_a_loaded_module()
    {
        // Tables compare by identity in Lua, so true means that require returns the very table
        // held by the global.
        Assert.Equal(new object?[] { true }, state.DoString("return require('struct') == struct"));
    }
}
