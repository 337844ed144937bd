using System.Runtime.CompilerServices;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace LuaRuntime.Pb;

/// <summary>
/// The types of every loaded file. Files are kept by name so that loading one again replaces it;
/// the type table is rebuilt from all of them on each change, so a field whose type comes from
/// another file finds it whichever was loaded first, and one whose type is gone finds nothing.
/// </summary>
internal sealed class PbSchema
{
    private readonly List<FileDescriptorProto> files = [];
    private readonly HashSet<string> cleared = [];
    private Dictionary<string, PbType> types = [];
    private string[] sortedNames = [];

    /// <summary>Raised after every change, with the types that are no longer in use.</summary>
    internal event Action<IEnumerable<PbType>>? Changed;

    /// <summary>Every loaded type.</summary>
    internal IEnumerable<PbType> Types => types.Values;

    /// <summary>The type of a full name, with or without its leading dot.</summary>
    internal PbType? Find(ReadOnlySpan<char> name)
    {
        var lookup = types.GetAlternateLookup<ReadOnlySpan<char>>();
        if (name.Length > 0 && name[0] == '.') return lookup.TryGetValue(name, out var found) ? found : null;
        Span<char> dotted = name.Length < 256 ? stackalloc char[name.Length + 1] : new char[name.Length + 1];
        dotted[0] = '.';
        name.CopyTo(dotted[1..]);
        return lookup.TryGetValue(dotted, out var type) ? type : null;
    }

    /// <summary>The type names in ordinal order, for stateless iteration.</summary>
    internal IReadOnlyList<string> SortedNames => sortedNames;

    /// <summary>The first type name after <paramref name="previous"/> in ordinal order (the first of all for null).</summary>
    internal PbType? NextAfter(string? previous)
    {
        int index = 0;
        if (previous is not null)
        {
            index = Array.BinarySearch(sortedNames, previous, StringComparer.Ordinal);
            index = index >= 0 ? index + 1 : ~index;
        }
        return index < sortedNames.Length ? types[sortedNames[index]] : null;
    }

    /// <summary>Adds or replaces the files of a set and rebuilds the type table.</summary>
    internal void Load(FileDescriptorSet set)
    {
        foreach (var file in set.File)
        {
            int known = files.FindIndex(f => f.Name == file.Name);
            if (known >= 0) files[known] = file;
            else files.Add(file);
            foreach (var name in TypeNames(file)) cleared.Remove(name);
        }
        Rebuild();
    }

    /// <summary>Forgets every file and type.</summary>
    internal void Clear()
    {
        files.Clear();
        cleared.Clear();
        Rebuild();
    }

    /// <summary>Forgets one type until a file that declares it is loaded again; false when there is none of that name.</summary>
    internal bool Remove(string name)
    {
        var type = Find(name);
        if (type is null) return false;
        cleared.Add(type.FullName);
        Rebuild();
        return true;
    }

    private void Rebuild()
    {
        var built = new Dictionary<string, PbType>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            bool proto3 = file.Syntax == "proto3";
            string scope = file.Package.Length > 0 ? "." + file.Package : "";
            foreach (var message in file.MessageType) AddMessage(built, scope, message, proto3);
            foreach (var e in file.EnumType) Add(built, new PbType(scope + "." + e.Name, e));
        }
        foreach (var type in built.Values) type.Link(built);
        var old = types;
        types = built;
        sortedNames = built.Keys.Order(StringComparer.Ordinal).ToArray();
        Changed?.Invoke(old.Values);
    }

    private void AddMessage(Dictionary<string, PbType> built, string scope, DescriptorProto message, bool proto3)
    {
        string name = scope + "." + message.Name;
        Add(built, new PbType(name, message, proto3));
        foreach (var nested in message.NestedType) AddMessage(built, name, nested, proto3);
        foreach (var e in message.EnumType) Add(built, new PbType(name + "." + e.Name, e));
    }

    private void Add(Dictionary<string, PbType> built, PbType type)
    {
        if (!cleared.Contains(type.FullName)) built[type.FullName] = type;
    }

    private static IEnumerable<string> TypeNames(FileDescriptorProto file)
    {
        string scope = file.Package.Length > 0 ? "." + file.Package : "";
        foreach (var e in file.EnumType) yield return scope + "." + e.Name;
        foreach (var message in file.MessageType)
            foreach (var name in TypeNames(scope, message)) yield return name;
    }

    private static IEnumerable<string> TypeNames(string scope, DescriptorProto message)
    {
        string name = scope + "." + message.Name;
        yield return name;
        foreach (var e in message.EnumType) yield return name + "." + e.Name;
        foreach (var nested in message.NestedType)
            foreach (var inner in TypeNames(name, nested)) yield return inner;
    }

    /// <summary>
    /// Parses a serialized FileDescriptorSet. On malformed bytes answers null and the 1-based offset
    /// of the field where reading failed.
    /// </summary>
    internal static FileDescriptorSet? Parse(ReadOnlySpan<byte> bytes, out long faultAt)
    {
        faultAt = 0;
        try
        {
            return FileDescriptorSet.Parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException)
        {
            faultAt = FaultPosition(bytes.ToArray());
            return null;
        }
    }

    // The generated parser does not say where it stopped, so walk the bytes again by the
    // descriptors' own descriptors, noting where each field starts.
    private static long FaultPosition(byte[] bytes)
    {
        var fieldStart = new StrongBox<long>();
        var input = new CodedInputStream(bytes);
        try
        {
            new FaultWalker(FileDescriptorSet.Descriptor, fieldStart).MergeFrom(input);
        }
        catch (InvalidProtocolBufferException)
        {
            return fieldStart.Value + 1;
        }
        return bytes.Length + 1;
    }

    private sealed class FaultWalker(MessageDescriptor descriptor, StrongBox<long> fieldStart) : IMessage
    {
        public MessageDescriptor Descriptor => descriptor;

        public void MergeFrom(CodedInputStream input)
        {
            while (true)
            {
                fieldStart.Value = input.Position;
                uint tag = input.ReadTag();
                if (tag == 0) return;
                var field = descriptor.FindFieldByNumber(WireFormat.GetTagFieldNumber(tag));
                if (field?.FieldType == FieldType.Message && WireFormat.GetTagWireType(tag) == WireFormat.WireType.LengthDelimited)
                    input.ReadMessage(new FaultWalker(field.MessageType, fieldStart));
                else
                    input.SkipLastField();
            }
        }

        public void WriteTo(CodedOutputStream output) => throw new NotSupportedException();

        public int CalculateSize() => throw new NotSupportedException();
    }
}
