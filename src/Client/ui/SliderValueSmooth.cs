using Engine;
using Engine.UI;

/// <summary>
/// Eases a slider toward a target value the same way <see cref="ImageFillAmount"/> eases a fill, reading the
/// slider's value afresh every frame.
/// </summary>
public class SliderValueSmooth : Behaviour
{
    [TemplateField] private Slider? sliderBar;
    private float mValue;
    private float remain;

    /// <summary>The target value; setting it restarts the easing from the current value.</summary>
    public float progress
    {
        get => mValue;
        set
        {
            mValue = value;
            if (Bar is { } bar) remain = value - bar.Value;
        }
    }

    /// <summary>The authored slider, else the node's own.</summary>
    private Slider? Bar => IsAlive(sliderBar) ? sliderBar : sliderBar = GetComponent<Slider>();

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Bar is { } bar) bar.Value = 0f;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (remain == 0f) return;
        var bar = Bar;
        if (bar is null) return;
        bar.Value += Easing.Step(ref remain, Engine.Clock.DeltaTime);
    }
}
