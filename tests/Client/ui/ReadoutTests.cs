/*
 * Drives the frame-rate label frame by frame and asks `InputKeyboard` for the limit it offers.
 */
using Engine;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>The frame-rate label and the soft-keyboard hooks of an input field.</summary>
public sealed class ReadoutTests : ControlTest
{
    [Fact]
    public void The_frame_rate_label_shows_the_rate_at_once_and_then_about_every_tenth_of_a_second()
    {
        // Frames of 0.02 seconds make the expected rate 1 / 0.02 = 50.
        Dt = 0.02f;
        var label = Box("Fps", 0, 0, 100, 30, image: false).SceneObject.AddComponent<Text>();
        var fps = label.SceneObject.AddComponent<FPSControl>();
        fps.fpsText = label;
        var shown = new List<int>();
        for (var frame = 1; frame <= 30; frame++)
        {
            // Emptied before each frame, so any text found afterwards was written in that very
            // frame.
            label.TextValue = "";
            Frame();
            if (label.TextValue.Length > 0)
            {
                Assert.Equal("FPS: 50", label.TextValue);
                shown.Add(frame);
            }
        }
        Assert.Equal(1, shown[0]);
        // A tenth of a second is 5 frames of 0.02; a sixth is allowed because the summed float
        // times may fall just short of it.
        Assert.All(shown.Zip(shown.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 5, 6));

        fps.isShowFPS = false;
        Frame();
        Assert.Equal("", label.TextValue);
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(12, 12)]
    public void The_keyboard_hooks_offer_the_field_limit_or_60_without_one(int limit, int offered)
    {
        // The keyboard's `input` is wired to the field through id 2, so the limit set on the field
        // afterwards is the one it reads: 12 is passed on, 0 counts as no limit and becomes 60.
        var node = Template.Parse("""
            { "name": "Field", "transform": { "type": "Engine.UI.RectTransform" },
              "components": [ { "type": "Engine.UI.InputField", "id": 2 }, { "type": "InputKeyboard", "fields": { "input": { "ref": 2 } } } ] }
            """).Instantiate(Canvas.SceneObject);
        node.GetComponent<InputField>()!.CharacterLimit = limit;
        Assert.Equal(offered, node.GetComponent<InputKeyboard>()!.CharacterLimit());
    }
}
