/*
 * Checks the Lua tables that pb.decode builds from protobuf bytes. The bytes come from pb.encode
 * inside the script or from Google.Protobuf's generated classes, whose output SetBytes puts in a
 * Lua global, so the decoder is also held against an independent encoder. Run then executes a
 * chunk and returns its results as an array that is compared in order. Lua numbers arrive as
 * double and nil as null, which is why integers are expected as 1.0 or 5.0. The PbScript
 * constructor has loaded the test types before a test body runs.
 */
using Google.Protobuf;
using Lua.Tests.Pb.Messages;
using Lua.Tests.Pb.Messages.Proto2;

namespace Lua.Tests.Pb;

/// <summary>What decoded tables show: presence, defaults, options, merging, skipped fields, 64-bit values.</summary>
public sealed class DecodeTests : PbScript
{
    [Fact]
    public void Absent_proto3_fields_show_zero_values_and_fields_with_presence_stay_nil()
    {
        var results = Run("""
            local s = pb.decode('pbtest.Scalars', '')
            local c = pb.decode('pbtest.Choice', '')
            local r = pb.decode('pbtest.Repeats', '')
            return s.f_int32, s.f_int64, s.f_double, s.f_bool, s.f_string, s.f_bytes, s.f_enum, s.f_inner,
                   c.plain, c.maybe, c.maybe_color, c.number, c.inner, r.r_int32, r.r_inner
            """);
        // Messages, optional fields, oneof members and lists have no zero value to show, so they
        // read nil; an absent list is nil, not an empty table.
        Assert.Equal(new object?[] { 0.0, 0.0, 0.0, false, "", "", "COLOR_NONE", null, 0.0, null, null, null, null, null, null }, results);
    }

    [Fact]
    public void Absent_proto2_fields_read_their_declared_defaults_while_presence_stays_visible()
    {
        // rawget skips the metatable: t.ratio reads 1.5 while the table itself has no such key.
        // That keeps "was it sent" answerable, and encoding t again writes only id and name.
        var results = Run("""
            local t = pb.decode('pbtest2.Legacy', pb.encode('pbtest2.Legacy', { id = 4, name = 'given' }))
            return t.id, t.name, t.ratio, t.big, t.on, t.level, t.raw, t.top == math.huge, t.huge,
                   t.plain, t.first_level, rawget(t, 'ratio'), pb.encode('pbtest2.Legacy', t) == pb.encode('pbtest2.Legacy', { id = 4, name = 'given' })
            """);
        // big and huge do not fit a double exactly, so they are strings. plain and first_level
        // declare no default and read nil rather than zero.
        Assert.Equal(new object?[]
        {
            4.0, "given", 1.5, "-9007199254740993", true, "HIGH", "a\u0001\"b", true, "18446744073709551615",
            null, null, null, true,
        }, results);
    }

    [Fact]
    public void Options_choose_enum_numbers_and_64_bit_strings_for_values_and_defaults()
    {
        SetBytes("wire", new Scalars { FEnum = Color.Green, FInt64 = 5 }.ToByteArray());
        SetBytes("legacy", new Legacy { Id = 1 }.ToByteArray());
        // The first decode runs before the options change, so l.level must turn from HIGH to 2
        // although that default was already read once. The absent f_uint64 shows that filled-in
        // zeros follow int64_as_string too.
        var results = Run("""
            local before = pb.decode('pbtest2.Legacy', legacy).level
            pb.option('enum_as_value')
            pb.option('int64_as_string')
            local t = pb.decode('pbtest.Scalars', wire)
            local l = pb.decode('pbtest2.Legacy', legacy)
            pb.option('enum_as_name')
            pb.option('int64_as_number')
            local back = pb.decode('pbtest.Scalars', wire)
            return before, t.f_enum, t.f_int64, t.f_uint64, l.level, l.big, back.f_enum, back.f_int64
            """);
        Assert.Equal(new object?[] { "HIGH", 2.0, "5", "0", 2.0, "-9007199254740993", "GREEN", 5.0 }, results);
    }

    [Fact]
    public void Decoding_into_a_given_table_keeps_its_keys_appends_to_lists_and_merges_messages()
    {
        SetBytes("wire", new Repeats { RInt32 = { 1, 2 }, RInner = { new Inner { Id = 3 } } }.ToByteArray());
        // The new Inner has no id on the wire, since proto3 leaves out zeros, so merging must keep
        // the 7 already in the table.
        SetBytes("scalars", new Scalars { FInner = new Inner { Label = "new" } }.ToByteArray());
        var results = Run("""
            local t = { keep = 'me', r_int32 = { 9 } }
            local same = pb.decode('pbtest.Repeats', wire, t) == t
            local s = { f_inner = { id = 7 } }
            pb.decode('pbtest.Scalars', scalars, s)
            return same, t.keep, table.concat(t.r_int32, ','), t.r_inner[1].id, s.f_inner.id, s.f_inner.label
            """);
        Assert.Equal(new object?[] { true, "me", "9,1,2", 3.0, 7.0, "new" }, results);
    }

    [Fact]
    public void Fields_the_type_lacks_or_that_come_in_another_wire_type_are_skipped()
    {
        // Legacy's id (varint) and name (string) match Inner's id and label; its doubles, groups and lists do not
        var legacy = new Legacy
        {
            Id = 1, Name = "n", Ratio = 2, Extra = new Legacy.Types.Extra { Code = 3 }, Item = { new Legacy.Types.Item { N = 4 } },
            Packed = { 5, 6 },
        };
        SetBytes("legacy", legacy.ToByteArray());
        // Scalars' fields 1 and 2 are a double and a float, which Inner's id and label cannot take
        SetBytes("scalars", new Scalars { FDouble = 1, FFloat = 2, FInt32 = 3 }.ToByteArray());
        // n counts the keys of a: only id and label may be there, so a skipped field leaves no
        // trace. In b nothing matched, and the zero values appear.
        var results = Run("""
            local a = pb.decode('pbtest.Inner', legacy)
            local b = pb.decode('pbtest.Inner', scalars)
            local n = 0 for _ in pairs(a) do n = n + 1 end
            return a.id, a.label, n, b.id, b.label
            """);
        Assert.Equal(new object?[] { 1.0, "n", 2.0, 0.0, "" }, results);
    }

    [Fact]
    public void Later_bytes_win_as_google_protobuf_merges_them()
    {
        // Serialized messages placed end to end parse as one merged message. Here text follows
        // number in the same oneof, so number must be cleared.
        var choices = new Choice { Number = 5 }.ToByteArray().Concat(new Choice { Text = "t" }.ToByteArray()).ToArray();
        var scalars = new Scalars { FInner = new Inner { Id = 1 }, FInt32 = 2 }.ToByteArray()
            .Concat(new Scalars { FInner = new Inner { Label = "x" } }.ToByteArray())
            .ToArray();
        var merged = Scalars.Parser.ParseFrom(scalars);
        SetBytes("choices", choices);
        SetBytes("scalars", scalars);
        // again is a global on purpose: Bytes reads it from a later chunk, where a local would be
        // gone.
        var results = Run("""
            local c = pb.decode('pbtest.Choice', choices)
            local s = pb.decode('pbtest.Scalars', scalars)
            again = pb.encode('pbtest.Scalars', s)
            return c.number, c.text, s.f_inner.id, s.f_inner.label
            """);
        Assert.Equal(new object?[] { null, "t", 1.0, "x" }, results);
        Assert.Equal(Hex(merged.ToByteArray()), Hex(Bytes("again")));
    }

    /// <summary>
    /// given and decoded are Lua expressions pasted into the chunk. Lua never finds a string equal
    /// to a number, so the comparison checks the type as well: 2^53 must come back as a number,
    /// 2^53 + 1 as a string. Values of the other signedness wrap: -1 in a uint32 becomes
    /// 4294967295, and 4294967295 in an int32 becomes -1.
    /// </summary>
    [Theory]
    [InlineData("f_int64", "2^53", "2^53")]
    [InlineData("f_int64", "'9007199254740993'", "'9007199254740993'")]
    [InlineData("f_int64", "-2^53", "-2^53")]
    [InlineData("f_int64", "'-9007199254740993'", "'-9007199254740993'")]
    [InlineData("f_sint64", "'9223372036854775807'", "'9223372036854775807'")]
    [InlineData("f_uint64", "'-1'", "'18446744073709551615'")]
    [InlineData("f_uint64", "2^63", "'9223372036854775808'")]
    [InlineData("f_fixed64", "'00042'", "42")]
    [InlineData("f_sfixed64", "'-9223372036854775808'", "'-9223372036854775808'")]
    [InlineData("f_uint32", "-1", "4294967295")]
    [InlineData("f_int32", "4294967295", "-1")]
    [InlineData("f_int32", "'-12'", "-12")]
    [InlineData("f_fixed32", "2^31", "2^31")]
    public void Integers_cross_as_numbers_while_exact_and_as_decimal_strings_beyond(string field, string given, string decoded)
    {
        // With two dollar signs only double braces are filled in by C#; the single ones are Lua's
        // table braces.
        var results = Run($$"""
            local t = pb.decode('pbtest.Scalars', pb.encode('pbtest.Scalars', { {{field}} = {{given}} }))
            return t.{{field}} == {{decoded}}, type(t.{{field}}), tostring(t.{{field}})
            """);
        Assert.True((bool)results[0]!, $"{field} = {given} decoded as {results[1]} {results[2]}");
    }
}
