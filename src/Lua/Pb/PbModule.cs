using System.Runtime.CompilerServices;
using System.Text;
using LuaRuntime.Interop;

namespace LuaRuntime.Pb;

/// <summary>
/// The pb module of one state: its loaded types, its options and the functions scripts call.
/// Every table of the module opened in the same state shares them.
/// </summary>
internal sealed unsafe class PbModule
{
    private static readonly ConditionalWeakTable<LuaState, PbModule> Modules = [];

    private readonly IntPtr handle;
    private readonly PbSchema schema = new();
    private readonly PbOptions options = new();
    private PbEncoder? idleEncoder = new();
    private PbDecoder? idleDecoder;

    private PbModule(LuaState state)
    {
        handle = state.Handle;
        schema.Changed += ReleaseReferences;
        idleDecoder = NewDecoder();
    }

    /// <summary>The module of <paramref name="state"/>, made on first use.</summary>
    internal static PbModule For(LuaState state) => Modules.GetValue(state, s => new PbModule(s));

    /// <summary>Pushes a new table of the module's functions.</summary>
    internal static void PushTable(LuaStack L)
    {
        L.NewTable(0, 12);
        Set(L, "load", &Load);
        Set(L, "loadfile", &LoadFile);
        Set(L, "encode", &Encode);
        Set(L, "decode", &Decode);
        Set(L, "clear", &Clear);
        Set(L, "type", &TypeInfo);
        Set(L, "types", &Types);
        Set(L, "field", &Field);
        Set(L, "fields", &Fields);
        Set(L, "enum", &Enum);
        Set(L, "defaults", &Defaults);
        Set(L, "option", &Option);
    }

    private static void Set(LuaStack L, string name, delegate*<LuaStack, int> function)
    {
        L.PushString(name);
        L.PushFunction(function);
        L.RawSet(-3);
    }

    private static PbModule Of(LuaStack L) => For(L.State);

    private PbDecoder NewDecoder() => new(options, DefaultsMetatable);

    // ---- loading -----------------------------------------------------------------------------

    // pb.load(bytes) -> true | false, position
    private static int Load(LuaStack L)
    {
        var module = Of(L);
        L.CheckType(1, LuaType.String);
        return module.LoadSet(L, L.Span(1));
    }

    // pb.loadfile(path) -> true | false, position
    private static int LoadFile(LuaStack L)
    {
        var module = Of(L);
        string path = L.CheckString(1);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LuaException($"cannot open {path}: {e.Message}");
        }
        return module.LoadSet(L, bytes);
    }

    private int LoadSet(LuaStack L, ReadOnlySpan<byte> bytes)
    {
        var set = PbSchema.Parse(bytes, out long faultAt);
        if (set is null)
        {
            L.PushBoolean(false);
            L.PushNumber(faultAt);
            return 2;
        }
        schema.Load(set);
        L.PushBoolean(true);
        return 1;
    }

    // pb.clear([name]): forgets every type, or one
    private static int Clear(LuaStack L)
    {
        var module = Of(L);
        if (L.IsNoneOrNil(1)) module.schema.Clear();
        else module.schema.Remove(L.CheckString(1));
        return 0;
    }

    // ---- encoding ----------------------------------------------------------------------------

    // pb.encode(type, table) -> bytes
    private static int Encode(LuaStack L)
    {
        var module = Of(L);
        var type = module.CheckMessageType(L, 1);
        L.CheckType(2, LuaType.Table);
        // an encoder is in use only when a script's finalizer encodes from inside an encode
        var encoder = module.idleEncoder ?? new PbEncoder();
        module.idleEncoder = null;
        try
        {
            encoder.EncodeAndPush(L.Handle, type, 2);
        }
        catch (PbValueException e)
        {
            throw new LuaException(e.Describe(type, "encode"));
        }
        finally
        {
            module.idleEncoder = encoder;
        }
        return 1;
    }

    // pb.decode(type, bytes[, table]) -> table
    private static int Decode(LuaStack L)
    {
        var module = Of(L);
        var type = module.CheckMessageType(L, 1);
        L.CheckType(2, LuaType.String);
        bool fresh = L.IsNoneOrNil(3);
        if (fresh) PbDecoder.NewMessageTable(L.Handle, type);
        else
        {
            L.CheckType(3, LuaType.Table);
            L.PushCopy(3);
        }
        // a decoder is in use only when a script's finalizer decodes from inside a decode
        var decoder = module.idleDecoder ?? module.NewDecoder();
        module.idleDecoder = null;
        try
        {
            decoder.Decode(L.Handle, type, L.Span(2), L.Top, fresh);
        }
        catch (PbValueException e)
        {
            throw new LuaException(e.Describe(type, "decode"));
        }
        finally
        {
            module.idleDecoder = decoder;
        }
        return 1;
    }

    // ---- queries -----------------------------------------------------------------------------

    // pb.type(name) -> full name, name, "message" | "enum" | "map"; nothing for an unknown name
    private static int TypeInfo(LuaStack L)
    {
        var module = Of(L);
        var type = module.FindType(L, 1);
        return type is null ? 0 : PushTypeInfo(L, type);
    }

    private static int PushTypeInfo(LuaStack L, PbType type)
    {
        L.PushString(type.FullName);
        L.PushString(type.Name);
        L.PushString(type.KindName);
        return 3;
    }

    // pb.types() -> iterator of full name, name, kind, in name order
    private static int Types(LuaStack L)
    {
        L.PushFunction(&NextType);
        return 1;
    }

    private static int NextType(LuaStack L)
    {
        var module = Of(L);
        var type = module.schema.NextAfter(L.IsNoneOrNil(2) ? null : L.ToString(2));
        return type is null ? 0 : PushTypeInfo(L, type);
    }

    // pb.field(type, name | number) -> name, number, type, default, label, oneof; nothing for an unknown field
    private static int Field(LuaStack L)
    {
        var module = Of(L);
        var type = module.CheckMessageType(L, 1);
        var field = L.TypeOf(2) == LuaType.Number ? type.FieldByNumber(L.CheckInt32(2)) : type.FieldByName(L.CheckString(2));
        return field is null ? 0 : module.PushFieldInfo(L, field);
    }

    private int PushFieldInfo(LuaStack L, PbField field)
    {
        L.PushString(field.Name);
        L.PushNumber(field.Number);
        L.PushString(field.KindName);
        if (!PushAbsentValue(L, field)) L.PushNil();
        L.PushString(field.Label);
        L.PushString(field.Oneof);
        return 6;
    }

    // pb.fields(type) -> iterator of what pb.field answers, in declaration order
    private static int Fields(LuaStack L)
    {
        var module = Of(L);
        var type = module.CheckMessageType(L, 1);
        L.PushFunction(&NextField);
        L.PushString(type.FullName);
        return 2;
    }

    private static int NextField(LuaStack L)
    {
        var module = Of(L);
        var type = module.schema.Find(L.ToString(1) ?? "");
        if (type is null) return 0;
        var fields = type.DeclaredFields;
        int next = 0;
        if (!L.IsNoneOrNil(2))
        {
            string previous = L.ToString(2) ?? "";
            next = Array.FindIndex(fields, f => f.Name == previous) + 1;
            if (next == 0) return 0;
        }
        return next < fields.Length ? module.PushFieldInfo(L, fields[next]) : 0;
    }

    // pb.enum(type, name) -> number; pb.enum(type, number) -> name; nothing for an unknown value
    private static int Enum(LuaStack L)
    {
        var module = Of(L);
        var type = module.CheckType(L, 1);
        if (type.Kind != PbKind.Enum) throw new LuaException($"'{type.FullName}' is not an enum");
        if (L.TypeOf(2) == LuaType.Number)
        {
            var name = type.EnumName(L.CheckInt32(2));
            if (name is null) return 0;
            L.PushString(name);
            return 1;
        }
        if (!type.TryGetEnumValue(L.CheckString(2), out int number)) return 0;
        L.PushNumber(number);
        return 1;
    }

    // pb.defaults(type) -> a new table of what a decoded message shows for absent fields
    private static int Defaults(LuaStack L)
    {
        var module = Of(L);
        var type = module.CheckMessageType(L, 1);
        module.PushDefaults(L, type);
        return 1;
    }

    private void PushDefaults(LuaStack L, PbType type)
    {
        L.NewTable();
        foreach (var field in type.DeclaredFields)
        {
            L.PushString(field.Name);
            if (PushAbsentValue(L, field)) L.RawSet(-3);
            else L.Pop();
        }
    }

    private bool PushAbsentValue(LuaStack L, PbField field)
    {
        try
        {
            return PbDefaults.PushAbsent(L.Handle, field, options);
        }
        catch (PbValueException e)
        {
            throw new LuaException(e.Within(field.Name).Message);
        }
    }

    // pb.option(name)
    private static int Option(LuaStack L)
    {
        var module = Of(L);
        string name = L.CheckString(1);
        if (!module.options.Set(name)) throw new LuaArgumentException(1, $"unknown option '{name}'");
        // the defaults behind decoded tables show enums and 64-bit values as the options say
        module.ReleaseReferences(module.schema.Types);
        return 0;
    }

    // ---- helpers -----------------------------------------------------------------------------

    /// <summary>The registry reference of the metatable whose __index holds the type's defaults.</summary>
    private int DefaultsMetatable(PbType type)
    {
        if (type.DefaultsMetatable != 0) return type.DefaultsMetatable;
        var L = new LuaStack(handle);
        L.NewTable(0, 1);
        L.PushString("__index");
        PushDefaults(L, type);
        L.RawSet(-3);
        type.DefaultsMetatable = LuaNative.luaL_ref(handle, LuaNative.RegistryIndex);
        return type.DefaultsMetatable;
    }

    // Types replaced or cleared give up what they keep in the registry: defaults metatables and field names.
    private void ReleaseReferences(IEnumerable<PbType> types)
    {
        foreach (var type in types)
        {
            Unref(type.DefaultsMetatable);
            type.DefaultsMetatable = 0;
            foreach (var field in type.Fields)
            {
                Unref(field.NameReference);
                field.NameReference = 0;
            }
        }
    }

    private void Unref(int reference)
    {
        if (reference != 0) LuaNative.luaL_unref(handle, LuaNative.RegistryIndex, reference);
    }

    private PbType CheckMessageType(LuaStack L, int argument)
    {
        var type = CheckType(L, argument);
        if (type.Kind == PbKind.Enum) throw new LuaException($"'{type.FullName}' is an enum, not a message");
        return type;
    }

    private PbType CheckType(LuaStack L, int argument) =>
        FindType(L, argument) ?? throw new LuaException($"unknown type '{L.ToString(argument)}'");

    // Looks the name up straight from Lua's bytes, without making a string.
    private PbType? FindType(LuaStack L, int argument)
    {
        L.CheckType(argument, LuaType.String);
        var bytes = L.Span(argument);
        if (bytes.Length > 1024) return null;
        Span<char> name = stackalloc char[Encoding.UTF8.GetMaxCharCount(bytes.Length)];
        int length = Encoding.UTF8.GetChars(bytes, name);
        return schema.Find(name[..length]);
    }
}
