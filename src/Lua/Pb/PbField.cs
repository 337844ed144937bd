using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using FieldLabel = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace LuaRuntime.Pb;

/// <summary>One field of a loaded message type, with what encoding and decoding need precomputed.</summary>
internal sealed class PbField
{
    internal PbField(FieldDescriptorProto proto, bool proto3, string[] oneofs)
    {
        Name = proto.Name;
        NameBytes = Encoding.UTF8.GetBytes(proto.Name);
        Number = proto.Number;
        Type = proto.Type;
        TypeName = proto.HasTypeName ? proto.TypeName : null;
        Repeated = proto.Label == FieldLabel.Repeated;
        Required = proto.Label == FieldLabel.Required;
        Oneof = proto.HasOneofIndex && !proto.Proto3Optional && proto.OneofIndex < oneofs.Length ? oneofs[proto.OneofIndex] : null;
        // proto3 singular scalars have no presence unless marked optional (a synthetic oneof) or in a oneof
        ImplicitPresence = proto3 && !Repeated && !proto.Proto3Optional && Oneof is null
            && Type is not (FieldType.Message or FieldType.Group);
        bool packable = Repeated && IsPackable(Type);
        Packed = packable && (proto.Options?.HasPacked == true ? proto.Options.Packed : proto3);
        Packable = packable;
        DefaultText = proto.HasDefaultValue ? proto.DefaultValue : null;
        WireType = NaturalWireType(Type);
        Tag = WireFormat.MakeTag(Number, WireType);
        PackedTag = WireFormat.MakeTag(Number, WireFormat.WireType.LengthDelimited);
    }

    /// <summary>The field's name, the key in the script's table.</summary>
    internal string Name { get; }

    /// <summary>The name as UTF-8, pushed as the table key.</summary>
    internal byte[] NameBytes { get; }

    /// <summary>The registry reference of the name as a Lua string; 0 until first pushed.</summary>
    internal int NameReference { get; set; }

    internal int Number { get; }

    /// <summary>The position among its type's fields in number order.</summary>
    internal int Index { get; set; }

    internal FieldType Type { get; }

    /// <summary>The full name (".pkg.Msg") of a message, group or enum field's type.</summary>
    internal string? TypeName { get; }

    /// <summary>The loaded type of a message, group or enum field; null while none of that name is loaded.</summary>
    internal PbType? Target { get; private set; }

    internal bool Repeated { get; }

    internal bool Required { get; }

    /// <summary>True for a repeated field of a map-entry type.</summary>
    internal bool IsMap => Repeated && Target is { Kind: PbKind.Map };

    /// <summary>Written as one length-delimited run of values.</summary>
    internal bool Packed { get; }

    /// <summary>A repeated scalar, which readers accept packed or not.</summary>
    internal bool Packable { get; }

    /// <summary>A proto3 singular scalar: absent when it holds its zero value.</summary>
    internal bool ImplicitPresence { get; }

    /// <summary>The name of the (declared, not synthetic) oneof this field belongs to.</summary>
    internal string? Oneof { get; }

    /// <summary>The proto2 default as the descriptor writes it; null when none is declared.</summary>
    internal string? DefaultText { get; }

    internal WireFormat.WireType WireType { get; }

    /// <summary>The tag of one value in its natural wire type.</summary>
    internal uint Tag { get; }

    /// <summary>The tag of a packed run.</summary>
    internal uint PackedTag { get; }

    /// <summary>Other fields of the same oneof, cleared when this one is decoded.</summary>
    internal PbField[] OneofSiblings { get; set; } = [];

    /// <summary>The descriptor's name of the field's kind ("int32", ...), or the type name for messages and enums.</summary>
    internal string KindName => TypeName ?? ScalarName(Type);

    /// <summary>The label as scripts see it: "optional", "required", "repeated" or "packed".</summary>
    internal string Label => Required ? "required" : !Repeated ? "optional" : Packed ? "packed" : "repeated";

    internal bool IsMessage => Type is FieldType.Message or FieldType.Group;

    internal void Link(IReadOnlyDictionary<string, PbType> types) =>
        Target = TypeName is not null && types.TryGetValue(TypeName, out var type) ? type : null;

    /// <summary>The linked target type, or an error naming the missing type.</summary>
    internal PbType RequireTarget() =>
        Target ?? throw new PbValueException($"type '{TypeName}' is not loaded");

    internal static bool IsPackable(FieldType type) =>
        type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    internal static WireFormat.WireType NaturalWireType(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.Sfixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.Sfixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };

    internal static string ScalarName(FieldType type) => type switch
    {
        FieldType.Double => "double",
        FieldType.Float => "float",
        FieldType.Int64 => "int64",
        FieldType.Uint64 => "uint64",
        FieldType.Int32 => "int32",
        FieldType.Fixed64 => "fixed64",
        FieldType.Fixed32 => "fixed32",
        FieldType.Bool => "bool",
        FieldType.String => "string",
        FieldType.Group => "group",
        FieldType.Message => "message",
        FieldType.Bytes => "bytes",
        FieldType.Uint32 => "uint32",
        FieldType.Enum => "enum",
        FieldType.Sfixed32 => "sfixed32",
        FieldType.Sfixed64 => "sfixed64",
        FieldType.Sint32 => "sint32",
        FieldType.Sint64 => "sint64",
        _ => "?",
    };
}
