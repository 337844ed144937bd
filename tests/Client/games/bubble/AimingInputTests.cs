/*
 * Drives the aiming controller with simulated touches and keys and checks what reaches the board.
 * The constructor builds the board, lays the aiming area over the canvas and hooks callbacks that
 * append to one shared list, so the tests can assert both which events occur and their order.
 * Input is set first and takes effect when the engine steps a frame, which Touch does itself and
 * the key tests do through Frames.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

/// <summary>
/// The aiming area through the real UI event system: a transparent image over the whole canvas carrying the
/// controller, touches reported to the engine's input frame by frame. The shot origin is (223.4, 50) on screen.
/// </summary>
public class AimingInputTests : BubbleTest
{
    private readonly OrbivexController controller;
    private readonly List<string> events = new();

    public AimingInputTests()
    {
        Start(["9 9 9 9 9 9 9", "9 9 9 9 9 9 9 9"], configure: b => b.replenishLineY = -1);
        var area = new SceneObject("AimArea", new RectTransform());
        area.SetParent(Scene.Canvas.SceneObject);
        ((RectTransform)area.Transform).SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        area.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        controller = area.AddComponent<OrbivexController>();
        controller.enableShot = true;
        // The start entry keeps the pointer position, which lets a test tell the press apart from
        // later drag positions.
        controller.OnStartTakeAim = e => events.Add("start " + e.Position.X + "," + e.Position.Y);
        controller.OnEndTakeAim = e => events.Add("end");
        Board.OnItemShotted = (item, effect) => events.Add("shot " + item.Type);
        Board.SetShotOrigin(new Vector2(223.4f, 50f));
        Board.SetCurrentShotType(3);
        Engine.Step(Dt);
    }

    /// <summary>
    /// Sets finger 0 and runs one frame, so each call is one frame of input. Repeated calls with
    /// down true and new positions form a drag, and down false is the release.
    /// </summary>
    private void Touch(float x, float y, bool down)
    {
        Engine.Input.SetTouch(0, new Vector2(x, y), down);
        Engine.Step(Dt);
    }

    [Fact]
    public void A_press_and_a_click_without_moving_aim_and_shoot_once()
    {
        Touch(123.4f, 150f, true);
        // The touch is 100 left of and 100 above the shot origin, so the angle is 45. It is read
        // before the release, which shows that the press alone already aims.
        Assert.Equal(45f, Board.AimAngle, 3);
        Touch(123.4f, 150f, false);
        Assert.Equal(["start 123.4,150", "end", "shot 3"], events);
        Assert.True(Board.IsAnyShotItem);
    }

    [Fact]
    public void A_press_a_drag_and_a_release_shoot_once_and_the_second_release_event_finds_nothing_to_do()
    {
        Touch(223.4f, 300f, true);
        Touch(223.4f, 320f, true);
        Touch(123.4f, 150f, true);
        Assert.Equal(45f, Board.AimAngle, 3);
        Touch(123.4f, 150f, false);
        // The start entry holds the press position, and the drag moves add no entries although
        // they turn the aim. The release must leave one end and one shot, in that order.
        Assert.Equal(["start 223.4,300", "end", "shot 3"], events);
    }

    [Fact]
    public void With_shooting_off_a_release_ends_the_aim_but_shoots_nothing()
    {
        controller.enableShot = false;
        Touch(300f, 300f, true);
        Touch(300f, 300f, false);
        Assert.Equal(["start 300,300", "end"], events);
        Assert.False(Board.IsAnyShotItem);
    }

    [Fact]
    public void A_release_on_a_busy_board_still_ends_the_aim()
    {
        // Answering false from this callback keeps the board from shooting, yet the end of the aim
        // must still be reported.
        Board.OnItemShotReady = () => false;
        Touch(300f, 300f, true);
        Touch(300f, 300f, false);
        Assert.Equal(["start 300,300", "end"], events);
    }

    [Fact]
    public void Held_arrow_keys_turn_the_aim_and_the_space_key_shoots_on_the_frame_it_goes_down()
    {
        controller.enableKeyboard = true;
        Board.SetAimAngle(0f);
        Engine.Input.SetKey(Key.LeftArrow, true);
        Frames(8, Dt);
        // 20 degrees a second for 8/64 s.
        Assert.Equal(2.5f, Board.AimAngle);
        // With both arrows down the turns cancel and the angle stays at 2.5. Once the left key is
        // up, the right one takes off 20 * 4 / 64 = 1.25 degrees.
        Engine.Input.SetKey(Key.RightArrow, true);
        Frames(4, Dt);
        Assert.Equal(2.5f, Board.AimAngle);
        Engine.Input.SetKey(Key.LeftArrow, false);
        Frames(4, Dt);
        Assert.Equal(1.25f, Board.AimAngle);
        Engine.Input.SetKey(Key.RightArrow, false);

        Engine.Input.SetKey(Key.Space, true);
        // Space stays down for three frames but shoots once. Aiming by keys also adds no start or
        // end entries to the list.
        Frames(3, Dt);
        Assert.Equal(["shot 3"], events);
    }

    /// <summary>
    /// The keyboard is never switched on here or in the constructor, so this also shows that it is
    /// off by default.
    /// </summary>
    [Fact]
    public void With_the_keyboard_off_the_keys_do_nothing()
    {
        Board.SetAimAngle(0f);
        Engine.Input.SetKey(Key.LeftArrow, true);
        Engine.Input.SetKey(Key.Space, true);
        Frames(4, Dt);
        Assert.Equal(0f, Board.AimAngle);
        Assert.Empty(events);
    }

    [Fact]
    public void The_keys_hold_the_aim_within_its_range()
    {
        controller.enableKeyboard = true;
        Board.SetAimAngle(59f);
        Engine.Input.SetKey(Key.LeftArrow, true);
        // Sixteen frames would turn 20 * 16 / 64 = 5 degrees, from 59 to 64, so the limit of 60
        // has to hold.
        Frames(16, Dt);
        Assert.Equal(60f, Board.AimAngle);
    }
}
