/*
 * Checks how a slider turns pointer positions into values, and values into the placement of its
 * fill and handle. MakeSlider builds a 300-pixel bar and records the change events; the tests
 * press or drag on it and compare both the value and the events. Pressing the bar jumps to the
 * pointer, while pressing the handle keeps the distance between pointer and handle centre.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class SliderTests : PointerTest
{
    // A 300 x 300 slider at (100, 100) whose fill and handle (20 x 20) live directly under it.
    private (Slider Slider, List<float> Values) MakeSlider(Slider.Direction direction, float min = 0f, float max = 1f, bool whole = false)
    {
        var rt = Box("Slider", 100, 100, 300, 300);
        var fill = Box("Fill", 100, 100, 10, 10, rt.SceneObject);
        // With no size or offset of its own, the fill's rectangle is determined by the anchors
        // that the slider sets.
        fill.SizeDelta = Vector2.Zero;
        fill.AnchoredPosition = Vector2.Zero;
        var handle = Box("Handle", 100, 100, 20, 20, rt.SceneObject);
        // A centred pivot with no offset puts the handle's centre exactly on its anchor, which the
        // position checks rely on.
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.AnchoredPosition = Vector2.Zero;
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.SliderDirection = direction;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var values = new List<float>();
        // Listening begins after the range and rects are set, so setup changes are not recorded.
        slider.OnValueChanged.AddListener(values.Add);
        Frame();
        return (slider, values);
    }

    /// <summary>
    /// The value is the share of the 300-pixel bar before the pointer, counted from the direction's
    /// start: (175 - 100) / 300 = 0.25, or 0.75 from the right. With whole numbers, 81 / 300 * 10 =
    /// 2.7 rounds to 3.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 175f, 250f, 0f, 1f, false, 0.25f)]
    [InlineData(Slider.Direction.RightToLeft, 175f, 250f, 0f, 1f, false, 0.75f)]
    [InlineData(Slider.Direction.BottomToTop, 250f, 325f, 0f, 1f, false, 0.75f)]
    [InlineData(Slider.Direction.TopToBottom, 250f, 325f, 0f, 1f, false, 0.25f)]
    [InlineData(Slider.Direction.LeftToRight, 181f, 250f, 0f, 10f, true, 3f)]
    [InlineData(Slider.Direction.LeftToRight, 100f, 250f, -5f, 5f, false, -5f)]
    public void A_press_on_the_bar_jumps_to_the_value_under_the_pointer(Slider.Direction direction, float x, float y, float min, float max, bool whole, float expected)
    {
        var (slider, values) = MakeSlider(direction, min, max, whole);
        Down(x, y);
        Assert.Equal(expected, slider.Value, 4);
        // The jump must raise exactly one event.
        Assert.Equal([expected], values.Select(v => MathF.Round(v, 4)));
        Up(x, y);
    }

    [Fact]
    public void Dragging_the_handle_keeps_the_grip_and_the_fill_and_handle_follow_the_value()
    {
        var (slider, values) = MakeSlider(Slider.Direction.LeftToRight);
        slider.Value = 0.25f;
        Frame();
        Assert.Equal(new Vector2(0.25f, 1f), slider.FillRect!.AnchorMax);
        // Half the 20-pixel handle is added to its left edge to get the centre: 100 + 0.25 * 300 =
        // 175.
        Assert.Equal(175f, ScreenMin(slider.HandleRect!).X + 10f, 3);
        values.Clear();

        // Gripped 5 px right of the handle's centre: the centre follows the pointer at that distance, from the first pixel.
        Down(180, 110);
        Assert.Empty(values);
        Move(181, 110);
        Move(255, 110);
        Up(255, 110);
        // The grip of 5 is subtracted first: (181 - 5 - 100) / 300 = 0.25333 and (255 - 5 - 100) /
        // 300 = 0.5.
        Assert.Equal([0.25333f, 0.5f], values.Select(v => MathF.Round(v, 5)));
        Assert.Equal(new Vector2(0.5f, 1f), slider.FillRect.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0f), slider.HandleRect!.AnchorMin);

        var image = slider.FillRect.SceneObject.GetComponent<Image>()!;
        // For a filled image the slider sets the fill amount and stretches the anchors over the
        // whole bar, rather than moving the anchor to the value.
        image.Type = ImageType.Filled;
        slider.Value = 0.75f;
        Assert.Equal((0.75f, Vector2.One), (image.FillAmount, slider.FillRect.AnchorMax));
        slider.SetValueWithoutNotify(2f);
        // The silent set is clamped from 2 to 1, and the count stays at 3: two drag moves and the
        // assignment of 0.75.
        Assert.Equal((1f, 3), (slider.Value, values.Count));
    }
}
