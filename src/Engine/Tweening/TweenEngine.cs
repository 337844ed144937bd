using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The running tweens of one engine. They advance once per frame, right after the updates: tweens on game
/// time by the frame's scaled step, tweens on real time by its unscaled step, in the order they were made.
/// A tween made during a frame first moves in the next one. A tween whose callbacks or setter throw is
/// killed and the exception logged; a tween whose target was destroyed ends without completing.
/// </summary>
public sealed class TweenEngine
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _tweens = new();
    private bool _stepping;

    internal TweenEngine(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The number of active tweens.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Starts running a tween made by hand (a subclass of <see cref="Tween"/>); answers it.</summary>
    public T Run<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        _engine.ThrowIfNotMainThread();
        tween.Adopt(this, _engine.Clock.FrameCount);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A tween of a float through a getter and a setter.</summary>
    public ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Run(new ValueTween<float>(getter, setter, endValue, duration, LerpFloat));

    /// <summary>A tween of a 2D vector through a getter and a setter.</summary>
    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Run(new ValueTween<Vector2>(getter, setter, endValue, duration, Vector2.Lerp));

    /// <summary>A tween of a 3D vector through a getter and a setter.</summary>
    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Run(new ValueTween<Vector3>(getter, setter, endValue, duration, Vector3.Lerp));

    /// <summary>A tween of a colour through a getter and a setter, channel by channel.</summary>
    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Run(new ValueTween<Color>(getter, setter, endValue, duration, LerpColor));

    /// <summary>Kills every active tween whose tag or target is <paramref name="tagOrTarget"/>; with <paramref name="complete"/> they first jump to their end. Answers how many.</summary>
    public int Kill(object tagOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(tagOrTarget);
        var n = 0;
        // Completion callbacks may start or kill tweens; only the tweens there were when the call began are looked at.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !(Equals(t.Tag, tagOrTarget) || ReferenceEquals(t.Target, tagOrTarget))) continue;
            t.Kill(complete);
            n++;
        }
        Compact();
        return n;
    }

    /// <summary>Kills every active tween; with <paramref name="complete"/> they first jump to their end. Answers how many.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        Compact();
        return n;
    }

    /// <summary>True when an active tween has <paramref name="tagOrTarget"/> as tag or target.</summary>
    public bool IsTweening(object tagOrTarget)
    {
        ArgumentNullException.ThrowIfNull(tagOrTarget);
        foreach (var t in _tweens)
            if (t.IsActive && (Equals(t.Tag, tagOrTarget) || ReferenceEquals(t.Target, tagOrTarget))) return true;
        return false;
    }

    internal void Step()
    {
        var clock = _engine.Clock;
        var frame = clock.FrameCount;
        var scaled = clock.DeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        _stepping = true;
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.CreatedFrame >= frame) continue;
                if (t.TargetIsGone)
                {
                    t.KillQuietly();
                    continue;
                }
                try
                {
                    t.Advance(t.UsesUnscaledTime ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    t.KillQuietly();
                    _engine.Log.Exception(e);
                }
            }
        }
        finally
        {
            _stepping = false;
        }
        Compact();
    }

    private void Compact()
    {
        // Kills from callbacks inside the pass only mark; the list is closed up once the pass is over.
        if (_stepping) return;
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    private static float LerpFloat(float a, float b, float t) => a + (b - a) * t;

    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
