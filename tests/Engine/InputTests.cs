/*
 * Checks how reported input turns into the state a frame sees. Reports for the pointer, touches,
 * keys, text and scrolling are collected until the engine steps, and the reads that follow
 * describe that frame. Presses, releases, typed text and scrolling last for one frame, while held
 * keys and touches carry on. The table tests run their rows in order on one engine, so each row
 * builds on the state the previous one left.
 */
using System.Numerics;

namespace Engine.Tests;

public class InputTests : EngineTest
{
    [Fact]
    public void The_mouse_is_one_finger_whose_phase_follows_the_button()
    {
        // (position, down) reported before each frame, and the touch the frame should see.
        var steps = new (Vector2 At, bool Down, TouchPhase? Phase, Vector2 Delta)[]
        {
            (new(5, 5), false, null, Vector2.Zero),
            (new(10, 20), true, TouchPhase.Began, Vector2.Zero),
            (new(10, 20), true, TouchPhase.Stationary, Vector2.Zero),
            (new(14, 17), true, TouchPhase.Moved, new(4, -3)),
            (new(14, 17), false, TouchPhase.Ended, Vector2.Zero),
            (new(14, 17), false, null, Vector2.Zero),
        };
        // The delta is taken against the previous frame: (14, 17) after (10, 20) gives (4, -3). A
        // released touch stays listed for one frame as Ended, and only then does the count fall to
        // 0.
        foreach (var (at, down, phase, delta) in steps)
        {
            Engine.Input.SetPointer(at, down);
            Frames(1);
            var input = Engine.Input;
            Assert.Equal(phase is null ? 0 : 1, input.TouchCount);
            if (phase is { } p)
            {
                var touch = input.GetTouch(0);
                Assert.Equal((0, at, delta, p), (touch.FingerId, touch.Position, touch.DeltaPosition, touch.Phase));
            }
            Assert.Equal(phase == TouchPhase.Began, input.PointerPressed);
            Assert.Equal(phase == TouchPhase.Ended, input.PointerReleased);
        }
        // The last row left no touch, so even index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));
    }

    [Fact]
    public void Typed_text_belongs_to_the_next_frame_only()
    {
        Engine.Input.AddText("你好");
        // A control character passes through as text and keeps its place behind the string added
        // before it.
        Engine.Input.AddText('\b');
        Assert.Equal("", Engine.Input.InputString);
        Frames(1);
        Assert.Equal("你好\b", Engine.Input.InputString);
        Frames(1);
        Assert.Equal("", Engine.Input.InputString);
    }

    [Fact]
    public void Keys_report_press_hold_repeat_and_release_and_the_wheel_sums_per_frame()
    {
        var input = Engine.Input;
        // (held reported, repeats before the frame) and what the frame sees: down, held, up.
        var steps = new (bool Held, int Repeats, bool Down, bool Hold, bool Up)[]
        {
            (true, 0, true, true, false),
            (true, 0, false, true, false),
            (true, 2, true, true, false),
            (false, 0, false, false, true),
            (false, 0, false, false, false),
        };
        // In the third row the key is already held, so the repeats are what turn "down" on again.
        // The second row shows that reporting the same held state once more is not a new press.
        foreach (var (held, repeats, down, hold, up) in steps)
        {
            input.SetKey(Key.LeftArrow, held);
            for (var r = 0; r < repeats; r++) input.RepeatKey(Key.LeftArrow);
            Frames(1);
            Assert.Equal((down, hold, up), (input.GetKeyDown(Key.LeftArrow), input.GetKey(Key.LeftArrow), input.GetKeyUp(Key.LeftArrow)));
        }
        input.AddScroll(new Vector2(0, 1));
        // Both axes add up before the frame: 0 + 0.5 and 1 - 3 give (0.5, -2).
        input.AddScroll(new Vector2(0.5f, -3));
        Frames(1);
        Assert.Equal(new Vector2(0.5f, -2), input.MouseScrollDelta);
        Frames(1);
        Assert.Equal(Vector2.Zero, input.MouseScrollDelta);
        // MaxFingers is a count, so used as a finger id it is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetTouch(InputState.MaxFingers, Vector2.Zero, true));
    }

    [Fact]
    public void Injected_fingers_are_touches_in_finger_order_and_the_mouse_only_hovers_when_present()
    {
        var input = Engine.Input;
        // Reported as 4 and then 1, so that the expected order 1, 4 cannot come from the order of
        // arrival.
        input.SetTouch(4, new Vector2(40, 40), true);
        input.SetTouch(1, new Vector2(10, 10), true);
        Frames(1);
        Assert.Equal([(1, TouchPhase.Began), (4, TouchPhase.Began)], Enumerable.Range(0, input.TouchCount).Select(i => (input.GetTouch(i).FingerId, input.GetTouch(i).Phase)));
        // Touches alone do not make the mouse present; the SetPointer call below does, even with
        // its button up.
        Assert.False(input.MousePresent);
        input.SetTouch(1, new Vector2(10, 10), false);
        input.SetTouch(4, new Vector2(45, 40), true);
        Frames(1);
        Assert.Equal([(1, TouchPhase.Ended), (4, TouchPhase.Moved)], Enumerable.Range(0, input.TouchCount).Select(i => (input.GetTouch(i).FingerId, input.GetTouch(i).Phase)));
        // Finger 1 is still listed as Ended but no longer counts as down, so two touches go with
        // one finger down.
        Assert.Equal(1, input.FingersDown);

        input.SetPointer(new Vector2(7, 8), false);
        Frames(1);
        Assert.True(input.MousePresent);
        Assert.Equal(new Vector2(7, 8), input.PointerPosition);
        // The Ended entry of finger 1 is gone and a hovering mouse adds no touch, so finger 4
        // moves to index 0.
        Assert.Equal(4, input.GetTouch(0).FingerId);
    }
}
