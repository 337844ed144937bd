/*
 * Decides which fields of a type go into templates and in what form, so that capturing, filling
 * and setting root fields work from one list of slots. For builds a type's table on first use:
 * Build walks the inheritance chain and asks KindOf about the fields that pass its filters, and
 * Classify answers, asking KindOf again for the elements of arrays and lists. The answers sit in
 * static caches, which Register empties because a new registration changes what can be stored.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>How a template stores one value type.</summary>
internal enum ValueKind
{
    Bool,
    Integer,
    Float,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    ObjectRef,
    ComponentRef,
    Array,
    List,
    Record,
    Registered,
}

/// <summary>One field a template copies: its name, type, storage kind and accessors.</summary>
internal sealed class FieldSlot
{
    public FieldSlot(FieldInfo info, ValueKind kind)
    {
        Info = info;
        Kind = kind;
    }

    /// <summary>
    /// Identifies the field across rebuilt tables: Template.SetRootField compares this and not the
    /// slots, since For makes new slots after a registration.
    /// </summary>
    public FieldInfo Info { get; }

    public string Name => Info.Name;

    public Type Type => Info.FieldType;

    public ValueKind Kind { get; }

    public object? Get(object owner) => Info.GetValue(owner);

    /// <summary>
    /// A struct owner has to arrive boxed: the write lands in that box, and the caller must go on
    /// using it.
    /// </summary>
    public void Set(object owner, object? value) => Info.SetValue(owner, value);
}

/// <summary>
/// The fields templates copy for one type, found by reflection once per type and cached. Types the
/// template cannot store (delegates, dictionaries, interfaces...) are left out of the table.
/// </summary>
internal sealed class FieldTable
{
    private static readonly ConcurrentDictionary<Type, FieldTable> Tables = new();
    /// <summary>
    /// A null value is a cached answer too: the type cannot be stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ValueKind?> Kinds = new();
    private static readonly ConcurrentDictionary<Type, RegisteredValueType> Registered = new();

    private readonly Dictionary<string, FieldSlot> _byName;

    private FieldTable(Type type, FieldSlot[] fields)
    {
        Type = type;
        Fields = fields;
        _byName = fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
    }

    public Type Type { get; }

    public FieldSlot[] Fields { get; }

    public FieldSlot? Find(string name) => _byName.GetValueOrDefault(name);

    public static FieldTable For(Type type) => Tables.GetOrAdd(type, Build);

    public static void Register(RegisteredValueType registration)
    {
        // Stored before the caches are cleared; the other way round, a lookup on another thread
        // could cache an answer made without it.
        Registered[registration.Type] = registration;
        // Kinds and tables decided before the registration may have left this type out.
        Kinds.Clear();
        Tables.Clear();
    }

    /// <summary>
    /// Throws KeyNotFoundException for an unregistered type, so ask only where the kind is
    /// Registered.
    /// </summary>
    public static RegisteredValueType RegisteredFor(Type type) => Registered[type];

    private static FieldTable Build(Type type)
    {
        var slots = new List<FieldSlot>();
        var chain = new Stack<Type>();
        // Pushed from derived to base and enumerated last in, first out, so base fields come
        // first. Stopping at the engine's own bases leaves their state out: a plain Transform has
        // an empty table, as its placement is stored in the TemplateNode.
        for (var t = type; t is not null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
        {
            // DeclaredOnly keeps inherited fields from being listed twice, while visiting each
            // level finds private base fields that reflection on the derived type does not return.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(TemplateFieldAttribute))) continue;
                var kind = KindOf(f.FieldType);
                if (kind is null) continue;
                slots.Add(new FieldSlot(f, kind.Value));
            }
        }
        return new FieldTable(type, slots.ToArray());
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Transform) || t == typeof(EngineObject);

    /// <summary>The storage kind of a value type, or null when templates cannot store it.</summary>
    public static ValueKind? KindOf(Type type) => Kinds.GetOrAdd(type, Classify);

    private static ValueKind? Classify(Type t)
    {
        // Tested first, so a registration overrides the built-in kind, even for a component type.
        if (Registered.ContainsKey(t)) return ValueKind.Registered;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(string)) return ValueKind.String;
        if (t == typeof(float) || t == typeof(double)) return ValueKind.Float;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort))
            return ValueKind.Integer;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Quaternion;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t == typeof(SceneObject)) return ValueKind.ObjectRef;
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.ComponentRef;
        if (t.IsArray)
            return t.GetArrayRank() == 1 && ElementKindSupported(t.GetElementType()!) ? ValueKind.Array : null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return ElementKindSupported(t.GetGenericArguments()[0]) ? ValueKind.List : null;
        // The record's own fields are not examined here, so a class with a field of its own type
        // does not recurse.
        if (IsRecordCandidate(t)) return ValueKind.Record;
        return null;
    }

    /// <summary>
    /// Refuses List&lt;int[]&gt; before KindOf is asked, whereas a list of records that themselves
    /// hold lists passes.
    /// </summary>
    private static bool ElementKindSupported(Type element)
    {
        // A list of lists is left out: one level of collection keeps the stored form plain.
        if (element.IsArray || (element.IsGenericType && element.GetGenericTypeDefinition() == typeof(List<>))) return false;
        return KindOf(element) is not null;
    }

    private static bool IsRecordCandidate(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t)) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object) || t == typeof(decimal)) return false;
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        // TemplateBuilder makes records with Activator.CreateInstance, so a class needs a public
        // parameterless constructor.
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }

    public static Type ElementType(Type collection) =>
        collection.IsArray ? collection.GetElementType()! : collection.GetGenericArguments()[0];

    /// <summary>
    /// With length 3, an array starts with three default elements to set by index; a list gets only
    /// the capacity, and its items must be added.
    /// </summary>
    public static IList NewCollection(Type collection, int length) =>
        collection.IsArray
            ? Array.CreateInstance(collection.GetElementType()!, length)
            : (IList)Activator.CreateInstance(collection, length)!;
}

/// <summary>A value type that templates store through caller-supplied JSON read and write functions.</summary>
internal sealed record RegisteredValueType(
    Type Type,
    Func<System.Text.Json.JsonElement, object?> Read,
    Action<System.Text.Json.Utf8JsonWriter, object> Write);
