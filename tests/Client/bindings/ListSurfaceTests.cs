using Engine;
using Engine.UI;

namespace Client.Tests.Bindings;

/// <summary>
/// Lists and arrays as the client's scripts get them: the exported list types in full, every other list
/// (a scene object's children, a mini-game's clear list) through the list interface for reading, arrays
/// with their length; all indexed from 0.
/// </summary>
public sealed class ListSurfaceTests : BinderTest
{
    public ListSurfaceTests() : base(samples: false)
    {
        var root = new SceneObject("root");
        new SceneObject("first").SetParent(root);
        new SceneObject("second").SetParent(root);
        State.SetGlobal("root", root);
        State.SetGlobal("box", new SceneObject("box", new RectTransform()).Transform);
        State.SetGlobal("nodes", new SceneObject[2]);
        State.SetGlobal("flags", new bool[] { true });
        Lua("""
            kids = root.Children
            objects = System.Collections.Generic.List_System_Object.New()
            objects:Add('a')
            objects:Add(2)
            numbers = System.Collections.Generic.List_System_Int32.New()
            numbers:Add(4)
            """);
    }

    [Theory]
    [InlineData("objects[0] = 'b' return objects[0] .. objects[1] .. objects:IndexOf(2) .. objects.Count", "b212")]
    [InlineData("numbers[0] = 9.5 return numbers[0] + numbers.Count", 10.0)]
    [InlineData("return kids.Count .. ':' .. kids[0].Name .. ':' .. kids[1].Name", "2:first:second")]
    [InlineData("return kids:IndexOf(kids[1]) == 1 and kids:Contains(kids[0]) and not kids:Contains(root)", true)]
    [InlineData("return kids:GetType():ToString()", "System.Collections.Generic.List`1[Engine.SceneObject]")]
    // a list of a type not exported is lent for reading: nothing that would reshape it
    [InlineData("return kids.Add == nil and kids.Clear == nil and kids.RemoveAt == nil and kids.IsReadOnly == nil", true)]
    [InlineData("local c = box:GetWorldCorners() c[1] = {x = 1, y = 2, z = 3} return c.Length .. ':' .. c[1].y", "4:2")]
    [InlineData("nodes[1] = root nodes[0] = nil return nodes[0] == nil and nodes[1] == root", true)]
    public void Lists_and_arrays_give_their_size_and_elements_from_0(string code, object expected) =>
        Assert.Equal(expected, Lua(code));

    [Theory]
    [InlineData("kids[0] = root", "the elements of System.Collections.IList are read-only")]
    [InlineData("local v = kids[2]", "Index was out of range")]
    [InlineData("numbers[0] = 'x'", "invalid value for System.Collections.Generic.List_System_Int32[] (number expected, got string)")]
    [InlineData("box:GetWorldCorners()[0] = 5", "invalid value for System.Array[] (Vector3 expected, got number)")]
    // an array of another element type takes only values of that type, and nil only where an element can be null
    [InlineData("nodes[0] = 'x'", "invalid value for System.Array[] (Engine.SceneObject expected, got string)")]
    [InlineData("nodes[0] = box", "invalid value for System.Array[] (Engine.SceneObject expected, got Engine.UI.RectTransform)")]
    [InlineData("flags[0] = 1", "invalid value for System.Array[] (System.Boolean expected, got number)")]
    [InlineData("flags[0] = nil", "invalid value for System.Array[] (System.Boolean expected, got nil)")]
    public void A_write_a_list_refuses_is_a_script_error(string code, string message) =>
        Assert.Contains(message, ErrorOf(code));
}
