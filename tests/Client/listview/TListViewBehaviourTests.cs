/*
 * Drives a scrolling list through simulated drags, taps and frame steps and checks what it reports
 * and shows. The inherited MakeList applies settings through a callback, and Step advances frames.
 * List callbacks land in a log that Take reads and empties, optionally by prefix, so each check
 * covers only what happened since the previous Take. Entries are 100 high with a spacing of 20, in
 * a 600 high viewport, and the expected numbers follow from that: entry i starts at 120 × i, and
 * five entries fill the view.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Veltro.UI.TListView;

namespace Client.Tests.ListView;

/// <summary>Load-more, selection by taps and by calls, and the spread-out creation of SetDataAsync, frame by frame.</summary>
public class TListViewBehaviourTests : TListViewTest
{
    /// <summary>
    /// Assigned inside the MakeList callback of the load-more test, since the label needs the
    /// content node as its parent; it is null before that.
    /// </summary>
    private RectTransform label = null!;

    /// <summary>
    /// How far the content is scrolled: 0 at the top, growing towards the end.
    /// </summary>
    private float Y => Content.AnchoredPosition.Y;

    [Fact]
    public void Dragging_past_the_end_arms_the_load_more_releasing_loads_and_done_gives_the_space_back()
    {
        MakeList(l =>
        {
            l.enableLoadMore = true;
            label = Node("Label", new Vector2(300, 60), Content.SceneObject);
            label.SceneObject.SetActive(false);
            l.loadMoreLabel = label;
        });
        List.SetData(Data(10));
        List.LocationToItemIndex(9, 0.5f);
        Step();
        // Ten entries take 10 × 100 + 9 × 20 = 1180, so the furthest resting position is 1180 -
        // 600 = 580, although entry 9 starts at 1080.
        Assert.Equal(1180f - 600f, Y);
        Take();

        // Past the end the elastic view shows only part of the finger's way: 200 shows as 93, 100 as 50.
        Down(250, 300);
        // The short move comes first to begin the drag, and the pull is measured from there: 510 -
        // 310 = 200.
        Move(250, 310);
        Move(250, 510);
        Assert.Equal(580f - ScrollRect.RubberDelta(-200f, 600f), Y, 3);
        Assert.Equal(["load-more Activated"], Take("load-more"));
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0, -1180), label.AnchoredPosition);
        // Pulling back to 100 shows only 50 of overshoot, which is too little to stay armed, so
        // the label hides again before any release.
        Move(250, 410);
        Assert.Equal(["load-more Disabled"], Take("load-more"));
        Assert.False(label.SceneObject.ActiveSelf);
        Move(250, 510);
        // Loading starts on release, and only because the list is armed at that moment.
        Up(250, 510);
        Assert.Equal(["load-more Activated", "load-more Loading"], Take("load-more"));

        // The label's 60 and the spacing's 20 are reserved at the end; the view springs back onto them.
        Assert.Equal(1260f, Content.Rect.Height);
        Assert.Equal(new Vector2(0, -1200), label.AnchoredPosition);
        Step(120);
        // The reserved space moves the end of the scroll range to 1260 - 600 = 660, which leaves
        // the label resting on the viewport's bottom edge.
        Assert.Equal(660f, Y, 2);
        // Corners 0 and 2 are opposite ones, bottom left and top right, and so are enough to build
        // the rectangle.
        var corners = label.GetWorldCorners();
        Assert.Equal(new Rect(100, 0, 300, 60), Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y)));
        // While loading, drags arm nothing.
        Down(250, 300);
        Move(250, 310);
        Move(250, 510);
        Up(250, 510);
        Step(120);
        Assert.Empty(Take("load-more"));

        List.OnLoadMoreDone();
        Assert.Equal(["load-more Disabled"], Take("load-more"));
        Assert.Equal(1180f, Content.Rect.Height);
        Assert.False(label.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_load_more_a_drag_past_the_end_changes_no_state()
    {
        MakeList();
        List.SetData(Data(10));
        List.LocationToItemIndex(9, 0.5f);
        Step();
        Down(250, 300);
        Move(250, 310);
        Move(250, 510);
        Up(250, 510);
        // Nothing is loading, so this call has to be silent too and must leave the height at 1180.
        List.OnLoadMoreDone();
        Assert.Empty(Take("load-more"));
        Assert.Equal(1180f, Content.Rect.Height);
    }

    /// <summary>
    /// Expected callbacks are separated by "|", and "-" stands for no node. With a maximum of 1, a
    /// new choice first deselects the old one. With 3, a fourth tap still reports "selected" but
    /// leaves the selection as it was. A maximum of 0 lets only the click through. The minimum
    /// stops single deselections, as in the second tap under bounds 1 and 1, but DeselectAllItems
    /// ignores it.
    /// </summary>
    [Theory]
    // max, min, actions, the selection and click callbacks in order, the selection left (indexes in selection order)
    [InlineData(1, 0, "tap 0,tap 1,tap 1",
        "click 0 d0 T0|selected 0 d0 -|select-changed 0 d0 T0 on|click 1 d1 T0|deselected 0 d0 -|select-changed 0 d0 T0 off|selected 1 d1 -|select-changed 1 d1 T0 on|click 1 d1 T0|deselected 1 d1 -|select-changed 1 d1 T0 off", "")]
    [InlineData(1, 1, "tap 0,tap 0", "click 0 d0 T0|selected 0 d0 -|select-changed 0 d0 T0 on|click 0 d0 T0", "0")]
    [InlineData(3, 0, "tap 0,tap 1,tap 2,tap 3",
        "click 0 d0 T0|selected 0 d0 -|select-changed 0 d0 T0 on|click 1 d1 T0|selected 1 d1 -|select-changed 1 d1 T0 on|click 2 d2 T0|selected 2 d2 -|select-changed 2 d2 T0 on|click 3 d3 T0|selected 3 d3 -", "0,1,2")]
    [InlineData(3, 0, "select 1,select 1", "selected 1 d1 -|select-changed 1 d1 T0 on", "1")]
    [InlineData(1, 0, "select 1,select 1", "selected 1 d1 -|select-changed 1 d1 T0 on|selected 1 d1 -|select-changed 1 d1 T0 on", "1")]
    [InlineData(0, 0, "tap 0,select 0", "click 0 d0 T0", "none")]
    [InlineData(3, 1, "quiet 0,quiet 1,deselect 0,deselect 1", "deselected 0 d0 -|select-changed 0 d0 T0 off", "1")]
    [InlineData(2, 0, "quiet 2,quiet 0,minmax 3 1,select 12",
        "deselected 2 d2 -|select-changed 2 d2 T0 off|deselected 0 d0 -|select-changed 0 d0 T0 off|selected 12 d12 -", "12")]
    [InlineData(3, 2, "quiet 4,quiet 3,all", "deselected 4 d4 -|select-changed 4 d4 T0 off|deselected 3 d3 -|select-changed 3 d3 T0 off", "")]
    public void Selection_follows_its_bounds_and_reports_in_order(int max, int min, string actions, string expected, string selection)
    {
        MakeList(l =>
        {
            l.maxSelectCount = max;
            l.minSelectCount = min;
        });
        List.SetData(Data(20));
        Take();

        foreach (var action in actions.Split(','))
        {
            var words = action.Split(' ');
            // "all" carries no number, so it falls back to 0, which its branch does not use.
            var n = int.Parse(words.Length > 1 ? words[1] : "0");
            switch (words[0])
            {
                case "tap": Tap(n); break;
                case "select": List.SelectItem(n, true); break;
                case "quiet": List.SelectItem(n, false); break;
                case "deselect": List.DeselectItem(n, true); break;
                // Given as "3 1", the larger bound first. Changing the bounds also deselects the
                // current entries with callbacks, in the order they were selected.
                case "minmax": List.SetMinMaxSelect(n, int.Parse(words[2])); break;
                case "all": List.DeselectAllItems(true); break;
            }
        }

        // Refills of entries are dropped by the prefix "change " with its space; "select-changed"
        // does not begin with it and stays in.
        Assert.Equal(expected.Split('|'), Take().Where(c => !c.StartsWith("change ", StringComparison.Ordinal)));
        var left = List.GetSelectItemIndexs();
        // Null and an empty array are different answers: null comes back when the maximum is 0, an
        // empty array when nothing is selected.
        Assert.Equal(selection, left is null ? "none" : string.Join(",", left));
        Assert.Equal(left?.Length ?? 0, List.SelectItemCount);
        if (left is { Length: > 0 })
        {
            Assert.Equal(left[0], List.GetSelectItemIndex());
            Assert.Equal("d" + left[0], List.GetSelectItemData());
            Assert.Equal(left.Select(i => "d" + i), List.GetSelectItemDatas()!.Cast<string>());
            // Concatenation makes a new string object; interning swaps it for the shared instance
            // of the same text, which matters wherever data are matched by reference.
            Assert.True(List.IsItemSelected(left[0]) && List.IsDataSelected(string.Intern("d" + left[0])));
        }
        else
        {
            Assert.Equal((-1, (object?)null), (List.GetSelectItemIndex(), List.GetSelectItemData()));
        }
    }

    [Fact]
    public void New_data_forgets_the_selection_without_callbacks_and_bounds_set_together_are_ordered()
    {
        MakeList(l => l.maxSelectCount = 2);
        List.SetData(Data(5));
        List.SelectData("d1", true);
        List.SelectData("d3", true);
        Take();

        // The new data have equal contents, yet the selection of d1 and d3 is dropped, with
        // nothing but refills in the log.
        List.SetData(Data(5));
        Assert.DoesNotContain(Take(), c => !c.StartsWith("change ", StringComparison.Ordinal));
        Assert.Equal(0, List.SelectItemCount);
        Assert.False(List.IsItemSelected(1));
        // The arguments may come in either order; the smaller becomes the minimum.
        List.SetMinMaxSelect(3, 1);
        Assert.Equal((1, 3), (List.minSelectCount, List.maxSelectCount));
        List.SetMinMaxSelect(-2, 0);
        Assert.Null(List.GetSelectItemIndexs());
        List.SelectItem(0, true);
        Assert.Empty(Take());
    }

    /// <summary>
    /// A quarter second takes 16 frames at normal speed and 32 at half speed, so the wait follows
    /// scaled time. An interval of 0 still spends one frame per entry.
    /// </summary>
    [Theory]
    // interval (game seconds), time scale, frames between two entries shown
    [InlineData(0f, 1f, 1)]
    [InlineData(0.25f, 1f, 16)]
    [InlineData(0.25f, 0.5f, 32)]
    public void Spread_out_creation_shows_the_first_entry_at_once_and_one_more_per_interval_of_game_time(float interval, float scale, int frames)
    {
        MakeList();
        Engine.Clock.TimeScale = scale;
        List.SetDataAsync(Data(20), interval);
        Assert.Equal([0], Shown());
        Assert.Equal(["change 0 d0 T0"], Take("change"));

        for (var shown = 2; shown <= 5; shown++)
        {
            // One frame short of the interval nothing may have been added; the next single step
            // must add exactly one entry.
            Step(frames - 1);
            Assert.Equal(shown - 1, Shown().Length);
            Step();
            Assert.Equal(Enumerable.Range(0, shown), Shown());
        }
        Assert.Equal(["change 1 d1 T0", "change 2 d2 T0", "change 3 d3 T0", "change 4 d4 T0"], Take("change"));
        // Entry 5 would start at 5 × 120 = 600, the bottom edge, so creation ends at five entries
        // however long it runs.
        Step(frames * 3);
        Assert.Empty(Take());
        Assert.Equal([0, 1, 2, 3, 4], Shown());
    }

    [Fact]
    public void Scrolling_during_the_spread_out_creation_stops_it_and_the_scroll_reaction_lays_out_the_rest()
    {
        MakeList();
        List.SetDataAsync(Data(20), 0f);
        Step();
        Assert.Equal([0, 1], Shown());

        Content.AnchoredPosition = new Vector2(0, 250);
        Step();
        // The view now covers 250 to 850: entry 1 ended at 220, and entry 7 starts at 840. The
        // whole range appears in one step rather than entry by entry.
        Assert.Equal([2, 3, 4, 5, 6, 7], Shown());
        Take();
        Step(10);
        Assert.Empty(Take());
        Assert.Equal([2, 3, 4, 5, 6, 7], Shown());
    }

    [Fact]
    public void A_jump_during_the_spread_out_creation_lays_out_the_current_range_at_once()
    {
        MakeList();
        List.SetDataAsync(Data(20), 1f);
        // The target is already at the top, so the position need not change; the call alone
        // completes the range.
        List.ScrollToItemIndex(0, 0.5f);
        Assert.Equal([0, 1, 2, 3, 4], Shown());
        Step(200);
        Assert.Equal([0, 1, 2, 3, 4], Shown());
        // Five fills for five entries: the 200 steps outlast several one-second intervals, and the
        // abandoned creation fills nothing twice.
        Assert.Equal(5, Take("change").Length);
    }
}
