using Engine;
using Engine.Rendering;
using Engine.Window;
using Lumo.TilvaneGame;
using Match3Harness;
using TestSupport;

namespace Client.Tests.Games.Match3;

/// <summary>The harness scene drawn in a real window under Xvfb; the screenshot is kept in the test output's "screenshots" folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class HarnessWindowTests : ClientTest
{
    [Fact]
    public void The_built_board_shows_each_piece_in_its_types_colour_over_its_cell()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window test needs a display; ./test.sh runs it under xvfb-run");
        using var host = new WindowHost(Engine, new WindowOptions { Width = 1280, Height = 720, Resizable = false, ClearColor = Color.Black });
        using var renderer = UiRenderer.AttachTo(host, Engine);
        HarnessScene.Build(Engine);
        var manager = TilvaneManager.Instance;

        // Frames until the board is stable and every landing dip is over; the frame time is the window's own, so the
        // loop waits on that state, not on a number of frames.
        for (var i = 0; i < 100_000 && !(manager.IsInteractable && manager.GetAllCellObjects().All(p => !p.IsDropPlaying)); i++)
            Assert.True(host.RunFrame());
        Assert.True(manager.IsInteractable);

        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "match3-harness.png");
        File.Delete(path);
        renderer.RequestScreenshot(path);
        Assert.True(host.RunFrame());
        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(path)));

        // Cell (x, y) starts at (160 + 66x, 120 + 66y) on screen; its icon is inset by 6.
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (4, 3), (6, 8) })
        {
            var type = manager.GetCellObject(x, y)!.Type;
            AssertColour(shot, 160 + 66 * x + 10, 120 + 66 * y + 10, HarnessScene.TypeColours[type - 1]);
        }
        AssertColour(shot, 162, 122, new Color32(51, 56, 71));
        AssertColour(shot, 100, 50, new Color32(0, 0, 0));
        Assert.Empty(Exceptions);
    }

    private static void AssertColour(Texture2D shot, int x, int y, Color32 expected)
    {
        var c = shot.GetPixel32(x, y);
        var near = Math.Abs(c.R - expected.R) <= 6 && Math.Abs(c.G - expected.G) <= 6 && Math.Abs(c.B - expected.B) <= 6;
        Assert.True(near, $"pixel ({x}, {y}) is {c}, expected {expected}");
    }
}
