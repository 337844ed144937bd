using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// One engine: scenes, clocks, the log, routines, pending destroys and services. Everything runs on the
/// thread that created it (the main thread); other threads only <see cref="Post"/> work to it.
/// The latest engine created is <see cref="Current"/>, which serves the static-style API; tests create a
/// fresh one per test and dispose it.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static GameEngine? _current;

    private readonly ConcurrentQueue<Action> _posted = new();
    private Action[] _inputCallbacks = [];
    private Action[] _canvasCallbacks = [];
    private Action[] _drawCallbacks = [];
    private Tweening.TweenEngine? _tweens;
    private Physics2D.PhysicsWorld2D? _physics2D;
    private Gestures.GestureInput? _gestures;
    private int _nextInstanceId;
    private bool _quitRequested;
    private bool _disposed;

    /// <summary>Creates an engine with no window and makes it <see cref="Current"/>.</summary>
    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        MainThreadId = Environment.CurrentManagedThreadId;
        Log = new EngineLog(MainThreadId) { Echo = options.LogEcho };
        Clock = new Clock(options.TimeProvider);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this, options.InitialScene);
        var app = options.App ?? Engine.Services.AppInfo.Default;
        Services = new Engine.Services.DeviceServices(options.Folders ?? Engine.Services.AppFolders.ForDesktop(app.ProductName, options.CommandLine), app, Log);
        _current = this;
    }

    /// <summary>The engine the static-style API works on; throws when none is running.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("no engine is running");

    /// <summary>The engine the static-style API works on, or null when none is running.</summary>
    public static GameEngine? CurrentOrNull => _current;

    /// <summary>The clocks and time scale.</summary>
    public Clock Clock { get; }

    /// <summary>The engine log.</summary>
    public EngineLog Log { get; }

    /// <summary>This frame's pointer and keyboard input.</summary>
    public InputState Input { get; } = new();

    /// <summary>The loaded scenes.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The device and application services.</summary>
    public Engine.Services.DeviceServices Services { get; }

    /// <summary>The names of the object layers.</summary>
    public Layers Layers { get; } = new();

    /// <summary>The engine's random generator.</summary>
    public RandomGenerator Random { get; } = new();

    /// <summary>The running tweens; made on first use.</summary>
    public Tweening.TweenEngine Tweens => _tweens ??= new Tweening.TweenEngine(this);

    /// <summary>The 2D physics world: colliders, queries and contact events; made on first use.</summary>
    public Physics2D.PhysicsWorld2D Physics2D => _physics2D ??= new Physics2D.PhysicsWorld2D(this);

    /// <summary>The touches and their finger events; made on first use.</summary>
    public Gestures.GestureInput Gestures => _gestures ??= new Gestures.GestureInput(this);

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>The managed id of the main thread.</summary>
    public int MainThreadId { get; }

    /// <summary>True when called on the main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsInFrame => Phase != FramePhase.Idle;

    /// <summary>The phase the current frame is in; <see cref="FramePhase.Idle"/> between frames.</summary>
    public FramePhase Phase { get; private set; }

    /// <summary>Whether the application keeps running while in the background.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>True after a quit was asked for.</summary>
    public bool IsQuitRequested => _quitRequested;

    /// <summary>True once the quit callbacks have been delivered; the window host then closes.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Whether the application is paused, as last set.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether the application has the focus, as last set.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>The number of running routines.</summary>
    public int RoutineCount => Routines.Count;

    internal int NextInstanceId() => ++_nextInstanceId;

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> real seconds. The frame order, written here once:
    /// clocks; posted completions; this frame's input; input callbacks; touches and finger events; start callbacks; fixed steps
    /// (each: fixed updates, 2D contacts and their events, then routines waiting for a fixed step); updates;
    /// tweens; routines due this frame; late updates; canvas
    /// rebuild callbacks; draw callbacks; end-of-frame routines; deferred destroys, then a scene load asked
    /// for during the frame; then the quit callbacks when a quit was asked for.
    /// Every callback, routine step and handler runs inside a catch that logs the exception; the frame goes on.
    /// </summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ThrowIfNotMainThread();
        if (IsInFrame) throw new InvalidOperationException("a frame is already running");
        Clock.BeginFrame(dt);
        try
        {
            Phase = FramePhase.Input;
            DrainPosted();
            Input.BeginFrame();
            RunCallbacks(_inputCallbacks);
            _gestures?.Step();

            Phase = FramePhase.Start;
            Lifecycle.RunStarts();

            Phase = FramePhase.FixedStep;
            while (Clock.TryTakeFixedStep())
            {
                Lifecycle.RunFixedUpdates();
                _physics2D?.Step();
                Routines.RunFixedPass();
            }

            Phase = FramePhase.Update;
            Lifecycle.RunUpdates();
            _tweens?.Step();

            Phase = FramePhase.Routines;
            Routines.RunFramePass();

            Phase = FramePhase.LateUpdate;
            Lifecycle.RunLateUpdates();

            Phase = FramePhase.CanvasRebuild;
            RunCallbacks(_canvasCallbacks);

            Phase = FramePhase.Draw;
            RunCallbacks(_drawCallbacks);

            Phase = FramePhase.EndOfFrame;
            Routines.RunEndOfFramePass();

            Phase = FramePhase.Destroy;
            Lifecycle.RunDestroys();
            Scenes.RunPendingLoad();
        }
        finally
        {
            Phase = FramePhase.Idle;
        }
        if (_quitRequested && !IsQuitting) DeliverQuit();
    }

    /// <summary>Queues work for the main thread; safe from any thread. It runs at the start of the next frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    private void DrainPosted()
    {
        // Only what was queued before the drain began; work posted by posted work waits a frame.
        for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// Adds a callback run every frame in <paramref name="phase"/>, which must be <see cref="FramePhase.Input"/>,
    /// <see cref="FramePhase.CanvasRebuild"/> or <see cref="FramePhase.Draw"/>. Dispose the result to remove it.
    /// </summary>
    public IDisposable AddFrameCallback(FramePhase phase, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ref var list = ref CallbackList(phase);
        list = [.. list, callback];
        return new FrameCallbackToken(this, phase, callback);
    }

    private void RemoveFrameCallback(FramePhase phase, Action callback)
    {
        ref var list = ref CallbackList(phase);
        var index = Array.IndexOf(list, callback);
        if (index < 0) return;
        list = [.. list.AsSpan(0, index), .. list.AsSpan(index + 1)];
    }

    private ref Action[] CallbackList(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.Input: return ref _inputCallbacks;
            case FramePhase.CanvasRebuild: return ref _canvasCallbacks;
            case FramePhase.Draw: return ref _drawCallbacks;
            default: throw new ArgumentOutOfRangeException(nameof(phase), phase, "frame callbacks run only in the input, canvas rebuild and draw phases");
        }
    }

    private void RunCallbacks(Action[] callbacks)
    {
        foreach (var callback in callbacks)
        {
            try { callback(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Asks the application to quit: the quit callbacks run at the end of the current frame (at once between frames).</summary>
    public void RequestQuit()
    {
        _quitRequested = true;
        if (!IsInFrame && !IsQuitting) DeliverQuit();
    }

    private void DeliverQuit()
    {
        IsQuitting = true;
        Lifecycle.Broadcast(static b => b.CallOnApplicationQuit());
    }

    /// <summary>Tells every woken behaviour that the application was paused (true) or resumed (false).</summary>
    public void SetPaused(bool paused)
    {
        ThrowIfNotMainThread();
        IsPaused = paused;
        Lifecycle.Broadcast(b => b.CallOnApplicationPause(paused));
    }

    /// <summary>Tells every woken behaviour that the application gained (true) or lost (false) the focus.</summary>
    public void SetFocused(bool focused)
    {
        ThrowIfNotMainThread();
        IsFocused = focused;
        Lifecycle.Broadcast(b => b.CallOnApplicationFocus(focused));
    }

    internal void ThrowIfNotMainThread()
    {
        if (!IsMainThread) throw new InvalidOperationException("the engine is used from a thread other than its main thread; post the work instead");
    }

    /// <summary>Stops the engine; it is no longer <see cref="Current"/>. No callbacks run.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(_current, this)) _current = null;
    }

    private sealed class FrameCallbackToken(GameEngine engine, FramePhase phase, Action callback) : IDisposable
    {
        private bool _removed;

        public void Dispose()
        {
            if (_removed) return;
            _removed = true;
            engine.RemoveFrameCallback(phase, callback);
        }
    }
}
