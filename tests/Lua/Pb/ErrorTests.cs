/*
 * Checks how the pb module fails: which message a bad call raises, and that the state still works
 * afterwards. ErrorOf, from PbScript, runs a chunk that must throw and returns the message, while
 * pcall inside a script shows the same failures as a script catches them. Encoding errors name the
 * path of the bad field, decoding errors the byte position. Further tests cover nesting depth,
 * leftovers from a failed call and field types that are not loaded.
 */
namespace Lua.Tests.Pb;

/// <summary>Bad input: a script error at the calling line that says what and where, and nothing half done.</summary>
public sealed class ErrorTests : PbScript
{
    /// <summary>
    /// The path starts at the message passed to encode, whose type is the one named: r_inner[2].id
    /// counts list elements from 1, and map keys appear as [1] or, for strings, in quotes. A map
    /// key of the wrong type is reported under that key. A 32-bit field refuses 2^32 and -2^31 - 1
    /// whatever its signedness. An unknown type is echoed as the caller wrote it, a known one gets
    /// its leading dot.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('pbtest.Nope', {})", "unknown type 'pbtest.Nope'")]
    [InlineData("pb.decode('.pbtest.Nope', '')", "unknown type '.pbtest.Nope'")]
    [InlineData("pb.encode('pbtest.Color', {})", "'.pbtest.Color' is an enum, not a message")]
    [InlineData("pb.enum('pbtest.Scalars', 1)", "'.pbtest.Scalars' is not an enum")]
    [InlineData("pb.encode('pbtest.Scalars', 5)", "bad argument #2 to 'encode' (table expected, got number)")]
    [InlineData("pb.decode('pbtest.Scalars', {})", "bad argument #2 to 'decode' (string expected, got table)")]
    [InlineData("pb.decode('pbtest.Scalars', '', 'x')", "bad argument #3 to 'decode' (table expected, got string)")]
    [InlineData("pb.load(nil)", "bad argument #1 to 'load' (string expected, got nil)")]
    [InlineData("pb.option('bogus')", "bad argument #1 to 'option' (unknown option 'bogus')")]
    [InlineData("pb.encode('pbtest.Scalars', { f_int32 = 'x' })", "bad field 'f_int32' of '.pbtest.Scalars' (integer expected, got string 'x')")]
    [InlineData("pb.encode('pbtest.Scalars', { f_int32 = 1.5 })", "bad field 'f_int32' of '.pbtest.Scalars' (integer expected, got 1.5)")]
    [InlineData("pb.encode('pbtest.Scalars', { f_int32 = 2^32 })", "bad field 'f_int32' of '.pbtest.Scalars' (integer 4294967296 out of range)")]
    [InlineData("pb.encode('pbtest.Scalars', { f_uint32 = '-2147483649' })", "bad field 'f_uint32' of '.pbtest.Scalars' (integer -2147483649 out of range)")]
    [InlineData("pb.encode('pbtest.Scalars', { f_int64 = '99999999999999999999' })", "bad field 'f_int64' of '.pbtest.Scalars' (integer 99999999999999999999 out of range)")]
    [InlineData("pb.encode('pbtest.Scalars', { f_int64 = 2^64 })", "bad field 'f_int64' of '.pbtest.Scalars' (integer 1.8446744073709552E+19 out of range)")]
    [InlineData("pb.encode('pbtest.Scalars', { f_int64 = 0/0 })", "bad field 'f_int64' of '.pbtest.Scalars' (integer expected, got NaN)")]
    [InlineData("pb.encode('pbtest.Scalars', { f_double = '1' })", "bad field 'f_double' of '.pbtest.Scalars' (number expected, got string)")]
    [InlineData("pb.encode('pbtest.Scalars', { f_bool = 1 })", "bad field 'f_bool' of '.pbtest.Scalars' (boolean expected, got number)")]
    [InlineData("pb.encode('pbtest.Scalars', { f_string = {} })", "bad field 'f_string' of '.pbtest.Scalars' (string expected, got table)")]
    [InlineData("pb.encode('pbtest.Scalars', { f_enum = 'PURPLE' })", "bad field 'f_enum' of '.pbtest.Scalars' ('PURPLE' is not a value of '.pbtest.Color')")]
    [InlineData("pb.encode('pbtest.Scalars', { f_enum = true })", "bad field 'f_enum' of '.pbtest.Scalars' (enum name or number expected, got boolean)")]
    [InlineData("pb.encode('pbtest.Scalars', { f_inner = 5 })", "bad field 'f_inner' of '.pbtest.Scalars' (table expected, got number)")]
    [InlineData("pb.encode('pbtest.Scalars', { f_inner = { id = {} } })", "bad field 'f_inner.id' of '.pbtest.Scalars' (integer expected, got table)")]
    [InlineData("pb.encode('pbtest.Repeats', { r_int32 = 5 })", "bad field 'r_int32' of '.pbtest.Repeats' (table expected, got number)")]
    [InlineData("pb.encode('pbtest.Repeats', { r_int32 = { 1, 'x' } })", "bad field 'r_int32[2]' of '.pbtest.Repeats' (integer expected, got string 'x')")]
    [InlineData("pb.encode('pbtest.Repeats', { r_inner = { { id = 1 }, { id = 'q' } } })", "bad field 'r_inner[2].id' of '.pbtest.Repeats' (integer expected, got string 'q')")]
    [InlineData("pb.encode('pbtest.Maps', { by_name = { a = 'x' } })", "bad field 'by_name[\"a\"]' of '.pbtest.Maps' (integer expected, got string 'x')")]
    [InlineData("pb.encode('pbtest.Maps', { by_flag = { [1] = {} } })", "bad field 'by_flag[1]' of '.pbtest.Maps' (boolean expected, got number)")]
    [InlineData("pb.encode('pbtest.Maps', { inners = { k = { label = false } } })", "bad field 'inners[\"k\"].label' of '.pbtest.Maps' (string expected, got boolean)")]
    [InlineData("pb.encode('pbtest.Choice', { number = 1, inner = {}, maybe = 2 })", "cannot encode '.pbtest.Choice': oneof 'pick' has both 'number' and 'inner' set")]
    [InlineData("pb.encode('pbtest2.Legacy', { extra = { code = 'c' } })", "bad field 'extra.code' of '.pbtest2.Legacy' (integer expected, got string 'c')")]
    public void Bad_values_are_script_errors_naming_the_field(string call, string message)
    {
        // Run names the chunk t.lua and the call is its first line, hence the prefix.
        Assert.Equal($"t.lua:1: {message}", ErrorOf(call));
        // The error must also unwind the Lua stack; values left on it would pile up with repeated
        // failures.
        Assert.Equal(0, State.Stack.Top);
    }

    /// <summary>
    /// A tag is the field number times 8 plus the wire type: 114 is 14 * 8 + 2, 24 is 3 * 8 + 0,
    /// and 138 is 17 * 8 + 2, which needs a second varint byte, hence \138\1. The position counts
    /// from 1 and points at the tag of the innermost field that failed, not at the byte where the
    /// input ran out. For '\138\1\3\18\4x' that is the 18 at byte 4.
    /// </summary>
    [Theory]
    // field 14 (a string) says 3 bytes and has 2
    [InlineData("'\\114\\3ab'", 1, "the input ended unexpectedly")]
    // field 3 (a varint) runs past ten bytes
    [InlineData("'\\24' .. ('\\255'):rep(10)", 1, "malformed varint")]
    // field 3 is fine; field 17 (a message) says 5 bytes, and after the 2 it has the next field is due at byte 8
    [InlineData("'\\24\\1\\138\\1\\5\\8\\1'", 8, "the input ended unexpectedly")]
    // inside field 17, field 2 (a string) says 4 bytes and has 1
    [InlineData("'\\138\\1\\3\\18\\4x'", 4, "the input ended unexpectedly")]
    // an end-group tag that no group opened
    [InlineData("'\\24\\1\\12'", 3, "end-group tag")]
    public void Truncated_or_malformed_bytes_are_script_errors_with_the_position(string data, int position, string reason)
    {
        var message = ErrorOf($"pb.decode('pbtest.Scalars', {data})");
        Assert.StartsWith($"t.lua:1: cannot decode '.pbtest.Scalars': truncated or malformed data at byte {position} (", message);
        Assert.Contains(reason, message);
        // The same failure caught by the script must be an ordinary Lua error: false and a string.
        var results = Run($"return pcall(pb.decode, 'pbtest.Scalars', {data})");
        Assert.Equal(false, results[0]);
        Assert.IsType<string>(results[1]);
    }

    [Fact]
    public void A_table_that_contains_itself_is_refused_instead_of_recursing_forever()
    {
        // Each level adds another "next." to the path until the depth limit stops it, so only the
        // start and the end of the long message are compared.
        var message = ErrorOf("local n = { name = 'loop' } n.next = n return pb.encode('pbtest.Node', n)");
        Assert.StartsWith("t.lua:1: bad field 'next.next.next.", message);
        Assert.EndsWith("of '.pbtest.Node' (messages nested more than 100 deep (does a table contain itself?))", message);
        // Four bytes: the tag, the length and the two letters. The state still encodes after the
        // refusal.
        Assert.Equal(new object?[] { 4.0 }, Run("return #pb.encode('pbtest.Node', { name = 'ok' })"));
    }

    [Fact]
    public void A_failed_call_leaves_nothing_behind_for_the_next()
    {
        // the failure comes after the nested message and part of the outer one were written
        var results = Run("""
            local ok = pcall(pb.encode, 'pbtest.Scalars', { f_int32 = 1, f_string = 'abc', f_inner = { id = 2 }, f_bool = 'no' })
            local fine = pb.encode('pbtest.Scalars', { f_int32 = 1 })
            local ok2 = pcall(pb.decode, 'pbtest.Scalars', '\24\1\138\1\5\8\1')
            local t = pb.decode('pbtest.Scalars', fine)
            return ok, fine == '\24\1', ok2, t.f_int32, t.f_inner
            """);
        // The exact bytes of fine prove that no output of the failed encode was carried over. The
        // nil f_inner proves the same for the failed decode, which had already entered field 17.
        Assert.Equal(new object?[] { false, true, false, 1.0, null }, results);
    }

    /// <summary>
    /// Only Inner is cleared, so Scalars still encodes f_int32 in two bytes. The input '\138\1\0'
    /// is field 17 with length 0: even an empty nested message needs its type.
    /// </summary>
    [Fact]
    public void A_type_whose_field_types_are_not_loaded_fails_only_where_they_are_used()
    {
        var results = Run("""
            pb.clear('pbtest.Inner')
            local bytes = pb.encode('pbtest.Scalars', { f_int32 = 3 })
            local ok, e = pcall(pb.encode, 'pbtest.Scalars', { f_inner = {} })
            local ok2, e2 = pcall(pb.decode, 'pbtest.Scalars', '\138\1\0')
            return #bytes, e, e2
            """);
        // pcall calls the functions directly, so there is no script line to name and the messages
        // lack the t.lua:1 prefix.
        Assert.Equal(new object?[]
        {
            2.0,
            "bad field 'f_inner' of '.pbtest.Scalars' (type '.pbtest.Inner' is not loaded)",
            "bad field 'f_inner' of '.pbtest.Scalars' (type '.pbtest.Inner' is not loaded)",
        }, results);
    }
}
