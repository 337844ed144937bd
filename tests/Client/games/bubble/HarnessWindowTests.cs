/*
 * Checks the drawn pixels of the harness board in a real window, before and after a shot. The test
 * opens the window and attaches the renderer before building the scene, then runs frames until the
 * board is idle and takes a screenshot. AssertKindDrawn compares the pixel at a bubble's centre
 * with the colour of its kind, so the board must be at rest when the picture is taken.
 */
using System.Numerics;
using BubbleHarness;
using Client.Tests.UI;
using Engine;
using Engine.Rendering;
using Engine.Window;
using Lumo.OrbivexGame;
using TestSupport;

namespace Client.Tests.Games.Bubble;

/// <summary>
/// The development scene drawn into a real 540 by 960 window under Xvfb (the canvas at half scale); the
/// screenshots are kept in the test output's "screenshots" folder.
/// </summary>
[Collection(WindowCollection.Name)]
public class HarnessWindowTests : ClientTest
{
    // A bubble's centre on screen: the container's top-left corner is 160 canvas units (80 pixels) below the top.
    private static Vector2 PixelOf(OrbivexManager board, PellixItem item) =>
        board.GetGridAnchoredPosition(item.Coord.X, item.Coord.Y) * 0.5f + new Vector2(0f, 960f - 80f);

    /// <summary>
    /// Reads one pixel at the bubble's centre, its position cut to whole pixels, and allows each
    /// colour channel to differ by 8. Kinds start at 1, so kind 3 is compared with KindColours[2].
    /// </summary>
    private static void AssertKindDrawn(Texture2D shot, OrbivexManager board, PellixItem item)
    {
        var p = PixelOf(board, item);
        var c = shot.GetPixel32((int)p.X, (int)p.Y);
        var expected = HarnessScene.KindColours[item.Type - 1];
        var ok = Math.Abs(c.R - expected.R) <= 8 && Math.Abs(c.G - expected.G) <= 8 && Math.Abs(c.B - expected.B) <= 8;
        Assert.True(ok, $"bubble {item.Coord} of kind {item.Type} shows {c} at {p}, expected {expected}");
    }

    /// <summary>
    /// Tests for idleness before each frame, so a board already at rest costs none; after 600
    /// frames without rest the test fails instead of hanging.
    /// </summary>
    private static void RunUntilIdle(WindowHost host, OrbivexManager board)
    {
        for (var frames = 0; !board.IsInteractable(); frames++)
        {
            Assert.True(frames < 600, "the board never came back to rest");
            Assert.True(host.RunFrame());
        }
    }

    [Fact]
    public void The_harness_board_is_drawn_bubble_by_bubble_in_the_colours_of_their_kinds_and_plays_a_shot()
    {
        using var host = WindowShot.Open(Engine, 540, 960);
        // Declared after the host, so it is disposed before the window it draws into.
        using var renderer = UiRenderer.AttachTo(host, Engine);
        var (scene, _) = HarnessScene.Build(Engine);
        var board = scene.Board;
        Assert.True(host.RunFrame());
        RunUntilIdle(host, board);

        var before = WindowShot.Take(host, renderer, "bubble-harness-board.png");
        var items = board.GetActiveItems(-1, -1, false);
        Assert.Equal(115, items.Length);
        // Samples every seventh bubble, indices 0, 7 and so on up to 112: 17 of the 115.
        foreach (var item in items.Where((_, i) => i % 7 == 0)) AssertKindDrawn(before, board, item);

        board.SetAimAngle(20f);
        var shot = board.Shot(0, EffectType.None);
        Assert.NotNull(shot);
        RunUntilIdle(host, board);
        var after = WindowShot.Take(host, renderer, "bubble-harness-after-shot.png");
        // The list is read again because the shot may have changed which bubbles exist and where.
        foreach (var item in board.GetActiveItems(-1, -1, false).Where((_, i) => i % 5 == 0)) AssertKindDrawn(after, board, item);
        Assert.Empty(Errors);
        Assert.Empty(Exceptions);
    }
}
