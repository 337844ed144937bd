using System.Numerics;
using Engine.Animation;
using Engine.Events;

namespace Lumo.UI;

/// <summary>
/// One entry of a <see cref="CurveTweenBase"/> list: which property it moves, from where to where, when on the
/// list's clock and how long, and the curves that shape the move. Authored in templates or built by scripts.
/// </summary>
public class TweenConfig
{
    // Shorter entries are treated as instant: they jump to their end at their delay.
    private const float InstantDuration = 1e-6f;

    /// <summary>The property this entry moves.</summary>
    public TweenStyle style = TweenStyle.None;

    /// <summary>Length of the entry in seconds.</summary>
    public float duration;

    /// <summary>Start of the entry on the list's clock, in seconds.</summary>
    public float delayTime;

    /// <summary>Anchored position at the start.</summary>
    public Vector2 startAnchorPos;

    /// <summary>Anchored position at the end.</summary>
    public Vector2 endAnchorPos;

    /// <summary>Scale x and y at the start.</summary>
    public Vector2 startScale = new(0.5f, 0.5f);

    /// <summary>Scale x and y at the end.</summary>
    public Vector2 endScale = Vector2.One;

    /// <summary>Group transparency at the start.</summary>
    public float startAlpha;

    /// <summary>Group transparency at the end.</summary>
    public float endAlpha = 1f;

    /// <summary>Rotation about the view axis at the start, in degrees.</summary>
    public float startAngleZ;

    /// <summary>Rotation about the view axis at the end, in degrees.</summary>
    public float endAngleZ;

    /// <summary>Progress curve of every style; of x for the bulging path.</summary>
    public Curve curve = Curve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Progress curve of y for the bulging path.</summary>
    public Curve curve2 = Curve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Shape of the bulge over the progress for the bulging path.</summary>
    public Curve curve3 = Curve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Size of the bulge; its sign gives the side.</summary>
    public float curveOfferSet;

    /// <summary>Whether this entry fires its own start and end events.</summary>
    public bool useSegmentEvent;

    /// <summary>Fired when the entry starts (with <see cref="useSegmentEvent"/>).</summary>
    public UIEvent startEvent = new();

    /// <summary>Fired when the entry reaches its end (with <see cref="useSegmentEvent"/>).</summary>
    public UIEvent endEvent = new();

    [NonSerialized] private float eval;
    [NonSerialized] private Vector2 tagerPos;

    /// <summary>Makes an entry that moves nothing, with the default values.</summary>
    public TweenConfig()
    {
    }

    /// <summary>Whether the entry moves at list time <paramref name="time"/>: inside its window, or past it without having reached its end.</summary>
    public bool IsPlaying(float time) => time >= delayTime && (time < delayTime + duration || eval < 1f);

    /// <summary>Whether list time <paramref name="time"/> is past the entry's window.</summary>
    public bool IsCompleted(float time) => time >= delayTime + duration;

    /// <summary>Moves the progress to list time <paramref name="time"/>, firing the entry's events on the way.</summary>
    public void UpdateEval(float time)
    {
        if (MathF.Abs(duration) <= InstantDuration)
        {
            eval = 1f;
            return;
        }
        if (useSegmentEvent && eval == 0f) startEvent.Invoke();
        eval = MathF.Min((time - delayTime) / duration, 1f);
        // Read again: a start listener may have switched the entry's events off.
        if (useSegmentEvent && eval >= 1f) endEvent.Invoke();
    }

    /// <summary>The anchored position at the current progress (the bulging path for every style but the straight one).</summary>
    public Vector2 curAnchorPos
    {
        get
        {
            var c = curve.Evaluate(eval);
            if (style == TweenStyle.AnchorPosition_Straight) return startAnchorPos + (endAnchorPos - startAnchorPos) * c;
            var dx = MathF.Abs(endAnchorPos.X - startAnchorPos.X);
            var dy = MathF.Abs(endAnchorPos.Y - startAnchorPos.Y);
            var o = MathF.Abs(curveOfferSet);
            var b = curve3.Evaluate(eval);
            var bulgeX = dx < o ? (o - dx) * b : 0f;
            var bulgeY = dy < o ? (o - dy) * b : 0f;
            var sign = curveOfferSet > 0f ? 1f : -1f;
            var x = startAnchorPos.X + (endAnchorPos.X - startAnchorPos.X) * c + sign * bulgeX;
            var y = startAnchorPos.Y + (endAnchorPos.Y - startAnchorPos.Y) * curve2.Evaluate(eval) + sign * bulgeY;
            tagerPos = new Vector2(x, y);
            return tagerPos;
        }
    }

    /// <summary>The scale at the current progress (z is 0).</summary>
    public Vector3 curScale
    {
        get
        {
            var s = startScale + (endScale - startScale) * curve.Evaluate(eval);
            return new Vector3(s.X, s.Y, 0f);
        }
    }

    /// <summary>The group transparency at the current progress.</summary>
    public float curAlpha => startAlpha + (endAlpha - startAlpha) * curve.Evaluate(eval);

    /// <summary>The rotation at the current progress, as angles in degrees (only z turns).</summary>
    public Vector3 curEulerAngles => new(0f, 0f, startAngleZ + (endAngleZ - startAngleZ) * curve.Evaluate(eval));

    // What the list and the tests read of the progress.
    internal float Eval => eval;

    internal Vector2 TagerPos => tagerPos;

    internal void RemoveAllListeners()
    {
        startEvent.RemoveAllListeners();
        endEvent.RemoveAllListeners();
    }
}
