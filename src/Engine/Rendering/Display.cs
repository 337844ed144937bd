using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// The screen an engine draws to, as the renderer sees it: its size in pixels (the engine's screen
/// service, which the window host keeps current) and the cameras that are live. Screen space has its
/// origin at the bottom-left corner and y growing upward; the window host flips y once, on its way in and out.
/// </summary>
public sealed class Display
{
    private static readonly ConditionalWeakTable<GameEngine, Display> Displays = new();

    private readonly List<Camera> _cameras = new();
    private readonly Engine.Services.ScreenInfo _screen;

    private Display(GameEngine engine)
    {
        _screen = engine.Services.Screen;
    }

    /// <summary>The display of <paramref name="engine"/>, made on first use.</summary>
    public static Display Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Displays.GetValue(engine, static e => new Display(e));
    }

    /// <summary>The display of the current engine.</summary>
    public static Display Main => Of(GameEngine.Current);

    /// <summary>Width in pixels.</summary>
    public int Width => _screen.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => _screen.Height;

    /// <summary>Width and height in pixels.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Sets the size in pixels (the window host does, when the window opens or is resized).</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a display needs a positive width and height");
        _screen.Width = width;
        _screen.Height = height;
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);
}
