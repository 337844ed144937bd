using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A stored scene-object tree that can be instantiated any number of times. Its stored form is JSON:
/// <code>
/// { "id": 1, "name": "Root", "active": true, "layer": 0,
///   "position": [x, y, z], "rotation": [x, y, z, w], "scale": [x, y, z],
///   "transform": { "type": "Some.RectTransform", "id": 2, "fields": { ... } },
///   "components": [ { "type": "Game.Door", "id": 3, "enabled": true, "fields": { "speed": 2.5, "target": { "ref": 4 } } } ],
///   "children": [ { "id": 4, "name": "Hinge" } ] }
/// </code>
/// Every key but "name" may be left out. Component types are full type names. Ids are positive and unique
/// in one template; a reference <c>{"ref": id}</c> names a node or component of the same template (a node
/// id given for a component field means that node's first component of the field's type).
/// Field values: numbers, strings, booleans, enum names, vectors and colours as arrays of numbers,
/// arrays and lists as JSON arrays, plain objects and structs as JSON objects of their fields.
/// </summary>
public sealed class Template
{
    private readonly TemplateNode _root;

    private Template(TemplateNode root)
    {
        _root = root;
    }

    /// <summary>The name of the template's root object.</summary>
    public string Name => _root.Name;

    /// <summary>Reads a template from its JSON text; throws <see cref="TemplateException"/> on any fault.</summary>
    public static Template Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new Template(TemplateReader.Read(Encoding.UTF8.GetBytes(json)));
    }

    /// <summary>Reads a template from its JSON form as UTF-8 bytes; throws <see cref="TemplateException"/> on any fault.</summary>
    public static Template Load(ReadOnlySpan<byte> utf8Json) => new(TemplateReader.Read(utf8Json));

    /// <summary>Captures a live object tree (as it is now) as a template.</summary>
    public static Template FromObject(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.IsDestroyed) throw new ArgumentException("the object has been destroyed", nameof(root));
        return new Template(TemplateCapture.Capture(root));
    }

    /// <summary>
    /// Makes a copy of the template under <paramref name="parent"/> (a root of the active scene when null),
    /// keeping the stored local placement; the copy wakes before this returns, if it is active.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null) => TemplateBuilder.Build(parent?.Engine ?? GameEngine.Current, _root, parent);

    /// <summary>Copies a live object tree under <paramref name="parent"/>: references inside the tree point at the copy.</summary>
    public static SceneObject Clone(SceneObject original, SceneObject? parent = null) => FromObject(original).Instantiate(parent);

    /// <summary>The template's JSON form as UTF-8 bytes; throws when a field refers outside the template.</summary>
    public byte[] ToJsonBytes(bool indented = false) => TemplateWriter.Write(_root, indented);

    /// <summary>The template's JSON form as text; throws when a field refers outside the template.</summary>
    public string ToJson(bool indented = false) => Encoding.UTF8.GetString(ToJsonBytes(indented));

    /// <summary>Whether the root object carries a component of <paramref name="componentType"/> (or derived from it).</summary>
    public bool RootHasComponent(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        return RootComponent(componentType) is not null;
    }

    /// <summary>
    /// Sets the stored value of a field of the root's first component of <paramref name="componentType"/>, so
    /// that copies made from now on carry it. False when the root has no such component or the component
    /// no stored field of that name; throws when the value does not fit the field.
    /// </summary>
    public bool SetRootField(Type componentType, string fieldName, object? value)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ArgumentNullException.ThrowIfNull(fieldName);
        var component = RootComponent(componentType);
        var slot = component is null ? null : FieldTable.For(component.Type).Find(fieldName);
        if (component is null || slot is null) return false;
        if (slot.Kind is not (ValueKind.Bool or ValueKind.Integer or ValueKind.Float or ValueKind.String or ValueKind.Enum or ValueKind.Registered)
            || (value is null ? slot.Type.IsValueType : !slot.Type.IsInstanceOfType(value)))
            throw new ArgumentException("the field '" + fieldName + "' of " + component.Type.FullName + " cannot hold " + (value?.GetType().Name ?? "null"), nameof(value));
        var index = component.Fields.FindIndex(f => f.Slot.Info == slot.Info);
        if (index < 0) component.Fields.Add(new TemplateFieldValue(slot, value));
        else component.Fields[index] = new TemplateFieldValue(slot, value);
        return true;
    }

    private TemplateComponent? RootComponent(Type componentType) =>
        componentType.IsAssignableFrom(_root.Transform.Type) ? _root.Transform : _root.Components.Find(c => componentType.IsAssignableFrom(c.Type));

    /// <summary>
    /// Lets component fields of type <typeparamref name="T"/> be stored, through the given JSON read and write
    /// functions (for example references to assets). Stored values are shared between copies, so
    /// <typeparamref name="T"/> should be immutable.
    /// </summary>
    public static void RegisterValueType<T>(Func<JsonElement, T?> read, Action<Utf8JsonWriter, T> write)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        FieldTable.Register(new RegisteredValueType(typeof(T), e => read(e), (w, v) => write(w, (T)v)));
    }
}
