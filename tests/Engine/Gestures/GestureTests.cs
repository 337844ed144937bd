/*
 * Checks how pointer reports become finger events, taps, deltas and UI hits. Listen subscribes
 * handlers that write each event as text to _events, and Touch reports one pointer state and then
 * steps one frame, which is when the events are raised. StripRaycaster answers from plain x
 * ranges, so the expected hits can be worked out without a canvas.
 */
using System.Numerics;
using Engine.Gestures;

namespace Engine.Tests.Gestures;

/// <summary>A raycaster over a row of named strips: a point hits every strip whose x range holds it, front strip last.</summary>
internal sealed class StripRaycaster(params (SceneObject Obj, float MinX, float MaxX)[] strips) : IScreenRaycaster
{
    public void Raycast(Vector2 screenPoint, List<ScreenHit> results)
    {
        for (var i = 0; i < strips.Length; i++)
        {
            var (obj, min, max) = strips[i];
            // The upper bound is exclusive, so two strips that share an edge do not both match on
            // it. The count is read before the add, which numbers the hits 0, 1 and onwards in an
            // empty list.
            if (screenPoint.X >= min && screenPoint.X < max) results.Add(new ScreenHit(obj, 0, 0, i, 0f, results.Count));
        }
    }
}

public class GestureTests : EngineTest
{
    private readonly List<string> _events = new();

    private GestureInput Listen()
    {
        var input = Engine.Gestures;
        input.FingerDown += f => _events.Add("down " + f.Index + " " + Names(f));
        input.FingerUp += f => _events.Add("up " + f.Index + " " + Names(f));
        input.FingerTap += f => _events.Add("tap " + f.Index + " at " + f.ScreenPosition.X);
        return input;
    }

    /// <summary>
    /// A finger without hits gives an empty string, hence expected lines that end in a space, such
    /// as "down 0 ".
    /// </summary>
    private static string Names(Finger f) => string.Join(",", f.Hits.Select(h => h.SceneObject.Name));

    private void Touch(Vector2 position, bool down, float dt = 0.1f)
    {
        Engine.Input.SetPointer(position, down);
        Engine.Step(dt);
    }

    /// <summary>
    /// The rows bracket both limits: a hold of 0.2 s is still a tap and 0.3 s is not, and at 0.2 s
    /// a move of 15 pixels passes while 25 does not.
    /// </summary>
    [Theory]
    // Down in one frame, n frames of 0.1 s between, up in the next (held (n + 1) x 0.1 s), moved by dx pixels: is it a tap?
    [InlineData(0, 0f, true)]
    [InlineData(1, 0f, true)]
    [InlineData(2, 0f, false)]
    [InlineData(1, 15f, true)]
    [InlineData(1, 25f, false)]
    public void A_short_near_lift_is_a_tap(int heldFrames, float dx, bool tap)
    {
        Listen();
        Touch(new Vector2(100f, 100f), true);
        Frames(heldFrames, 0.1f);
        Touch(new Vector2(100f + dx, 100f), false);
        Assert.Equal(tap, _events.Contains("tap 0 at " + (100f + dx)));
        // A tap is reported in addition to the down and the up, not in place of them.
        Assert.Equal(tap ? 3 : 2, _events.Count);
    }

    [Fact]
    public void Finger_events_follow_the_frames_touches_in_order()
    {
        var input = Listen();
        Engine.Input.SetPointer(new Vector2(5f, 5f), true);
        // The report alone raises nothing; events wait for the step.
        Assert.Empty(_events);
        Engine.Step(0.016f);
        Assert.Equal(["down 0 "], _events);
        Assert.Single(input.Fingers);
        Touch(new Vector2(5f, 5f), false, 0.016f);
        Assert.Equal(["down 0 ", "up 0 ", "tap 0 at 5"], _events);
        Assert.Empty(input.Fingers);
    }

    [Fact]
    public void Fingers_carry_the_ui_hits_under_them()
    {
        var button = new SceneObject("Button");
        var label = new SceneObject("Label");
        var other = new SceneObject("Other");
        var input = Listen();
        input.Raycaster = new StripRaycaster((button, 0f, 100f), (label, 20f, 60f), (other, 200f, 300f));

        Touch(new Vector2(30f, 0f), true);
        // The same Finger is read again after later frames, so it has to be updated in place for
        // as long as the touch lasts.
        var finger = input.FindFinger(0)!;
        Assert.True(finger.IsDown);
        Assert.Equal(["Button", "Label"], finger.Hits.Select(h => h.SceneObject.Name));

        Touch(new Vector2(250f, 0f), true);
        // The delta is the move since the previous frame, 250 - 30 = 220. Hits are looked up again
        // at the new position, which only the range 200 to 300 holds.
        Assert.Equal(new Vector2(220f, 0f), finger.ScreenDelta);
        Assert.Equal(["Other"], finger.Hits.Select(h => h.SceneObject.Name));
        Touch(new Vector2(250f, 0f), false);
        // The move itself raises neither event, and after 220 pixels the lift is no tap.
        Assert.Equal(["down 0 Button,Label", "up 0 Other"], _events);
        Assert.False(finger.IsDown);
    }

    [Fact]
    public void Unsubscribed_handlers_hear_nothing_and_a_failing_one_does_not_stop_the_rest()
    {
        var input = Engine.Gestures;
        var taps = 0;
        // Held in a variable because the removal below needs an equal delegate, which a second
        // lambda would not be.
        Action<Finger> counter = _ => taps++;
        input.FingerTap += _ => throw new InvalidOperationException("tap handler failed");
        input.FingerTap += counter;
        Touch(Vector2.Zero, true);
        Touch(Vector2.Zero, false);
        Assert.Equal(1, taps);
        Assert.Single(Exceptions);

        input.FingerTap -= counter;
        Touch(Vector2.Zero, true);
        Touch(Vector2.Zero, false);
        Assert.Equal(1, taps);
    }
}
