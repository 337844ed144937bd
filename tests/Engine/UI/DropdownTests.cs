/*
 * Drives a dropdown through simulated presses and checks the list it opens, the value it picks and
 * the ways it closes. MakeDropdown assembles the hierarchy by hand from Child and Label, wires it
 * to the component and returns it with a list that records value changes. Each test then presses
 * at screen positions worked out from that fixed layout, so moving or resizing a part there means
 * recomputing the coordinates in the tests.
 */
using System.Numerics;
using Engine.Fonts;
using Engine.UI;

namespace Engine.Tests.UI;

public class DropdownTests : PointerTest
{
    private static RectTransform Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rt = Node(parent, name);
        rt.SetLayout(anchorMin, anchorMax, pivot, size, position);
        return rt;
    }

    private static Text Label(SceneObject parent, string name)
    {
        // Anchors at both corners with a zero size make the label fill its parent. It is no
        // raycast target, so a press on the text reaches the control beneath it.
        var text = Child(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        text.Font = FixedMetricFont.Instance;
        text.RaycastTarget = false;
        return text;
    }

    // A 200 x 40 dropdown at (100, 400); its template hangs below it (300..400), with a 40 high content and item at its top.
    private (Dropdown Dropdown, List<int> Values) MakeDropdown()
    {
        var rt = Box("Dropdown", 100, 400, 200, 40);
        var dropdown = rt.SceneObject.AddComponent<Dropdown>();
        var caption = Label(rt.SceneObject, "Caption");
        var template = Child(rt.SceneObject, "Template", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, 100f), Vector2.Zero);
        template.SceneObject.AddComponent<Image>();
        var content = Child(template.SceneObject, "Content", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, 40f), Vector2.Zero);
        var item = Child(content.SceneObject, "Item", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, 40f), Vector2.Zero);
        item.SceneObject.AddComponent<Image>();
        var check = Child(item.SceneObject, "Check", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), Vector2.Zero).SceneObject.AddComponent<Image>();
        check.RaycastTarget = false;
        var toggle = item.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.ItemText = Label(item.SceneObject, "Item Label");
        dropdown.AddOptions(["A", "B", "C"]);
        var values = new List<int>();
        // Attached after the options are added, so the recorded values cover just what a test does
        // to the dropdown.
        dropdown.OnValueChanged.AddListener(values.Add);
        Frame();
        return (dropdown, values);
    }

    [Fact]
    public void A_click_opens_a_list_of_the_options_and_picking_one_sets_the_value()
    {
        var (dropdown, values) = MakeDropdown();
        Assert.False(dropdown.Template!.SceneObject.ActiveSelf);
        Assert.Equal("A", dropdown.CaptionText!.TextValue);

        // The point lies inside the dropdown's 100..300 by 400..440 area; the press and release
        // together make the click that opens the list.
        Down(150, 420);
        Up(150, 420);
        Assert.True(dropdown.IsExpanded);
        var list = dropdown.SceneObject.FindChild("Dropdown List")!;
        var items = list.GetComponentsInChildren<Toggle>();
        Assert.Equal(["Item 0: A", "Item 1: B", "Item 2: C"], items.Select(t => t.Name));
        Assert.Equal(["A", "B", "C"], items.Select(t => t.SceneObject.FindChild("Item Label")!.GetComponent<Text>()!.TextValue));
        Assert.Equal([true, false, false], items.Select(t => t.IsOn));
        // Items are 40 high and stack down from 400, so their lower edges are 400 - 40 = 360, then
        // 320 and 280.
        Assert.Equal([360f, 320f, 280f], items.Select(t => ScreenMin((RectTransform)t.Transform).Y));
        // The list is 180 high, 400 - 220. That equals three items at 40 plus the 60 by which the
        // 100 high template exceeds its 40 high content.
        Assert.Equal(220f, ScreenMin((RectTransform)list.Transform).Y);
        Assert.Equal(Dropdown.ListSortingOrder, list.GetComponent<Canvas>()!.SortingOrder);

        // Height 340 falls within the second item, 320..360, which is index 1.
        Down(150, 340);
        Up(150, 340);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal((1, "B"), (dropdown.Value, dropdown.CaptionText.TextValue));
        Assert.Equal([1], values);
        // IsExpanded turns false at once, but the list object is looked up after a frame, when it
        // must be gone from the hierarchy.
        Frame();
        Assert.Null(dropdown.SceneObject.FindChild("Dropdown List"));
    }

    [Fact]
    public void A_press_outside_the_open_list_closes_it_and_changes_nothing()
    {
        var (dropdown, values) = MakeDropdown();
        var behind = Box("Behind", 500, 50, 100, 100);
        With<Probe>(behind);
        dropdown.Show();
        Frame();
        // The point is in the middle of the Behind box. Its probe must not log the press, because
        // the open list takes it and uses it to close; a press that also reached Behind would
        // trigger whatever lies under the list.
        Down(550, 100);
        Up(550, 100);
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(values);
        Assert.DoesNotContain("Behind.down", Journal);
        // An index past the end is limited to the last option, here 7 to 2, and the caption
        // follows.
        dropdown.Value = 7;
        Assert.Equal((2, "C"), (dropdown.Value, dropdown.CaptionText!.TextValue));
    }
}
