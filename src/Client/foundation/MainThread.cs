using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using LuaRuntime;

/// <summary>
/// The client's one scheduler of deferred work on the main thread: delayed calls, repeating calls and
/// frame-deferred calls, on real time or on game time. It lives on the scene object "MainThreadHelper",
/// made by <see cref="Initialize"/> and kept across scene loads; every operation is static.
/// </summary>
public sealed class MainThread : Behaviour
{
    /// <summary>The name of the scene object that carries the scheduler.</summary>
    public const string HelperObjectName = "MainThreadHelper";

    private static MainThread? Instance;

    // Removed items leave a null slot that the end of the list's pass closes up, so removal costs the
    // same for every item and items appended by calls keep their place behind the walk.
    private readonly List<DelayedItem?> delayedItems = new();
    private readonly List<UpdateItem?> counterItems = new();
    private readonly List<DelayedItem?> scaledDelayedItems = new();
    private readonly List<UpdateItem?> scaledCounterItems = new();

    // The item whose call is running; Clear forgets it, which tells the pass that its list was emptied under it.
    private DelayedItem? tempItem;
    private UpdateItem? tempCounter;

    // Lets StopCoroutines find a routine from the iterator it was started with, without keeping either alive.
    private readonly ConditionalWeakTable<IEnumerator, Routine> startedRoutines = new();

    /// <summary>Creates the scheduler's object when no live one exists; otherwise does nothing.</summary>
    public static void Initialize()
    {
        if (EngineObject.IsAlive(Instance)) return;
        var helper = new SceneObject(HelperObjectName);
        Instance = helper.AddComponent<MainThread>();
        helper.KeepAcrossSceneLoads();
    }

    /// <summary>True when the scheduler's object exists.</summary>
    public static bool IsInitialize() => EngineObject.IsAlive(Instance);

    /// <summary>The scheduler component, for hosting routines on its object; none before <see cref="Initialize"/>.</summary>
    [NotForScripts]
    public static MainThread? mainThread => IsInitialize() ? Instance : null;

    // ---- delayed calls ----

    /// <summary>Runs <paramref name="code"/> once after <paramref name="delay"/> seconds of real time, at the earliest at the next pass.</summary>
    public static DelayedItem? Run(Action? code, float delay = 0f) => AddDelayed(code, delay, scaled: false, nameof(Run));

    /// <summary>Runs <paramref name="code"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public static DelayedItem? RunScaled(Action? code, float delay = 0f) => AddDelayed(code, delay, scaled: true, nameof(RunScaled));

    private static DelayedItem? AddDelayed(Action? code, float delay, bool scaled, string operation)
    {
        var scheduler = Require(operation);
        if (scheduler is null) return null;
        var item = new DelayedItem(code, delay);
        (scaled ? scheduler.scaledDelayedItems : scheduler.delayedItems).Add(item);
        return item;
    }

    // ---- repeating calls ----

    /// <summary>Calls <paramref name="code"/> every rate1/rate2 seconds of real time, at most <paramref name="times"/> times (0 or less: no limit); none when <paramref name="code"/> is none or rate2 is 0 or less.</summary>
    public static UpdateItem? RunTimes(Func<UpdateItem, bool>? code, float rate1 = 0f, float rate2 = 1f, int times = 0) =>
        AddRepeating(code, rate1, rate2, scaled: false, nameof(RunTimes), (c, rate) => UpdateItem.CreateTimes(c, rate, times));

    /// <summary>As <see cref="RunTimes"/>, on game time.</summary>
    public static UpdateItem? RunTimesScaled(Func<UpdateItem, bool>? code, float rate1 = 0f, float rate2 = 1f, int times = 0) =>
        AddRepeating(code, rate1, rate2, scaled: true, nameof(RunTimesScaled), (c, rate) => UpdateItem.CreateTimes(c, rate, times));

    /// <summary>Calls <paramref name="code"/> every rate1/rate2 seconds of real time for <paramref name="duration"/> seconds (0 or less: no limit); none when <paramref name="code"/> is none or rate2 is 0 or less.</summary>
    public static UpdateItem? RunDuration(Func<UpdateItem, bool>? code, float rate1 = 0f, float rate2 = 1f, float duration = 0f) =>
        AddRepeating(code, rate1, rate2, scaled: false, nameof(RunDuration), (c, rate) => UpdateItem.CreateDuration(c, rate, duration));

    /// <summary>As <see cref="RunDuration"/>, on game time.</summary>
    public static UpdateItem? RunDurationScaled(Func<UpdateItem, bool>? code, float rate1 = 0f, float rate2 = 1f, float duration = 0f) =>
        AddRepeating(code, rate1, rate2, scaled: true, nameof(RunDurationScaled), (c, rate) => UpdateItem.CreateDuration(c, rate, duration));

    private static UpdateItem? AddRepeating(Func<UpdateItem, bool>? code, float rate1, float rate2, bool scaled, string operation,
        Func<Func<UpdateItem, bool>, float, UpdateItem> create)
    {
        if (code is null || rate2 <= 0f) return null;
        var scheduler = Require(operation);
        if (scheduler is null) return null;
        var item = create(code, rate1 / rate2);
        (scaled ? scheduler.scaledCounterItems : scheduler.counterItems).Add(item);
        return item;
    }

    // ---- frame-deferred calls ----

    /// <summary>Runs <paramref name="code"/> on the next frame.</summary>
    public static Routine? RunNextFrame(Action? code) => StartCoroutines(RunYieldInstruction(code, Wait.NextFrame));

    /// <summary>Runs <paramref name="code"/> on the next frame, or later while the time scale is 0.</summary>
    public static Routine? RunNextFrameScaled(Action? code) => StartCoroutines(RunYieldInstructionScaled(code, Wait.NextFrame));

    /// <summary>Runs <paramref name="code"/> at the end of the current frame, after drawing.</summary>
    public static Routine? RunEndOfFrame(Action? code) => StartCoroutines(RunYieldInstruction(code, Wait.EndOfFrame));

    /// <summary>Runs <paramref name="code"/> at the end of the current frame, or of a later one while the time scale is 0.</summary>
    public static Routine? RunEndOfFrameScaled(Action? code) => StartCoroutines(RunYieldInstructionScaled(code, Wait.EndOfFrame));

    /// <summary>Runs <paramref name="code"/> after the next fixed step.</summary>
    public static Routine? RunNextFixedFrame(Action? code) => StartCoroutines(RunYieldInstruction(code, Wait.FixedStep));

    /// <summary>Runs <paramref name="code"/> after <paramref name="frame"/> next-frame waits; within the call when <paramref name="frame"/> is 0 or less.</summary>
    public static Routine? RunNextFrameX(int frame, Action? code) => StartCoroutines(RunYieldInstructionX(code, Wait.NextFrame, frame));

    /// <summary>As <see cref="RunNextFrameX"/>, then later while the time scale is 0.</summary>
    public static Routine? RunNextFrameScaledX(int frame, Action? code) => StartCoroutines(RunYieldInstructionScaledX(code, Wait.NextFrame, frame));

    /// <summary>Runs <paramref name="code"/> after <paramref name="frame"/> end-of-frame waits.</summary>
    public static Routine? RunEndOfFrameX(int frame, Action? code) => StartCoroutines(RunYieldInstructionX(code, Wait.EndOfFrame, frame));

    /// <summary>As <see cref="RunEndOfFrameX"/>, then later while the time scale is 0.</summary>
    public static Routine? RunEndOfFrameScaledX(int frame, Action? code) => StartCoroutines(RunYieldInstructionScaledX(code, Wait.EndOfFrame, frame));

    /// <summary>Runs <paramref name="code"/> after <paramref name="frame"/> fixed-step waits.</summary>
    public static Routine? RunNextFixedFrameX(int frame, Action? code) => StartCoroutines(RunYieldInstructionX(code, Wait.FixedStep, frame));

    private static IEnumerator RunYieldInstruction(Action? code, Wait wait)
    {
        yield return wait;
        code?.Invoke();
    }

    private static IEnumerator RunYieldInstructionX(Action? code, Wait wait, int frame)
    {
        for (var step = 0; step < frame; step++) yield return wait;
        code?.Invoke();
    }

    private static IEnumerator RunYieldInstructionScaled(Action? code, Wait wait)
    {
        yield return wait;
        while (GameEngine.Current.Clock.TimeScale <= 0f) yield return wait;
        code?.Invoke();
    }

    private static IEnumerator RunYieldInstructionScaledX(Action? code, Wait wait, int frame)
    {
        for (var step = 0; step < frame; step++) yield return wait;
        while (GameEngine.Current.Clock.TimeScale <= 0f) yield return wait;
        code?.Invoke();
    }

    /// <summary>Starts a resumable routine on the scheduler's object; its first step runs before this returns.</summary>
    public static Routine? StartCoroutines(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var scheduler = Require(nameof(StartCoroutines));
        if (scheduler is null) return null;
        var handle = scheduler.StartRoutine(routine);
        if (handle.IsRunning) scheduler.startedRoutines.AddOrUpdate(routine, handle);
        return handle;
    }

    /// <summary>Stops a routine started on the scheduler's object; none does nothing.</summary>
    public static void StopCoroutines(Routine? routine)
    {
        if (routine is null || !IsInitialize() || !ReferenceEquals(routine.Owner, Instance)) return;
        routine.Stop();
    }

    /// <summary>Stops the routine that was started on the scheduler's object with this iterator; none does nothing.</summary>
    public static void StopCoroutines(IEnumerator? routine)
    {
        if (routine is null || !IsInitialize()) return;
        if (Instance!.startedRoutines.TryGetValue(routine, out var handle)) handle.Stop();
    }

    // ---- cancelling ----

    /// <summary>Cancels a delayed call; none does nothing.</summary>
    public static void Cancel(DelayedItem? item) => item?.Cancel();

    /// <summary>Cancels a repeating call, without its finish action; none does nothing.</summary>
    public static void Cancel(UpdateItem? item) => item?.Cancel();

    /// <summary>Cancels every delayed call, on both clocks, whose tag equals <paramref name="tag"/> exactly; an empty tag does nothing.</summary>
    public static void CancelAllDelayItemsByTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag) || !IsInitialize()) return;
        CancelByTag(Instance!.delayedItems, tag);
        CancelByTag(Instance.scaledDelayedItems, tag);
    }

    /// <summary>Cancels every repeating call, on both clocks, whose tag equals <paramref name="tag"/> exactly; an empty tag does nothing.</summary>
    public static void CancelAllCounterItemByTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag) || !IsInitialize()) return;
        CancelByTag(Instance!.counterItems, tag);
        CancelByTag(Instance.scaledCounterItems, tag);
    }

    private static void CancelByTag(List<DelayedItem?> items, string tag)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item is not null && string.Equals(item.tag, tag, StringComparison.Ordinal)) item.Cancel();
        }
    }

    private static void CancelByTag(List<UpdateItem?> items, string tag)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item is not null && string.Equals(item.tag, tag, StringComparison.Ordinal)) item.Cancel();
        }
    }

    /// <summary>Drops every delayed and repeating call without running anything; frame-deferred routines go on.</summary>
    public static void Clear()
    {
        if (!IsInitialize()) return;
        var scheduler = Instance!;
        scheduler.tempItem = null;
        scheduler.tempCounter = null;
        scheduler.delayedItems.Clear();
        scheduler.counterItems.Clear();
        scheduler.scaledDelayedItems.Clear();
        scheduler.scaledCounterItems.Clear();
    }

    // ---- the pass ----

    /// <inheritdoc />
    protected override void Update()
    {
        var clock = Engine.Clock;
        RunDelayedList(delayedItems, clock.UnscaledDeltaTime);
        RunCounterList(counterItems, clock.UnscaledDeltaTime);
        RunDelayedList(scaledDelayedItems, clock.DeltaTime);
        RunCounterList(scaledCounterItems, clock.DeltaTime);
    }

    // Walks from the last item to the first, so the newest of several items due together runs first and
    // items appended by a call wait for the next pass.
    private void RunDelayedList(List<DelayedItem?> items, float dt)
    {
        var holes = 0;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item is null) continue;
            if (item.stop)
            {
                items[i] = null;
                holes++;
                continue;
            }
            if (item.isPuase) continue;
            item.remain -= dt;
            if (item.remain > 0f) continue;

            tempItem = item;
            try
            {
                item.Code?.Invoke();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
            if (!ReferenceEquals(tempItem, item)) return; // Clear ran inside the call: the list is no longer the one walked.
            tempItem = null;
            items[i] = null;
            holes++;
        }
        if (holes > 0) CloseHoles(items);
    }

    private void RunCounterList(List<UpdateItem?> items, float dt)
    {
        var holes = 0;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item is null) continue;
            if (item.stop)
            {
                items[i] = null;
                holes++;
                continue;
            }
            item.rateCounter += dt;
            item.executeDuration += dt;
            if (item.rateCounter < item.rate) continue;
            item.rateCounter = 0f; // no carry: at most one firing per pass

            tempCounter = item;
            var finished = true;
            if (item.WithinLimits)
            {
                try
                {
                    if (item.code(item))
                    {
                        item.executeTimes++;
                        finished = !item.WithinLimits;
                    }
                }
                catch (Exception e)
                {
                    // A failing function would fail again at every firing: log it once and drop the item.
                    Engine.Log.Exception(e);
                    if (!ReferenceEquals(tempCounter, item)) return;
                    tempCounter = null;
                    items[i] = null;
                    holes++;
                    continue;
                }
                if (!ReferenceEquals(tempCounter, item)) return;
            }
            if (finished)
            {
                try
                {
                    item.callback?.Invoke();
                }
                catch (Exception e)
                {
                    Engine.Log.Exception(e);
                }
                if (!ReferenceEquals(tempCounter, item)) return;
                items[i] = null;
                holes++;
            }
            tempCounter = null;
        }
        if (holes > 0) CloseHoles(items);
    }

    private static void CloseHoles<T>(List<T?> items) where T : class
    {
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var item = items[read];
            if (item is not null) items[write++] = item;
        }
        items.RemoveRange(write, items.Count - write);
    }

    private static MainThread? Require(string operation)
    {
        if (IsInitialize()) return Instance;
        GameEngine.CurrentOrNull?.Log.Error("MainThread." + operation + ": the scheduler is not initialised (call MainThread.Initialize first)");
        return null;
    }

    /// <summary>Forgets the scheduler, so that the next <see cref="Initialize"/> makes a new one on the current engine.</summary>
    internal static void ResetForTests() => Instance = null;
}
