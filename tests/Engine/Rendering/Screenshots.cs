using Engine.Rendering;
using Engine.Window;

namespace Engine.Tests.Rendering;

/// <summary>Screenshots of window tests, kept in the test output's "screenshots" folder.</summary>
internal static class Screenshots
{
    /// <summary>Where the screenshot called <paramref name="name"/> is kept.</summary>
    public static string PathOf(string name)
    {
        var folder = System.IO.Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        return System.IO.Path.Combine(folder, name + ".png");
    }

    /// <summary>Runs one frame that writes the screenshot, and reads it back.</summary>
    public static Texture2D Shoot(WindowHost host, UiRenderer renderer, string name)
    {
        var path = PathOf(name);
        File.Delete(path);
        renderer.RequestScreenshot(path);
        Assert.True(host.RunFrame());
        Assert.True(File.Exists(path));
        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(path)));
        return shot;
    }
}
