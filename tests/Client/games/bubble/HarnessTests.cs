/*
 * Drives the development harness as a player would, by pointer and keys, and compares what it
 * shows with the state of the board. The constructor builds the scene and waits for the first
 * generation, so each test begins with ten filled rows and an idle board. Input is set first and
 * takes effect in the next Engine.Step, so every pointer move or key press is followed by a step
 * before anything is checked.
 */
using System.Numerics;
using BubbleHarness;
using Engine;
using Engine.UI;
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

/// <summary>
/// The development harness in its development scene, headless: the default board under a 1080 by 1920 screen
/// (a canvas unit is a pixel), the container's top-left corner 160 below the top of the screen.
/// </summary>
public class HarnessTests : BubbleTest
{
    private readonly Test harness;

    public HarnessTests()
    {
        (Scene, harness) = HarnessScene.Build(Engine);
        Engine.Step(Dt);
        Settle();
    }

    /// <summary>
    /// Anchored y is negative below the container's top, while screen y grows upward from the
    /// bottom. A cell 342.5 below the container's top is at 1920 - 160 - 342.5 = 1417.5.
    /// </summary>
    private Vector2 ScreenOf(int x, int y) => Board.GetGridAnchoredPosition(x, y) + new Vector2(0f, 1920f - 160f);

    /// <summary>
    /// A bubble counts as highlighted while its "mask" child is active; the order is that of
    /// GetActiveItems, so results can be compared directly with a group's list.
    /// </summary>
    private PellixItem[] Highlighted() =>
        Board.GetActiveItems(-1, -1, false).Where(i => i.SceneObject.FindChild("mask")!.ActiveSelf).ToArray();

    [Fact]
    public void The_first_generation_gives_every_bubble_a_random_kind_and_its_picture_and_sets_up_the_shooter()
    {
        var icons = harness.pellixIcons!;
        var items = Board.GetActiveItems(-1, -1, false);
        Assert.Equal(5 * 11 + 5 * 12, items.Length);
        Assert.All(items, item =>
        {
            // Kinds start at 1 and the icon array at 0, hence the index Type - 1 here and for the
            // shooter.
            Assert.InRange(item.Type, 1, icons.Length);
            Assert.Same(icons[item.Type - 1], item.image!.Sprite);
        });
        Assert.True(items.Select(i => i.Type).Distinct().Count() > 1);
        Assert.InRange(Board.CurrentShotType, 1, icons.Length);
        Assert.Same(icons[Board.CurrentShotType - 1], harness.shot!.Sprite);
        Assert.Equal(540f, Board.ShotOrigin.X, 2);
        Assert.Equal(220f, Board.ShotOrigin.Y, 2);
        Assert.Equal(Board.GetWarningLineAnchoredPosition(harness.warningLine!), harness.warningLine!.AnchoredPosition);
        Assert.Equal(60, Engine.Clock.TargetFrameRate);
    }

    [Fact]
    public void The_aim_guide_turns_with_the_aim_and_the_warning_line_shows_while_the_warning_row_is_occupied()
    {
        Board.SetAimAngle(30f);
        Assert.Equal(30f, harness.subline!.LocalEulerAngles.Z, 2);
        // The generated rows end at row 9, the warning row: the line is up until a check finds the row empty.
        Assert.True(harness.warningLine!.SceneObject.ActiveSelf);
        Board.ClearLineItems(false, 9);
        Settle();
        // The warning state is refreshed by this check, so it is called explicitly once the row
        // has been cleared.
        Board.OnAddItemEndCheck();
        Assert.False(harness.warningLine.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hovering_a_bubble_describes_it_and_highlights_exactly_its_group_and_moving_off_clears_the_highlight()
    {
        var target = Board.GetItem(4, 6)!;
        Engine.Input.SetPointer(ScreenOf(4, 6), false);
        Engine.Step(Dt);
        Assert.Equal("Type: " + target.Type + ", Coord: (4, 6), Group: 4-0", harness.infoText!.TextValue);
        // Without a pattern each row is a group, counted from 1 at row 9: row 6 is group 4, with
        // 11 bubbles as an indented row, and row 1 is group 9.
        Assert.Equal(Board.GetActiveItems(-1, target.Group, false), Highlighted());
        Assert.Equal(11, Highlighted().Length);
        Assert.All(Highlighted(), i => Assert.Equal("4", i.SceneObject.FindChild("mask/text")!.GetComponent<Text>()!.TextValue));

        Engine.Input.SetPointer(ScreenOf(3, 1), false);
        Engine.Step(Dt);
        Assert.Equal(Board.GetActiveItems(-1, 9, false), Highlighted());

        // A point near the bottom of the screen, far below the rows of bubbles.
        Engine.Input.SetPointer(new Vector2(540f, 40f), false);
        Engine.Step(Dt);
        Assert.Empty(Highlighted());
        Assert.Equal("", harness.infoText.TextValue);
    }

    /// <summary>
    /// The bubble in flight keeps the board busy during both steps. Each key is released before the
    /// next check of input, and the errors must come in the order of the presses, reset and then
    /// clear. The count is taken after the shot, so it already reflects any change the shot made.
    /// </summary>
    [Fact]
    public void R_and_C_on_a_busy_board_log_their_refusals_and_change_nothing()
    {
        Board.SetAimAngle(0f);
        Assert.NotNull(Board.Shot(0, EffectType.None));
        var before = Board.GetItemCount();
        Engine.Input.SetKey(Key.R, true);
        Engine.Step(Dt);
        Engine.Input.SetKey(Key.R, false);
        Engine.Input.SetKey(Key.C, true);
        Engine.Step(Dt);
        Engine.Input.SetKey(Key.C, false);
        Assert.Equal(["当前状态禁止重置地图", "当前状态禁止消除对象"], Errors.Select(e => e.Text));
        Assert.Equal(before, Board.GetItemCount());
        Assert.True(Board.IsAnyShotItem);
    }

    [Fact]
    public void R_regenerates_the_board_from_the_pool_without_new_kinds()
    {
        var kinds = Board.GetActiveItems(-1, -1, false).Select(i => i.Type).Order().ToArray();
        Engine.Input.SetKey(Key.R, true);
        Engine.Step(Dt);
        Engine.Input.SetKey(Key.R, false);
        Settle();
        var items = Board.GetActiveItems(-1, -1, false);
        // Both lists are sorted because bubbles may return from the pool to other cells; equal
        // kinds overall show that none was drawn anew.
        Assert.Equal(kinds, items.Select(i => i.Type).Order());
        Assert.All(items, item => Assert.Same(harness.pellixIcons![item.Type - 1], item.image!.Sprite));
        Assert.Empty(Errors);
    }

    [Fact]
    public void C_clears_row_3_and_everything_that_hung_from_it_falls_to_the_drop_targets()
    {
        var targets = harness.dropdowns!.Select(d => Board.WorldToContainerPoint(d.Position)).ToArray();
        Engine.Input.SetKey(Key.C, true);
        Engine.Step(Dt);
        Engine.Input.SetKey(Key.C, false);
        // Row 3 and rows 4 to 9 below it: four full rows of 12 and three indented rows of 11.
        Assert.Equal(4 * 12 + 3 * 11, Board.waitDropCount);
        // A dropTime of 0 or more marks a falling bubble. The 81 include row 3 itself: 115 bubbles
        // less the 34 in rows 0 to 2. Each must aim at one of the targets, within a thousandth of
        // a unit.
        var falling = Scene.Container.GetComponentsInChildren<PellixItem>().Where(i => i.dropTime >= 0f).ToArray();
        Assert.Equal(81, falling.Length);
        Assert.All(falling, item => Assert.Contains(targets, t => Vector2.Distance(t, item.bezierTarget) < 1e-3f));
        Settle();
        Assert.Empty(Errors);
    }
}
