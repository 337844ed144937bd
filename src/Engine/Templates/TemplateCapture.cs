/*
 * Captures a live tree in two passes over the same objects. AssignIds numbers every object and
 * component that is not destroyed, then CaptureNode copies settings and fields, with CaptureValue
 * looking references up in those numbers. Numbering must finish first, or a reference to a later
 * sibling would be taken for one that leaves the tree.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Turns a live object tree into a template node tree: field values are copied, references into the
/// tree become template references (so clones point at their own parts), references out of it stay as they are.
/// </summary>
internal sealed class TemplateCapture
{
    /// <summary>
    /// A component's field is at depth 0, and each step into a collection or record adds 1. Depth
    /// 16 still passes; a record that holds itself throws at 17 instead of recursing without end.
    /// </summary>
    private const int MaxDepth = 16;
    private readonly Dictionary<EngineObject, int> _ids = new(ReferenceEqualityComparer.Instance);
    private int _nextId;

    public static TemplateNode Capture(SceneObject root)
    {
        var capture = new TemplateCapture();
        capture.AssignIds(root);
        return capture.CaptureNode(root);
    }

    private void AssignIds(SceneObject obj)
    {
        // Counts from 1, as TemplateBuilder reads 0 as no id. A root with a transform and one
        // component takes 1 to 3, and its first child 4.
        _ids[obj] = ++_nextId;
        foreach (var c in obj.Components)
            if (!c.IsDestroyed) _ids[c] = ++_nextId;
        foreach (var child in obj.Children)
            if (!child.IsDestroyed) AssignIds(child);
    }

    private TemplateNode CaptureNode(SceneObject obj)
    {
        var t = obj.Transform;
        var node = new TemplateNode
        {
            Id = _ids[obj],
            Name = obj.Name,
            Active = obj.ActiveSelf,
            Layer = obj.Layer,
            Position = t.LocalPosition,
            Rotation = t.LocalRotation,
            Scale = t.LocalScale,
            Transform = CaptureComponent(t),
        };
        // The transform is already in node.Transform; listed here too, it would be added to the
        // copy a second time.
        foreach (var c in obj.Components)
            if (!c.IsDestroyed && c is not Transform) node.Components.Add(CaptureComponent(c));
        foreach (var child in obj.Children)
            if (!child.IsDestroyed) node.Children.Add(CaptureNode(child));
        return node;
    }

    private TemplateComponent CaptureComponent(Component c)
    {
        var result = new TemplateComponent(c.GetType()) { Id = _ids[c] };
        if (c is Behaviour b) result.Enabled = b.Enabled;
        // Null values are stored as well, so a copy gets null even where the component's
        // initialiser sets something else.
        foreach (var slot in FieldTable.For(c.GetType()).Fields)
            result.Fields.Add(new TemplateFieldValue(slot, CaptureValue(slot.Get(c), slot.Kind, 0)));
        return result;
    }

    private object? CaptureValue(object? value, ValueKind kind, int depth)
    {
        if (value is null) return null;
        if (depth > MaxDepth) throw new TemplateException("field values are nested too deeply (a cycle?) to copy");
        switch (kind)
        {
            case ValueKind.ObjectRef:
            case ValueKind.ComponentRef:
            {
                var target = (EngineObject)value;
                if (target.IsDestroyed) return null;
                // A target outside the tree has no id and is kept as the live object, which every
                // copy then shares.
                return _ids.TryGetValue(target, out var id) ? new TemplateRef(id) : target;
            }
            case ValueKind.Array:
            case ValueKind.List:
            {
                var list = (IList)value;
                var elementKind = FieldTable.KindOf(FieldTable.ElementType(value.GetType()))!.Value;
                var items = new object?[list.Count];
                for (var i = 0; i < items.Length; i++) items[i] = CaptureValue(list[i], elementKind, depth + 1);
                return new TemplateList(value.GetType(), items);
            }
            case ValueKind.Record:
            {
                // Uses the runtime type, so a subclass instance in a base-typed field keeps its
                // extra fields.
                var table = FieldTable.For(value.GetType());
                var fields = new TemplateFieldValue[table.Fields.Length];
                for (var i = 0; i < fields.Length; i++)
                {
                    var slot = table.Fields[i];
                    fields[i] = new TemplateFieldValue(slot, CaptureValue(slot.Get(value), slot.Kind, depth + 1));
                }
                return new TemplateRecord(value.GetType(), fields);
            }
            default:
                return value;
        }
    }
}
