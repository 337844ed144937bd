/*
 * Turns UTF-8 JSON into a tree of template nodes, or a single JSON object into a record. A private
 * reader instance lives for one call and collects declared ids and references while the recursive
 * methods descend from node to component to field value. References are checked only after the
 * whole input has been read, because one may point at an id that appears later. Each method
 * carries the path of its element in `where`, so a failure names its place, for example
 * `$.children[0].components[1].type`. Failed checks throw TemplateException, and no partial tree
 * is returned.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>Reads the JSON form of a template into its node tree, checking every id and reference.</summary>
internal sealed class TemplateReader
{
    /// <summary>
    /// Caps node nesting and value nesting, which are counted separately, each from 0. The JSON
    /// parser gets four times this, 256, because one node level costs two JSON levels, the
    /// `children` array and the object in it: a node at depth 64 already sits at JSON depth 129,
    /// before its components and fields.
    /// </summary>
    private const int MaxDepth = 64;

    // Id -> the type it names (a node's id maps to typeof(SceneObject)); used to check references.
    private readonly Dictionary<int, (Type Type, TemplateNode Node)> _ids = new();
    /// <summary>
    /// Filled by Reference and worked off by CheckReferences. Target is the declared type of the
    /// field or list element that holds the reference, and Where is kept so that a late failure can
    /// still name its place.
    /// </summary>
    private readonly List<(TemplateRef Ref, Type Target, string Where)> _refs = new();

    /// <summary>
    /// Parsing errors are rethrown as TemplateException, so callers handle one exception type for
    /// both bad JSON and bad content.
    /// </summary>
    public static TemplateNode Read(ReadOnlySpan<byte> utf8Json)
    {
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(utf8Json, new JsonReaderOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = MaxDepth * 4,
            });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            throw new TemplateException("template is not valid JSON: " + e.Message, e);
        }
        // The document is disposed on return, so nothing in the finished tree may hold on to a
        // JsonElement. This binds the registered readers called from ReadValue too.
        using (doc)
        {
            var self = new TemplateReader();
            var root = self.ReadNode(doc.RootElement, "$", 0);
            self.CheckReferences();
            return root;
        }
    }

    /// <summary>Reads the stored fields of a plain object of <paramref name="type"/>; references to nodes are refused.</summary>
    public static TemplateRecord ReadRecord(JsonElement fields, Type type)
    {
        // This instance never declares an id, so CheckReferences fails on any non-null reference
        // found in the fields. Null references pass.
        var self = new TemplateReader();
        var record = new TemplateRecord(type, self.ReadFields(fields, type, "$", 0).ToArray());
        self.CheckReferences();
        return record;
    }

    /// <summary>
    /// Absent properties leave the new node's initial values in place, and unknown property names
    /// are ignored. The root has depth 0, so depth 64 is the deepest accepted.
    /// </summary>
    private TemplateNode ReadNode(JsonElement e, string where, int depth)
    {
        if (depth > MaxDepth) throw new TemplateException(where + ": the object tree is nested too deeply");
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateException(where + ": a node must be a JSON object");
        var node = new TemplateNode();
        if (e.TryGetProperty("name", out var name)) node.Name = String(name, where + ".name");
        if (e.TryGetProperty("active", out var active)) node.Active = Bool(active, where + ".active");
        if (e.TryGetProperty("layer", out var layer))
        {
            node.Layer = Int(layer, where + ".layer");
            // The cast to uint tests both ends at once: -1 becomes 4294967295 and is refused like
            // 32.
            if ((uint)node.Layer > 31) throw new TemplateException(where + ".layer: must be 0 to 31");
        }
        if (e.TryGetProperty("position", out var p)) node.Position = (Vector3)ReadFixed(p, ValueKind.Vector3, where + ".position");
        if (e.TryGetProperty("rotation", out var r)) node.Rotation = (Quaternion)ReadFixed(r, ValueKind.Quaternion, where + ".rotation");
        if (e.TryGetProperty("scale", out var s)) node.Scale = (Vector3)ReadFixed(s, ValueKind.Vector3, where + ".scale");
        // The id is registered before the node's components have been read, so its entry points to
        // a node that is still being filled. That is harmless only because CheckReferences runs
        // after the whole tree is done.
        if (e.TryGetProperty("id", out var id)) node.Id = DeclareId(id, typeof(SceneObject), node, where + ".id");

        if (e.TryGetProperty("transform", out var t))
        {
            node.Transform = ReadComponent(t, node, where + ".transform", isTransform: true);
        }
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new TemplateException(where + ".components: must be an array");
            var i = 0;
            foreach (var c in comps.EnumerateArray())
                node.Components.Add(ReadComponent(c, node, where + ".components[" + i++ + "]", isTransform: false));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new TemplateException(where + ".children: must be an array");
            var i = 0;
            foreach (var c in children.EnumerateArray())
                node.Children.Add(ReadNode(c, where + ".children[" + i++ + "]", depth + 1));
        }
        return node;
    }

    /// <summary>
    /// Resolves the type first, since the checks on `enabled` and the field lookup depend on it.
    /// Only a transform may leave out `type`, in which case it is a plain Transform.
    /// </summary>
    private TemplateComponent ReadComponent(JsonElement e, TemplateNode node, string where, bool isTransform)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateException(where + ": a component must be a JSON object");
        Type type;
        if (e.TryGetProperty("type", out var typeName))
        {
            var text = String(typeName, where + ".type");
            type = ComponentTypes.Find(text) ?? throw new TemplateException(where + ".type: unknown component type '" + text + "'");
        }
        else if (isTransform)
        {
            type = typeof(Transform);
        }
        else
        {
            throw new TemplateException(where + ": a component needs a \"type\"");
        }
        // Both directions are refused: a non-transform given as `transform`, and a transform
        // listed in `components`. This keeps a node to the single transform in its own slot.
        var isTransformType = typeof(Transform).IsAssignableFrom(type);
        if (isTransform != isTransformType)
            throw new TemplateException(where + ".type: '" + type.FullName + (isTransform ? "' is not a transform type" : "' is a transform; give it as the node's \"transform\""));
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new TemplateException(where + ".type: '" + type.FullName + "' has no parameterless constructor");

        var component = new TemplateComponent(type);
        if (e.TryGetProperty("id", out var id)) component.Id = DeclareId(id, type, node, where + ".id");
        if (e.TryGetProperty("enabled", out var enabled))
        {
            // The mere presence of `enabled` is refused on other types, even when it is true.
            if (!typeof(Behaviour).IsAssignableFrom(type)) throw new TemplateException(where + ".enabled: only behaviours can be disabled");
            component.Enabled = Bool(enabled, where + ".enabled");
        }
        if (e.TryGetProperty("fields", out var fields))
            component.Fields.AddRange(ReadFields(fields, type, where + ".fields", 0));
        return component;
    }

    /// <summary>
    /// Serves components and records alike. The value of a skipped field is not looked at, so it
    /// cannot raise an error and references inside it are not recorded.
    /// </summary>
    private List<TemplateFieldValue> ReadFields(JsonElement e, Type type, string where, int depth)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateException(where + ": fields must be a JSON object");
        var table = FieldTable.For(type);
        var values = new List<TemplateFieldValue>();
        foreach (var property in e.EnumerateObject())
        {
            // A field the type no longer has is skipped, so older templates keep loading.
            var slot = table.Find(property.Name);
            if (slot is null) continue;
            values.Add(new TemplateFieldValue(slot, ReadValue(property.Value, slot.Type, slot.Kind, where + "." + property.Name, depth)));
        }
        return values;
    }

    /// <summary>
    /// Picks the reader by the slot's kind, not by the shape of the JSON. Depth grows by one for a
    /// list element and by one for a record's fields: a list of records at depth 0 has its elements
    /// at 1 and their fields at 2.
    /// </summary>
    private object? ReadValue(JsonElement e, Type type, ValueKind kind, string where, int depth)
    {
        if (depth > MaxDepth) throw new TemplateException(where + ": nested too deeply");
        switch (kind)
        {
            case ValueKind.Bool: return Bool(e, where);
            case ValueKind.String: return e.ValueKind == JsonValueKind.Null ? null : String(e, where);
            case ValueKind.Integer: return Integer(e, type, where);
            case ValueKind.Float:
                if (e.ValueKind != JsonValueKind.Number) throw new TemplateException(where + ": expected a number");
                // The cast to object keeps a float boxed as a float. Without it the conditional
                // would widen both branches to double, and TemplateWriter's unboxing to float
                // would throw.
                return type == typeof(double) ? e.GetDouble() : (object)e.GetSingle();
            case ValueKind.Enum: return EnumValue(e, type, where);
            case ValueKind.Vector2:
            case ValueKind.Vector3:
            case ValueKind.Vector4:
            case ValueKind.Quaternion:
            case ValueKind.Color:
                return ReadFixed(e, kind, where);
            case ValueKind.ObjectRef:
            case ValueKind.ComponentRef:
                return Reference(e, type, where);
            case ValueKind.Array:
            case ValueKind.List:
                return ReadList(e, type, where, depth);
            case ValueKind.Record:
                // A value type cannot be null, so null becomes a record with no stored fields.
                if (e.ValueKind == JsonValueKind.Null) return type.IsValueType ? new TemplateRecord(type, []) : null;
                return new TemplateRecord(type, ReadFields(e, type, where, depth + 1).ToArray());
            case ValueKind.Registered:
                // Foreign exceptions are wrapped to add the path, while a TemplateException passes
                // through unchanged.
                try { return FieldTable.RegisteredFor(type).Read(e); }
                catch (Exception ex) when (ex is not TemplateException) { throw new TemplateException(where + ": " + ex.Message, ex); }
            default:
                throw new TemplateException(where + ": unsupported value");
        }
    }

    private TemplateList? ReadList(JsonElement e, Type type, string where, int depth)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw new TemplateException(where + ": expected an array");
        var elementType = FieldTable.ElementType(type);
        // Assumes that a type classed as a list has an element type with a known kind; otherwise
        // `.Value` throws.
        var elementKind = FieldTable.KindOf(elementType)!.Value;
        var items = new object?[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items[i] = ReadValue(item, elementType, elementKind, where + "[" + i + "]", depth + 1);
            i++;
        }
        return new TemplateList(type, items);
    }

    /// <summary>
    /// Returns only the id, unresolved, and queues it for CheckReferences. An id of 0 or below gets
    /// past here but fails there, because DeclareId never registers one.
    /// </summary>
    private TemplateRef? Reference(JsonElement e, Type target, string where)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var id))
            throw new TemplateException(where + ": a reference must be null or {\"ref\": id}");
        var r = new TemplateRef(Int(id, where + ".ref"));
        _refs.Add((r, target, where));
        return r;
    }

    /// <summary>
    /// Nodes and components share one set of ids, so a component cannot reuse a node's id. Zero is
    /// refused because TemplateWriter takes an id of 0 to mean that there is none.
    /// </summary>
    private int DeclareId(JsonElement e, Type type, TemplateNode node, string where)
    {
        var id = Int(e, where);
        if (id <= 0) throw new TemplateException(where + ": ids must be positive");
        if (!_ids.TryAdd(id, (type, node))) throw new TemplateException(where + ": id " + id + " is used twice");
        return id;
    }

    private void CheckReferences()
    {
        foreach (var (r, target, where) in _refs)
        {
            if (!_ids.TryGetValue(r.Id, out var found)) throw new TemplateException(where + ": no node or component has id " + r.Id);
            // A field of type SceneObject accepts any declared id, a component's as well as a
            // node's.
            if (target == typeof(SceneObject)) continue;
            // A component field may name a node instead of a component, provided that the node's
            // transform or one of its components fits. A Transform field pointing at a node's id
            // therefore passes through the node's own transform.
            if (found.Type == typeof(SceneObject))
            {
                var node = found.Node;
                var has = target.IsAssignableFrom(node.Transform.Type) || node.Components.Any(c => target.IsAssignableFrom(c.Type));
                if (!has) throw new TemplateException(where + ": node " + r.Id + " has no component of type " + target.FullName);
            }
            else if (!target.IsAssignableFrom(found.Type))
            {
                throw new TemplateException(where + ": id " + r.Id + " is a " + found.Type.FullName + ", not a " + target.FullName);
            }
        }
    }

    /// <summary>
    /// Returns a boxed value whose type follows `kind`, so callers that unbox must cast to the
    /// matching type. Kinds other than Vector2 and Vector3 take four numbers.
    /// </summary>
    private static object ReadFixed(JsonElement e, ValueKind kind, string where)
    {
        var n = kind switch { ValueKind.Vector2 => 2, ValueKind.Vector3 => 3, _ => 4 };
        // The exact length check also keeps the index below within the four-element buffer.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n)
            throw new TemplateException(where + ": expected an array of " + n + " numbers");
        Span<float> v = stackalloc float[4];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw new TemplateException(where + "[" + i + "]: expected a number");
            v[i++] = item.GetSingle();
        }
        return kind switch
        {
            ValueKind.Vector2 => new Vector2(v[0], v[1]),
            ValueKind.Vector3 => new Vector3(v[0], v[1], v[2]),
            ValueKind.Vector4 => new Vector4(v[0], v[1], v[2], v[3]),
            ValueKind.Quaternion => new Quaternion(v[0], v[1], v[2], v[3]),
            _ => new Color(v[0], v[1], v[2], v[3]),
        };
    }

    /// <summary>
    /// Goes through decimal because it holds the full long and ulong ranges exactly. A value of 3.0
    /// is accepted and 2.5 is refused; 300 for a byte field overflows in the conversion and is
    /// reported as not fitting.
    /// </summary>
    private static object Integer(JsonElement e, Type type, string where)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDecimal(out var d) || decimal.Truncate(d) != d)
            throw new TemplateException(where + ": expected a whole number");
        try { return Convert.ChangeType(d, type, System.Globalization.CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw new TemplateException(where + ": " + d + " does not fit a " + type.Name); }
    }

    private static object EnumValue(JsonElement e, Type type, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // Names are case-sensitive. TryParse also takes comma-separated names and digits in a
            // string, which is what ToString yields for combined flags and unnamed values, so
            // TemplateWriter's output reads back.
            if (Enum.TryParse(type, e.GetString(), ignoreCase: false, out var parsed)) return parsed!;
            throw new TemplateException(where + ": '" + e.GetString() + "' is not a value of " + type.Name);
        }
        // A number is converted without checking that the enum defines it.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        throw new TemplateException(where + ": expected an enum name or number");
    }

    private static bool Bool(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new TemplateException(where + ": expected true or false"),
    };

    /// <summary>
    /// Stricter than Integer: a number written as 3.0 is refused here, so ids, layers and
    /// references need plain integer notation.
    /// </summary>
    private static int Int(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw new TemplateException(where + ": expected a 32-bit whole number");

    private static string String(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new TemplateException(where + ": expected a string");
}
