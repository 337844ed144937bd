/*
 * Compares a scroll view's movement with the same formulas recomputed in the test. MakeView builds
 * the view, and the tests then drag, release, fling, scroll the wheel or set values, and read the
 * content's anchored y, which is 0 at the top and grows as the content scrolls up. Down, Move and
 * Up each advance a frame themselves, so the expected values must step in lockstep with these
 * calls. Damp models the spring back and Rubber the resistance beyond an edge.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The scroll view driven frame by frame (1/60 s) through the input module, against the dynamics its documentation states.</summary>
public class ScrollRectTests : PointerTest
{
    /// <summary>
    /// Both the expected velocities and the decay use this step, so it has to match the time a
    /// frame advances.
    /// </summary>
    private const float Dt = 1f / 60f;

    // A 300 x 300 view at (100, 100) whose content (300 wide, top-anchored, top pivot) is laid from its top.
    private ScrollRect MakeView(float contentHeight, ScrollRect.MovementType movement, float contentWidth = 300f)
    {
        var view = Box("View", 100, 100, 300, 300);
        view.SceneObject.AddComponent<RectMask2D>();
        var content = Node(view.SceneObject, "Content");
        // Anchors and pivot share the top-left corner, so the size delta is the content's plain
        // size, and the furthest valid y is its height minus the view's 300.
        content.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(contentWidth, contentHeight), Vector2.Zero);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        // Sideways scrolling is switched on just for a content whose width differs from the
        // view's.
        scroll.Horizontal = contentWidth != 300f;
        scroll.Movement = movement;
        // One frame runs before the view is handed out, so the tests start from a view that has
        // already been updated.
        Frame();
        return scroll;
    }

    private static float Y(ScrollRect s) => s.Content!.AnchoredPosition.Y;

    /// <summary>The smooth damp of the documentation, written out again.</summary>
    private static float Damp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A rational approximation of exp(-x), the share of the distance that remains after the
        // step.
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var c = current - target;
        var t = (velocity + omega * c) * dt;
        velocity = (velocity - omega * t) * e;
        var result = target + (c + t) * e;
        // Stops the spring from crossing its target. Comparisons bind tighter than ==, so this
        // asks whether start and result lie on opposite sides: from -50 towards 0, a result of 2
        // makes both sides true and is replaced by 0 with no velocity left. A result exactly on
        // the target, reached from above, also ends here.
        if (target - current > 0f == result > target) { result = target; velocity = 0f; }
        return result;
    }

    /// <summary>
    /// The pull grows ever more slowly and stays below the view's size: an overshoot of 100 in a
    /// view of 300 gives (1 - 1 / 1.1833) * 300, about 46.5. The sign of the overshoot is kept.
    /// </summary>
    private static float Rubber(float overshoot, float view) => (1f - 1f / (MathF.Abs(overshoot) * 0.55f / view + 1f)) * view * MathF.Sign(overshoot);

    [Fact]
    public void An_elastic_pull_past_the_top_resists_then_springs_back_frame_by_frame()
    {
        var scroll = MakeView(1000f, ScrollRect.MovementType.Elastic);
        Down(250, 250);
        // This first move starts the drag without moving the content. The distance counts from
        // here, so the next move to 160 is a pull of 100, not 90.
        Move(250, 260);
        Assert.True(scroll.IsDragging);
        Assert.Equal(0f, Y(scroll));
        Move(250, 160);
        var pulled = -Rubber(100f, 300f);
        Assert.Equal(pulled, Y(scroll), 3);
        // Velocity is blended towards the frame's own speed by Dt * 10, a sixth per frame. From
        // rest, that is a sixth of -46.5 * 60, about -465.
        Assert.Equal(pulled / Dt * (Dt * 10f), scroll.Velocity.Y, 2);

        var p = pulled;
        var v = scroll.Velocity.Y;
        Up(250, 160);
        foreach (var frames in new[] { 1, 4, 10, 30 })
        {
            for (var i = 0; i < frames; i++)
            {
                // The release has already advanced one frame, so the batch of one steps the model
                // without another Frame call. Dropping this condition would leave the view a frame
                // ahead of the model.
                if (i > 0 || frames != 1) Frame();
                p = Damp(p, 0f, ref v, 0.1f, Dt);
                // The order matters: a velocity below 1 is zeroed first, and the position may snap
                // to 0 only once the velocity is zero.
                if (MathF.Abs(v) < 1f) v = 0f;
                if (v == 0f && MathF.Abs(p) < ScrollRect.SnapDistance) p = 0f;
            }
            Assert.Equal(p, Y(scroll), 3);
        }
        Frames(60);
        Assert.Equal(0f, Y(scroll), 3);
        Assert.Equal(0f, scroll.Velocity.Y);
        // Settled: no further movement is reported.
        var reports = 0;
        // Listening starts after the view has settled, so the spring's own reports are not
        // counted.
        scroll.OnValueChanged.AddListener(_ => reports++);
        Frames(10);
        Assert.Equal(0, reports);
    }

    [Fact]
    public void A_fling_coasts_on_with_the_velocity_measured_while_dragging_and_the_deceleration_rate()
    {
        var scroll = MakeView(3000f, ScrollRect.MovementType.Clamped);
        Down(250, 150);
        Move(250, 160);
        var v = 0f;
        for (var i = 1; i <= 20; i++)
        {
            Move(250, 160 + 10 * i);
            // The same blend as in the view: each frame closes a sixth of the gap to 600 units a
            // second, reaching about 584 after 20 moves.
            v += (10f / Dt - v) * (Dt * 10f);
        }
        Assert.Equal(200f, Y(scroll), 3);
        Assert.Equal(v, scroll.Velocity.Y, 1);

        var p = 200f;
        Up(250, 360);
        // The decay is applied before the position moves, and the release counts as the first
        // coasting frame. Raising 0.135 to the power Dt leaves 13.5 % of the speed after a full
        // second, whatever the frame length.
        v *= MathF.Pow(0.135f, Dt);
        p += v * Dt;
        Assert.Equal(p, Y(scroll), 2);
        // Two seconds of coasting add less than 300 to the 200 already scrolled, far from the
        // limit of 2700, so clamping does not disturb the comparison.
        for (var n = 1; n <= 120; n++)
        {
            Frame();
            v *= MathF.Pow(0.135f, Dt);
            if (MathF.Abs(v) < 1f) v = 0f;
            p += v * Dt;
            if (n is 1 or 30 or 120) Assert.Equal(p, Y(scroll), 1);
        }
        // Without inertia the content stops where the drag left it.
        scroll.Inertia = false;
        // The velocity is set by hand to show that a frame without inertia discards it instead of
        // moving the content.
        scroll.Velocity = new Vector2(0f, 500f);
        var at = Y(scroll);
        Frame();
        Assert.Equal((at, 0f), (Y(scroll), scroll.Velocity.Y));
    }

    [Fact]
    public void A_clamped_view_stops_at_its_edges_and_a_short_content_stays_at_its_pivot()
    {
        var scroll = MakeView(1000f, ScrollRect.MovementType.Clamped);
        Down(250, 250);
        Move(250, 240);
        // Drags 140 down from where the drag began at 240; the content is already at its top, so
        // it stays at 0.
        Move(250, 100);
        Assert.Equal(0f, Y(scroll));
        // These moves ask for 150 and then 960, and the second is cut to 1000 - 300 = 700. The
        // pointer is far outside the view by then, yet the drag goes on.
        Move(250, 390);
        Move(250, 1200);
        Assert.Equal(700f, Y(scroll));
        Up(250, 1200);
        Frames(30);
        Assert.Equal(700f, Y(scroll));

        // A width of 200 also turns on horizontal scrolling, so the elastic return is checked on
        // both axes. The content is smaller than the view, which makes its resting place (0, 0).
        var shortList = MakeView(200f, ScrollRect.MovementType.Elastic, contentWidth: 200f);
        shortList.Content!.AnchoredPosition = new Vector2(40f, -30f);
        Frames(120);
        Assert.Equal(0f, Vector2.Distance(Vector2.Zero, shortList.Content.AnchoredPosition), 3);
        Assert.Equal(Vector2.Zero, shortList.NormalizedPosition);
    }

    [Fact]
    public void A_button_inside_the_view_clicks_on_a_tap_and_lets_the_view_drag_from_it()
    {
        var scroll = MakeView(1000f, ScrollRect.MovementType.Elastic);
        var rt = Node(scroll.Content!.SceneObject, "Button");
        // The button covers the top 100 of the content, which is y 300 to 400 on screen, so a
        // press at 350 lands on it.
        rt.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(300f, 100f), Vector2.Zero);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();

        Down(250, 350);
        Up(250, 350);
        Assert.Equal(1, clicks);
        Down(250, 350);
        // Moving 12 starts the view's drag, which takes the press from the button: it shows
        // Selected, and the release adds no click. The content then moves by 412 - 362 = 50.
        Move(250, 362);
        Move(250, 412);
        Assert.Equal(Selectable.SelectionState.Selected, button.ShownState);
        Assert.Equal(50f, Y(scroll), 3);
        Up(250, 412);
        Assert.Equal(1, clicks);
        Assert.True(Y(scroll) > 50f, "the view coasts on after the release");
    }

    [Fact]
    public void Normalized_position_scrollbars_the_wheel_and_the_value_changed_event_agree()
    {
        var scroll = MakeView(1000f, ScrollRect.MovementType.Elastic);
        var barRt = Box("Bar", 400, 100, 20, 300);
        var handle = Node(barRt.SceneObject, "Handle");
        handle.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var bar = barRt.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.BarDirection = Slider.Direction.BottomToTop;
        scroll.VerticalScrollbar = bar;
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        Frame();
        // The normalized position is 1 at the top and 0 at the bottom, and the bar's size is the
        // visible share, 300 / 1000.
        Assert.Equal((1f, 0.3f), (scroll.VerticalNormalizedPosition, bar.Size));
        Assert.Equal(1f, bar.Value);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(700f, Y(scroll));
        Frame();
        Assert.Equal(new Vector2(0f, 0f), reported.Last());
        Assert.Equal(0f, bar.Value);

        // The bar drives the view: its handle (100 px) has 200 px to travel.
        bar.Value = 0.25f;
        // A value of 0.25 leaves three quarters of the 700 range scrolled: 0.75 * 700 = 525.
        Assert.Equal(525f, Y(scroll), 3);

        // Two lines of the wheel up, 20 units a line: the content moves 40 towards its start.
        scroll.ScrollSensitivity = 20f;
        // The pointer is put over the view before the wheel input is added; the second call runs
        // the frame that handles it.
        Mouse(250, 250);
        Engine.Input.AddScroll(new Vector2(0f, 2f));
        Mouse(250, 250);
        Assert.Equal(485f, Y(scroll), 3);
        Frame();
        Assert.Equal(1f - 485f / 700f, reported.Last().Y, 4);

        scroll.VerticalScrollbarVisibility = ScrollRect.ScrollbarVisibility.AutoHide;
        // At 250 high the content fits into the 300 view, so there is nothing to scroll and the
        // bar is hidden.
        scroll.Content!.SizeDelta = new Vector2(300f, 250f);
        Frame();
        Assert.False(bar.SceneObject.ActiveSelf);
    }
}
