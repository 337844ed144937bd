using Google.Protobuf;
using LuaRuntime.Interop;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaRuntime.Pb;

/// <summary>
/// Writes a script's table as a message through Google.Protobuf's CodedOutputStream. Fields are
/// read raw (no metamethods) and written in field-number order, as generated code writes them.
/// A length-delimited value (nested message, packed run, map entry) is written into the buffer of
/// the next depth first, since its length must precede it.
/// </summary>
internal sealed unsafe class PbEncoder
{
    /// <summary>Deeper than this is taken for a table that contains itself.</summary>
    internal const int MaxDepth = 100;

    private const int LuaNil = (int)LuaType.Nil;
    private const int LuaTable = (int)LuaType.Table;

    private readonly List<Buffer> buffers = [];
    private byte[] scratch = new byte[256];

    /// <summary>Encodes the table at absolute index <paramref name="table"/> and pushes the bytes as a string.</summary>
    /// <exception cref="PbValueException">A field holds a value it cannot take.</exception>
    internal void EncodeAndPush(IntPtr L, PbType type, int table)
    {
        var root = Rent(0);
        WriteMessage(L, type, table, root.Output, 0);
        var bytes = root.Finish();
        PbValues.PushBytes(L, bytes.Span);
    }

    private Buffer Rent(int depth)
    {
        while (buffers.Count <= depth) buffers.Add(new Buffer());
        var buffer = buffers[depth];
        buffer.Reset();
        return buffer;
    }

    private void WriteMessage(IntPtr L, PbType type, int table, CodedOutputStream output, int depth)
    {
        if (depth >= MaxDepth) throw new PbValueException($"messages nested more than {MaxDepth} deep (does a table contain itself?)");
        if (LuaNative.lua_checkstack(L, 6) == 0) throw new PbValueException("no room left on the Lua stack");
        foreach (var field in type.Fields)
        {
            PbValues.PushName(L, field);
            LuaNative.lua_rawget(L, table);
            int luaType = LuaNative.lua_type(L, -1);
            if (luaType != LuaNil)
            {
                if (field.OneofSiblings.Length > 0) CheckOneof(L, field, table);
                try
                {
                    WriteField(L, field, luaType, output, depth);
                }
                catch (PbValueException e)
                {
                    throw e.Within(field.Name);
                }
            }
            LuaNative.lua_settop(L, -2);
        }
    }

    // A reader keeps only the last member of a oneof it sees, so two set members would lose one.
    private static void CheckOneof(IntPtr L, PbField field, int table)
    {
        foreach (var sibling in field.OneofSiblings)
        {
            if (sibling.Index < field.Index) continue;
            PbValues.PushName(L, sibling);
            LuaNative.lua_rawget(L, table);
            bool set = LuaNative.lua_type(L, -1) != LuaNil;
            LuaNative.lua_settop(L, -2);
            if (set) throw new PbValueException($"oneof '{field.Oneof}' has both '{field.Name}' and '{sibling.Name}' set");
        }
    }

    // The field's value is on top of the stack.
    private void WriteField(IntPtr L, PbField field, int luaType, CodedOutputStream output, int depth)
    {
        if (!field.Repeated)
        {
            WriteValue(L, field, luaType, output, depth, field.ImplicitPresence);
            return;
        }
        if (luaType != LuaTable) throw PbValues.KindError("table", luaType);
        if (field.IsMap) WriteMap(L, field, output, depth);
        else if (field.Packed) WritePacked(L, field, output, depth);
        else WriteElements(L, field, output, depth);
    }

    private void WriteElements(IntPtr L, PbField field, CodedOutputStream output, int depth)
    {
        int list = LuaNative.lua_gettop(L);
        int count = checked((int)LuaNative.lua_objlen(L, list));
        for (int i = 1; i <= count; i++)
        {
            LuaNative.lua_rawgeti(L, list, i);
            try
            {
                WriteValue(L, field, LuaNative.lua_type(L, -1), output, depth, skipZero: false);
            }
            catch (PbValueException e)
            {
                throw e.Within($"[{i}]");
            }
            LuaNative.lua_settop(L, -2);
        }
    }

    private void WritePacked(IntPtr L, PbField field, CodedOutputStream output, int depth)
    {
        int list = LuaNative.lua_gettop(L);
        int count = checked((int)LuaNative.lua_objlen(L, list));
        if (count == 0) return;
        var run = Rent(depth + 1);
        for (int i = 1; i <= count; i++)
        {
            LuaNative.lua_rawgeti(L, list, i);
            try
            {
                WriteScalar(L, field, LuaNative.lua_type(L, -1), run.Output, skipZero: false, tagged: false);
            }
            catch (PbValueException e)
            {
                throw e.Within($"[{i}]");
            }
            LuaNative.lua_settop(L, -2);
        }
        output.WriteTag(field.PackedTag);
        output.WriteBytes(run.Finish());
    }

    private void WriteMap(IntPtr L, PbField field, CodedOutputStream output, int depth)
    {
        var entry = field.RequireTarget();
        var keyField = entry.FieldByNumber(1) ?? throw new PbValueException($"map entry '{entry.FullName}' has no key");
        var valueField = entry.FieldByNumber(2) ?? throw new PbValueException($"map entry '{entry.FullName}' has no value");
        int map = LuaNative.lua_gettop(L);
        LuaNative.lua_pushnil(L);
        while (PbNative.lua_next(L, map) != 0)
        {
            // the key stays in place for lua_next, so read a copy: converting it would break the walk
            LuaNative.lua_pushvalue(L, -2);
            var item = Rent(depth + 1);
            try
            {
                WriteScalar(L, keyField, LuaNative.lua_type(L, -1), item.Output, skipZero: true, tagged: true);
                LuaNative.lua_settop(L, -2);
                // map entries leave out zero values as proto3 fields do, but always carry a message
                WriteValue(L, valueField, LuaNative.lua_type(L, -1), item.Output, depth + 1, skipZero: !valueField.IsMessage);
            }
            catch (PbValueException e)
            {
                throw e.Within($"[{KeyText(L, map)}]");
            }
            output.WriteTag(field.Tag);
            output.WriteBytes(item.Finish());
            LuaNative.lua_settop(L, -2);
        }
    }

    // The key of the entry being written, for an error message: the stack above the map is [key, value(, ...)].
    private static string KeyText(IntPtr L, int map)
    {
        var stack = new LuaStack(L);
        int key = map + 1;
        return stack.TypeOf(key) switch
        {
            LuaType.String => "\"" + stack.ToString(key) + "\"",
            LuaType.Number => stack.ToString(key) ?? "?",
            LuaType.Boolean => stack.ToBoolean(key) ? "true" : "false",
            var other => LuaStack.TypeName(other),
        };
    }

    // One value of the field, on top of the stack, with its tag.
    private void WriteValue(IntPtr L, PbField field, int luaType, CodedOutputStream output, int depth, bool skipZero)
    {
        if (!field.IsMessage)
        {
            WriteScalar(L, field, luaType, output, skipZero, tagged: true);
            return;
        }
        if (luaType != LuaTable) throw PbValues.KindError("table", luaType);
        var type = field.RequireTarget();
        int table = LuaNative.lua_gettop(L);
        if (field.Type == FieldType.Group)
        {
            output.WriteTag(field.Number, WireFormat.WireType.StartGroup);
            WriteMessage(L, type, table, output, depth + 1);
            output.WriteTag(field.Number, WireFormat.WireType.EndGroup);
            return;
        }
        var nested = Rent(depth + 1);
        WriteMessage(L, type, table, nested.Output, depth + 1);
        output.WriteTag(field.Tag);
        output.WriteBytes(nested.Finish());
    }

    // A scalar or enum value at the top; with skipZero a zero value writes nothing.
    private void WriteScalar(IntPtr L, PbField field, int luaType, CodedOutputStream output, bool skipZero, bool tagged)
    {
        const int top = -1;
        switch (field.Type)
        {
            case FieldType.Double:
            {
                double value = PbValues.Number(L, top, luaType);
                if (skipZero && value == 0) return;
                if (tagged) output.WriteTag(field.Tag);
                output.WriteDouble(value);
                return;
            }
            case FieldType.Float:
            {
                float value = (float)PbValues.Number(L, top, luaType);
                if (skipZero && value == 0) return;
                if (tagged) output.WriteTag(field.Tag);
                output.WriteFloat(value);
                return;
            }
            case FieldType.Bool:
            {
                bool value = PbValues.Boolean(L, top, luaType);
                if (skipZero && !value) return;
                if (tagged) output.WriteTag(field.Tag);
                output.WriteBool(value);
                return;
            }
            case FieldType.String or FieldType.Bytes:
            {
                var value = PbValues.Bytes(L, top, luaType, ref scratch);
                if (skipZero && value.IsEmpty) return;
                if (tagged) output.WriteTag(field.Tag);
                output.WriteBytes(Wrap(value));
                return;
            }
            case FieldType.Enum:
            {
                int value = PbValues.EnumNumber(L, top, luaType, field.RequireTarget());
                if (skipZero && value == 0) return;
                if (tagged) output.WriteTag(field.Tag);
                output.WriteEnum(value);
                return;
            }
            case FieldType.Int32 or FieldType.Sint32 or FieldType.Sfixed32 or FieldType.Uint32 or FieldType.Fixed32:
            {
                uint value = PbValues.Integer32(L, top, luaType);
                if (skipZero && value == 0) return;
                if (tagged) output.WriteTag(field.Tag);
                switch (field.Type)
                {
                    case FieldType.Int32: output.WriteInt32(unchecked((int)value)); break;
                    case FieldType.Sint32: output.WriteSInt32(unchecked((int)value)); break;
                    case FieldType.Sfixed32: output.WriteSFixed32(unchecked((int)value)); break;
                    case FieldType.Uint32: output.WriteUInt32(value); break;
                    default: output.WriteFixed32(value); break;
                }
                return;
            }
            default:
            {
                ulong value = PbValues.Integer64(L, top, luaType);
                if (skipZero && value == 0) return;
                if (tagged) output.WriteTag(field.Tag);
                switch (field.Type)
                {
                    case FieldType.Int64: output.WriteInt64(unchecked((long)value)); break;
                    case FieldType.Sint64: output.WriteSInt64(unchecked((long)value)); break;
                    case FieldType.Sfixed64: output.WriteSFixed64(unchecked((long)value)); break;
                    case FieldType.Uint64: output.WriteUInt64(value); break;
                    default: output.WriteFixed64(value); break;
                }
                return;
            }
        }
    }

    // Lua's string lives outside managed memory, and the stream takes only a ByteString: copy it
    // into a scratch array the stream reads at once.
    private ByteString Wrap(ReadOnlySpan<byte> bytes)
    {
        if (scratch.Length < bytes.Length) scratch = new byte[Math.Max(bytes.Length, scratch.Length * 2)];
        bytes.CopyTo(scratch);
        return UnsafeByteOperations.UnsafeWrap(scratch.AsMemory(0, bytes.Length));
    }

    /// <summary>A reusable output for one depth: a stream and the coded writer on it.</summary>
    private sealed class Buffer
    {
        private readonly MemoryStream stream = new();

        internal Buffer() => Output = new CodedOutputStream(stream, 1024, leaveOpen: true);

        internal CodedOutputStream Output { get; }

        // An encode that failed half way may have left bytes in the writer: flush them, then drop all.
        internal void Reset()
        {
            Output.Flush();
            stream.SetLength(0);
        }

        /// <summary>What was written, valid until the next <see cref="Reset"/>.</summary>
        internal ByteString Finish()
        {
            Output.Flush();
            return UnsafeByteOperations.UnsafeWrap(stream.GetBuffer().AsMemory(0, (int)stream.Length));
        }
    }
}
