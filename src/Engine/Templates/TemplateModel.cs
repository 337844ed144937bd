using System.Numerics;

namespace Engine;

/// <summary>One scene object of a template: its own settings, its transform, components and children.</summary>
internal sealed class TemplateNode
{
    public int Id;
    public string Name = "New Object";
    public bool Active = true;
    public int Layer;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public TemplateComponent Transform = new(typeof(Transform));
    public readonly List<TemplateComponent> Components = new();
    public readonly List<TemplateNode> Children = new();
}

/// <summary>One component of a template node, with the field values to copy into it.</summary>
internal sealed class TemplateComponent(Type type)
{
    public Type Type = type;
    public int Id;
    public bool Enabled = true;
    public readonly List<TemplateFieldValue> Fields = new();
}

/// <summary>A field and the stored value for it.</summary>
internal readonly record struct TemplateFieldValue(FieldSlot Slot, object? Value);

/// <summary>A reference to the node or component with this id inside the same template.</summary>
internal sealed record TemplateRef(int Id);

/// <summary>A stored array or list; a fresh collection is made for every instance.</summary>
internal sealed record TemplateList(Type CollectionType, object?[] Items);

/// <summary>A stored plain object or struct; a fresh one is made for every instance.</summary>
internal sealed record TemplateRecord(Type Type, TemplateFieldValue[] Fields);
