/*
 * Checks which state a button shows, how its graphic fades to that state's tint, and when it
 * clicks. MakeButton supplies a button with known tints and a list that gains the button's name on
 * each click. The tests drive the mouse, the Enter key or the interactable flags, then compare the
 * shown state, the renderer's colour, the click list and the selected object. State is read
 * straight after the input, whereas tints need enough frames for the fade to end.
 */
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.UI;

public class SelectableTests : PointerTest
{
    /// <summary>
    /// The five tints differ from one another, so a colour check also tells which state was faded
    /// to. The fade lasts 0.1 s, which the frame counts in the tests must exceed.
    /// </summary>
    private static readonly ColorBlock Tints = new()
    {
        NormalColor = new Color(1f, 1f, 1f),
        HighlightedColor = new Color(0.9f, 0.9f, 0.9f),
        PressedColor = new Color(0.5f, 0.5f, 0.5f),
        SelectedColor = new Color(0.8f, 0.8f, 0.8f),
        DisabledColor = new Color(0.3f, 0.3f, 0.3f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    /// <summary>
    /// The button covers 200 x 100 from (x, 100), so by default it takes in x 100 to 300 and y 100
    /// to 200.
    /// </summary>
    private (Button Button, List<string> Clicks) MakeButton(string name = "Button", float x = 100, SceneObject? parent = null)
    {
        var rt = Box(name, x, 100, 200, 100, parent);
        var button = rt.SceneObject.AddComponent<Button>();
        button.Colors = Tints;
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }

    [Fact]
    public void The_target_graphic_fades_to_the_tint_of_each_state()
    {
        var (button, clicks) = MakeButton();
        // Gives the last step something else to press at x = 550, which takes the selection away
        // from the button.
        With<Probe>(Box("Elsewhere", 500, 100, 100, 100));
        var graphic = button.TargetGraphic!;
        Assert.Same(button.GetComponent<Image>(), graphic);

        // (mouse at, button held, the state shown, its tint once the fade is over)
        var steps = new (float X, bool Down, Selectable.SelectionState State, Color Tint)[]
        {
            (50, false, Selectable.SelectionState.Normal, Tints.NormalColor),
            (150, false, Selectable.SelectionState.Highlighted, Tints.HighlightedColor),
            (150, true, Selectable.SelectionState.Pressed, Tints.PressedColor),
            (400, true, Selectable.SelectionState.Selected, Tints.SelectedColor),
            (150, true, Selectable.SelectionState.Pressed, Tints.PressedColor),
            (150, false, Selectable.SelectionState.Selected, Tints.SelectedColor),
            (550, true, Selectable.SelectionState.Normal, Tints.NormalColor),
        };
        // The steps form one sequence and depend on their order. Leaving with the button held
        // shows Selected because the press selected it, returning shows Pressed again, and
        // releasing there makes the single click. Selected then wins over Highlighted although the
        // pointer is still on the button.
        foreach (var (x, down, state, tint) in steps)
        {
            Mouse(x, 150, down);
            Assert.Equal(state, button.ShownState);
            // Eight frames of 1/60 s are about 0.133 s, longer than the fade.
            Frames(8);
            Assert.Equal(tint, graphic.CanvasRenderer.Color);
        }
        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void A_fade_takes_its_duration_in_unscaled_time()
    {
        var (button, _) = MakeButton();
        // Scaled time stands still, so the colour can change only if the fade runs on unscaled
        // time.
        Engine.Clock.TimeScale = 0f;
        Mouse(150, 150, down: true);
        var r = button.TargetGraphic!.CanvasRenderer;
        Engine.Step(0.05f);
        // Halfway through the fade from 1 to 0.5, red is 0.75.
        Assert.Equal(0.75f, r.Color.R, 3);
        Engine.Step(0.05f);
        Assert.Equal(Tints.PressedColor, r.Color);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_control_that_is_not_interactable_or_below_a_group_that_is_not_shows_disabled_and_does_not_click(bool ownFlag, bool groupFlag)
    {
        var panel = Box("Panel", 0, 0, 800, 600, image: false);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var (button, clicks) = MakeButton(parent: panel.SceneObject);
        button.Interactable = ownFlag;
        group.Interactable = groupFlag;
        Frames(8);
        Assert.Equal(Selectable.SelectionState.Disabled, button.ShownState);
        Assert.Equal(Tints.DisabledColor, button.TargetGraphic!.CanvasRenderer.Color);
        Down(150, 150);
        Up(150, 150);
        Assert.Empty(clicks);
        // The press on a disabled button must not select it either.
        Assert.Null(Events.CurrentSelectedObject);

        button.Interactable = true;
        group.Interactable = true;
        // No frame runs in between: the shown state follows the flags at once, including the one
        // on the group above.
        Assert.Equal(Selectable.SelectionState.Normal, button.ShownState);
        Down(150, 150);
        Up(150, 150);
        Assert.Equal(["Button"], clicks);
        Assert.Same(button.SceneObject, Events.CurrentSelectedObject);
    }

    [Fact]
    public void Submitting_a_selected_button_clicks_it_and_a_label_on_it_does_not_take_its_press()
    {
        var (button, clicks) = MakeButton();
        // The label lies over the button at the pressed point (130, 130), so the press has to pass
        // from the child up to the button.
        Box("Label", 120, 120, 50, 50, button.SceneObject);
        Down(130, 130);
        Assert.Equal(Selectable.SelectionState.Pressed, button.ShownState);
        Up(130, 130);
        // Enter reaches the button because the click before it left it selected.
        Engine.Input.SetKey(Key.Enter, true);
        Frame();
        Assert.Equal(["Button", "Button"], clicks);
        // Submitting shows Pressed for a moment without a pointer press, then falls back to
        // Selected within the ten frames.
        Assert.Equal(Selectable.SelectionState.Pressed, button.ShownState);
        Frames(10);
        Assert.Equal(Selectable.SelectionState.Selected, button.ShownState);
    }
}
