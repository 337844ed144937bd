using Engine;
using Engine.Animation;

/// <summary>
/// Lets scripts hear when animation clips start and end: it adds events named "CallBackAnimStart" and
/// "CallBackAnimEnd" to clips (once per clip; the events stay on the shared clip for every user) and forwards
/// them, on the animated node, to the last start and end callbacks it was given, with the animator it was
/// handed in <see cref="GetAnimatorController"/>.
/// </summary>
public class AnimEventTool : Behaviour
{
    private const string StartEventName = "CallBackAnimStart";

    private const string EndEventName = "CallBackAnimEnd";

    [NonSerialized] private Action<object?>? startCallback;
    [NonSerialized] private Action<object?>? endCallback;
    [NonSerialized] private Animator? animator;
    [NonSerialized] private AnimatorOverrideController? overrideController;

    static AnimEventTool()
    {
        AnimationEvents.Register<AnimEventTool>(StartEventName, static (tool, _) => tool.CallBackAnimStart());
        AnimationEvents.Register<AnimEventTool>(EndEventName, static (tool, _) => tool.CallBackAnimEnd());
    }

    /// <summary>Installs on <paramref name="target"/> an override controller over its current one, remembers both and answers the override (scripts replace clips in it).</summary>
    public AnimatorOverrideController GetAnimatorController(Animator target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var current = target.RuntimeAnimatorController
            ?? throw new ArgumentException("the animator '" + target.Name + "' has no controller to override", nameof(target));
        animator = target;
        overrideController = new AnimatorOverrideController(current);
        target.RuntimeAnimatorController = overrideController;
        return overrideController;
    }

    /// <summary>Makes <paramref name="callback"/> this tool's end callback and gives <paramref name="clip"/> an end event at its length, unless it has one.</summary>
    public void AddAnimEndEvent(AnimationClip clip, Action<object?>? callback)
    {
        ArgumentNullException.ThrowIfNull(clip);
        endCallback = callback;
        if (clip.HasEvent(EndEventName)) return;
        clip.AddEvent(new AnimationEvent(EndEventName, clip.Length, -1));
    }

    /// <summary>Makes <paramref name="callback"/> this tool's start callback and gives <paramref name="clip"/> a start event at <paramref name="eventTime"/>, unless it has one.</summary>
    public void AddAnimStartEvent(AnimationClip clip, Action<object?>? callback, float eventTime)
    {
        ArgumentNullException.ThrowIfNull(clip);
        startCallback = callback;
        if (clip.HasEvent(StartEventName)) return;
        clip.AddEvent(new AnimationEvent(StartEventName, eventTime, 0));
    }

    internal AnimatorOverrideController? OverrideController => overrideController;

    /// <summary>Called by a clip's end event: the end callback, when set, with the remembered animator.</summary>
    public void CallBackAnimEnd() => endCallback?.Invoke(animator);

    /// <summary>Called by a clip's start event: the start callback, when set, with the remembered animator.</summary>
    public void CallBackAnimStart() => startCallback?.Invoke(animator);

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        startCallback = null;
        endCallback = null;
    }
}
