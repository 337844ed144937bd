using System.Numerics;
using Engine;
using Engine.Events;
using Engine.UI;

namespace Lumo.UI;

/// <summary>
/// Plays a list of <see cref="TweenConfig"/> entries on its node, each moving one property over its own window
/// of the list's clock. The clock starts at minus the list's delay and advances by game time times
/// <see cref="speed"/>; every frame each entry inside its window (or not yet at its end) is updated and
/// applied, and once every entry is past its window the list ends with <see cref="endEvent"/>. With
/// <see cref="resetOnEnd"/> the node then gets back its woken anchored position, scale (1, 1, 0), rotation 0,
/// and loses its canvas group. Main thread only.
/// </summary>
public class CurveTweenBase : Behaviour
{
    /// <summary>The entries, in the order they are evaluated.</summary>
    public List<TweenConfig>? tweens = new();

    /// <summary>Whether the list plays on its first frame.</summary>
    public bool playOnStart;

    /// <summary>Whether the node is restored when the list ends.</summary>
    public bool resetOnEnd;

    /// <summary>Whether the list plays again each time the component is enabled after a first play.</summary>
    public bool playOnEnableAgain;

    /// <summary>Delay of the whole list in seconds.</summary>
    public float delayTime;

    /// <summary>Rate of the list's clock.</summary>
    public float speed = 1f;

    /// <summary>Fired when the list starts to play.</summary>
    public UIEvent startEvent = new();

    /// <summary>Fired when the list ends.</summary>
    public UIEvent endEvent = new();

    [NonSerialized] private PlayState playState = PlayState.None;
    [NonSerialized] private float m_elapseTime;
    [NonSerialized] private bool mHasPlayOnce;
    [NonSerialized] private Vector2 defaultPos;
    [NonSerialized] private RectTransform? rect;
    [NonSerialized] private bool rectKnown;
    [NonSerialized] private CanvasGroup? canvasGroup;

    /// <summary>The list's clock in seconds (negative during the list's delay).</summary>
    public float elapseTime
    {
        get => m_elapseTime;
        set => m_elapseTime = value;
    }

    /// <summary>Whether the list is playing.</summary>
    public bool isPlaying => playState == PlayState.Playing;

    internal PlayState CurrentState => playState;

    /// <summary>A copy of the entries (empty without a list).</summary>
    public TweenConfig[] tweenConfigs => tweens?.ToArray() ?? [];

    /// <summary>
    /// The node's tween list, added when missing. Given an entry, the list is emptied and gets that one entry, and
    /// neither plays on its first frame nor resets at its end; nothing plays yet.
    /// </summary>
    public static CurveTweenBase AddComponent(SceneObject node, TweenConfig? config)
    {
        ArgumentNullException.ThrowIfNull(node);
        var tween = node.GetComponent<CurveTweenBase>() ?? node.AddComponent<CurveTweenBase>();
        if (config is not null && tween.tweens is not null)
        {
            tween.playOnStart = false;
            tween.resetOnEnd = false;
            tween.tweens.Clear();
            tween.tweens.Add(config);
        }
        return tween;
    }

    /// <summary>Replaces the list by <paramref name="list"/> and plays it after <paramref name="delay"/> seconds; the clock goes on from where it is. No list: the component is left without one.</summary>
    public void Init(List<TweenConfig>? list, float delay)
    {
        tweens = list;
        if (list is null) return;
        playState = PlayState.Playing;
        mHasPlayOnce = true;
        delayTime = delay;
        Evaluate();
        m_elapseTime -= delay;
        startEvent.Invoke();
    }

    /// <summary>Plays the list again from its start (entries that finished before keep their progress until their window comes), enabling the component.</summary>
    public void RePlay()
    {
        playState = PlayState.Playing;
        mHasPlayOnce = true;
        m_elapseTime = -delayTime;
        if (!Enabled) Enabled = true;
        Evaluate();
        startEvent.Invoke();
    }

    /// <summary>Moves every entry to its end at once and ends the list; nothing once it has ended.</summary>
    public void EndAnimation()
    {
        if (playState == PlayState.End) return;
        m_elapseTime = float.MaxValue;
        Evaluate();
        playState = PlayState.End;
        if (tweens is not null)
        {
            foreach (var tween in tweens.ToArray())
            {
                if (tween is null) continue;
                tween.UpdateEval(m_elapseTime);
                Apply(tween);
            }
        }
        endEvent.Invoke();
        if (resetOnEnd) ResetNode();
    }

    /// <summary>Sets the rate of the list's clock.</summary>
    public void SetSpeed(float value) => speed = value;

    /// <summary>The first-frame step: with a list and <see cref="playOnStart"/>, starts it at the current clock, delayed by <see cref="delayTime"/>.</summary>
    public void OnStart()
    {
        if (tweens is null || !playOnStart) return;
        playState = PlayState.Playing;
        mHasPlayOnce = true;
        Evaluate();
        m_elapseTime -= delayTime;
        startEvent.Invoke();
    }

    /// <summary>The per-frame step: while playing, advances the clock by the frame's game time times <see cref="speed"/> and applies the entries.</summary>
    public void OnUpdate()
    {
        if (playState != PlayState.Playing || tweens is null) return;
        m_elapseTime += Engine.Clock.DeltaTime * speed;
        Evaluate();
    }

    /// <inheritdoc />
    protected override void Awake() => defaultPos = Rect?.AnchoredPosition ?? Vector2.Zero;

    /// <inheritdoc />
    protected override void Start() => OnStart();

    /// <inheritdoc />
    protected override void Update() => OnUpdate();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (playOnStart && mHasPlayOnce && playOnEnableAgain) RePlay();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (playState is PlayState.Playing or PlayState.End) ResetNode();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (tweens is not null)
            foreach (var tween in tweens)
                tween?.RemoveAllListeners();
        startEvent.RemoveAllListeners();
        endEvent.RemoveAllListeners();
    }

    private RectTransform? Rect
    {
        get
        {
            if (!rectKnown || (rect is not null && rect.IsDestroyed))
            {
                rect = Transform as RectTransform;
                rectKnown = true;
            }
            return rect;
        }
    }

    private CanvasGroup Group
    {
        get
        {
            if (!IsAlive(canvasGroup)) canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            return canvasGroup!;
        }
    }

    // Applies every entry whose window holds the clock; ends the list once every entry is past its window.
    private void Evaluate()
    {
        if (m_elapseTime < 0f) return;
        var list = tweens;
        if (list is null) return;
        var done = true;
        // A listener may change the list: this pass goes no further than the entries it started with.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var tween = list[i];
            if (tween is null) continue;
            if (tween.IsPlaying(m_elapseTime))
            {
                tween.UpdateEval(m_elapseTime);
                Apply(tween);
                done = false;
            }
            else
            {
                done = done && tween.IsCompleted(m_elapseTime);
            }
        }
        if (!done) return;
        playState = PlayState.End;
        endEvent.Invoke();
        if (resetOnEnd) ResetNode();
    }

    private void Apply(TweenConfig tween)
    {
        switch (tween.style)
        {
            case TweenStyle.AnchorPosition_Straight:
            case TweenStyle.AnchorPosition_Curve:
                if (Rect is { } r) r.AnchoredPosition = tween.curAnchorPos;
                break;
            case TweenStyle.LocalScale:
                Transform.LocalScale = tween.curScale;
                break;
            case TweenStyle.Alpha:
                Group.Alpha = tween.curAlpha;
                break;
            case TweenStyle.RotationZ:
                Transform.LocalEulerAngles = tween.curEulerAngles;
                break;
        }
    }

    // Puts the node back as it woke; the canvas group goes whoever added it.
    private void ResetNode()
    {
        playState = PlayState.End;
        if (IsAlive(canvasGroup)) Destroy(canvasGroup);
        canvasGroup = null;
        var list = tweens;
        if (list is null) return;
        bool Moves(TweenStyle s) => list.Exists(t => t is not null && t.style == s);
        if (Moves(TweenStyle.AnchorPosition_Straight) || Moves(TweenStyle.AnchorPosition_Curve))
        {
            if (Rect is { } r) r.AnchoredPosition = defaultPos;
        }
        if (Moves(TweenStyle.LocalScale)) Transform.LocalScale = new Vector3(1f, 1f, 0f);
        if (Moves(TweenStyle.RotationZ)) Transform.LocalEulerAngles = Vector3.Zero;
    }
}
