using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Veltro.UI.TListView;

namespace Client.Tests.ListView;

/// <summary>
/// Adsorb, scrolling to entries, the gallery and centring, driven frame by frame with touches through the
/// input module. Rows are 100 high every 120 units in a 600 high viewport whose top is at screen y = 600, so
/// entry i's centre lies 120 i + 50 below the content's top.
/// </summary>
public class TListViewScrollingTests : TListViewTest
{
    private float Y => Content.AnchoredPosition.Y;

    /// <summary>
    /// The steps an easing routine makes from <paramref name="distance"/>: its first inside the call that starts it,
    /// then one a frame while more than the threshold (0.2) away; the frame after the last step it lands exactly.
    /// </summary>
    private static int EaseSteps(float distance, float speed)
    {
        var fraction = Math.Clamp(Dt * speed, 0f, 1f);
        var steps = 0;
        for (var rest = MathF.Abs(distance); rest > 0.2f; steps++) rest -= rest * fraction;
        return steps;
    }

    // A drag of finger 0 from (x, y) by (dx, dy) past the drag threshold, then held still until the measured speed has died down.
    private void SlowDrag(float x, float y, float dx, float dy)
    {
        var along = new Vector2(dx, dy) / MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) * 10f;
        Down(x, y);
        Move(x + along.X, y + along.Y);
        Move(x + along.X + dx, y + along.Y + dy);
        for (var i = 0; i < 30; i++) Move(x + along.X + dx, y + along.Y + dy);
    }

    [Fact]
    public void A_slow_release_eases_the_entry_nearest_the_centre_onto_it_and_a_tie_goes_to_the_lower_index()
    {
        MakeList(l => l.autoAdsorb = true);
        List.SetData(Data(20));
        // At the top, entry 2 (centre 290) is nearest the centre and already as near as the bounds allow.
        Assert.Equal(["adsorbed 2 d2 T0"], Take("adsorbed"));

        // Up by 170: the centre (470) lies midway between entries 3 (410) and 4 (530).
        SlowDrag(250, 300, 0, 170);
        Assert.Equal(170f, Y);
        Assert.True(Scroll.Velocity.Y is > 0f and <= 150f);
        Up(250, 480);
        Assert.Equal(Vector2.Zero, Scroll.Velocity);
        var steps = EaseSteps(60f, 4f);
        Step(steps - 1);
        Assert.Empty(Take("adsorbed"));
        Assert.InRange(Y, 110.0001f, 110.2f);
        Step();
        Assert.Equal(["adsorbed 3 d3 T0"], Take("adsorbed"));
        Assert.Equal(110f, Y);
        Step(30);
        Assert.Equal(110f, Y);
        Assert.Empty(Take("adsorbed"));
    }

    [Fact]
    public void After_a_fling_the_adsorb_starts_once_the_speed_falls_to_150_and_settles_on_the_entry_nearest_the_centre()
    {
        MakeList(l => l.autoAdsorb = true);
        List.SetData(Data(60));
        Take();

        // Ten units a frame for twenty frames; the scroll view's measured speed follows its documented rule.
        Down(250, 100);
        Move(250, 110);
        var v = 0f;
        for (var i = 1; i <= 20; i++)
        {
            Move(250, 110 + 10 * i);
            v += (10f / Dt - v) * (Dt * 10f);
        }
        var p = 200f;
        Up(250, 310);
        var decay = MathF.Pow(0.135f, Dt);
        v *= decay;
        p += v * Dt;
        Assert.True(v > 150f);
        Assert.Empty(Take("adsorbed"));
        var frames = 0;
        do
        {
            v *= decay;
            p += v * Dt;
            frames++;
        } while (v > 150f);
        var nearest = Enumerable.Range(0, 60).MinBy(i => MathF.Abs(120 * i + 50 - (p + 300)));
        var target = 120 * nearest + 50 - 300f;

        Step(frames - 1);
        Assert.NotEqual(0f, Scroll.Velocity.Y);
        Step();
        Assert.Equal(0f, Scroll.Velocity.Y);
        Assert.InRange(Y, p + (target - p) * Dt * 4f - 0.5f, p + (target - p) * Dt * 4f + 0.5f);
        var steps = EaseSteps(target - p, 4f);
        Step(steps - 1);
        Assert.Empty(Take("adsorbed"));
        Step();
        Assert.Equal([$"adsorbed {nearest} d{nearest} T0"], Take("adsorbed"));
        Assert.Equal(target, Y);
    }

    [Theory]
    // Pivot 1: the adsorb point is the viewport's top edge (vertical) or right edge (horizontal). At rest the
    // vertical list first eases entry 0 (centre 50) up onto the top edge; the horizontal one picks entry 4
    // (centre 530, the last one shown), which the bounds keep where it is. Moved on by 200 from there, the
    // nearest centre is entry 2's (290, 40 away) or entry 6's (770, 30 away).
    [InlineData(ListViewType.Vertical, 0, 50, 2, 40, 100, 550, 300, 100)]
    [InlineData(ListViewType.Horizontal, 4, 0, 6, 30, 650, 0, 100, 300)]
    public void With_the_pivot_at_one_the_entry_nearest_the_far_edge_is_brought_to_it(
        ListViewType type, int settled, float settledAt, int entry, float distance, float x, float y, float w, float h)
    {
        var horizontal = type == ListViewType.Horizontal;
        MakeList(l =>
        {
            l.autoAdsorb = true;
            l.adsorbPivot = 1f;
            l.viewType = type;
            l.direction = horizontal ? ListViewDirection.LeftToRight : ListViewDirection.TopToBottom;
            l.subDirection = horizontal ? ListViewDirection.TopToBottom : ListViewDirection.LeftToRight;
        }, horizontal ? new Vector2(600, 300) : null, horizontal ? new Vector2(100, 300) : new Vector2(300, 100));
        List.SetData(Data(30));
        Step(EaseSteps(settledAt, 4f));
        Assert.Equal([$"adsorbed {settled} d{settled} T0"], Take("adsorbed"));
        Assert.Equal(horizontal ? new Vector2(-settledAt, 0) : new Vector2(0, settledAt), Content.AnchoredPosition);

        if (horizontal) SlowDrag(600, 150, -200, 0);
        else SlowDrag(250, 300, 0, 200);
        Up(horizontal ? 390 : 250, horizontal ? 150 : 510);
        Step(EaseSteps(distance, 4f));
        Assert.Equal([$"adsorbed {entry} d{entry} T0"], Take("adsorbed"));
        Assert.Equal(new Rect(x, y, w, h), ScreenRect(entry));
    }

    [Theory]
    // Entry 19's centre (2330) at the middle would need 2030; the content's far bound is 2380 - 600.
    [InlineData(ScrollRect.MovementType.Elastic, 1780f)]
    [InlineData(ScrollRect.MovementType.Clamped, 1780f)]
    [InlineData(ScrollRect.MovementType.Unrestricted, 2030f)]
    public void Scrolling_to_the_last_entry_eases_to_the_far_bound_unless_the_view_is_unrestricted(ScrollRect.MovementType movement, float expected)
    {
        MakeList();
        Scroll.Movement = movement;
        List.SetData(Data(20));
        Step();

        List.ScrollToItemIndex(19, 0.5f);
        Assert.Equal(expected * Dt * 10f, Y, 3);
        var steps = EaseSteps(expected, 10f);
        Step(steps - 1);
        Assert.InRange(expected - Y, 0.0001f, 0.2f);
        Step();
        Assert.Equal(expected, Y);
        Assert.Contains(19, Shown());
        Step(10);
        Assert.Equal(expected, Y);
    }

    [Fact]
    public void A_jump_places_the_content_at_once_and_with_adsorb_on_reports_the_entry_it_jumped_to_within_the_call()
    {
        MakeList();
        List.SetData(Data(30));
        List.LocationToItemIndex(10, 0.5f);
        Assert.Equal(950f, Y);
        Assert.DoesNotContain(10, Shown());
        Step();
        Assert.Contains(10, Shown());
        // The bounds win: entry 0's centre cannot reach the bottom edge.
        List.LocationToItemData("d0", 0f);
        Assert.Equal(0f, Y);
        List.LocationToItemData("nothing", 0.5f);
        List.LocationToItemIndex(30, 0.5f);
        List.ScrollToItemIndex(-1, 0.5f);
        Assert.Equal(0f, Y);

        List.autoAdsorb = true;
        Take();
        List.LocationToItemIndex(20, 0.5f);
        Assert.Equal(2150f, Y);
        Assert.Equal(["adsorbed 20 d20 T0"], Take("adsorbed"));
        Assert.Contains(20, Shown());
        Step(30);
        Assert.Equal(2150f, Y);
        Assert.Empty(Take("adsorbed"));
    }

    [Fact]
    public void A_drag_stops_an_eased_scroll_and_the_drag_callbacks_see_each_event()
    {
        MakeList();
        var events = new List<string>();
        List.OnBeginDragEvent = e => events.Add("begin " + e.Position.Y);
        List.OnDragEvent = e => events.Add("drag " + e.Delta.Y);
        List.OnEndDragEvent = e => events.Add("end " + e.Position.Y);
        List.SetData(Data(50));
        List.ScrollToItemIndex(40, 0.5f);
        Step(3);

        Down(250, 300);
        Move(250, 290);
        var at = Y;
        Step(5);
        Assert.Equal(at, Y, 3);
        Move(250, 250);
        Assert.Equal(at - 40f, Y, 3);
        Up(250, 250);
        Assert.Equal(["begin 290", "drag -10", "drag -40", "end 250"], events);
    }

    [Fact]
    public void Disabling_the_list_stops_its_easing_and_its_scroll_reaction_until_enabled_again()
    {
        MakeList();
        List.SetData(Data(50));
        List.ScrollToItemIndex(30, 0.5f);
        Step(2);
        var at = Y;
        List.Enabled = false;
        Step(10);
        Assert.Equal(at, Y);

        Content.AnchoredPosition = new Vector2(0, 1200);
        Step();
        Assert.DoesNotContain(10, Shown());
        List.Enabled = true;
        Content.AnchoredPosition = new Vector2(0, 1201);
        Step(10);
        Assert.Equal(1201f, Y);
        Assert.Equal([10, 11, 12, 13, 14, 15], Shown());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gallery_scales_and_fades_each_shown_entry_by_its_distance_from_the_adsorb_point(bool withObj)
    {
        TemplatesWithObj = withObj;
        MakeList(l =>
        {
            l.enableGalleryMode = true;
            l.enableGalleryAlpha = true;
            l.gridSpacing = new Vector2(20, 0);
        });
        List.SetData(Data(30));
        // Entry 6's centre (650) on the middle: entries 3 and 9 are 300 away, the gallery radius.
        List.LocationToItemIndex(6, 0.5f);
        Logged.Clear();
        Step();

        Assert.Equal([3, 4, 5, 6, 7, 8, 9], Shown());
        float[] t = [0f, 1 / 3f, 2 / 3f, 1f, 2 / 3f, 1 / 3f, 0f];
        for (var i = 3; i <= 9; i++)
        {
            var node = List.FindNodeTableByIndex(i)!;
            Assert.Equal(0.3f + t[i - 3] * 0.7f, node.CanvasGroup!.Alpha, 4);
            Assert.True(node.CanvasGroup.BlocksRaycasts && node.CanvasGroup.Interactable);
            if (withObj) Assert.Equal(0.5f + t[i - 3] * 0.6f, node.ObjRect!.LocalScale.X, 4);
            if (withObj) Assert.Equal(node.ObjRect!.LocalScale.X, node.ObjRect.LocalScale.Z);
            else Assert.Equal(Vector3.One, node.RectTransform!.LocalScale);
        }
        var info = Logged.Count(e => e.Text.StartsWith("TListView: 若要使用<color=#87FF70><画廊模式></color>的缩放渐变", StringComparison.Ordinal));
        Assert.Equal(withObj ? 0 : 7, info);
    }

    [Theory]
    // Two entries 100 long with spacing 20 (220) centred in a 600 viewport.
    [InlineData(ListViewType.Vertical, ListViewDirection.TopToBottom, 0, -190, 100, 310)]
    [InlineData(ListViewType.Vertical, ListViewDirection.BottomToTop, 0, 190, 100, 190)]
    [InlineData(ListViewType.Horizontal, ListViewDirection.LeftToRight, 190, 0, 290, 0)]
    [InlineData(ListViewType.Horizontal, ListViewDirection.RightToLeft, -190, 0, 410, 0)]
    public void Centring_keeps_a_short_content_in_the_middle_of_the_viewport(ListViewType type, ListViewDirection direction, float cx, float cy, float x0, float y0)
    {
        var horizontal = type == ListViewType.Horizontal;
        MakeList(l =>
        {
            l.autoAlignCenter = true;
            l.viewType = type;
            l.direction = direction;
            l.subDirection = horizontal ? ListViewDirection.TopToBottom : ListViewDirection.LeftToRight;
        }, horizontal ? new Vector2(600, 300) : null, horizontal ? new Vector2(100, 300) : new Vector2(300, 100));
        List.SetData(Data(2));

        Assert.Equal(220f, horizontal ? Content.Rect.Width : Content.Rect.Height);
        Assert.Equal(new Vector2(cx, cy), Content.AnchoredPosition);
        Assert.Equal(ScrollRect.MovementType.Unrestricted, Scroll.Movement);
        Assert.Equal(new Rect(x0, y0, horizontal ? 100 : 300, horizontal ? 300 : 100), ScreenRect(0));
        Step(30);
        Assert.Equal(new Vector2(cx, cy), Content.AnchoredPosition);
    }
}
