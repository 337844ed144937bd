/*
 * Serialises a template node tree to UTF-8 JSON by recursing from nodes through components to
 * field values. Node and component properties that hold their usual value are left out, which
 * keeps the output small and relies on the reader starting from the same values. Field values are
 * written according to the kind in their slot, and each must already be boxed in the form that
 * kind expects. Ids and references are written as they stand, without checking that they match;
 * that check happens on reading.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>Writes a template's node tree in its JSON form (the form <see cref="TemplateReader"/> reads).</summary>
internal static class TemplateWriter
{
    public static byte[] Write(TemplateNode root, bool indented)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it on disposal, so this inner block must end
        // before the stream is copied. Otherwise the end of the JSON would be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
            WriteNode(w, root);
        return stream.ToArray();
    }

    /// <summary>
    /// Each value tested here must equal the initial value of a new TemplateNode, since that is
    /// what the reader keeps for an absent property. Changing a default on one side only would
    /// silently alter templates on a round trip.
    /// </summary>
    private static void WriteNode(Utf8JsonWriter w, TemplateNode node)
    {
        w.WriteStartObject();
        if (node.Id != 0) w.WriteNumber("id", node.Id);
        w.WriteString("name", node.Name);
        if (!node.Active) w.WriteBoolean("active", false);
        if (node.Layer != 0) w.WriteNumber("layer", node.Layer);
        if (node.Position != Vector3.Zero) { w.WritePropertyName("position"); WriteFixed(w, node.Position); }
        if (node.Rotation != Quaternion.Identity) { w.WritePropertyName("rotation"); WriteFixed(w, node.Rotation); }
        if (node.Scale != Vector3.One) { w.WritePropertyName("scale"); WriteFixed(w, node.Scale); }
        var t = node.Transform;
        // Position, rotation and scale belong to the node, so a plain Transform without id or
        // fields has nothing more to say and is left out. The reader then keeps the new node's own
        // transform.
        if (t.Type != typeof(Transform) || t.Id != 0 || t.Fields.Count > 0)
        {
            w.WritePropertyName("transform");
            WriteComponent(w, t);
        }
        if (node.Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in node.Components) WriteComponent(w, c);
            w.WriteEndArray();
        }
        if (node.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in node.Children) WriteNode(w, child);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter w, TemplateComponent c)
    {
        w.WriteStartObject();
        w.WriteString("type", ComponentTypes.NameOf(c.Type));
        if (c.Id != 0) w.WriteNumber("id", c.Id);
        // Written only when false. The reader refuses `enabled` on anything but a behaviour, so
        // writing true for every component would make other components unreadable.
        if (!c.Enabled) w.WriteBoolean("enabled", false);
        if (c.Fields.Count > 0)
        {
            w.WritePropertyName("fields");
            WriteFields(w, c.Fields);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Used for components and for nested records. The slot supplies the name, type and kind, so
    /// the value needs no type information in the JSON.
    /// </summary>
    private static void WriteFields(Utf8JsonWriter w, IEnumerable<TemplateFieldValue> fields)
    {
        w.WriteStartObject();
        foreach (var (slot, value) in fields)
        {
            w.WritePropertyName(slot.Name);
            WriteValue(w, slot.Type, slot.Kind, value);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, Type type, ValueKind kind, object? value)
    {
        // Handles null for all kinds at once, so the casts below only meet real values. An empty
        // list is still written as `[]` and stays distinct from null.
        if (value is null) { w.WriteNullValue(); return; }
        switch (kind)
        {
            case ValueKind.Bool: w.WriteBooleanValue((bool)value); break;
            case ValueKind.String: w.WriteStringValue((string)value); break;
            case ValueKind.Integer:
                // A ulong can exceed the long range: 18446744073709551615 would overflow in
                // Convert.ToInt64. The other built-in integer types up to 64 bits fit a long.
                if (value is ulong u) w.WriteNumberValue(u);
                else w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ValueKind.Float:
                // Unboxing needs the exact type, hence the two branches. Writing a float as a
                // float also keeps its short form, 0.1 rather than 0.10000000149011612.
                if (value is double d) w.WriteNumberValue(d);
                else w.WriteNumberValue((float)value);
                break;
            case ValueKind.Enum: w.WriteStringValue(value.ToString()); break;
            case ValueKind.Vector2:
            case ValueKind.Vector3:
            case ValueKind.Vector4:
            case ValueKind.Quaternion:
            case ValueKind.Color:
                WriteFixed(w, value);
                break;
            case ValueKind.ObjectRef:
            case ValueKind.ComponentRef:
                // Only a TemplateRef carries an id that can be stored. Any other object here
                // aborts the whole write, and Write returns no bytes.
                if (value is not TemplateRef r)
                    throw new TemplateException("a field refers to an object outside the template; such a template cannot be stored");
                w.WriteStartObject();
                w.WriteNumber("ref", r.Id);
                w.WriteEndObject();
                break;
            case ValueKind.Array:
            case ValueKind.List:
            {
                var list = (TemplateList)value;
                // Element type and kind come from the declared list type, as in the reader, so
                // they are looked up once and not per item.
                var elementType = FieldTable.ElementType(type);
                var elementKind = FieldTable.KindOf(elementType)!.Value;
                w.WriteStartArray();
                foreach (var item in list.Items) WriteValue(w, elementType, elementKind, item);
                w.WriteEndArray();
                break;
            }
            case ValueKind.Record:
                WriteFields(w, ((TemplateRecord)value).Fields);
                break;
            case ValueKind.Registered:
                // The property name or array start is already written, so the registered writer
                // must emit exactly one complete JSON value.
                FieldTable.RegisteredFor(type).Write(w, value);
                break;
        }
    }

    /// <summary>
    /// The order of the numbers must match the order in which TemplateReader.ReadFixed consumes
    /// them; a quaternion has W last.
    /// </summary>
    private static void WriteFixed(Utf8JsonWriter w, object value)
    {
        w.WriteStartArray();
        switch (value)
        {
            case Vector2 v: w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); break;
            case Vector3 v: w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); break;
            case Vector4 v: w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteNumberValue(v.W); break;
            case Quaternion q: w.WriteNumberValue(q.X); w.WriteNumberValue(q.Y); w.WriteNumberValue(q.Z); w.WriteNumberValue(q.W); break;
            case Color c: w.WriteNumberValue(c.R); w.WriteNumberValue(c.G); w.WriteNumberValue(c.B); w.WriteNumberValue(c.A); break;
        }
        w.WriteEndArray();
    }
}
