using System.Numerics;
using Engine.Services;
using RL = Raylib_cs.Raylib;

namespace Engine.Window;

/// <summary>
/// Runs an engine in a desktop window: each frame it reports the mouse (as finger 0, plus a mirrored
/// finger 1 while a Control key is held), the wheel, the keys of <see cref="Key"/> and typed text,
/// runs the engine's <see cref="GameEngine.Step"/> (whose draw phase draws into the window), and keeps
/// the screen size, focus and pause state current. Closing the window quits the application.
/// The only code besides the renderer that touches the window library.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly GameEngine _engine;
    private readonly WindowOptions _options;
    private readonly List<Action<DrawContext>> _drawers = new();
    private readonly DrawContext _context = new();
    private readonly IDisposable _drawHook;
    private int _appliedFrameRate;
    private bool _focused = true;
    private bool _minimized;
    private bool _closed;

    /// <summary>Opens the window for <paramref name="engine"/>; throws when no window can be made (no display).</summary>
    public WindowHost(GameEngine engine, WindowOptions? options = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _options = options ?? new WindowOptions();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (_options.Resizable) RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        ApplyFrameRate();
        var services = engine.Services;
        services.Clipboard = new SystemClipboard();
        services.Device = GraphicsDevice.Describe(services.Device);
        UpdateScreen();
        _drawHook = engine.AddFrameCallback(FramePhase.Draw, Draw);
    }

    /// <summary>Adds something to draw every frame, in the order added, after the screen is cleared.</summary>
    public IDisposable AddDrawer(Action<DrawContext> drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        _drawers.Add(drawer);
        return new Removal(() => _drawers.Remove(drawer));
    }

    /// <summary>Runs frames until the window is closed or the application quits.</summary>
    public void Run()
    {
        while (RunFrame()) { }
    }

    /// <summary>Runs one frame; answers false once the window should close (after delivering the quit).</summary>
    public bool RunFrame()
    {
        if (_closed) return false;
        if (RL.WindowShouldClose()) _engine.RequestQuit();
        if (_engine.IsQuitting) return false;
        ApplyFrameRate();
        UpdateScreen();
        ReportWindowState();
        ReportInput();
        _engine.Step(RL.GetFrameTime());
        return !_engine.IsQuitting;
    }

    /// <summary>Writes what the window shows now as a PNG file; answers whether it was written.</summary>
    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = RL.LoadImageFromScreen();
        try { return RL.ExportImage(image, path); }
        finally { RL.UnloadImage(image); }
    }

    private void Draw()
    {
        _context.Width = RL.GetScreenWidth();
        _context.Height = RL.GetScreenHeight();
        RL.BeginDrawing();
        RL.ClearBackground(DrawContext.ToRaylib(_options.ClearColor));
        try
        {
            foreach (var drawer in _drawers.ToArray())
            {
                try { drawer(_context); }
                catch (Exception e) { _engine.Log.Exception(e); }
            }
        }
        finally
        {
            RL.EndDrawing();
        }
    }

    private void ApplyFrameRate()
    {
        var wanted = _engine.Clock.TargetFrameRate > 0 ? _engine.Clock.TargetFrameRate : WindowOptions.DefaultFrameRate;
        if (wanted == _appliedFrameRate) return;
        RL.SetTargetFPS(wanted);
        _appliedFrameRate = wanted;
    }

    private void UpdateScreen()
    {
        var screen = _engine.Services.Screen;
        screen.Width = RL.GetScreenWidth();
        screen.Height = RL.GetScreenHeight();
        screen.Dpi = 96f * RL.GetWindowScaleDPI().X;
    }

    private void ReportWindowState()
    {
        var focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _engine.SetFocused(focused);
        }
        var minimized = RL.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            _engine.SetPaused(minimized);
        }
    }

    private static readonly (Raylib_cs.KeyboardKey Raylib, Key Key)[] Keys =
    [
        (Raylib_cs.KeyboardKey.Backspace, Key.Backspace), (Raylib_cs.KeyboardKey.Tab, Key.Tab),
        (Raylib_cs.KeyboardKey.Enter, Key.Enter), (Raylib_cs.KeyboardKey.KpEnter, Key.Enter),
        (Raylib_cs.KeyboardKey.Escape, Key.Escape), (Raylib_cs.KeyboardKey.Space, Key.Space),
        (Raylib_cs.KeyboardKey.Delete, Key.Delete), (Raylib_cs.KeyboardKey.Left, Key.LeftArrow),
        (Raylib_cs.KeyboardKey.Right, Key.RightArrow), (Raylib_cs.KeyboardKey.Up, Key.UpArrow),
        (Raylib_cs.KeyboardKey.Down, Key.DownArrow), (Raylib_cs.KeyboardKey.Home, Key.Home),
        (Raylib_cs.KeyboardKey.End, Key.End), (Raylib_cs.KeyboardKey.LeftShift, Key.LeftShift),
        (Raylib_cs.KeyboardKey.RightShift, Key.RightShift), (Raylib_cs.KeyboardKey.LeftControl, Key.LeftControl),
        (Raylib_cs.KeyboardKey.RightControl, Key.RightControl), (Raylib_cs.KeyboardKey.LeftAlt, Key.LeftAlt),
        (Raylib_cs.KeyboardKey.RightAlt, Key.RightAlt),
        .. Enumerable.Range(0, 26).Select(i => (Raylib_cs.KeyboardKey.A + i, Key.A + i)),
    ];

    private readonly bool[] _keysHeld = new bool[Enum.GetValues<Key>().Length];
    private Vector2? _mirrorCentre;
    private Vector2 _mirrorPosition;

    private void ReportInput()
    {
        var input = _engine.Input;
        var mouse = RL.GetMousePosition();
        // The window's origin is the top left; the engine's screen origin is the bottom left.
        var position = new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        var down = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        input.SetPointer(position, down);
        ReportMirrorFinger(input, position, down);
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f) input.AddScroll(new Vector2(wheel.X, wheel.Y));
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            input.AddText(char.ConvertFromUtf32(c));
        if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(Raylib_cs.KeyboardKey.Backspace)) input.AddText('\b');
        if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.Enter) || RL.IsKeyPressed(Raylib_cs.KeyboardKey.KpEnter)) input.AddText('\n');
        Array.Clear(_keysHeld);
        foreach (var (raylib, key) in Keys)
        {
            _keysHeld[(int)key] |= RL.IsKeyDown(raylib);
            if (RL.IsKeyPressedRepeat(raylib)) input.RepeatKey(key);
        }
        for (var k = 0; k < _keysHeld.Length; k++) input.SetKey((Key)k, _keysHeld[k]);
    }

    /// <summary>
    /// With a Control key held, the mouse brings a second finger (id 1), mirrored through the point where the
    /// mouse was when the key went down: dragging away from that point spreads two fingers apart, for pinches.
    /// </summary>
    private void ReportMirrorFinger(InputState input, Vector2 position, bool down)
    {
        var held = RL.IsKeyDown(Raylib_cs.KeyboardKey.LeftControl) || RL.IsKeyDown(Raylib_cs.KeyboardKey.RightControl);
        if (!held)
        {
            _mirrorCentre = null;
            input.SetTouch(1, _mirrorPosition, false);
            return;
        }
        _mirrorCentre ??= position;
        _mirrorPosition = 2f * _mirrorCentre.Value - position;
        input.SetTouch(1, _mirrorPosition, down);
    }

    /// <summary>Closes the window. The engine's services fall back to the in-memory clipboard.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _drawHook.Dispose();
        _engine.Services.Clipboard = new MemoryClipboard();
        RL.CloseWindow();
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
