using Engine;
using Engine.UI;

/// <summary>
/// Eases a filled image toward a target: each frame the fill closes 1 - e^(-10 dt) of the remaining distance on
/// scaled game time, and stops once less than 0.001 remains (that last part is never applied). Idle while
/// nothing remains.
/// </summary>
public class ImageFillAmount : Behaviour
{
    [TemplateField] private Image? progressBar;
    private float mValue;
    private float remain;

    /// <summary>The target fill; setting it restarts the easing from the current fill.</summary>
    public float progress
    {
        get => mValue;
        set
        {
            mValue = value;
            var bar = Bar;
            if (bar is null) return;
            if (float.IsNaN(bar.FillAmount)) bar.FillAmount = 0f;
            remain = value - bar.FillAmount;
        }
    }

    /// <summary>Puts the fill at the target at once.</summary>
    public void ClearLerpAnim()
    {
        if (Bar is { } bar) bar.FillAmount += remain;
        remain = 0f;
    }

    /// <summary>The authored bar, else the node's own image.</summary>
    private Image? Bar => IsAlive(progressBar) ? progressBar : progressBar = GetComponent<Image>();

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Bar is { } bar) bar.FillAmount = 0f;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (remain == 0f) return;
        var bar = Bar;
        if (bar is null) return;
        var before = bar.FillAmount;
        bar.FillAmount = before + Easing.Step(ref remain, Engine.Clock.DeltaTime);
    }
}
