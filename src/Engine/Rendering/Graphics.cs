using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// What draws an engine's pictures, for code that reads them back: the window's renderer attaches itself as
/// the engine's <see cref="IGraphicsDevice"/>. Headless (no device) nothing is ever drawn: reading pixels
/// raises, a camera render draws nothing and a requested screenshot never appears.
/// </summary>
public sealed class Graphics
{
    private static readonly ConditionalWeakTable<GameEngine, Graphics> Devices = new();

    private readonly GameEngine _engine;
    private int _keepScreenFrame = -1;

    private Graphics(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The graphics of <paramref name="engine"/>, made on first use.</summary>
    public static Graphics Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Devices.GetValue(engine, static e => new Graphics(e));
    }

    /// <summary>The device that draws the engine's pictures, or null when nothing does.</summary>
    public IGraphicsDevice? Device { get; set; }

    /// <summary>The render texture that pixel reads come from, or null for the screen.</summary>
    public RenderTexture? ActiveTarget { get; set; }

    /// <summary>
    /// Asks for the screen's picture of the current frame to be kept once it is drawn, so that reads at the end
    /// of this frame see it (the window shows it and the drawing buffer is gone by then).
    /// </summary>
    public void KeepScreenOfThisFrame() => _keepScreenFrame = _engine.Clock.FrameCount + (_engine.IsInFrame ? 0 : 1);

    /// <summary>Whether the device is to keep the screen's picture of the frame it is drawing now.</summary>
    public bool ScreenWanted => _keepScreenFrame == _engine.Clock.FrameCount;

    /// <summary>
    /// Reads the pixels of <paramref name="source"/> (in pixels, origin bottom left, truncated to whole pixels) of
    /// the active target, or of the screen, into <paramref name="destination"/> with its corner at
    /// (<paramref name="destX"/>, <paramref name="destY"/>); parts outside either are skipped. Raises when nothing draws.
    /// </summary>
    public void ReadPixels(Texture2D destination, Rect source, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var device = Device ?? throw new InvalidOperationException("nothing draws this engine's pictures: there are no pixels to read");
        var picture = ActiveTarget is { } target ? device.ReadTarget(target) : device.ReadScreen();
        var x0 = (int)source.X;
        var y0 = (int)source.Y;
        var w = (int)source.Width;
        var h = (int)source.Height;
        for (var y = 0; y < h; y++)
        {
            var sy = y0 + y;
            if ((uint)sy >= (uint)picture.Height) continue;
            for (var x = 0; x < w; x++)
            {
                var sx = x0 + x;
                if ((uint)sx >= (uint)picture.Width) continue;
                destination.SetPixel(destX + x, destY + y, picture.Pixels[sy * picture.Width + sx]);
            }
        }
    }

    /// <summary>Renders what <paramref name="camera"/> sees into its target texture now; nothing happens without a device or a target.</summary>
    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.TargetTexture is null) return;
        Device?.RenderCamera(camera);
    }

    /// <summary>Saves the screen as a PNG file once the current frame is drawn; a relative name lies in the persistent folder.</summary>
    public void CaptureScreenshot(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var path = Path.IsPathRooted(fileName) ? fileName : Path.Combine(_engine.Services.Folders.PersistentDataPath, fileName);
        Device?.RequestScreenshot(path);
    }
}

/// <summary>The drawing device behind <see cref="Graphics"/>: the window's renderer.</summary>
public interface IGraphicsDevice
{
    /// <summary>The screen's pixels (the kept picture of this frame when one was asked for), row 0 at the bottom.</summary>
    Texture2D ReadScreen();

    /// <summary>The pixels of a render texture, row 0 at the bottom.</summary>
    Texture2D ReadTarget(RenderTexture target);

    /// <summary>Draws what the camera sees into its target texture now.</summary>
    void RenderCamera(Camera camera);

    /// <summary>Writes the screen as a PNG file to the path once the current frame is drawn.</summary>
    void RequestScreenshot(string path);
}
