/*
 * Checks templates, the JSON form of a tree of scene objects, through their whole life: parsing,
 * instantiating, writing back, cloning live trees and refusing faulty input. Door carries fields
 * of many kinds, and DoorJson fills them, so one template exercises value conversion, reference
 * remapping and the moment of waking together. Parse does the checking, so faults surface there
 * and not at Instantiate. Clone works from live objects and can therefore keep references that the
 * stored form cannot express.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public enum DoorKind { Plain, Sliding }

/// <summary>
/// A plain class, not a component, so a template stores it in place within the list. Widget has the
/// base type Component and can therefore point at a door or a transform alike.
/// </summary>
public sealed class BindPair
{
    public string Name = "";
    public Component? Widget;
}

public struct Range
{
    public float Min;
    public float Max;
}

public sealed class Door : Behaviour
{
    public float Speed;
    public int Count;
    /// <summary>
    /// Tested with 9007199254740993, which is 2^53 + 1: a double cannot hold it, so reading numbers
    /// through double would give ...992.
    /// </summary>
    public long Big;
    public string? Label;
    public bool Locked;
    public DoorKind Kind;
    public Vector2 Size;
    public Color Tint;
    public Range Limits;
    public SceneObject? Hinge;
    public Door? Twin;
    public Transform? HingeTransform;
    public List<BindPair> Bindings = new();
    public int[] Steps = [];
    /// <summary>
    /// A private field takes part because of TemplateField; the Secret property lets the tests read
    /// it.
    /// </summary>
    [TemplateField] private int _secret;
    /// <summary>
    /// The JSON offers 5 for this field, yet copies must keep 0.
    /// </summary>
    [NonSerialized] public int NotStored;
    public Action? NotStorable;

    public int Secret { get => _secret; set => _secret = value; }

    /// <summary>What the fields held when the door woke: a template fills every field before waking.</summary>
    [NonSerialized] public string SeenAtAwake = "";

    /// <summary>
    /// Records Speed and Hinge as they stand at waking: "2.5/Hinge" if the fields were filled
    /// first, "0/none" if they were not.
    /// </summary>
    protected override void Awake() => SeenAtAwake = Speed + "/" + (Hinge?.Name ?? "none");
}

/// <summary>
/// Chosen through a node's "transform" entry; naming it under "components" is refused.
/// </summary>
public sealed class WideTransform : Transform
{
    public float Width;
}

public class TemplateTests : EngineTest
{
    /// <summary>
    /// Ids 1 and 3 are nodes, 2 and 4 are doors. A ref is resolved by the type of the field: 3
    /// gives the scene object for Hinge but that object's transform for HingeTransform. Twin refers
    /// to the very door that holds it. "Removed" matches no field of Door and must be passed over
    /// without an error.
    /// </summary>
    private const string DoorJson = """
    {
      "id": 1, "name": "Door", "layer": 5,
      "position": [1, 2, 3], "scale": [2, 2, 2],
      "transform": { "type": "Engine.Tests.WideTransform", "fields": { "Width": 4.5 } },
      "components": [
        { "type": "Engine.Tests.Door", "id": 2, "fields": {
            "Speed": 2.5, "Count": 3, "Big": 9007199254740993, "Label": "门", "Locked": true, "Kind": "Sliding",
            "Size": [3, 4], "Tint": [1, 0.5, 0, 1], "Limits": { "Min": -1, "Max": 1 },
            "Hinge": { "ref": 3 }, "Twin": { "ref": 2 }, "HingeTransform": { "ref": 3 },
            "Bindings": [ { "Name": "knob", "Widget": { "ref": 4 } } ],
            "Steps": [1, 2, 3], "_secret": 7, "NotStored": 5, "Removed": 1
        } }
      ],
      "children": [
        { "id": 3, "name": "Hinge", "active": false, "children": [ { "name": "Pin" } ] },
        { "name": "Knob", "components": [ { "type": "Engine.Tests.Door", "id": 4, "enabled": false } ] }
      ]
    }
    """;

    [Fact]
    public void Instantiate_copies_fields_remaps_references_and_wakes_after_filling()
    {
        var parent = new SceneObject("parent");
        // Moves the parent so that the template's position is seen to be local: 1 + 100 gives a
        // world x of 101.
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var template = Template.Parse(DoorJson);

        var a = template.Instantiate(parent);
        var b = template.Instantiate(parent);

        // Both copies are checked against their own children, so a reference left pointing into
        // the other copy fails Assert.Same.
        foreach (var copy in new[] { a, b })
        {
            var door = copy.GetComponent<Door>()!;
            var hinge = copy.FindChild("Hinge")!;
            var knob = copy.FindChild("Knob")!.GetComponent<Door>()!;
            Assert.Same(parent, copy.Parent);
            Assert.Equal(5, copy.Layer);
            Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
            Assert.Equal(new Vector3(101, 2, 3), copy.Transform.Position);
            Assert.Equal(4.5f, Assert.IsType<WideTransform>(copy.Transform).Width);
            Assert.Equal((2.5f, 3, 9007199254740993L, "门", true, DoorKind.Sliding), (door.Speed, door.Count, door.Big, door.Label, door.Locked, door.Kind));
            Assert.Equal((new Vector2(3, 4), new Color(1, 0.5f, 0, 1), -1f, 1f), (door.Size, door.Tint, door.Limits.Min, door.Limits.Max));
            Assert.Same(hinge, door.Hinge);
            Assert.Same(door, door.Twin);
            Assert.Same(hinge.Transform, door.HingeTransform);
            Assert.Same(knob, Assert.Single(door.Bindings).Widget);
            Assert.Equal([1, 2, 3], door.Steps);
            Assert.Equal(7, door.Secret);
            Assert.Equal(0, door.NotStored);
            Assert.Equal("2.5/Hinge", door.SeenAtAwake);
            Assert.False(hinge.ActiveSelf);
            Assert.NotNull(hinge.FindChild("Pin"));
            Assert.False(knob.Enabled);
            // Awake has run although the component is disabled, because its object is active. This
            // door has no stored fields, hence "0/none".
            Assert.True(knob.IsActiveAndEnabled == false && knob.SeenAtAwake == "0/none");
        }
        // Copies share nothing mutable.
        a.GetComponent<Door>()!.Bindings.Clear();
        a.GetComponent<Door>()!.Steps[0] = 99;
        Assert.Single(b.GetComponent<Door>()!.Bindings);
        Assert.Equal(1, b.GetComponent<Door>()!.Steps[0]);
    }

    [Fact]
    public void A_template_survives_a_round_trip_through_its_stored_form()
    {
        var first = Template.Parse(DoorJson);
        var again = Template.Parse(first.ToJson(indented: true));
        // Compares the two written forms with each other, since DoorJson is laid out by hand and
        // would not match as text.
        Assert.Equal(first.ToJson(), again.ToJson());
        var door = again.Instantiate().GetComponent<Door>()!;
        Assert.Equal("门", door.Label);
        Assert.Equal(DoorKind.Sliding, door.Kind);
    }

    [Fact]
    public void Cloning_a_live_tree_points_inner_references_at_the_copy_and_keeps_outer_ones()
    {
        var outside = new SceneObject("outside");
        var original = Template.Parse(DoorJson).Instantiate();
        var door = original.GetComponent<Door>()!;
        // The changes from here on are made after instantiating, so the clone has to read the live
        // objects and not the parsed template.
        door.Speed = 9;
        // The transform belongs to no object in the cloned tree, so there is no counterpart in the
        // copy to point at.
        door.Bindings.Add(new BindPair { Name = "out", Widget = outside.Transform });
        original.SetActive(false);

        var copy = Template.Clone(original);

        var copied = copy.GetComponent<Door>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(9, copied.Speed);
        Assert.Same(copy.FindChild("Hinge"), copied.Hinge);
        Assert.Same(outside.Transform, copied.Bindings[1].Widget);
        Assert.NotSame(door, copied);
        Assert.Equal("", copied.SeenAtAwake); // inactive copies do not wake
        // A live outside reference has no id within the tree, so the stored form cannot express it
        // and writing fails, although Clone accepts it.
        Assert.Throws<TemplateException>(() => Template.FromObject(original).ToJson());
    }

    /// <summary>
    /// Each row pairs a fault with a fragment of its message. Some faults need the target type: 1.5
    /// is valid JSON but no int, and 99999999999 is whole but beyond int's range. Others need the
    /// whole tree: ref 9 finds no id, id 1 occurs twice, and ref 2 finds a node that has no Door
    /// for Twin.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("""{"components":[{"type":"No.Such.Type"}]}""", "unknown component type")]
    [InlineData("""{"components":[{"type":"Engine.Tests.WideTransform"}]}""", "is a transform")]
    [InlineData("""{"components":[{"type":"Engine.Tests.Door","fields":{"Count":1.5}}]}""", "whole number")]
    [InlineData("""{"components":[{"type":"Engine.Tests.Door","fields":{"Count":99999999999}}]}""", "does not fit")]
    [InlineData("""{"components":[{"type":"Engine.Tests.Door","fields":{"Kind":"Revolving"}}]}""", "not a value of DoorKind")]
    [InlineData("""{"components":[{"type":"Engine.Tests.Door","fields":{"Size":[1]}}]}""", "array of 2 numbers")]
    [InlineData("""{"components":[{"type":"Engine.Tests.Door","fields":{"Hinge":{"ref":9}}}]}""", "no node or component has id 9")]
    [InlineData("""{"id":1,"components":[{"type":"Engine.Tests.Door","fields":{"Twin":{"ref":1}}}],"children":[{"id":1}]}""", "used twice")]
    [InlineData("""{"id":1,"children":[{"id":2}],"components":[{"type":"Engine.Tests.Door","fields":{"Twin":{"ref":2}}}]}""", "has no component of type Engine.Tests.Door")]
    [InlineData("""{"layer":40}""", "0 to 31")]
    public void Faulty_templates_are_refused_with_the_place_named(string json, string expected)
    {
        var e = Assert.Throws<TemplateException>(() => Template.Parse(json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Only_component_types_can_be_named()
    {
        // FileInfo is a real type but no component, so the lookup answers null and a template
        // cannot name it.
        Assert.Null(ComponentTypes.Find("System.IO.FileInfo"));
        Assert.Equal(typeof(Door), ComponentTypes.Find("Engine.Tests.Door"));
    }

    /// <summary>
    /// A record compares by value, so the test can match the parsed Sprite against a newly made
    /// AssetRef.
    /// </summary>
    public sealed record AssetRef(string Path);

    public sealed class Picture : Behaviour
    {
        public AssetRef? Sprite;
    }

    [Fact]
    public void Registered_value_types_are_stored_through_their_functions()
    {
        // Has to come before Parse, which checks field values and must know how to turn the plain
        // string into an AssetRef.
        Template.RegisterValueType<AssetRef>(e => new AssetRef(e.GetString()!), (w, v) => w.WriteStringValue(v.Path));
        // A nested type is named with "+" between outer and inner type, as in reflection.
        var json = """{"name":"p","components":[{"type":"Engine.Tests.TemplateTests+Picture","fields":{"Sprite":"ui/icon.png"}}]}""";
        var template = Template.Parse(json);
        Assert.Equal(new AssetRef("ui/icon.png"), template.Instantiate().GetComponent<Picture>()!.Sprite);
        Assert.Contains("\"Sprite\":\"ui/icon.png\"", template.ToJson());
    }
}
