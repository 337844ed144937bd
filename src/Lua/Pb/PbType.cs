using Google.Protobuf.Reflection;

namespace LuaRuntime.Pb;

/// <summary>What a loaded type is: scripts see these as "message", "enum" and "map".</summary>
internal enum PbKind { Message, Enum, Map }

/// <summary>A loaded message, map-entry or enum type.</summary>
internal sealed class PbType
{
    // Field numbers up to this are found by index; sparse numbers above it by hashing.
    private const int DenseNumbers = 512;

    private readonly PbField?[] byDenseNumber = [];
    private readonly Dictionary<int, PbField>? bySparseNumber;
    private readonly Dictionary<string, PbField> byName = [];
    private readonly Dictionary<string, int> valuesByName = [];
    private readonly Dictionary<int, string> namesByNumber = [];

    internal PbType(string fullName, DescriptorProto proto, bool proto3)
    {
        FullName = fullName;
        Name = proto.Name;
        Kind = proto.Options?.MapEntry == true ? PbKind.Map : PbKind.Message;
        Proto3 = proto3;
        var oneofs = proto.OneofDecl.Select(o => o.Name).ToArray();
        DeclaredFields = proto.Field.Select(f => new PbField(f, proto3, oneofs)).ToArray();
        Fields = DeclaredFields.OrderBy(f => f.Number).ToArray();
        int max = Fields.Length == 0 ? 0 : Fields[^1].Number;
        if (max <= DenseNumbers) byDenseNumber = new PbField?[max + 1];
        else bySparseNumber = [];
        for (int i = 0; i < Fields.Length; i++) Fields[i].Index = i;
        HasDeclaredDefaults = !proto3 && Fields.Any(f => f.DefaultText is not null && !f.Repeated);
        foreach (var field in Fields)
        {
            byName.TryAdd(field.Name, field);
            if (bySparseNumber is null) byDenseNumber[field.Number] ??= field;
            else bySparseNumber.TryAdd(field.Number, field);
        }
        foreach (var group in Fields.Where(f => f.Oneof is not null).GroupBy(f => f.Oneof))
        {
            var members = group.ToArray();
            foreach (var member in members) member.OneofSiblings = members.Where(m => m != member).ToArray();
        }
    }

    internal PbType(string fullName, EnumDescriptorProto proto)
    {
        FullName = fullName;
        Name = proto.Name;
        Kind = PbKind.Enum;
        DeclaredFields = Fields = [];
        EnumValues = proto.Value.Select(v => (v.Name, v.Number)).ToArray();
        foreach (var (name, number) in EnumValues)
        {
            valuesByName.TryAdd(name, number);
            namesByNumber.TryAdd(number, name);
        }
    }

    /// <summary>The full name with its leading dot: ".pkg.Outer.Inner".</summary>
    internal string FullName { get; }

    /// <summary>The name without package and enclosing types.</summary>
    internal string Name { get; }

    internal PbKind Kind { get; }

    /// <summary>Declared in a proto3 file.</summary>
    internal bool Proto3 { get; }

    /// <summary>Fields in number order, the order they are written in.</summary>
    internal PbField[] Fields { get; }

    /// <summary>Fields in the order the .proto file declares them.</summary>
    internal PbField[] DeclaredFields { get; }

    /// <summary>An enum's values in declaration order.</summary>
    internal (string Name, int Number)[] EnumValues { get; } = [];

    /// <summary>The registry reference of the metatable that gives decoded tables their declared defaults; 0 when not made yet.</summary>
    internal int DefaultsMetatable { get; set; }

    /// <summary>True when a decoded table needs the defaults metatable: a proto2 message with declared defaults.</summary>
    internal bool HasDeclaredDefaults { get; }

    internal string KindName => Kind switch { PbKind.Enum => "enum", PbKind.Map => "map", _ => "message" };

    internal PbField? FieldByNumber(int number)
    {
        if (bySparseNumber is not null) return bySparseNumber.GetValueOrDefault(number);
        return (uint)number < (uint)byDenseNumber.Length ? byDenseNumber[number] : null;
    }

    internal PbField? FieldByName(string name) => byName.GetValueOrDefault(name);

    internal bool TryGetEnumValue(string name, out int number) => valuesByName.TryGetValue(name, out number);

    internal string? EnumName(int number) => namesByNumber.GetValueOrDefault(number);

    /// <summary>The value an enum field holds when nothing says otherwise: the first declared.</summary>
    internal int FirstEnumValue => EnumValues.Length > 0 ? EnumValues[0].Number : 0;

    internal void Link(IReadOnlyDictionary<string, PbType> types)
    {
        foreach (var field in Fields) field.Link(types);
    }
}
