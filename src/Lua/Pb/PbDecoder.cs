using Google.Protobuf;
using Google.Protobuf.Reflection;
using LuaRuntime.Interop;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaRuntime.Pb;

/// <summary>
/// Reads a message into a script's table through Google.Protobuf's CodedInputStream, which checks
/// lengths, nesting depth and truncation. Fields the type does not know, or that arrive in a wire
/// type other than their own, are skipped as generated code skips them. A message field seen twice
/// merges; a oneof member clears the others.
/// </summary>
internal sealed unsafe class PbDecoder(PbOptions options, Func<PbType, int> defaultsMetatable)
{
    private const int LuaTable = (int)LuaType.Table;

    private readonly List<MessageReader> readers = [];
    private byte[] buffer = new byte[1024];
    private long fieldStart;

    /// <summary>
    /// Decodes <paramref name="data"/> into the table at absolute index <paramref name="table"/>;
    /// <paramref name="fresh"/> says the table is new, so absent fields need no look-up before their
    /// defaults go in.
    /// </summary>
    /// <exception cref="PbValueException">The bytes are truncated or malformed, or a field's type is not loaded.</exception>
    internal void Decode(IntPtr L, PbType type, ReadOnlySpan<byte> data, int table, bool fresh)
    {
        if (buffer.Length < data.Length) buffer = new byte[Math.Max(data.Length, buffer.Length * 2)];
        data.CopyTo(buffer);
        var input = new CodedInputStream(buffer, 0, data.Length);
        fieldStart = 0;
        try
        {
            ReadFields(L, type, input, table, fresh, group: 0, depth: 0);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new PbValueException($"truncated or malformed data at byte {fieldStart + 1} ({e.Message})");
        }
    }

    private void ReadFields(IntPtr L, PbType type, CodedInputStream input, int table, bool fresh, int group, int depth)
    {
        if (LuaNative.lua_checkstack(L, 8) == 0) throw new PbValueException("no room left on the Lua stack");
        var fields = type.Fields;
        Span<bool> seen = type.Proto3 ? (fields.Length <= 256 ? stackalloc bool[fields.Length] : new bool[fields.Length]) : default;
        while (true)
        {
            fieldStart = input.Position;
            uint tag = input.ReadTag();
            if (tag == 0) break;
            if (WireFormat.GetTagWireType(tag) == WireFormat.WireType.EndGroup && WireFormat.GetTagFieldNumber(tag) == group) break;
            var field = type.FieldByNumber(WireFormat.GetTagFieldNumber(tag));
            if (field is null || (tag != field.Tag && !(field.Packable && tag == field.PackedTag)))
            {
                input.SkipLastField();
                continue;
            }
            try
            {
                if (tag != field.Tag) ReadPacked(L, field, input, table);
                else if (field.IsMap) ReadMapEntry(L, field, input, table, depth);
                else if (field.Repeated) ReadElement(L, field, input, table, depth);
                else ReadSingle(L, field, input, table, depth);
            }
            catch (PbValueException e)
            {
                throw e.Within(field.Name);
            }
            if (!seen.IsEmpty) seen[field.Index] = true;
        }
        if (type.Proto3) FillZeros(L, type, table, fresh, seen);
        else if (type.HasDeclaredDefaults) SetDefaultsMetatable(L, type, table);
    }

    private void FillZeros(IntPtr L, PbType type, int table, bool fresh, ReadOnlySpan<bool> seen)
    {
        var fields = type.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            if (seen[i] || !field.ImplicitPresence) continue;
            PushName(L, field);
            if (!fresh)
            {
                LuaNative.lua_pushvalue(L, -1);
                LuaNative.lua_rawget(L, table);
                bool present = LuaNative.lua_type(L, -1) != (int)LuaType.Nil;
                LuaNative.lua_settop(L, -2);
                if (present)
                {
                    LuaNative.lua_settop(L, -2);
                    continue;
                }
            }
            PbDefaults.PushZero(L, field, options);
            PbNative.lua_rawset(L, table);
        }
    }

    // A table the script gave that already has a metatable keeps it.
    private void SetDefaultsMetatable(IntPtr L, PbType type, int table)
    {
        if (LuaNative.lua_getmetatable(L, table) != 0)
        {
            LuaNative.lua_settop(L, -2);
            return;
        }
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, defaultsMetatable(type));
        LuaNative.lua_setmetatable(L, table);
    }

    private void ReadSingle(IntPtr L, PbField field, CodedInputStream input, int table, int depth)
    {
        foreach (var sibling in field.OneofSiblings)
        {
            PushName(L, sibling);
            LuaNative.lua_pushnil(L);
            PbNative.lua_rawset(L, table);
        }
        PushName(L, field);
        if (field.IsMessage)
        {
            // a message seen again merges into the one already read
            LuaNative.lua_pushvalue(L, -1);
            LuaNative.lua_rawget(L, table);
            if (LuaNative.lua_type(L, -1) == LuaTable)
            {
                ReadMessage(L, field, input, LuaNative.lua_gettop(L), fresh: false, depth);
                LuaNative.lua_settop(L, -3);
                return;
            }
            LuaNative.lua_settop(L, -2);
            NewMessageTable(L, field.RequireTarget());
            ReadMessage(L, field, input, LuaNative.lua_gettop(L), fresh: true, depth);
        }
        else
        {
            PushScalar(L, field, input);
        }
        PbNative.lua_rawset(L, table);
    }

    private void ReadElement(IntPtr L, PbField field, CodedInputStream input, int table, int depth)
    {
        int list = PushList(L, field, table);
        int count = checked((int)LuaNative.lua_objlen(L, list));
        if (field.IsMessage)
        {
            NewMessageTable(L, field.RequireTarget());
            LuaNative.lua_pushvalue(L, -1);
            LuaNative.lua_rawseti(L, list, count + 1);
            ReadMessage(L, field, input, LuaNative.lua_gettop(L), fresh: true, depth);
        }
        else
        {
            PushScalar(L, field, input);
        }
        LuaNative.lua_rawseti(L, list, count + 1);
        LuaNative.lua_settop(L, -2);
    }

    private void ReadPacked(IntPtr L, PbField field, CodedInputStream input, int table)
    {
        int list = PushList(L, field, table);
        var run = new PackedReader(this, L, field, list);
        input.ReadMessage(run);
        LuaNative.lua_settop(L, -2);
    }

    private void ReadMapEntry(IntPtr L, PbField field, CodedInputStream input, int table, int depth)
    {
        int map = PushList(L, field, table);
        var entry = field.RequireTarget();
        var keyField = entry.FieldByNumber(1) ?? throw new PbValueException($"map entry '{entry.FullName}' has no key");
        var valueField = entry.FieldByNumber(2) ?? throw new PbValueException($"map entry '{entry.FullName}' has no value");
        LuaNative.lua_pushnil(L);
        LuaNative.lua_pushnil(L);
        int slot = LuaNative.lua_gettop(L) - 1;
        input.ReadMessage(new MapEntryReader(this, L, keyField, valueField, slot, depth));
        if (LuaNative.lua_type(L, slot) == (int)LuaType.Nil)
        {
            PbDefaults.PushZero(L, keyField, options);
            LuaNative.lua_replace(L, slot);
        }
        if (LuaNative.lua_type(L, slot + 1) == (int)LuaType.Nil)
        {
            if (valueField.IsMessage) NewDecodedTable(L, valueField.RequireTarget());
            else PbDefaults.PushZero(L, valueField, options);
            LuaNative.lua_replace(L, slot + 1);
        }
        PbNative.lua_rawset(L, map);
        LuaNative.lua_settop(L, -2);
    }

    /// <summary>Pushes a table with room for every field of <paramref name="type"/>, so filling it never rehashes.</summary>
    internal static void NewMessageTable(IntPtr L, PbType type) => LuaNative.lua_createtable(L, 0, type.Fields.Length);

    // An empty message as decoding would leave it: zero values filled in, defaults behind it.
    private void NewDecodedTable(IntPtr L, PbType type)
    {
        NewMessageTable(L, type);
        var input = new CodedInputStream([]);
        ReadFields(L, type, input, LuaNative.lua_gettop(L), fresh: true, group: 0, depth: 0);
    }

    /// <summary>Pushes the field's array (or map) table, making it when absent, and answers its index.</summary>
    private static int PushList(IntPtr L, PbField field, int table)
    {
        PushName(L, field);
        LuaNative.lua_rawget(L, table);
        if (LuaNative.lua_type(L, -1) != LuaTable)
        {
            LuaNative.lua_settop(L, -2);
            LuaNative.lua_createtable(L, 0, 0);
            PushName(L, field);
            LuaNative.lua_pushvalue(L, -2);
            PbNative.lua_rawset(L, table);
        }
        return LuaNative.lua_gettop(L);
    }

    // Reads one length-delimited message, or a group, into the table at absolute index target.
    private void ReadMessage(IntPtr L, PbField field, CodedInputStream input, int target, bool fresh, int depth)
    {
        var type = field.RequireTarget();
        var reader = Reader(depth + 1);
        reader.Start(L, type, target, fresh, field.Type == FieldType.Group ? field.Number : 0);
        if (field.Type == FieldType.Group) input.ReadGroup(reader);
        else input.ReadMessage(reader);
    }

    private MessageReader Reader(int depth)
    {
        while (readers.Count <= depth) readers.Add(new MessageReader(this, readers.Count));
        return readers[depth];
    }

    private void PushScalar(IntPtr L, PbField field, CodedInputStream input)
    {
        switch (field.Type)
        {
            case FieldType.Double: LuaNative.lua_pushnumber(L, input.ReadDouble()); break;
            case FieldType.Float: LuaNative.lua_pushnumber(L, input.ReadFloat()); break;
            case FieldType.Int32: LuaNative.lua_pushnumber(L, input.ReadInt32()); break;
            case FieldType.Sint32: LuaNative.lua_pushnumber(L, input.ReadSInt32()); break;
            case FieldType.Sfixed32: LuaNative.lua_pushnumber(L, input.ReadSFixed32()); break;
            case FieldType.Uint32: LuaNative.lua_pushnumber(L, input.ReadUInt32()); break;
            case FieldType.Fixed32: LuaNative.lua_pushnumber(L, input.ReadFixed32()); break;
            case FieldType.Int64: PbValues.PushInt64(L, input.ReadInt64(), options.Int64AsString); break;
            case FieldType.Sint64: PbValues.PushInt64(L, input.ReadSInt64(), options.Int64AsString); break;
            case FieldType.Sfixed64: PbValues.PushInt64(L, input.ReadSFixed64(), options.Int64AsString); break;
            case FieldType.Uint64: PbValues.PushUInt64(L, input.ReadUInt64(), options.Int64AsString); break;
            case FieldType.Fixed64: PbValues.PushUInt64(L, input.ReadFixed64(), options.Int64AsString); break;
            case FieldType.Bool: LuaNative.lua_pushboolean(L, input.ReadBool() ? 1 : 0); break;
            case FieldType.Enum: PbValues.PushEnum(L, input.ReadEnum(), field.RequireTarget(), options.EnumAsName); break;
            default: PbValues.PushBytes(L, LengthDelimited(input)); break;
        }
    }

    // The contents of the length-delimited field whose tag was just read, in place in the buffer:
    // the stream skips it (checking its length), and the contents are its last bytes.
    private ReadOnlySpan<byte> LengthDelimited(CodedInputStream input)
    {
        int start = checked((int)input.Position);
        input.SkipLastField();
        int end = checked((int)input.Position);
        int contents = start;
        while ((buffer[contents++] & 0x80) != 0) { }
        return buffer.AsSpan(contents, end - contents);
    }

    private static void PushName(IntPtr L, PbField field) => PbValues.PushName(L, field);

    /// <summary>
    /// The stream reads nested messages through an IMessage, which keeps its length limit and
    /// depth count; this one, reused per depth, hands the fields back to the decoder.
    /// </summary>
    private sealed class MessageReader(PbDecoder decoder, int depth) : IMessage
    {
        private IntPtr L;
        private PbType type = null!;
        private int table;
        private bool fresh;
        private int group;

        internal void Start(IntPtr state, PbType type, int table, bool fresh, int group)
        {
            L = state;
            this.type = type;
            this.table = table;
            this.fresh = fresh;
            this.group = group;
        }

        public void MergeFrom(CodedInputStream input) => decoder.ReadFields(L, type, input, table, fresh, group, depth);

        public MessageDescriptor Descriptor => throw new NotSupportedException();

        public void WriteTo(CodedOutputStream output) => throw new NotSupportedException();

        public int CalculateSize() => throw new NotSupportedException();
    }

    /// <summary>A packed run: values until the run's length is used up, appended to the list.</summary>
    private sealed class PackedReader(PbDecoder decoder, IntPtr L, PbField field, int list) : IMessage
    {
        public void MergeFrom(CodedInputStream input)
        {
            int count = checked((int)LuaNative.lua_objlen(L, list));
            while (!input.IsAtEnd)
            {
                decoder.PushScalar(L, field, input);
                LuaNative.lua_rawseti(L, list, ++count);
            }
            // the stream checks that a message ended on a zero tag: read the one the limit gives
            input.ReadTag();
        }

        public MessageDescriptor Descriptor => throw new NotSupportedException();

        public void WriteTo(CodedOutputStream output) => throw new NotSupportedException();

        public int CalculateSize() => throw new NotSupportedException();
    }

    /// <summary>One map entry: key into stack slot <c>slot</c>, value into the slot above it, in either order.</summary>
    private sealed class MapEntryReader(PbDecoder decoder, IntPtr L, PbField key, PbField value, int slot, int depth) : IMessage
    {
        public void MergeFrom(CodedInputStream input)
        {
            uint tag;
            while ((tag = input.ReadTag()) != 0)
            {
                if (tag == key.Tag)
                {
                    decoder.PushScalar(L, key, input);
                    LuaNative.lua_replace(L, slot);
                }
                else if (tag == value.Tag && value.IsMessage)
                {
                    bool fresh = LuaNative.lua_type(L, slot + 1) != LuaTable;
                    if (fresh)
                    {
                        NewMessageTable(L, value.RequireTarget());
                        LuaNative.lua_replace(L, slot + 1);
                    }
                    decoder.ReadMessage(L, value, input, slot + 1, fresh, depth + 1);
                }
                else if (tag == value.Tag)
                {
                    decoder.PushScalar(L, value, input);
                    LuaNative.lua_replace(L, slot + 1);
                }
                else
                {
                    input.SkipLastField();
                }
            }
        }

        public MessageDescriptor Descriptor => throw new NotSupportedException();

        public void WriteTo(CodedOutputStream output) => throw new NotSupportedException();

        public int CalculateSize() => throw new NotSupportedException();
    }
}
