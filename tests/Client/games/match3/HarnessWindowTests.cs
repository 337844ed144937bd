using Client.Tests.UI;
using Engine;
using Engine.Rendering;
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
        using var host = WindowShot.Open(Engine, 1280, 720);
        using var renderer = UiRenderer.AttachTo(host, Engine);
        HarnessScene.Build(Engine);
        var manager = TilvaneManager.Instance;

        // Frames until the board is stable and every landing dip is over; the frame time is the window's own, so the
        // loop waits on that state, not on a number of frames.
        for (var i = 0; i < 100_000 && !(manager.IsInteractable && manager.GetAllCellObjects().All(p => !p.IsDropPlaying)); i++)
            Assert.True(host.RunFrame());
        Assert.True(manager.IsInteractable);

        var shot = WindowShot.Take(host, renderer, "match3-harness.png");

        // Cell (x, y) starts at (160 + 66x, 120 + 66y) on screen; its icon is inset by 6.
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (4, 3), (6, 8) })
        {
            var type = manager.GetCellObject(x, y)!.Type;
            WindowShot.AssertColor(shot, 160 + 66 * x + 10, 120 + 66 * y + 10, HarnessScene.TypeColours[type - 1], tolerance: 6);
        }
        WindowShot.AssertColor(shot, 162, 122, new Color32(51, 56, 71), tolerance: 6);
        WindowShot.AssertColor(shot, 100, 50, new Color32(0, 0, 0), tolerance: 6);
        Assert.Empty(Exceptions);
    }
}
