/*
 * Tests toggles that carry an integer value and the group that lets one or several of them be on.
 * Group builds the toggles and journals the group's two events, Click and Act change the choice,
 * and On reads back which toggles are on. Two orders matter throughout: the list of toggles here
 * keeps creation order, while the group's own member order changes in its first frame and decides
 * reports, positions and relabelling. The later tests cover hidden and destroyed members, fades
 * and access from Lua.
 */
using Engine;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>Value toggles and their group, clicked with touches through the real input module.</summary>
public sealed class MyToggleTests : ControlTest
{
    /// <summary>
    /// Set by the last call of Group; Act always works on this one.
    /// </summary>
    private MyToggleGroup group = null!;
    /// <summary>
    /// Creation order, so toggles[0] is the first value passed to Group, wherever that member
    /// stands in the group.
    /// </summary>
    private readonly List<MyToggle> toggles = new();

    /// <summary>A group over the screen with one toggle per value, 80 pixels wide, 100 apart; each toggle has a background and a check mark.</summary>
    private MyToggleGroup Group(bool multiple, int[] values, int[]? on = null, bool start = true)
    {
        group = Box("Group", 0, 0, 800, 600, image: false).SceneObject.AddComponent<MyToggleGroup>();
        // This one flag chooses the mode: true makes the group multiple choice, read through
        // values, and false makes it single choice, read through value.
        group.allowSwitchOff = multiple;
        for (var i = 0; i < values.Length; i++)
        {
            var node = Box("T" + values[i], 100 * (i + 1), 100, 80, 80, group.SceneObject, image: false);
            var background = Box("Background", 100 * (i + 1), 100, 80, 80, node.SceneObject).GetComponent<Image>()!;
            var check = Box("Checkmark", 100 * (i + 1), 100, 80, 80, node.SceneObject).GetComponent<Image>()!;
            var toggle = node.SceneObject.AddComponent<MyToggle>();
            toggle.TargetGraphic = background;
            toggle.graphic = check;
            // The value is set before the toggle joins the group.
            toggle.value = values[i];
            toggle.group = group;
            toggles.Add(toggle);
        }
        // Switched on before the listeners are attached and before the first frame, so the
        // starting choice itself adds nothing to the journal.
        foreach (var v in on ?? []) Toggle(v).isOn = true;
        group.onValueChanged.AddListener(v => Journal.Add("value " + v));
        group.onValuesChanged.AddListener(list => Journal.Add("values " + string.Join(",", list)));
        // The group starts in this frame. Tests that pass start: false change something first, or
        // run the frame themselves.
        if (start) Frame();
        return group;
    }

    /// <summary>
    /// Looks for the present value, so after a relabelling the same number may find another toggle
    /// or none. With repeated values the first one built wins.
    /// </summary>
    private MyToggle Toggle(int value) => toggles.First(t => t.value == value);

    /// <summary>
    /// Sorted by value and read from the toggles themselves, so it ignores member order and also
    /// counts hidden toggles and those of other groups.
    /// </summary>
    private int[] On => toggles.Where(t => t.isOn).Select(t => t.value).Order().ToArray();

    private void Click(int value)
    {
        // The middle of the toggle: value 2 at index 1 starts at x = 200 and is 80 wide, so the
        // touch is at 240. The place follows creation order, not the value.
        var at = 100 * (toggles.IndexOf(Toggle(value)) + 1) + 40;
        Down(at, 140);
        Up(at, 140);
    }

    // Actions: "click V", "value V" (written), "values A,B" (written).
    private void Act(string action)
    {
        var words = action.Split(' ');
        switch (words[0])
        {
            case "click": Click(int.Parse(words[1])); break;
            case "value": group.value = int.Parse(words[1]); break;
            // The bare word "values" has no second part and writes an empty list, which switches
            // everything off.
            case "values": group.values = words.Length > 1 ? words[1].Split(',').Select(int.Parse).ToList() : []; break;
            default: throw new ArgumentException(action);
        }
    }

    [Theory]
    [InlineData("click 2", new[] { 2 }, "value 2")]
    [InlineData("click 1", new[] { 1 }, "")]
    [InlineData("value 3", new[] { 3 }, "value 3")]
    [InlineData("value 9", new int[0], "")]
    public void Single_choice_keeps_one_member_on_and_reports_the_value_that_came_on(string action, int[] expectedOn, string reports)
    {
        // Clicking the toggle that is on leaves it on and reports nothing. Writing 9, which no
        // member has, switches 1 off, also without a report.
        Group(multiple: false, [1, 2, 3], on: [1]);
        Journal.Clear();
        Act(action);
        Assert.Equal(expectedOn, On);
        Assert.Equal(reports, string.Join("|", Journal));
        // A single-choice group with nothing on reads as int.MinValue.
        Assert.Equal(expectedOn.Length == 0 ? int.MinValue : expectedOn[0], group.value);
    }

    // Members are in the order the group's first frame leaves them, which the reports follow: 2, 1, 3.
    [Theory]
    [InlineData("click 2", new[] { 1, 2 }, "values 2,1")]
    [InlineData("click 1", new[] { 1 }, "")]
    [InlineData("values 1,3", new[] { 1, 3 }, "values 1,3")]
    [InlineData("values 2", new[] { 2 }, "values 2,1|values 2")]
    [InlineData("values", new int[0], "values ")]
    public void Multiple_choice_reports_every_member_that_changes_with_the_values_that_are_on(string action, int[] expectedOn, string reports)
    {
        // Writing 2 while 1 is on takes two changes: 2 comes on first and reports 2,1, then 1 goes
        // off and reports 2. Writing 1,3 changes only member 3, so there is one report.
        Group(multiple: true, [1, 2, 3], on: [1]);
        Journal.Clear();
        Act(action);
        Assert.Equal(expectedOn, On);
        Assert.Equal(reports, string.Join("|", Journal));
    }

    [Fact]
    public void Values_is_one_list_refilled_at_each_read_and_leaves_out_hidden_members()
    {
        Group(multiple: true, [1, 2, 3], on: [1, 3]);
        // The group hands out its own list, so after the second read this variable also holds just
        // [1].
        var first = group.values;
        Assert.Equal([1, 3], first);
        Toggle(3).SceneObject.SetActive(false);
        var second = group.values;
        Assert.Same(first, second);
        Assert.Equal([1], second);
        Assert.True(group.AnyTogglesOn());
    }

    // Scripts edit the list they read and write it back; each change's report refills that very list.
    [Fact]
    public void The_list_read_from_values_edited_and_written_back_chooses_what_it_held()
    {
        Group(multiple: true, [1, 2, 3], on: [1]);
        var chosen = group.values;
        chosen.Clear();
        chosen.AddRange([2, 3]);
        // The group receives its own list here. When 2 comes on while 1 is still on, the report
        // refills that list, yet 3 must still be chosen afterwards.
        group.values = chosen;
        Assert.Equal([2, 3], On);
    }

    [Theory]
    [InlineData(true, "value", "多选请使用values")]
    [InlineData(false, "values", "单选请使用value")]
    public void Reading_or_writing_the_choice_of_the_other_mode_is_an_error(bool multiple, string property, string message)
    {
        Group(multiple, [1, 2]);
        // The discard is needed because reading a property is not a statement by itself; the
        // delegates delay both accesses until Assert.Throws runs them.
        var read = property == "value" ? (Action)(() => _ = group.value) : () => _ = group.values;
        var write = property == "value" ? (Action)(() => group.value = 1) : () => group.values = [1];
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(read).Message);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(write).Message);
    }

    [Fact]
    public void A_toggle_that_is_not_a_member_is_refused_by_name()
    {
        Group(multiple: false, [1]);
        var stranger = Box("Stranger", 500, 400, 50, 50).SceneObject.AddComponent<MyToggle>();
        var error = Assert.Throws<ArgumentException>(() => group.NotifyToggleOn(stranger));
        Assert.Equal("Toggle Stranger (MyToggle) is not part of ToggleGroup Group (MyToggleGroup)", error.Message);
        // Assert.Throws wants the exact type, so a null toggle must give ArgumentException and not
        // the derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => group.NotifyToggleOn(null));
    }

    [Fact]
    public void Repeated_values_stop_the_group_start_with_an_error_naming_both_toggles()
    {
        Group(multiple: true, [1, 2, 1, 3], start: false);
        Frame();
        // The exception raised while the group starts is collected by the host and does not leave
        // Frame. Both names read T1 because nodes are named after their values.
        var error = Assert.Single(Exceptions);
        Assert.Equal("System.InvalidOperationException: 同一个Group下不能有相同value的Toggle [T1 (MyToggle),T1 (MyToggle)]", error.Text);
    }

    // The group's first frame gives every member the group again, which moves it to the end of the list.
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 }, new[] { 2, 4, 3, 1 })]
    [InlineData(new[] { 1, 2, 3 }, new[] { 2, 1, 3 })]
    public void The_group_start_reorders_its_members(int[] values, int[] order)
    {
        // The order matches a walk by index over a list that changes underneath: 1,2,3,4 becomes
        // 2,3,4,1 after index 0, then 2,4,1,3, then 2,4,3,1, and the last step moves 1 onto its
        // own place.
        Group(multiple: true, values, on: values);
        Assert.Equal(order, group.values);
    }

    [Fact]
    public void A_member_whose_node_is_hidden_keeps_its_place_when_the_group_starts()
    {
        Group(multiple: true, [1, 2, 3], on: [1, 2, 3], start: false);
        // Hidden before the start, so 1 is not moved: 1,2,3 becomes 1,3,2, and values leaves out
        // the hidden 1.
        Toggle(1).SceneObject.SetActive(false);
        Frame();
        Assert.Equal([3, 2], group.values);
        // Still first in the list: the member at position 0 is the hidden one.
        group.SetSpecToggleActivity(0, false);
        Assert.Equal([2, 3], On);
    }

    [Fact]
    public void Switching_all_off_reports_as_multiple_choice_once_per_member_and_keeps_the_mode()
    {
        Group(multiple: false, [1, 2, 3], on: [2]);
        Journal.Clear();
        group.SetAllTogglesOff();
        // One member was on, so there is one report. It comes through the list event although the
        // group is single choice, and the flag must be false again afterwards.
        Assert.Equal(["values "], Journal);
        Assert.False(group.allowSwitchOff);
        Assert.Equal(int.MinValue, group.value);
    }

    [Fact]
    public void A_new_group_relabels_the_first_members_hides_the_rest_and_chooses_the_selected_value()
    {
        Group(multiple: false, [1, 2, 3, 4], on: [1]);
        // Each toggle gets a text on a child node, where the relabelling finds it.
        var labels = toggles.Select(t => Box("Label", 0, 0, 10, 10, t.SceneObject, image: false).SceneObject.AddComponent<Text>()).ToList();
        Journal.Clear();

        // Entries go to members in list order: the first to toggle 2, the second to toggle 4.
        // Toggles 3 and 1 are left over and get hidden.
        group.SetNewGroup(new Dictionary<string, int> { ["甲"] = 20, ["乙"] = 10 }, select: 10);

        // Members in list order are 2, 4, 3, 1 after the start.
        Assert.Equal([20, 10], new[] { toggles[1].value, toggles[3].value });
        Assert.Equal(["甲", "乙"], new[] { labels[1].TextValue, labels[3].TextValue });
        Assert.False(toggles[0].SceneObject.ActiveSelf || toggles[2].SceneObject.ActiveSelf);
        // Value 10 now belongs to the toggle built fourth, so that one must be on.
        Assert.True(toggles[3].isOn);
        Assert.Equal(10, group.value);

        // With no entries there is nothing to show, and the group hides its own node.
        group.SetNewGroup(new Dictionary<string, int>(), select: 0);
        Assert.False(group.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_toggle_moved_to_another_group_is_no_member_of_its_old_group()
    {
        Group(multiple: false, [1, 2, 3], on: [1]);
        var other = Box("Other", 0, 0, 10, 10, image: false).SceneObject.AddComponent<MyToggleGroup>();
        // The toggle takes its on state along, which leaves the old group with nothing chosen.
        Toggle(1).group = other;
        Frame();
        Journal.Clear();

        Assert.Equal(int.MinValue, group.value);
        group.value = 2;
        // Both are on because they belong to different groups; choosing 2 in the old group no
        // longer switches 1 off.
        Assert.Equal([1, 2], On);
        Assert.Equal(["value 2"], Journal);
        Assert.Equal(1, other.value);
    }

    // Showing a member hidden by the last relabelling enables it, which moves it to the end of the members.
    [Fact]
    public void A_new_group_shows_again_and_relabels_each_member_hidden_by_the_last_one()
    {
        Group(multiple: false, [1, 2, 3, 4], on: [1]);
        group.SetNewGroup(new Dictionary<string, int> { ["a"] = 10, ["b"] = 20 }, select: 10);
        group.SetNewGroup(new Dictionary<string, int> { ["a"] = 10, ["b"] = 20, ["c"] = 30, ["d"] = 40 }, select: 30);

        // Members in list order were 2, 4, 3, 1 when both calls began.
        Assert.Equal([10, 20, 30, 40], new[] { toggles[1], toggles[3], toggles[2], toggles[0] }.Select(t => t.value));
        Assert.True(toggles.All(t => t.SceneObject.ActiveSelf));
        Assert.Equal([30], On);
        Assert.Equal(30, group.value);
    }

    [Fact]
    public void A_member_destroyed_while_hidden_leaves_its_group()
    {
        Group(multiple: false, [1, 2, 3, 4], on: [1]);
        group.SetNewGroup(new Dictionary<string, int> { ["a"] = 10, ["b"] = 20 }, select: 10);
        // Hidden now: 3 and 1, in that order.
        EngineObject.Destroy(Toggle(3).SceneObject);
        Frame();

        group.SetNewGroup(new Dictionary<string, int> { ["a"] = 10, ["b"] = 20, ["c"] = 30 }, select: 30);
        Assert.True(toggles[0].SceneObject.ActiveSelf);
        // With 3 gone, the third entry falls to toggle 1, the only hidden member left.
        Assert.Equal(30, toggles[0].value);
        Assert.Equal(30, group.value);
        Assert.Throws<ArgumentException>(() => group.NotifyToggleOn(toggles[2]));
    }

    [Theory]
    [InlineData(-1, new[] { 1 })]
    [InlineData(3, new[] { 1 })]
    [InlineData(2, new[] { 3 })]
    public void Setting_one_member_by_position_ignores_positions_outside_the_members(int index, int[] expectedOn)
    {
        // Positions count in member order 2, 1, 3, so position 2 is the toggle with value 3, while
        // -1 and 3 lie outside and change nothing.
        Group(multiple: false, [1, 2, 3], on: [1]);
        group.SetSpecToggleActivity(index, true);
        Assert.Equal(expectedOn, On);
    }

    [Fact]
    public void Disabled_members_ignore_clicks_and_enabling_one_by_position_must_name_a_member()
    {
        Group(multiple: false, [1, 2, 3], on: [1]);
        group.SetAllTogglesDisabled();
        Click(2);
        // Disabling also switched 1 off, and the click on 2 did not switch anything on.
        Assert.Empty(On);
        Assert.Throws<ArgumentOutOfRangeException>(() => group.SetAllTogglesEnable(5));
        // The bad position throws only after every member has become interactable again.
        Assert.True(toggles.All(t => t.Interactable));
        group.SetAllTogglesEnable(0);
        // Position 0 is the toggle with value 2, first in member order.
        Assert.Equal([2], On);
    }

    [Fact]
    public void A_toggle_that_is_not_active_changes_without_telling_its_group()
    {
        Group(multiple: false, [1, 2], on: [1]);
        Journal.Clear();
        // A disabled toggle does not notify the group, so 1 is not switched off and two toggles
        // are on in a single-choice group.
        Toggle(2).Enabled = false;
        Toggle(2).isOn = true;
        Assert.Equal([1, 2], On);
        Assert.Empty(Journal);
    }

    [Fact]
    public void A_toggle_without_a_group_flips_at_each_click()
    {
        var toggle = Box("Lone", 100, 100, 80, 80).SceneObject.AddComponent<MyToggle>();
        Down(140, 140);
        Up(140, 140);
        Assert.True(toggle.isOn);
        // No group holds the toggle on, so a second click switches it off.
        Down(140, 140);
        Up(140, 140);
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void With_a_hidden_background_the_check_mark_and_the_background_cross_fade_over_a_tenth_of_a_second()
    {
        Group(multiple: false, [1, 2]);
        var toggle = Toggle(1);
        toggle.hideGraphic = true;
        var check = toggle.graphic!;
        var background = toggle.TargetGraphic!;

        toggle.isOn = true;
        Assert.True(check.SceneObject.ActiveSelf);
        Frames(3);
        // A tenth of a second is 6.4 frames of 1/64 s. After 3 frames the check mark is at 3 /
        // 6.4, about 0.47, and the background at the rest; 7 frames pass the end and give exactly
        // 1 and 0.
        Assert.Equal(3 / 6.4f, check.CanvasRenderer.Alpha, 1e-4f);
        Assert.Equal(1 - 3 / 6.4f, background.CanvasRenderer.Alpha, 1e-4f);
        Assert.True(background.SceneObject.ActiveSelf);
        Frames(4);
        Assert.Equal(1f, check.CanvasRenderer.Alpha);
        Assert.Equal(0f, background.CanvasRenderer.Alpha);
        // The background node stays active during the fade and is hidden only when the fade is
        // over.
        Assert.False(background.SceneObject.ActiveSelf);

        toggle.isOn = false;
        // Switching off is not symmetric: the check mark goes at once and only the background
        // fades, from 0 to 1.
        Assert.False(check.SceneObject.ActiveSelf);
        Assert.Equal(0f, check.CanvasRenderer.Alpha);
        Assert.True(background.SceneObject.ActiveSelf);
        Frames(3);
        Assert.Equal(3 / 6.4f, background.CanvasRenderer.Alpha, 1e-4f);
        Frames(4);
        Assert.Equal(1f, background.CanvasRenderer.Alpha);
    }

    [Fact]
    public void Without_a_transition_the_check_mark_and_the_background_change_at_once()
    {
        Group(multiple: false, [1, 2]);
        var toggle = Toggle(1);
        toggle.hideGraphic = true;
        toggle.toggleTransition = MyToggle.ToggleTransition.None;
        toggle.isOn = true;
        // No frame runs in this test, so both alphas and the background's visibility must change
        // within the assignment.
        Assert.Equal(1f, toggle.graphic!.CanvasRenderer.Alpha);
        Assert.False(toggle.TargetGraphic!.SceneObject.ActiveSelf);
        toggle.isOn = false;
        Assert.Equal(0f, toggle.graphic.CanvasRenderer.Alpha);
        Assert.True(toggle.TargetGraphic.SceneObject.ActiveSelf);
        Assert.Equal(1f, toggle.TargetGraphic.CanvasRenderer.Alpha);
    }

    [Fact]
    public void An_animation_that_hides_the_check_mark_of_an_on_toggle_makes_it_come_on_again_and_report()
    {
        Group(multiple: false, [1, 2], on: [2]);
        Journal.Clear();
        var toggle = Toggle(2);
        // Stands for an animation that wrote the alpha; the toggle notices only when the next call
        // tells it that properties were applied.
        toggle.graphic!.CanvasRenderer.Alpha = 0f;
        toggle.OnDidApplyAnimationProperties();
        Assert.True(toggle.isOn);
        // The value is reported again although the group's choice is the same as before.
        Assert.Equal(["value 2"], Journal);
        Frames(7);
        // Seven frames are more than the 6.4 of the fade, so the check mark is fully visible
        // again.
        Assert.Equal(1f, toggle.graphic.CanvasRenderer.Alpha);
    }

    [Fact]
    public void Scripts_listen_to_the_chosen_value_and_read_and_write_it()
    {
        Group(multiple: false, [1, 2, 3], on: [1]);
        Journal.Clear();
        Lua.SetGlobal("group", group);
        Lua.SetGlobal("two", Toggle(2));
        RunLua("""
            group.onValueChanged:AddListener(function(v) record('lua', v) end)
            assert(two.value == 2 and two.group == group and not two.isOn)
            """);
        Click(3);
        // Lua gives the integer back as a double, hence 3.0.
        Assert.Equal(3.0, RunLua("return group.value"));
        RunLua("group.value = 2");
        // For each change the journal listener comes before the Lua one, as it was added first, in
        // Group.
        Assert.Equal(["value 3", "lua,3", "value 2", "lua,2"], Journal);
        // Only the end is compared, which leaves room for text that Lua puts before the message.
        Assert.EndsWith("单选请使用value", LuaError("return group.values"));
    }

    [Fact]
    public void Scripts_write_and_read_the_values_of_a_multiple_choice_group_as_a_list()
    {
        Group(multiple: true, [1, 2, 3]);
        Journal.Clear();
        Lua.SetGlobal("group", group);
        var read = RunLua("""
            local list = System.Collections.Generic.List_System_Int32.New()
            list:Add(3)
            list:Add(1)
            group.values = list
            local values = group.values
            return values.Count .. ':' .. tostring(values:Contains(1)) .. ':' .. tostring(values:Contains(2))
            """);
        // Count and Contains do not depend on order, so the order in which the values were added
        // plays no part.
        Assert.Equal("2:true:false", read);
        Assert.Equal([1, 3], On);
        Assert.EndsWith("多选请使用values", LuaError("group.value = 1"));
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }
}
