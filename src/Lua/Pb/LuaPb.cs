using LuaRuntime.Pb;

namespace LuaRuntime;

/// <summary>
/// The pb module: protocol buffers for scripts, on Google.Protobuf's descriptors and wire codec.
/// </summary>
/// <remarks>
/// <para><c>pb.load(bytes)</c> and <c>pb.loadfile(path)</c> take a serialized FileDescriptorSet (as
/// <c>protoc --descriptor_set_out</c> writes it) and answer true, or false and the 1-based byte
/// position where the bytes stopped making sense; a file loaded again replaces the earlier one.
/// <c>pb.encode(type, table)</c> answers the bytes, <c>pb.decode(type, bytes[, table])</c> the
/// table (the one given, if any). Type names may have a leading ".".</para>
/// <para>Decoded tables: proto3 fields without presence show their zero value when absent; proto2
/// messages whose fields declare defaults get a metatable that shows them, so <c>rawget</c> still
/// tells what was sent. Repeated fields are arrays, maps are tables by key, enums are names
/// (numbers for values the enum lacks). 64-bit integers are numbers up to 2^53 in magnitude and
/// decimal strings beyond, and fields take either.</para>
/// <para>Queries: <c>pb.type</c>, <c>pb.types</c>, <c>pb.field</c>, <c>pb.fields</c>, <c>pb.enum</c>,
/// <c>pb.defaults</c>; <c>pb.clear([type])</c> forgets types; <c>pb.option</c> takes "enum_as_name",
/// "enum_as_value", "int64_as_number" and "int64_as_string".</para>
/// </remarks>
public static unsafe class LuaPb
{
    /// <summary>The name scripts require.</summary>
    public const string ModuleName = "pb";

    /// <summary>
    /// The module's opener, in the form of a native library's luaopen function: pushes the module
    /// table, which it also makes the global "pb" and the loaded module "pb"; answers 1.
    /// </summary>
    public static int Open(LuaStack L)
    {
        PbModule.PushTable(L);
        L.PushCopy(-1);
        L.SetGlobal(ModuleName);
        L.PushString("_LOADED");
        L.RawGet(LuaStack.RegistryIndex);
        L.PushCopy(-2);
        L.SetField(-2, ModuleName);
        L.Pop();
        return 1;
    }

    /// <summary>Opens the module on <paramref name="state"/> directly, as the host does at start-up.</summary>
    public static void OpenInto(LuaState state)
    {
        var L = state.Stack;
        int top = L.Top;
        Open(L);
        L.SetTop(top);
    }

    /// <summary>Registers the opener in package.preload, so the module opens at the first <c>require "pb"</c>.</summary>
    public static void Preload(LuaState state)
    {
        var L = state.Stack;
        int top = L.Top;
        L.GetGlobal("package");
        L.GetField(-1, "preload");
        L.PushFunction(&Open);
        L.SetField(-2, ModuleName);
        L.SetTop(top);
    }
}
