/*
 * Checks how toggles and their group agree on which one is on, in what order changes are reported,
 * and how the check mark follows. MakeGroup builds a row of toggles whose listeners write into one
 * shared list, and runs a frame so that the group starts. Tests then click or set toggles and
 * compare that list and the final states with what they expect.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ToggleTests : PointerTest
{
    private (ToggleGroup Group, Toggle[] Toggles, List<string> Changes) MakeGroup(bool allowSwitchOff, params bool[] on)
    {
        var groupNode = Box("Group", 0, 0, 800, 100, image: false);
        var group = groupNode.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var changes = new List<string>();
        var toggles = new Toggle[on.Length];
        for (var i = 0; i < on.Length; i++)
        {
            var rt = Box("T" + i, i * 100, 0, 100, 100, groupNode.SceneObject);
            var check = Box("Check" + i, i * 100 + 25, 25, 50, 50, rt.SceneObject);
            var t = rt.SceneObject.AddComponent<Toggle>();
            t.Graphic = check.SceneObject.GetComponent<Image>();
            // The initial state is set silently and before the listener exists, so the list holds
            // only what happens afterwards.
            t.SetIsOnWithoutNotify(on[i]);
            t.Group = group;
            // A local per pass, because a closure over i would read its final value when the
            // listener runs.
            var name = "T" + i;
            t.OnValueChanged.AddListener(v => changes.Add(name + "=" + (v ? "on" : "off")));
            toggles[i] = t;
        }
        Frame();
        return (group, toggles, changes);
    }

    private void Click(int index)
    {
        // Toggles are 100 apart; 10 in from the corner hits the toggle but misses the check mark,
        // which starts at 25.
        Down(index * 100 + 10, 10);
        Up(index * 100 + 10, 10);
    }

    [Theory]
    // Clicks on toggles (by index), the changes reported (the others go off before the new one reports), the states after.
    [InlineData(false, new[] { 1 }, new[] { "T0=off", "T1=on" }, "off,on,off")]
    [InlineData(false, new[] { 1, 1 }, new[] { "T0=off", "T1=on" }, "off,on,off")]
    [InlineData(false, new[] { 1, 2 }, new[] { "T0=off", "T1=on", "T1=off", "T2=on" }, "off,off,on")]
    [InlineData(true, new[] { 1, 1 }, new[] { "T0=off", "T1=on", "T1=off" }, "off,off,off")]
    public void A_group_keeps_one_toggle_on_unless_it_allows_switching_off(bool allowOff, int[] clicks, string[] changes, string states)
    {
        // Toggle 0 starts on. A second click on toggle 1 reports nothing while switching off is
        // barred, but reports T1=off when it is allowed.
        var (_, toggles, reported) = MakeGroup(allowOff, true, false, false);
        foreach (var c in clicks) Click(c);
        Assert.Equal(changes, reported);
        Assert.Equal(states, string.Join(",", toggles.Select(t => t.IsOn ? "on" : "off")));
    }

    [Fact]
    public void The_check_mark_fades_with_the_state_and_the_group_starts_valid()
    {
        var (group, toggles, changes) = MakeGroup(false, false, false);
        // Nothing was on: the group switched its first member on when it started.
        Assert.True(toggles[0].IsOn);
        Assert.Equal(["T0=on"], changes);
        var check1 = toggles[1].Graphic!.CanvasRenderer;
        Assert.Equal(0f, check1.Alpha);
        toggles[1].IsOn = true;
        Engine.Step(0.05f);
        Assert.Equal(0.5f, check1.Alpha, 3);
        Frames(10);
        Assert.Equal((1f, 0f), (check1.Alpha, toggles[0].Graphic!.CanvasRenderer.Alpha));

        toggles[0].CheckTransition = Toggle.ToggleTransition.None;
        // With no transition the alpha jumps without a frame. The group switches toggle 1 off too,
        // and neither change reaches the list.
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.Equal(1f, toggles[0].Graphic!.CanvasRenderer.Alpha);
        Assert.False(toggles[1].IsOn);
        Assert.Equal(["T0=on", "T0=off", "T1=on"], changes);

        // Works although this group does not allow switching off; toggle 0 was the one on, so it
        // alone reports.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(["T0=on", "T0=off", "T1=on", "T0=off"], changes);
    }

    [Fact]
    public void A_group_refuses_to_notify_for_a_toggle_that_is_not_its_member()
    {
        var (group, _, _) = MakeGroup(true, false);
        var stranger = Box("Stranger", 500, 300, 50, 50).SceneObject.AddComponent<Toggle>();
        var e = Assert.Throws<ArgumentException>(() => group.NotifyToggleOn(stranger));
        Assert.StartsWith("Toggle Stranger", e.Message);
        Assert.Contains("is not part of ToggleGroup Group", e.Message);
    }
}
