using Engine;
using Engine.Rendering;
using Engine.Window;

namespace Client.Tests.UI;

/// <summary>The window tests' screenshots: a window under Xvfb, one frame drawn into a named file kept in the test output's "screenshots" folder, and colour checks on it.</summary>
internal static class WindowShot
{
    /// <summary>A fixed-size window (400 x 300 unless told otherwise) on a black background; fails at once without a display.</summary>
    public static WindowHost Open(GameEngine engine, int width = 400, int height = 300)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window test needs a display; ./test.sh runs it under xvfb-run");
        return new WindowHost(engine, new WindowOptions { Width = width, Height = height, Resizable = false, ClearColor = Color.Black });
    }

    /// <summary>Draws one frame into "screenshots/<paramref name="fileName"/>" and reads it back (row 0 at the bottom).</summary>
    public static Texture2D Take(WindowHost host, UiRenderer renderer, string fileName)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        renderer.RequestScreenshot(path);
        Assert.True(host.RunFrame());
        Assert.True(File.Exists(path), "no screenshot was written to " + path);
        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(path)));
        return shot;
    }

    /// <summary>Checks the red, green and blue of one screen pixel, each within <paramref name="tolerance"/>.</summary>
    public static void AssertColor(Texture2D shot, int x, int y, Color32 expected, int tolerance = 8)
    {
        var c = shot.GetPixel32(x, y);
        var ok = Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
        Assert.True(ok, $"pixel ({x}, {y}) is {c}, expected {expected}");
    }
}
