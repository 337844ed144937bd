using System.Globalization;
using Engine;
using Engine.UI;

namespace Lumo.UI;

/// <summary>Shows the frame rate in a text, measured over <see cref="updateTimeT"/> seconds of real time at a time.</summary>
public class FPSControl : Behaviour
{
    /// <summary>The label written to, authored.</summary>
    public Text? fpsText;

    /// <summary>Whether the label is kept up to date.</summary>
    public bool isShowFPS = true;

    /// <summary>Seconds between two updates of the label.</summary>
    public float updateTimeT = 0.1f;

    private int framesCount;
    private float accumTime;
    private float leftTime;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsAlive(fpsText) || !isShowFPS) return;
        var dt = Engine.Clock.UnscaledDeltaTime;
        leftTime -= dt;
        accumTime += dt;
        framesCount++;
        if (leftTime > 0f) return;
        fpsText!.TextValue = "FPS: " + (framesCount / accumTime).ToString("f0", CultureInfo.InvariantCulture);
        framesCount = 0;
        accumTime = 0f;
        leftTime = updateTimeT;
    }
}
