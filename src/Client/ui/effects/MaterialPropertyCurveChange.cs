using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// Moves one float property of the material a graphic draws with from <c>startValue</c> to <c>endValue</c>
/// over <c>totalTime</c> seconds of game time, shaped by the <c>elastic</c> curve; with <c>loop</c> it then runs
/// back and forth for ever. It plays on its first frame when <see cref="playAwake"/> is on.
/// </summary>
public class MaterialPropertyCurveChange : Behaviour
{
    /// <summary>The graphic whose material changes.</summary>
    public Graphic? graphic;

    /// <summary>Whether it plays on its first frame.</summary>
    public bool playAwake = true;

    /// <summary>The name of the float property.</summary>
    public string propertyName = "";

    /// <summary>The kind of property (1, a float; the only kind there is).</summary>
    public int tweenType = 1;

    // Authored only: templates fill these.
#pragma warning disable CS0649
    [TemplateField] private float totalTime;
    [TemplateField] private float startValue;
    [TemplateField] private float endValue = 1f;
    [TemplateField] private Curve elastic = Curve.Linear(0f, 0f, 1f, 1f);
    [TemplateField] private bool loop;
#pragma warning restore CS0649

    [NonSerialized] private float totalOffset;
    [NonSerialized] private bool isPlaying;
    [NonSerialized] private float elapseTime;
    [NonSerialized] private float temp;
    [NonSerialized] private float dir = 1f;

    /// <inheritdoc />
    protected override void Start()
    {
        if (playAwake) Play();
    }

    /// <summary>Sets the property to its start value and starts the run; nothing while running or without a graphic or property name.</summary>
    public void Play()
    {
        if (isPlaying || !IsAlive(graphic) || string.IsNullOrEmpty(propertyName)) return;
        graphic!.MaterialForRendering.SetFloat(propertyName, startValue);
        isPlaying = true;
        totalOffset = endValue - startValue;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!isPlaying) return;
        if (!IsAlive(graphic))
        {
            isPlaying = false;
            return;
        }
        elapseTime += Engine.Clock.DeltaTime;
        var t = elapseTime / totalTime;
        var v = dir > 0f ? elastic.Evaluate(t) : elastic.Evaluate(1f - t);
        temp = totalOffset * v;
        graphic!.MaterialForRendering.SetFloat(propertyName, startValue + temp);
        if (elapseTime < totalTime) return;
        if (loop) dir = -dir;
        else isPlaying = false;
        elapseTime = 0f;
    }

    internal bool IsRunning => isPlaying;
}
