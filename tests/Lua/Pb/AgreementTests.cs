/*
 * Compares the Lua pb module with Google.Protobuf on a shared table of messages, each written once
 * as a C# object and once as a Lua table. One theory encodes the Lua table and compares it with
 * the C# bytes. The other decodes the C# bytes in Lua, checks the resulting table, then encodes
 * that table again and compares once more. Scripts and byte strings pass through the helpers
 * inherited from PbScript.
 */
using Google.Protobuf;
using Lua.Tests.Pb.Messages;
using Lua.Tests.Pb.Messages.Proto2;

namespace Lua.Tests.Pb;

/// <summary>
/// The same message built in Lua and by protoc's generated C#: the bytes agree both ways, for
/// every kind of field.
/// </summary>
public sealed class AgreementTests : PbScript
{
    /// <summary>One message: the C# form, the Lua table that encodes to it, and what decoding shows when that differs.</summary>
    private sealed record Case(IMessage Message, string Lua, string? Decoded = null, bool Ordered = true);

    /// <summary>
    /// Lua numbers are doubles, exact for whole numbers only up to 2^53, so 9007199254740993 (2^53
    /// + 1) is written as a string. A third argument gives the decoded table where it differs from
    /// the input: '0' comes back as 0, and enum -3 as 'BLUE'. An enum value without a name, such as
    /// 7, stays a number. Maps with several entries set Ordered to false, since their order in the
    /// bytes is not fixed; the other map cases keep one entry per map so that their bytes can be
    /// compared.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["every scalar kind"] = new(new Scalars
        {
            FDouble = -1.25, FFloat = 0.5f, FInt32 = -7, FInt64 = -9007199254740993, FUint32 = uint.MaxValue,
            FUint64 = ulong.MaxValue, FSint32 = -65, FSint64 = -3, FFixed32 = 123456, FFixed64 = 9007199254740992,
            FSfixed32 = -2, FSfixed64 = long.MinValue, FBool = true, FString = "héllo, 世界",
            FBytes = ByteString.CopyFrom(0, 1, 127, 128, 255), FEnum = Color.Green, FInner = new Inner { Id = 5, Label = "in" },
        }, """
            { f_double = -1.25, f_float = 0.5, f_int32 = -7, f_int64 = '-9007199254740993', f_uint32 = 4294967295,
              f_uint64 = '18446744073709551615', f_sint32 = -65, f_sint64 = -3, f_fixed32 = 123456, f_fixed64 = 9007199254740992,
              f_sfixed32 = -2, f_sfixed64 = '-9223372036854775808', f_bool = true, f_string = 'héllo, 世界',
              f_bytes = '\0\1\127\128\255', f_enum = 'GREEN', f_inner = { id = 5, label = 'in' } }
            """),
        ["zero values are left out, an empty message is not"] = new(new Scalars { FInner = new Inner() }, """
            { f_double = 0, f_float = 0, f_int32 = 0, f_int64 = '0', f_uint64 = 0, f_bool = false, f_string = '',
              f_bytes = '', f_enum = 'COLOR_NONE', f_inner = {} }
            """, """
            { f_double = 0, f_int32 = 0, f_int64 = 0, f_uint64 = 0, f_bool = false, f_string = '', f_bytes = '',
              f_enum = 'COLOR_NONE', f_inner = { id = 0, label = '' } }
            """),
        ["numbers for enums, extremes of 32 and 64 bits"] = new(new Scalars
        {
            FEnum = Color.Blue, FInt32 = int.MinValue, FSint32 = int.MaxValue, FInt64 = long.MaxValue,
            FUint32 = 2147483648, FSint64 = long.MinValue, FFixed64 = 1UL << 53, FSfixed64 = -(1L << 53),
        }, """
            { f_enum = -3, f_int32 = -2147483648, f_sint32 = 2147483647, f_int64 = '9223372036854775807',
              f_uint32 = 2^31, f_sint64 = '-9223372036854775808', f_fixed64 = '9007199254740992', f_sfixed64 = -2^53 }
            """, """
            { f_enum = 'BLUE', f_int32 = -2147483648, f_sint32 = 2147483647, f_int64 = '9223372036854775807',
              f_uint32 = 2^31, f_sint64 = '-9223372036854775808', f_fixed64 = 2^53, f_sfixed64 = -2^53 }
            """),
        ["repeated fields of every kind, packed and not"] = new(new Repeats
        {
            RDouble = { 1.5, -2 }, RFloat = { 0.25f }, RInt32 = { -1, 0, 300 }, RInt64 = { 9007199254740993, -1 },
            RUint32 = { 0, uint.MaxValue }, RUint64 = { ulong.MaxValue }, RSint32 = { -1, 1 }, RSint64 = { -(1L << 40) },
            RFixed32 = { 7 }, RFixed64 = { 8 }, RSfixed32 = { -9 }, RSfixed64 = { -10 }, RBool = { true, false, true },
            RString = { "a", "", "c" }, RBytes = { ByteString.CopyFrom(0), ByteString.Empty },
            REnum = { Color.Red, Color.Blue, (Color)7 }, RInner = { new Inner { Id = 1 }, new Inner { Label = "x" } },
            RUnpacked = { 1, 2, 3 },
        }, """
            { r_double = { 1.5, -2 }, r_float = { 0.25 }, r_int32 = { -1, 0, 300 }, r_int64 = { '9007199254740993', -1 },
              r_uint32 = { 0, 4294967295 }, r_uint64 = { '18446744073709551615' }, r_sint32 = { -1, 1 }, r_sint64 = { -2^40 },
              r_fixed32 = { 7 }, r_fixed64 = { 8 }, r_sfixed32 = { -9 }, r_sfixed64 = { -10 }, r_bool = { true, false, true },
              r_string = { 'a', '', 'c' }, r_bytes = { '\0', '' }, r_enum = { 'RED', 'BLUE', 7 },
              r_inner = { { id = 1 }, { label = 'x' } }, r_unpacked = { 1, 2, 3 } }
            """),
        ["maps of every key kind, one entry each"] = new(new Maps
        {
            ByName = { ["k"] = 3 }, ById = { [-5] = "neg" }, ByFlag = { [true] = new Inner { Id = 2 } },
            Colors = { [7] = Color.Red }, Blobs = { [-1] = ByteString.CopyFrom(255) }, Weights = { [3] = 0.5 },
            Inners = { ["z"] = new Inner() },
        }, """
            { by_name = { k = 3 }, by_id = { [-5] = 'neg' }, by_flag = { [true] = { id = 2 } }, colors = { [7] = 'RED' },
              blobs = { [-1] = '\255' }, weights = { [3] = 0.5 }, inners = { z = {} } }
            """),
        ["map entries leave out zero keys and values"] = new(new Maps
        {
            ByName = { [""] = 0 }, ById = { [0] = "" }, Colors = { [0] = Color.None }, ByFlag = { [false] = new Inner() },
        }, """
            { by_name = { [''] = 0 }, by_id = { [0] = '' }, colors = { [0] = 'COLOR_NONE' }, by_flag = { [false] = {} } }
            """),
        ["maps of many entries, in any order"] = new(new Maps
        {
            ByName = { ["a"] = 1, ["b"] = 2, ["c"] = 3 }, ById = { [1] = "x", [2] = "y", [9007199254740993] = "big" },
        }, """
            { by_name = { a = 1, b = 2, c = 3 }, by_id = { [1] = 'x', [2] = 'y', ['9007199254740993'] = 'big' } }
            """, Ordered: false),
        ["a oneof member that is zero is still sent"] = new(new Choice { Number = 0 }, "{ number = 0 }"),
        ["a oneof string member"] = new(new Choice { Text = "" }, "{ text = '' }"),
        ["a oneof message member"] = new(new Choice { Inner = new Inner { Id = 1 } }, "{ inner = { id = 1 } }"),
        ["proto3 optional fields have presence"] = new(new Choice { Maybe = 0, MaybeColor = Color.None, Plain = 0 },
            "{ maybe = 0, maybe_color = 'COLOR_NONE', plain = 0 }"),
        ["proto2 fields, groups and packing on request"] = new(new Legacy
        {
            Id = 1, Name = "none", Ratio = 1.5, Big = 5, On = false, Level = Level.Low, Raw = ByteString.Empty, Top = 1,
            Huge = 0, Plain = 0, Unpacked = { 1, 2 }, Packed = { -1, -2 }, Extra = new Legacy.Types.Extra { Code = 3, Note = "n" },
            Item = { new Legacy.Types.Item { N = 1 }, new Legacy.Types.Item() }, FirstLevel = Level.High,
        }, """
            { id = 1, name = 'none', ratio = 1.5, big = 5, on = false, level = 'LOW', raw = '', top = 1, huge = 0,
              plain = 0, unpacked = { 1, 2 }, packed = { -1, -2 }, extra = { code = 3, note = 'n' },
              item = { { n = 1 }, {} }, first_level = 'HIGH' }
            """),
        ["a proto2 required field at zero"] = new(new Legacy { Id = 0 }, "{ id = 0 }"),
        ["messages nested in themselves"] = new(new Node
        {
            Name = "root", Children = { new Node { Name = "a" }, new Node { Name = "b", Next = new Node { Name = "c" } } },
        }, "{ name = 'root', children = { { name = 'a' }, { name = 'b', next = { name = 'c' } } } }"),
    };

    /// <summary>
    /// Only the names go to the theories, which look up the case themselves. Plain strings let the
    /// test runner list each case under a readable name, and a new entry in Cases is picked up by
    /// both theories.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Lua_encodes_what_google_protobuf_encodes(string name)
    {
        var c = Cases[name];
        var expected = c.Message.ToByteArray();
        // The case's Lua table is pasted into the expression as source text, so it must be a valid
        // table constructor. The type name is given without a leading dot here and with one in the
        // decoding test, so both spellings are exercised.
        var fromLua = Bytes($"pb.encode('{c.Message.Descriptor.FullName}', {c.Lua})");
        // Compared as hex, so that a failure shows which bytes differ. This is stricter than equal
        // content: field order, packing and left-out zero values must match as well.
        if (c.Ordered) Assert.Equal(Hex(expected), Hex(fromLua));
        // Parses Lua's bytes with the generated C# parser and compares field by field. For cases
        // that are not ordered this is the only check, as equal maps may be written in different
        // orders.
        Assert.Equal(c.Message, c.Message.Descriptor.Parser.ParseFrom(fromLua));
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Lua_decodes_what_google_protobuf_encodes(string name)
    {
        var c = Cases[name];
        var expected = c.Message.ToByteArray();
        // Puts the bytes into the Lua global wire, which the script below decodes. Handing them
        // over as a value avoids escaping binary data in source text.
        SetBytes("wire", expected);
        // Without a Decoded text, the input table also serves as the expected result. The variable
        // again is deliberately not local: it must outlive this chunk, because a separate script
        // reads it afterwards.
        var results = Run($"""
            local decoded = pb.decode('.{c.Message.Descriptor.FullName}', wire)
            local ok, why = contains(decoded, {c.Decoded ?? c.Lua})
            again = pb.encode('{c.Message.Descriptor.FullName}', decoded)
            return ok, why
            """);
        // The second result is the reason for a mismatch and becomes the failure message.
        // ElementAtOrDefault gives null if the script returned no such value.
        Assert.True((bool)results[0]!, results.ElementAtOrDefault(1) as string);
        var again = Bytes("again");
        // A decoded table can hold more than was sent. In the zero-values case only an empty
        // f_inner is on the wire, yet decoding shows f_double = 0 and an inner id of 0. Encoding
        // must leave those out again to reach the same bytes.
        if (c.Ordered) Assert.Equal(Hex(expected), Hex(again));
        // Closes the round trip from C# to Lua and back: nothing may be lost or changed, whatever
        // order the map entries were written in.
        Assert.Equal(c.Message, c.Message.Descriptor.Parser.ParseFrom(again));
    }
}
