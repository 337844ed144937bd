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
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));
    }

    [Fact]
    public void Typed_text_belongs_to_the_next_frame_only()
    {
        Engine.Input.AddText("你好");
        Engine.Input.AddText('\b');
        Assert.Equal("", Engine.Input.InputString);
        Frames(1);
        Assert.Equal("你好\b", Engine.Input.InputString);
        Frames(1);
        Assert.Equal("", Engine.Input.InputString);
    }
}
