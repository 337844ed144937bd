/*
 * Turns a stored node tree into live objects in separate passes that share two collections.
 * MakeNode creates the objects recursively, noting each one with an id in _made and each component
 * with its stored fields in _fill. Build then walks _fill to set the fields, where Materialize
 * makes the values and Resolve looks references up in _made, and walks it again to call the filled
 * handlers. One builder serves one copy, so ids from different copies never mix.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Builds live objects from a template node tree: objects and components first (under an inactive root,
/// so nothing wakes), then every field value with references resolved to the new objects, then the
/// root is placed under its parent and activated, which wakes the copy.
/// </summary>
internal sealed class TemplateBuilder
{
    private readonly GameEngine _engine;
    private readonly Dictionary<int, EngineObject> _made = new();
    private readonly List<(Component Target, TemplateComponent Source)> _fill = new();

    private TemplateBuilder(GameEngine engine)
    {
        _engine = engine;
    }

    public static SceneObject Build(GameEngine engine, TemplateNode root, SceneObject? parent)
    {
        if (parent is not null && parent.IsDestroyed) throw new ArgumentException("the parent has been destroyed", nameof(parent));
        var builder = new TemplateBuilder(engine);
        var obj = builder.MakeNode(root, parent: null);
        // Runs only after the whole tree exists, because a field may refer to a node that comes
        // later in it.
        foreach (var (target, source) in builder._fill)
        {
            foreach (var (slot, value) in source.Fields)
                slot.Set(target, builder.Materialize(value, slot.Type));
        }
        // A loop of its own, so that a handler can read other components of the copy and find
        // their fields set.
        foreach (var (target, _) in builder._fill)
            if (target is ITemplateFilledHandler filled) filled.OnTemplateFilled();
        if (parent is not null) obj.SetParent(parent);
        // Comes last, so the copy wakes already filled and under its parent; a root stored as
        // inactive stays asleep.
        if (root.Active) obj.SetActive(true);
        return obj;
    }

    /// <summary>Makes a fresh object from a stored record that holds no references (a data asset).</summary>
    public static object BuildRecord(GameEngine engine, TemplateRecord record) => new TemplateBuilder(engine).Materialize(record, record.Type)!;

    private SceneObject MakeNode(TemplateNode node, SceneObject? parent)
    {
        var transform = (Transform)Activator.CreateInstance(node.Transform.Type)!;
        // The root starts inactive so that nothing in the tree wakes before every field is filled.
        var obj = new SceneObject(_engine, node.Name, transform, active: parent is not null && node.Active, parent);
        obj.Layer = node.Layer;
        transform.SetLocalPlacement(node.Position, node.Rotation, node.Scale);
        Remember(node.Id, obj);
        Remember(node.Transform.Id, transform);
        // The transform, then the components, then the children: this order of _fill is what makes
        // handlers run parents first.
        _fill.Add((transform, node.Transform));
        foreach (var c in node.Components)
        {
            var component = obj.AddComponent(c.Type);
            if (component is Behaviour b) b.Enabled = c.Enabled;
            Remember(c.Id, component);
            _fill.Add((component, c));
        }
        foreach (var childNode in node.Children) MakeNode(childNode, obj);
        return obj;
    }

    private void Remember(int id, EngineObject obj)
    {
        // Zero is the default Id and means that none was given, so several parts may carry it and
        // no reference can reach them.
        if (id != 0) _made[id] = obj;
    }

    private object? Materialize(object? value, Type type)
    {
        switch (value)
        {
            case null:
                return null;
            case TemplateRef r:
                return Resolve(r.Id, type);
            case TemplateList list:
            {
                var elementType = FieldTable.ElementType(list.CollectionType);
                if (list.CollectionType.IsArray)
                {
                    var array = Array.CreateInstance(elementType, list.Items.Length);
                    for (var i = 0; i < list.Items.Length; i++) array.SetValue(Materialize(list.Items[i], elementType), i);
                    return array;
                }
                var result = (IList)Activator.CreateInstance(list.CollectionType, list.Items.Length)!;
                foreach (var item in list.Items) result.Add(Materialize(item, elementType));
                return result;
            }
            case TemplateRecord record:
            {
                // Held as object, so a struct stays in one box while its fields are set.
                var instance = Activator.CreateInstance(record.Type)!;
                foreach (var (slot, fieldValue) in record.Fields) slot.Set(instance, Materialize(fieldValue, slot.Type));
                return instance;
            }
            default:
                // Handed over as it is, so copies share registered values and references to
                // objects outside the template.
                return value;
        }
    }

    private object? Resolve(int id, Type type)
    {
        // Throws KeyNotFoundException when no part of the copy has this id.
        var found = _made[id];
        // A component's id also works for a SceneObject field and gives the object that carries
        // the component.
        if (type == typeof(SceneObject)) return found as SceneObject ?? ((Component)found).SceneObject;
        if (found is SceneObject obj) return obj.GetComponent(type);
        return found;
    }
}
