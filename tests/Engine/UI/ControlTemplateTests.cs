/*
 * Builds a panel of configured controls, turns it into a template, passes that through JSON text
 * and instantiates the copy under the same canvas. The settings are then read from the copy, so a
 * value that the template or its JSON form drops shows up as a failed comparison.
 */
using Engine.EventSystems;
using Engine.Events;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTemplateTests : PointerTest
{
    [Fact]
    public void Controls_keep_their_settings_and_authored_listeners_through_a_template()
    {
        var root = Box("Panel", 0, 0, 800, 600, image: false);
        var button = Box("Button", 0, 0, 100, 100, root.SceneObject).SceneObject.AddComponent<Button>();
        var heard = Box("Heard", 0, 0, 10, 10, root.SceneObject).SceneObject.AddComponent<ClickProbe>();
        // The listener is stored as data, a target object plus a method name and argument, which
        // lets it travel with the template where a delegate added in code could not be written out
        // as text.
        button.OnClick.PersistentCalls.Add(new PersistentCall { TargetObject = heard.SceneObject, Method = nameof(SceneObject.SetActive), Argument = PersistentArgument.Bool, BoolArgument = false });
        button.Interactable = false;
        var slider = Box("Slider", 0, 200, 100, 20, root.SceneObject).SceneObject.AddComponent<Slider>();
        slider.MaxValue = 10f;
        slider.Value = 4f;
        var dropdown = Box("Dropdown", 200, 0, 100, 30, root.SceneObject).SceneObject.AddComponent<Dropdown>();
        // Options come before the value because the index is limited to the options present.
        dropdown.AddOptions(["x", "y"]);
        dropdown.Value = 1;
        var field = Box("Field", 200, 200, 100, 30, root.SceneObject).SceneObject.AddComponent<InputField>();
        field.CharacterLimit = 8;
        field.Text = "hello";
        var trigger = Box("Trigger", 400, 0, 100, 100, root.SceneObject).SceneObject.AddComponent<EventTrigger>();
        trigger.Triggers.Add(new EventTrigger.Entry { EventID = EventTriggerType.Drop });

        var copy = Template.Parse(Template.FromObject(root.SceneObject).ToJson()).Instantiate(Canvas.SceneObject);
        var b = copy.FindChild("Button")!.GetComponent<Button>()!;
        Assert.False(b.Interactable);
        b.Interactable = true;
        b.OnClick.Invoke();
        // The target must be remapped into the copy: the copy's Heard is switched off while the
        // source panel's Heard stays active. A reference still pointing at the source would fail
        // both checks.
        Assert.False(copy.FindChild("Heard")!.ActiveSelf);
        Assert.True(heard.SceneObject.ActiveSelf);
        Assert.Equal((4f, 10f), (copy.FindChild("Slider")!.GetComponent<Slider>()!.Value, copy.FindChild("Slider")!.GetComponent<Slider>()!.MaxValue));
        var d = copy.FindChild("Dropdown")!.GetComponent<Dropdown>()!;
        Assert.Equal((1, "y"), (d.Value, d.Options[1].Text));
        var f = copy.FindChild("Field")!.GetComponent<InputField>()!;
        Assert.Equal(("hello", 8), (f.Text, f.CharacterLimit));
        Assert.Equal(EventTriggerType.Drop, copy.FindChild("Trigger")!.GetComponent<EventTrigger>()!.Triggers.Single().EventID);
    }
}
