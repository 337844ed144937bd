/*
 * Checks layouts and the text fitter by building small rectangle trees and comparing the resulting
 * edges and sizes with numbers worked out by hand. A layout test makes a node with Layout, sets
 * its fields, hangs children of known size under it with Children, and then calls
 * BuildLayoutSingle for that one layout or BuildLayout for a tree. Fields and children must be in
 * place before the build, because no build happens on its own. Tests that leave the space field
 * alone rely on a default gap of 10. LeftEdges, TopEdges and Widths turn the built children into
 * plain arrays for comparison.
 */
using System.Numerics;
using Client.Tests.UI;
using Engine.Fonts;
using Engine.UI;
using Veltro.UI;

namespace Client.Tests.ListView;

/// <summary>The explicit row and column layouts and the text fitter on real rectangle trees; positions worked out by hand.</summary>
public class ExplicitLayoutTests : UiTest
{
    private T Layout<T>(Vector2 size, TextAnchor anchor = TextAnchor.UpperLeft) where T : TVHLayout, new()
    {
        var layout = Add<T>(size, typeof(T).Name);
        layout.aligment = anchor;
        return layout;
    }

    /// <summary>
    /// The sizes run along the layout's main axis: heights in a column, where each child is 30
    /// wide, and widths in a row, where each is 20 high. Creation order is the order in which the
    /// layout packs them.
    /// </summary>
    private RectTransform[] Children(TAutoLayout layout, params float[] sizes)
    {
        var children = new RectTransform[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            var size = layout is TVerticalLayout ? new Vector2(30, sizes[i]) : new Vector2(sizes[i], 20);
            children[i] = Node("Child" + i, size, layout.SceneObject);
        }
        return children;
    }

    /// <summary>
    /// AnchoredPosition locates the pivot, so the part of the width left of it is taken off: 25 -
    /// 0.5 * 40 = 5. This is a distance from the parent's left edge only while the anchors sit at
    /// its top left corner, where a build puts them.
    /// </summary>
    private static float[] LeftEdges(RectTransform[] children) => children.Select(c => c.AnchoredPosition.X - c.Pivot.X * c.Rect.Width).ToArray();

    /// <summary>
    /// Y grows upwards, so an edge below the parent's top is negative. The part of the height above
    /// the pivot is added: -10 + 0.5 * 20 = 0.
    /// </summary>
    private static float[] TopEdges(RectTransform[] children) => children.Select(c => c.AnchoredPosition.Y + (1 - c.Pivot.Y) * c.Rect.Height).ToArray();

    private static float[] Widths(RectTransform[] children) => children.Select(c => c.Rect.Width).ToArray();

    [Theory]
    // anchor, node width, padding left and right, expected left edges of children 40, 60, 30 with space 10
    [InlineData(TextAnchor.UpperLeft, 300f, 5f, 0f, new[] { 5f, 55f, 125f })]
    [InlineData(TextAnchor.UpperRight, 300f, 0f, 0f, new[] { 260f, 190f, 150f })]      // the first child rightmost
    [InlineData(TextAnchor.MiddleCenter, 300f, 0f, 0f, new[] { 75f, 125f, 195f })]     // x0 = 150 - (20 + 130) / 2
    [InlineData(TextAnchor.LowerRight, 300f, 0f, 8f, new[] { 252f, 182f, 142f })]
    public void A_row_packs_its_children_from_the_left_the_right_or_the_centre(TextAnchor anchor, float width, float padLeft, float padRight, float[] edges)
    {
        var row = Layout<THorizontalLayout>(new Vector2(width, 100), anchor);
        row.padding = new TLayoutPadding(padLeft, padRight, 3, 4);
        var children = Children(row, 40, 60, 30);

        row.BuildLayoutSingle();

        Assert.Equal(edges, LeftEdges(children));
        Assert.All(children, c => Assert.Equal((new Vector2(0, 1), new Vector2(0, 1)), (c.AnchorMin, c.AnchorMax)));
        // Without ctrlChildWidth the build moves the children but leaves their widths alone.
        Assert.Equal([40f, 60f, 30f], Widths(children));
        // Upper row: below the top padding; middle: centred, padding ignored; lower: above the bottom padding.
        var top = anchor switch { TextAnchor.UpperLeft or TextAnchor.UpperRight => -3f, TextAnchor.MiddleCenter => -40f, _ => -76f };
        // With children 20 high in a row 100 high, the middle gives -(100 - 20) / 2 = -40 and the
        // bottom -(100 - 4 - 20) = -76.
        Assert.All(TopEdges(children), y => Assert.Equal(top, y));
    }

    [Fact]
    public void Anchored_positions_are_pivot_offsets_from_the_top_left_corner()
    {
        var row = Layout<THorizontalLayout>(new Vector2(300, 100));
        row.padding = new TLayoutPadding(5, 0, 0, 0);
        var children = Children(row, 40, 60, 30);

        row.BuildLayoutSingle();

        // The nodes have centred pivots, so x is the left edge plus half the width: 5 + 20, 55 +
        // 30 and 125 + 15. Y is minus half of the height 20.
        Assert.Equal([new Vector2(25, -10), new Vector2(85, -10), new Vector2(140, -10)], children.Select(c => c.AnchoredPosition));
    }

    [Fact]
    public void Spread_children_share_the_free_width_in_equal_gaps_before_between_and_after()
    {
        var row = Layout<THorizontalLayout>(new Vector2(300, 100));
        // The gap comes from the free width instead of the space field: 300 - 130 = 170 makes four
        // gaps of 42.5, so the second child starts at 42.5 + 40 + 42.5 = 125.
        row.autoAlign = true;
        var children = Children(row, 40, 60, 30);

        row.BuildLayoutSingle();

        Assert.Equal([42.5f, 125f, 227.5f], LeftEdges(children));   // gap = 170 / 4
    }

    [Fact]
    public void Shared_widths_go_to_the_children_that_do_not_hold_theirs()
    {
        var row = Layout<THorizontalLayout>(new Vector2(300, 100));
        row.ctrlChildWidth = true;
        row.ctrlChildHeight = true;
        var children = Children(row, 40, 100, 30);
        // This child keeps its 100, which is taken off the width before the others share the rest.
        children[1].SceneObject.AddComponent<TLayoutElement>().ignoreWidthCtrl = true;
        var limited = children[2].SceneObject.AddComponent<TLayoutElement>();
        // Height control stretches a child to the row's full 100; the limit stops this one at 50.
        limited.limitOwnMaxHeight = true;
        limited.ownMaxHeight = 50;

        row.BuildLayoutSingle();

        // (300 - 20 - 100) / 2 = 90 each for the two that do not hold theirs.
        Assert.Equal([90f, 100f, 90f], Widths(children));
        // The edges follow the new widths: 0 + 90 + 10 = 100, then 100 + 100 + 10 = 210.
        Assert.Equal([0f, 100f, 210f], LeftEdges(children));
        Assert.Equal([100f, 100f, 50f], children.Select(c => c.Rect.Height));
    }

    [Fact]
    public void When_every_child_holds_its_width_none_is_resized_and_limits_hold_in_the_first_pass()
    {
        var row = Layout<THorizontalLayout>(new Vector2(300, 100), TextAnchor.UpperRight);
        row.ctrlChildWidth = true;
        var children = Children(row, 40, 60);
        foreach (var c in children)
        {
            var e = c.SceneObject.AddComponent<TLayoutElement>();
            e.limitOwnMinWidth = true;
            e.ownMinWidth = 200;
        }

        row.BuildLayoutSingle();

        // The first pass gives each (300 - 10) / 2 = 145, raised to 200; the second pass keeps them.
        Assert.Equal([200f, 200f], Widths(children));
        // Packed from the right, the first child starts at 300 - 200 = 100 and the second at 100 -
        // 10 - 200 = -110. Children that do not fit run out past the left edge and are not
        // squeezed.
        Assert.Equal([100f, -110f], LeftEdges(children));
    }

    [Fact]
    public void A_row_sizes_itself_to_its_children_and_shifts_them_with_the_new_width()
    {
        var row = Layout<THorizontalLayout>(new Vector2(200, 100), TextAnchor.MiddleCenter);
        row.syncOwnWidth = true;
        row.syncOwnHeight = true;
        row.padding = new TLayoutPadding(5, 5, 2, 6);
        var children = Children(row, 40, 60);
        // A second child of another height shows that the row takes its height from the tallest
        // child, 30, and not from the first one or from a sum.
        children[1].SizeDelta = new Vector2(60, 30);

        row.BuildLayoutSingle();

        // Centred in 200 at 45 and 95, then moved by (120 - 200) / 2; the height becomes 30 + 8.
        Assert.Equal(new Vector2(120, 38), row.RootRect!.Rect.Size);
        Assert.Equal([5f, 55f], LeftEdges(children));
        // Centred in 100 (tops at -40 and -35), then moved up by (38 - 100) / 2.
        Assert.Equal([-9f, -4f], TopEdges(children));
    }

    [Fact]
    public void The_own_size_keeps_within_the_layouts_own_limits_and_without_children_shrinks_to_the_padding()
    {
        var row = Layout<THorizontalLayout>(new Vector2(200, 100));
        row.syncOwnWidth = true;
        row.syncOwnHeight = true;
        row.padding = new TLayoutPadding(5, 5, 2, 6);
        // Children and padding ask for 40 + 10 + 60 + 10 = 120, which the limit cuts to 50. The
        // height has no limit and becomes 20 + 2 + 6 = 28.
        row.limitOwnMaxWidth = true;
        row.ownMaxWidth = 50;
        Children(row, 40, 60);

        row.BuildLayoutSingle();
        Assert.Equal(new Vector2(50, 28), row.RootRect!.Rect.Size);

        // With no children only the padding counts, with no gap added: 1 + 2 = 3 wide and 3 + 4 =
        // 7 high.
        var empty = Layout<TVerticalLayout>(new Vector2(200, 100));
        empty.syncOwnWidth = true;
        empty.syncOwnHeight = true;
        empty.padding = new TLayoutPadding(1, 2, 3, 4);
        empty.BuildLayoutSingle();
        Assert.Equal(new Vector2(3, 7), empty.RootRect!.Rect.Size);
    }

    [Theory]
    // anchor, expected top edges of children 20, 30, 40 with space 10 in a column 200 high, padding top 3 and bottom 4
    [InlineData(TextAnchor.UpperLeft, new[] { -3f, -33f, -73f })]
    [InlineData(TextAnchor.LowerLeft, new[] { -176f, -136f, -86f })]     // the first child lowest
    [InlineData(TextAnchor.MiddleRight, new[] { -45f, -75f, -115f })]    // y0 = (20 + 90) / 2 - 100
    public void A_column_runs_down_from_the_top_up_from_the_bottom_or_about_the_middle(TextAnchor anchor, float[] tops)
    {
        var column = Layout<TVerticalLayout>(new Vector2(100, 200), anchor);
        column.padding = new TLayoutPadding(6, 7, 3, 4);
        var children = Children(column, 20, 30, 40);

        column.BuildLayoutSingle();

        // From the bottom, the first child's top is -(200 - 4 - 20) = -176 and the next lies a gap
        // and its own height higher: -176 + 10 + 30 = -136. About the middle, the top and bottom
        // padding play no part.
        Assert.Equal(tops, TopEdges(children));
        // Across the column the anchor's horizontal part decides: a right anchor leaves the right
        // padding free, giving 63, and a left one starts at the left padding.
        var left = anchor == TextAnchor.MiddleRight ? 100f - 30f - 7f : 6f;
        Assert.All(LeftEdges(children), x => Assert.Equal(left, x));
    }

    [Fact]
    public void A_column_shares_its_height_spreads_its_children_and_sizes_itself()
    {
        var shared = Layout<TVerticalLayout>(new Vector2(100, 200), TextAnchor.LowerCenter);
        shared.ctrlChildHeight = true;
        shared.ctrlChildWidth = true;
        shared.space = 0;
        var a = Children(shared, 20, 30, 40);
        // The middle child holds its 30, so the other two get (200 - 30) / 2 = 85 each.
        a[1].SceneObject.AddComponent<TLayoutElement>().ignoreHeightCtrl = true;
        shared.BuildLayoutSingle();
        Assert.Equal([85f, 30f, 85f], a.Select(c => c.Rect.Height));
        Assert.Equal([-115f, -85f, 0f], TopEdges(a));   // from the bottom up
        Assert.Equal([100f, 100f, 100f], Widths(a));

        var spread = Layout<TVerticalLayout>(new Vector2(100, 200));
        spread.autoAlign = true;
        spread.syncOwnHeight = true;   // not with autoAlign
        var b = Children(spread, 20, 30, 40);
        spread.BuildLayoutSingle();
        // Each top lies one child and one gap below the last: -27.5 - 20 - 27.5 = -75, then -75 -
        // 30 - 27.5 = -132.5.
        Assert.Equal([-27.5f, -75f, -132.5f], TopEdges(b));   // gap = 110 / 4
        // Had syncOwnHeight taken effect, the column would have shrunk to 90 + 2 * 10 = 110.
        Assert.Equal(200f, spread.Height);

        var fitted = Layout<TVerticalLayout>(new Vector2(100, 200), TextAnchor.MiddleCenter);
        fitted.syncOwnWidth = true;
        fitted.syncOwnHeight = true;
        var c = Children(fitted, 20, 30);
        c[1].SizeDelta = new Vector2(50, 30);
        fitted.BuildLayoutSingle();
        Assert.Equal(new Vector2(50, 60), fitted.RootRect!.Rect.Size);
        Assert.Equal([10f, 0f], LeftEdges(c));   // centred in 100, then moved by (50 - 100) / 2
        // Centred in 200 the tops are at -70 and -100; the new height of 60 moves them up by (200
        // - 60) / 2 = 70.
        Assert.Equal([0f, -30f], TopEdges(c));
    }

    [Fact]
    public void Ignored_inactive_and_flattened_children_are_neither_placed_nor_counted()
    {
        var row = Layout<THorizontalLayout>(new Vector2(300, 100));
        var children = Children(row, 40, 60, 30, 20, 10);
        // The ignore flag sits on a layout of the child's own. That layout has no children and
        // would shrink the node to width 0 if it were built, so a kept width of 60 shows that it
        // was skipped.
        var ignored = children[1].SceneObject.AddComponent<THorizontalLayout>();
        ignored.ignore = true;
        ignored.syncOwnWidth = true;
        children[2].SceneObject.SetActive(false);
        children[3].LocalScale = Vector3.Zero;
        var before = children[1].AnchoredPosition;

        // BuildLayout rather than BuildLayoutSingle, so that the child's own layout is within
        // reach of the build.
        row.BuildLayout();

        // The last child follows the first directly, at 40 + 10 = 50: the three skipped ones leave
        // neither their width nor a gap.
        Assert.Equal([0f, 50f], LeftEdges([children[0], children[4]]));
        Assert.Equal(before, children[1].AnchoredPosition);
        Assert.Equal(60f, children[1].Rect.Width);   // its own layout was not built either
    }

    [Fact]
    public void A_whole_tree_builds_bottom_up_so_a_row_places_a_child_row_at_its_new_size()
    {
        var outer = Layout<THorizontalLayout>(new Vector2(400, 100));
        var first = Node("First", new Vector2(50, 20), outer.SceneObject);
        var inner = Add<THorizontalLayout>(new Vector2(300, 20), "Inner", outer.SceneObject);
        inner.syncOwnWidth = true;
        inner.space = 0;
        Children(inner, 15, 25);
        var last = Node("Last", new Vector2(10, 20), outer.SceneObject);

        Frames(3);
        Assert.Equal(300f, inner.Width);   // nothing runs by itself

        outer.BuildLayout();

        Assert.Equal(40f, inner.Width);
        // The inner row is 15 + 25 = 40 wide when the outer one places it, so the last child
        // starts at 60 + 40 + 10 = 110. Placing it by the old width of 300 would give 370.
        Assert.Equal([0f, 60f, 110f], LeftEdges([first, inner.RootRect!, last]));
        Assert.Same(outer, inner.GetParentLayout());
        Assert.Null(outer.GetParentLayout());
    }

    [Theory]
    [InlineData(false, false, 100f, 50f)]
    [InlineData(true, false, 30f, 50f)]
    [InlineData(true, true, 30f, 40f)]   // "abc" is 30 wide; the two lines of "abc\nd" are 40 high
    public void A_text_fitter_sizes_its_node_to_the_text_when_asked(bool width, bool height, float w, float h)
    {
        var text = Add<Text>(new Vector2(100, 50), "Label");
        text.Font = FixedMetricFont.Instance;
        text.FontSize = 20;
        text.TextValue = "abc\nd";
        var fitter = text.SceneObject.AddComponent<TTextSizeFitter>();
        fitter.syncOwnWidth = width;
        fitter.syncOwnHeight = height;

        fitter.BuildLayout();

        Assert.Equal(new Vector2(w, h), text.RectTransform.Rect.Size);
        Assert.Same(text, fitter.AttachText());
    }

    [Fact]
    public void A_text_fitter_keeps_within_its_limits_and_does_nothing_without_a_text()
    {
        var text = Add<Text>(new Vector2(100, 50), "Label");
        text.Font = FixedMetricFont.Instance;
        text.FontSize = 20;
        text.TextValue = "abcdef";
        var fitter = text.SceneObject.AddComponent<TTextSizeFitter>();
        fitter.syncOwnWidth = true;
        fitter.limitOwnMaxWidth = true;
        // Six characters ask for 60, so the limit is what decides the width.
        fitter.ownMaxWidth = 45;
        fitter.BuildLayoutWidth();
        Assert.Equal(45f, text.RectTransform.Rect.Width);

        var bare = Add<TTextSizeFitter>(new Vector2(70, 30), "Bare");
        bare.syncOwnWidth = bare.syncOwnHeight = true;
        // Both sizes are asked for, yet with no text to measure the node must keep its 70 x 30 and
        // not fall to zero.
        bare.BuildLayoutSingle();
        Assert.Null(bare.AttachText());
        Assert.Equal(new Vector2(70, 30), bare.RootRect!.Rect.Size);
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 4f, "(l:1, r:2, t:3, b:4)")]
    [InlineData(0.5f, 0f, -2f, 10f, "(l:0.5, r:0, t:-2, b:10)")]
    public void Padding_reads_left_right_top_bottom(float l, float r, float t, float b, string expected)
    {
        var padding = new TLayoutPadding(l, r, t, b);

        Assert.Equal(expected, padding.ToString());
        // Negative sides are summed as they are: -2 + 10 gives a vertical padding of 8.
        Assert.Equal((l + r, t + b), (padding.Horizontal, padding.Vertical));
        Assert.Equal("(l:0, r:0, t:0, b:0)", new TLayoutPadding().ToString());
    }
}
