/*
 * Covers the warning and limit rows near the bottom of the board, and the conversions between
 * cells, world points and screen points. The row states are worked out by OnAddItemEndCheck, not
 * by AddItem or ClearMap, so the tests call it after changing the bubbles. The conversion tests
 * compare the results with positions computed by hand from the screen and camera sizes.
 */
using System.Numerics;
using Engine.UI;
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

public class LineCheckTests : BubbleTest
{
    [Fact]
    public void Warning_and_limit_rows_report_when_they_fill_and_when_they_empty()
    {
        Build(12, 13);
        var events = new List<string>();
        Board.OnBoundLineWarning = s => events.Add("warning " + s);
        Board.OnBoundLineLimit = s => events.Add("limit " + s);
        Board.OnInitialized = () => events.Add("initialized");
        Board.OnInteractableStateChanged = s => events.Add("interactable " + s);
        Board.Initialize(Scene.Camera);
        Board.AddItem(0, 9, 1, 1, 0);
        Board.AddItem(0, 12, 1, 1, 0);
        Assert.Equal(["initialized", "interactable True"], events);
        Board.OnAddItemEndCheck();
        // The second check finds the same rows occupied and reports nothing: listeners hear of
        // changes, the warning before the limit.
        Board.OnAddItemEndCheck();
        Assert.Equal(["initialized", "interactable True", "warning True", "limit True"], events);
        Assert.True(Board.IsWarning);
        Assert.True(Board.IsBoundLimit);

        Board.ClearMap();
        Board.OnAddItemEndCheck();
        Assert.Equal(["warning False", "limit False"], events.Skip(4));
    }

    /// <summary>
    /// Both rows are occupied, yet the states stay false while nobody listens. A listener attached
    /// later therefore still hears the change at the next check, and hears it once although the row
    /// holds twelve bubbles.
    /// </summary>
    [Fact]
    public void Without_a_listener_the_warning_and_limit_states_stay_as_they_were()
    {
        Build(12, 13);
        Board.Initialize(Scene.Camera);
        for (var x = 0; x < 12; x++) Board.AddItem(x, 9, 1, 1, 0);
        Board.AddItem(0, 12, 1, 1, 0);
        Board.OnAddItemEndCheck();
        Assert.False(Board.IsWarning);
        Assert.False(Board.IsBoundLimit);

        var heard = new List<bool>();
        Board.OnBoundLineWarning = heard.Add;
        Board.OnAddItemEndCheck();
        Assert.Equal([true], heard);
    }

    /// <summary>
    /// Row numbers in these settings count from 1, so 0 lies above the board, and 14 and 20 lie
    /// below its 13 rows. Every row holds a bubble, so a setting of 0 taken as the top row would be
    /// heard.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(14, 0)]
    public void Rows_outside_the_board_never_hold_a_bubble(int warningLine, int boundLineY)
    {
        Build(12, 13, b => { b.warningLine = warningLine; b.boundLineY = boundLineY; });
        var heard = new List<string>();
        Board.OnBoundLineWarning = s => heard.Add("warning");
        Board.OnBoundLineLimit = s => heard.Add("limit");
        Board.Initialize(Scene.Camera);
        for (var y = 0; y < 13; y++) Board.AddItem(0, y, 1, 1, 0);
        Board.OnAddItemEndCheck();
        Assert.Empty(heard);
    }

    [Fact]
    public void Cells_convert_to_world_points_and_back_through_the_camera()
    {
        Build(12, 13, b => b.adaptionRect = null);
        Board.Initialize(Scene.Camera);
        // The screen is 1080 by 1920 pixels, 192 pixels to a world unit, centred on the world's origin; the
        // container's top-left corner is the screen's top-left corner, and a canvas unit is a pixel.
        var world = Board.GetGridWorldPosition(3, 4);
        // The world's origin is the screen's centre, so 540 and 960 are taken off before dividing
        // by 192: about -0.957 across and 3.216 up.
        Assert.Equal((356.35f - 540f) / 192f, world.X, 4);
        Assert.Equal((1920f - 342.5f - 960f) / 192f, world.Y, 4);
        Assert.Equal(Scene.Container.Position.Z, world.Z);

        var back = Board.WorldToContainerPoint(world);
        Assert.Equal(356.35f, back.X, 2);
        Assert.Equal(-342.5f, back.Y, 2);
        var screen = Board.WorldToScreenPoint(world);
        Assert.Equal(356.35f, screen.X, 2);
        Assert.Equal(1920f - 342.5f, screen.Y, 2);
    }

    [Fact]
    public void With_a_reference_rectangle_container_units_are_scaled_to_the_screen()
    {
        // Half the pixels: the canvas keeps its 1080 by 1920 units at a scale of one half.
        global::Engine.Rendering.Display.Of(Engine).SetSize(540, 960);
        Build(12, 13);
        Board.Initialize(Scene.Camera);
        Assert.Equal(new global::Engine.Vector2Int(540, 960), Board.screenSize);

        var world = Board.GetGridWorldPosition(3, 4);
        // A real bubble put at the same anchored position serves as the reference: its world
        // position already includes the canvas scale, which the computed point has to match.
        var bubble = Board.CreateItem();
        bubble.SetPosition(Board.GetGridAnchoredPosition(3, 4));
        Assert.Equal(bubble.Transform.Position.X, world.X, 4);
        Assert.Equal(bubble.Transform.Position.Y, world.Y, 4);

        var line = new global::Engine.SceneObject("line", new RectTransform());
        var lineRect = (RectTransform)line.Transform;
        lineRect.SizeDelta = new Vector2(1080f, 20f);
        // Limit row 12 centres at -942.5; the container's top is the top of the screen (960 pixels, 1920 units).
        var at = Board.GetWarningLineAnchoredPosition(lineRect);
        Assert.Equal(0f, at.X);
        // Row 12's centre is 1920 - 942.5 = 977.5 units above the screen's bottom. Taking off half
        // a cell, 42.5, and half the line's height, 10, gives 925, so the line's upper edge
        // touches the row's lower edge.
        Assert.Equal(-942.5f + 1920f - 42.5f - 10f, at.Y, 2);
    }
}
