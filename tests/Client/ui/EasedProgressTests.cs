/*
 * Checks how filled images and sliders ease towards a target set through the E_ calls. A test sets
 * up the control and its target, Run steps the engine and records the value after each frame, and
 * SettledAfter finds where the recorded values stop moving. The expected values rest on 0.1535,
 * which equals 1 - e^(-1/6), as the share of the gap closed in a frame of 1/60 second.
 */
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

public class EasedProgressTests : UiAssetTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The fill is set to 0.7 before the easing component is added, so a test can see that adding
    /// it puts the bar back to 0.
    /// </summary>
    private (Image Bar, ImageFillAmount Easing) FilledBar()
    {
        var bar = Widget<Image>("Bar");
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.7f;
        return (bar, bar.SceneObject.AddComponent<ImageFillAmount>());
    }

    /// <summary>The value after each of <paramref name="frames"/> frames at 60 per second.</summary>
    private List<float> Run(Func<float> read, int frames)
    {
        var values = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(Frame);
            values.Add(read());
        }
        return values;
    }

    // Frames until the value stops changing, counting the frame of the last change.
    private static int SettledAfter(List<float> values)
    {
        // Walks back from the end to the last change and returns its 1-based frame: 0.1, 0.2, 0.2
        // gives 2. If no later value differs, a non-zero first value counts as a change from 0 in
        // frame 1.
        for (var i = values.Count - 1; i > 0; i--)
            if (values[i] != values[i - 1]) return i + 1;
        return values.Count > 0 && values[0] != 0f ? 1 : 0;
    }

    [Fact]
    public void A_bar_eases_to_its_target_closing_a_sixth_of_the_gap_a_frame_and_stops_within_a_thousandth_after_38_frames()
    {
        var (bar, easing) = FilledBar();
        Assert.Equal(0f, bar.FillAmount);

        bar.E_SetProgress(0.5f);
        Assert.Equal(0.5f, easing.progress);
        var fills = Run(() => bar.FillAmount, 60);

        Assert.Equal(0.0768f, fills[0], 0.0001f);
        Assert.Equal(fills[0] + (0.5f - fills[0]) * 0.1535f, fills[1], 0.0002f);
        Assert.Equal(38, SettledAfter(fills));
        Assert.InRange(0.5f - fills[^1], 0f, 0.001f);
        // After n frames the gap is 0.5 * e^(-n/6): about 0.00105 after 37 frames (index 36),
        // still over the limit, and 0.00089 after 38.
        Assert.True(0.5f - fills[36] >= 0.001f);
    }

    [Fact]
    public void Clearing_jumps_to_the_target_and_a_new_target_restarts_from_the_current_fill()
    {
        var (bar, _) = FilledBar();
        bar.E_SetProgress(0.5f);
        Run(() => bar.FillAmount, 5);

        bar.E_ClearLerpAnim();
        Assert.Equal(0.5f, bar.FillAmount, 0.00001f);
        Assert.All(Run(() => bar.FillAmount, 3), f => Assert.Equal(0.5f, f, 0.00001f));

        bar.E_SetProgress(0.25f);
        var down = Run(() => bar.FillAmount, 1)[0];
        Assert.Equal(0.5f - 0.25f * 0.1535f, down, 0.0002f);
    }

    [Fact]
    public void A_fill_that_is_not_a_number_starts_from_zero_and_a_stopped_clock_holds_the_bar()
    {
        var (bar, _) = FilledBar();
        bar.FillAmount = float.NaN;
        Engine.Clock.TimeScale = 0f;

        bar.E_SetProgress(1f);
        // No frame has run yet, so setting the target is what replaces NaN with 0.
        Assert.Equal(0f, bar.FillAmount);
        Assert.All(Run(() => bar.FillAmount, 5), f => Assert.Equal(0f, f));
        Engine.Clock.TimeScale = 1f;
        Assert.Equal(0.1535f, Run(() => bar.FillAmount, 1)[0], 0.0002f);
    }

    [Fact]
    public void A_slider_eases_the_same_way_from_its_value_read_afresh_each_frame()
    {
        var slider = Widget<Slider>();
        slider.Value = 0.9f;
        var easing = slider.SceneObject.AddComponent<SliderValueSmooth>();
        Assert.Equal(0f, slider.Value);

        slider.E_SetSliderValue(0.5f);
        Assert.Equal(0.5f, easing.progress);
        var values = Run(() => slider.Value, 60);
        Assert.Equal(0.0768f, values[0], 0.0001f);
        Assert.Equal(38, SettledAfter(values));

        // A value moved by hand meanwhile is where the next step starts.
        slider.E_SetSliderValue(1f);
        slider.Value = 0f;
        // The step is sized by the gap of about 0.5 that existed when the target was set and is
        // added to the hand-set 0, giving 0.0768; easing the whole gap from 0 would give 0.1535.
        Assert.Equal((1f - 0.5f) * 0.1535f, Run(() => slider.Value, 1)[0], 0.0002f);
    }

    [Fact]
    public void Without_an_easing_component_nothing_happens_and_nothing_is_logged()
    {
        var image = Widget<Image>();
        image.FillAmount = 0.3f;
        var slider = Widget<Slider>();
        slider.Value = 0.3f;

        image.E_SetProgress(0.9f);
        image.E_ClearLerpAnim();
        slider.E_SetSliderValue(0.9f);
        Frames(3);

        Assert.Equal((0.3f, 0.3f), (image.FillAmount, slider.Value));
        Assert.Null(image.E_ImageFillAmount());
        Assert.Null(slider.E_SliderValueSmooth());
        Assert.Empty(Errors);
        Assert.Empty(Exceptions);
    }
}
