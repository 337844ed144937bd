/*
 * Checks how descriptor sets are loaded, replaced and cleared, and what the type, field, enum and
 * defaults queries answer. The PbScript constructor has loaded the whole test set, so a test that
 * needs an empty start calls pb.clear first. Altered or partial sets are made by taking a file out
 * of the set with FileNamed, changing it, and serializing it with SetOf into bytes for pb.load.
 * Joined flattens the several results of a query into one string, so that a theory row can state
 * them.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using LuaRuntime;

namespace Lua.Tests.Pb;

/// <summary>Loading, replacing and clearing descriptor sets, and the queries on loaded types.</summary>
public sealed class SchemaTests : PbScript
{
    /// <summary>
    /// Parses the file anew at each call, so a test may change the result without affecting
    /// another.
    /// </summary>
    private static FileDescriptorSet TestSet() => FileDescriptorSet.Parser.ParseFrom(File.ReadAllBytes(DescriptorSetPath));

    /// <summary>
    /// Builds the bytes pb.load expects from just these files. Imports are not added, which lets a
    /// test load a file without what it depends on.
    /// </summary>
    private static byte[] SetOf(params FileDescriptorProto[] files)
    {
        var set = new FileDescriptorSet();
        set.File.Add(files);
        return set.ToByteArray();
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a renamed .proto file fails here
    /// and not later in a script.
    /// </summary>
    private static FileDescriptorProto FileNamed(string name) => TestSet().File.Single(f => f.Name == name);

    /// <summary>
    /// Positions count from 1 and name the start of the innermost field that cannot be read. In the
    /// first row the entry's content starts at byte 3, where 0x61 is 12 * 8 + 1, a field of 8
    /// bytes. In the last row the second entry starts at byte 3, but its package tag 0x12 is at
    /// byte 5.
    /// </summary>
    [Theory]
    // one file entry claiming 5 bytes with 2 left, which read as a field that needs 8
    [InlineData(new byte[] { 0x0A, 0x05, 0x61, 0x62 }, 3)]
    // inside a 4-byte file entry, its name claims 5 bytes
    [InlineData(new byte[] { 0x0A, 0x04, 0x0A, 0x05, 0x61, 0x62 }, 3)]
    // a tag cut off in the middle of its varint
    [InlineData(new byte[] { 0xFF }, 1)]
    // a good empty file entry, then one whose package claims 9 bytes with none left
    [InlineData(new byte[] { 0x0A, 0x00, 0x0A, 0x07, 0x12, 0x09 }, 5)]
    public void Broken_descriptor_sets_answer_false_and_where_and_keep_what_was_loaded(byte[] bytes, int position)
    {
        SetBytes("set", bytes);
        // The parentheses around pb.type keep only the first of its results. Scalars must still be
        // known after the refused load.
        Assert.Equal(new object?[] { false, (double)position, ".pbtest.Scalars" }, Run("local ok, at = pb.load(set) return ok, at, (pb.type('pbtest.Scalars'))"));
    }

    /// <summary>
    /// Bad bytes make pb.load answer false and a position instead of raising an error. The cuts
    /// fall inside the first tag and length, further in, halfway, and one byte before the end.
    /// </summary>
    [Fact]
    public void A_set_cut_short_anywhere_is_refused_at_a_position_up_to_its_end()
    {
        var whole = File.ReadAllBytes(DescriptorSetPath);
        foreach (int cut in new[] { 1, 2, 17, whole.Length / 2, whole.Length - 1 })
        {
            SetBytes("set", whole[..cut]);
            var results = Run("return pb.load(set)");
            Assert.Equal(false, results[0]);
            // one past the last byte when the bytes ended where a field was due
            Assert.InRange((double)results[1]!, 1, cut + 1);
        }
    }

    /// <summary>
    /// Only common.proto is loaded again, with a third field added to Inner. The f_inner field of
    /// Scalars must then use the new Inner, or weight would not survive the round trip.
    /// </summary>
    [Fact]
    public void Loading_a_file_again_replaces_its_types_and_fields_elsewhere_see_the_new_ones()
    {
        var common = FileNamed("common.proto");
        common.MessageType.Single(m => m.Name == "Inner").Field.Add(new FieldDescriptorProto
        {
            Name = "weight", Number = 3, Label = FieldDescriptorProto.Types.Label.Optional, Type = FieldDescriptorProto.Types.Type.Double,
        });
        SetBytes("set", SetOf(common));
        var results = Run("""
            local before = pb.field('pbtest.Inner', 'weight')
            assert(pb.load(set))
            local t = pb.decode('pbtest.Scalars', pb.encode('pbtest.Scalars', { f_inner = { weight = 2.5 } }))
            return before, (pb.field('pbtest.Inner', 'weight')), t.f_inner.weight
            """);
        Assert.Equal(new object?[] { null, "weight", 2.5 }, results);
    }

    [Fact]
    public void Files_that_import_others_can_be_loaded_before_them()
    {
        SetBytes("kinds", SetOf(FileNamed("kinds.proto")));
        SetBytes("common", SetOf(FileNamed("common.proto")));
        // The constructor loaded everything, so clear comes first. The failed encode in between
        // shows that kinds alone is not enough; after common is loaded the types resolve without
        // loading kinds again.
        var results = Run("""
            pb.clear()
            assert(pb.load(kinds))
            local ok = pcall(pb.encode, 'pbtest.Scalars', { f_inner = { id = 1 } })
            assert(pb.load(common))
            local t = pb.decode('pbtest.Scalars', pb.encode('pbtest.Scalars', { f_inner = { id = 1 }, f_enum = 'RED' }))
            return ok, t.f_inner.id, t.f_enum
            """);
        Assert.Equal(new object?[] { false, 1.0, "RED" }, results);
    }

    [Fact]
    public void Clear_forgets_one_type_or_all_until_they_are_loaded_again()
    {
        // Clearing one type must leave Scalars in place, while clear without a name empties the
        // list. Loading the file again brings Node back, so clearing is not permanent.
        var results = Run($"""
            pb.clear('pbtest.Node')
            local node, scalars = pb.type('pbtest.Node'), pb.type('.pbtest.Scalars')
            pb.clear()
            local count = 0 for _ in pb.types() do count = count + 1 end
            assert(pb.loadfile([[{DescriptorSetPath}]]))
            return node, scalars, count, (pb.type('pbtest.Node'))
            """);
        Assert.Equal(new object?[] { null, ".pbtest.Scalars", 0.0, ".pbtest.Node" }, results);
    }

    /// <summary>
    /// Names work with and without the leading dot, and the answer has the dot. The entry types
    /// that protoc generates for map fields are of kind map. An unknown or empty name gives no
    /// results, which Joined turns into "".
    /// </summary>
    [Theory]
    [InlineData("pbtest.Scalars", ".pbtest.Scalars|Scalars|message")]
    [InlineData(".pbtest.Color", ".pbtest.Color|Color|enum")]
    [InlineData("pbtest.Maps.ByNameEntry", ".pbtest.Maps.ByNameEntry|ByNameEntry|map")]
    [InlineData("pbtest2.Legacy.Extra", ".pbtest2.Legacy.Extra|Extra|message")]
    [InlineData("pbtest.Nope", "")]
    [InlineData("", "")]
    public void Type_answers_full_name_name_and_kind(string name, string expected)
    {
        Assert.Equal(expected, Joined($"pb.type('{name}')"));
    }

    [Fact]
    public void Types_lists_every_loaded_type_in_name_order()
    {
        var results = Run("""
            local names = {}
            for name, short, kind in pb.types() do names[#names + 1] = name .. ' ' .. short .. ' ' .. kind end
            return table.concat(names, '\n')
            """);
        // The raw string takes the line endings of the source file, while the script joins with
        // \n; without the replacement a checkout with CRLF would fail. A dot sorts before 2, so
        // pbtest comes ahead of pbtest2. A type added to the test protos must be added here.
        Assert.Equal("""
            .pbtest.Choice Choice message
            .pbtest.Color Color enum
            .pbtest.Inner Inner message
            .pbtest.Maps Maps message
            .pbtest.Maps.BlobsEntry BlobsEntry map
            .pbtest.Maps.ByFlagEntry ByFlagEntry map
            .pbtest.Maps.ByIdEntry ByIdEntry map
            .pbtest.Maps.ByNameEntry ByNameEntry map
            .pbtest.Maps.ColorsEntry ColorsEntry map
            .pbtest.Maps.InnersEntry InnersEntry map
            .pbtest.Maps.WeightsEntry WeightsEntry map
            .pbtest.Node Node message
            .pbtest.Repeats Repeats message
            .pbtest.Scalars Scalars message
            .pbtest2.Legacy Legacy message
            .pbtest2.Legacy.Extra Extra message
            .pbtest2.Legacy.Item Item message
            .pbtest2.Level Level enum
            """.ReplaceLineEndings("\n"), results[0]);
    }

    /// <summary>
    /// A field is found by name or by number. The default is nil for messages, lists and fields
    /// with presence that declare none. The label tells packed lists from other repeated ones, and
    /// maybe, though optional, names no oneof.
    /// </summary>
    [Theory]
    [InlineData("'pbtest.Scalars', 'f_int64'", "f_int64|4|int64|0|optional|nil")]
    [InlineData("'pbtest.Scalars', 17", "f_inner|17|.pbtest.Inner|nil|optional|nil")]
    [InlineData("'pbtest.Scalars', 'f_enum'", "f_enum|16|.pbtest.Color|COLOR_NONE|optional|nil")]
    [InlineData("'pbtest.Repeats', 'r_int32'", "r_int32|3|int32|nil|packed|nil")]
    [InlineData("'pbtest.Repeats', 'r_unpacked'", "r_unpacked|18|int32|nil|repeated|nil")]
    [InlineData("'pbtest.Repeats', 'r_string'", "r_string|14|string|nil|repeated|nil")]
    [InlineData("'pbtest.Choice', 'text'", "text|2|string|nil|optional|pick")]
    [InlineData("'pbtest.Choice', 'maybe'", "maybe|4|int32|nil|optional|nil")]
    [InlineData("'pbtest.Maps', 'by_name'", "by_name|1|.pbtest.Maps.ByNameEntry|nil|repeated|nil")]
    [InlineData("'pbtest2.Legacy', 'id'", "id|1|int32|nil|required|nil")]
    [InlineData("'pbtest2.Legacy', 'level'", "level|6|.pbtest2.Level|HIGH|optional|nil")]
    [InlineData("'pbtest2.Legacy', 'raw'", "raw|7|bytes|a\u0001\"b|optional|nil")]
    [InlineData("'pbtest2.Legacy', 'extra'", "extra|13|.pbtest2.Legacy.Extra|nil|optional|nil")]
    [InlineData("'pbtest2.Legacy', 'unpacked'", "unpacked|11|int32|nil|repeated|nil")]
    [InlineData("'pbtest2.Legacy', 'packed'", "packed|12|sint32|nil|packed|nil")]
    [InlineData("'pbtest.Scalars', 'nope'", "")]
    [InlineData("'pbtest.Scalars', 99", "")]
    public void Field_answers_name_number_type_default_label_and_oneof(string arguments, string expected)
    {
        // Six results are asked for instead of the usual three. Joined counts them with select, so
        // trailing nils still show as "nil". It pastes the call in twice, so the call must not
        // change state.
        Assert.Equal(expected, Joined($"pb.field({arguments})", 6));
    }

    [Fact]
    public void Fields_walks_a_type_in_declaration_order()
    {
        var results = Run("""
            local names = {}
            for name, number in pb.fields('pbtest2.Legacy') do names[#names + 1] = name .. '=' .. number end
            return table.concat(names, ' ')
            """);
        // Numbers may have gaps, as between 13 and 16. Nested types such as Extra are not listed,
        // only the fields that use them.
        Assert.Equal("id=1 name=2 ratio=3 big=4 on=5 level=6 raw=7 top=8 huge=9 plain=10 unpacked=11 packed=12 extra=13 item=16 first_level=18", results[0]);
    }

    /// <summary>
    /// A string argument gives the number and a number gives the name, negative ones included.
    /// Unknown values give no results instead of an error.
    /// </summary>
    [Theory]
    [InlineData("'pbtest.Color', 'BLUE'", "-3")]
    [InlineData("'.pbtest.Color', -3", "BLUE")]
    [InlineData("'pbtest2.Level', 2", "HIGH")]
    [InlineData("'pbtest.Color', 'PURPLE'", "")]
    [InlineData("'pbtest.Color', 9", "")]
    public void Enum_turns_names_into_numbers_and_back(string arguments, string expected)
    {
        Assert.Equal(expected, Joined($"pb.enum({arguments})"));
    }

    [Fact]
    public void Defaults_are_what_decoding_shows_for_absent_fields_in_a_new_table_each_time()
    {
        // Changing a.name and asking again shows whether tables are shared: the second answer must
        // still say name=none. The keys are sorted because pairs has no fixed order.
        var results = Run("""
            local function list(t)
              local keys = {}
              for k, v in pairs(t) do keys[#keys + 1] = k .. '=' .. tostring(v) end
              table.sort(keys)
              return table.concat(keys, ' ')
            end
            local a = pb.defaults('pbtest2.Legacy')
            a.name = 'changed'
            return list(pb.defaults('pbtest.Scalars')), list(pb.defaults('pbtest2.Legacy'))
            """);
        // f_inner is missing since a message has no default, and Legacy lists only fields that
        // declare one, so id and plain are absent.
        Assert.Equal(new object?[]
        {
            "f_bool=false f_bytes= f_double=0 f_enum=COLOR_NONE f_fixed32=0 f_fixed64=0 f_float=0 f_int32=0 f_int64=0 " +
            "f_sfixed32=0 f_sfixed64=0 f_sint32=0 f_sint64=0 f_string= f_uint32=0 f_uint64=0",
            "big=-9007199254740993 huge=18446744073709551615 level=HIGH name=none on=true ratio=1.5 raw=a\u0001\"b top=inf",
        }, results);
    }

    [Fact]
    public void Each_state_has_its_own_types_and_the_host_opener_makes_the_global()
    {
        // The second state is opened by the host call alone and has no set loaded, so Scalars is
        // unknown there although this test's own state knows it.
        using var other = new LuaState();
        LuaModules.OpenPb(other);
        var results = other.DoString("return type(pb.encode), require('pb') == pb, (pb.type('pbtest.Scalars'))");
        Assert.Equal(new object?[] { "function", true, null }, results);
        Assert.Equal(new object?[] { true, ".pbtest.Scalars" }, Run("return require('pb') == pb, (pb.type('pbtest.Scalars'))"));
    }

    [Fact]
    public void A_missing_file_is_a_script_error()
    {
        // Unlike broken bytes, which answer false, an unreadable file raises an error. The reason
        // after the colon comes from the system and is not compared.
        Assert.StartsWith("t.lua:1: cannot open /nonexistent/set.pb: ", ErrorOf("pb.loadfile('/nonexistent/set.pb')"));
    }

    // The call's results joined by "|", nil as "nil"; "" when it answers nothing.
    private string Joined(string call, int count = 3) =>
        (string)Run($$"""
            local r = { n = select('#', {{call}}), {{call}} }
            local parts = {}
            for i = 1, math.min(r.n, {{count}}) do parts[i] = tostring(r[i]) end
            return table.concat(parts, '|')
            """)[0]!;
}
