/*
 * Checks where layout groups put their children by comparing every child rectangle with a line of
 * text. MakeGroup builds a group, adds children of growing size and runs a frame so the layout
 * settles; Rects then turns the result into text. Line and grid groups are covered by tables of
 * settings, and a last test covers a fitter that sizes a node from its content.
 */
using System.Numerics;
using Engine.Fonts;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Layout groups as tables of child rectangles, each "x,y,w,h" from the group's top-left corner (y downwards).</summary>
public class LayoutGroupTests : PointerTest
{
    /// <summary>
    /// Child i starts 30 + 10i wide and 20 + 5i high. Those sizes count only when the group leaves
    /// its children's sizes alone; otherwise they are overwritten. The optional callback gives each
    /// child a layout element to set its wishes on.
    /// </summary>
    private RectTransform MakeGroup<T>(float width, float height, int childCount, Action<T> setUp, Action<int, LayoutElement>? element = null) where T : LayoutGroup, new()
    {
        var rt = Box("Group", 100, 100, width, height, image: false);
        var group = rt.SceneObject.AddComponent<T>();
        setUp(group);
        for (var i = 0; i < childCount; i++)
        {
            var child = Box("C" + i, 100, 100, 30 + 10 * i, 20 + 5 * i, rt.SceneObject);
            if (element is not null) element(i, child.SceneObject.AddComponent<LayoutElement>());
        }
        Frame();
        return rt;
    }

    /// <summary>
    /// Corner 0 is bottom-left, 1 top-left and 2 top-right. World y grows upwards, so y is taken as
    /// the origin minus the corner. Children are listed in sibling order, so a reversed arrangement
    /// shows in the numbers and not in the order of entries.
    /// </summary>
    private static string Rects(RectTransform group)
    {
        var origin = group.GetWorldCorners()[1];
        return string.Join(" | ", group.SceneObject.Children.Select(c =>
        {
            var k = ((RectTransform)c.Transform).GetWorldCorners();
            return Fmt(k[1].X - origin.X) + "," + Fmt(origin.Y - k[1].Y) + "," + Fmt(k[2].X - k[1].X) + "," + Fmt(k[1].Y - k[0].Y);
        }));
    }

    /// <summary>
    /// When space is short, each child gets its minimum plus an equal fraction of the way to its
    /// preferred size. At length 150, 130 remain inside the padding and 120 after two spacings. The
    /// minimums take 60 and the preferred sizes need another 120, so each child gets half its
    /// difference: 35, 40 and 45.
    /// </summary>
    [Theory]
    // Three children: min 20, preferred 50/60/70 along the line, preferred 40 across; padding 10, spacing 5.
    [InlineData(false, 300f, TextAnchor.UpperLeft, true, false, false, "10,10,50,40 | 65,10,60,40 | 130,10,70,40")]
    [InlineData(false, 300f, TextAnchor.UpperLeft, true, true, false, "10,10,80,180 | 95,10,90,180 | 190,10,100,180")]
    [InlineData(false, 150f, TextAnchor.UpperLeft, true, false, false, "10,10,35,40 | 50,10,40,40 | 95,10,45,40")]
    [InlineData(false, 300f, TextAnchor.MiddleCenter, true, false, false, "55,80,50,40 | 110,80,60,40 | 175,80,70,40")]
    [InlineData(false, 300f, TextAnchor.LowerRight, false, false, false, "160,170,30,20 | 195,165,40,25 | 240,160,50,30")]
    [InlineData(false, 300f, TextAnchor.UpperLeft, true, false, true, "150,10,50,40 | 85,10,60,40 | 10,10,70,40")]
    [InlineData(true, 300f, TextAnchor.UpperLeft, true, false, false, "10,10,40,50 | 10,65,40,60 | 10,130,40,70")]
    [InlineData(true, 300f, TextAnchor.UpperCenter, true, true, false, "10,10,180,80 | 10,95,180,90 | 10,190,180,100")]
    [InlineData(true, 150f, TextAnchor.MiddleRight, true, false, false, "150,10,40,35 | 150,50,40,40 | 150,95,40,45")]
    public void A_line_gives_minimums_then_preferred_then_flexible_space(bool vertical, float length, TextAnchor alignment, bool control, bool expand, bool reverse, string expected)
    {
        var along = vertical ? 1 : 0;
        void Setup(HorizontalOrVerticalLayoutGroup g)
        {
            g.Padding = new RectOffset { Left = 10, Right = 10, Top = 10, Bottom = 10 };
            g.Spacing = 5f;
            // Alignment shifts the line as a block: 180 of children and 10 of spacing leave 90 of
            // 280 free, so centring starts at 10 + 45 = 55. Across the line, each child is placed
            // by its own size.
            g.ChildAlignment = alignment;
            // Without control the children keep their own sizes, here 30 x 20, 40 x 25 and 50 x
            // 30, and the group only positions them.
            g.ChildControlWidth = g.ChildControlHeight = control;
            // Expanding shares the leftover equally: 280 - 10 - 180 leaves 90, so each child grows
            // by 30 to 80, 90 and 100. Across the line each one fills the 180 inside the padding.
            g.ChildForceExpandWidth = g.ChildForceExpandHeight = expand;
            // Reversing places the last child first: the 70 wide one starts at 10 and the first
            // child ends up at 150.
            g.ReverseArrangement = reverse;
        }
        void Sizes(int i, LayoutElement e)
        {
            if (along == 0) { e.MinWidth = 20; e.PreferredWidth = 50 + 10 * i; e.PreferredHeight = 40; }
            else { e.MinHeight = 20; e.PreferredHeight = 50 + 10 * i; e.PreferredWidth = 40; }
        }
        // The tested length goes to the group's own axis, and the other side stays at 200.
        var group = vertical
            ? MakeGroup<VerticalLayoutGroup>(200f, length, 3, Setup, Sizes)
            : MakeGroup<HorizontalLayoutGroup>(length, 200f, 3, Setup, Sizes);
        Assert.Equal(expected, Rects(group));
    }

    /// <summary>
    /// With a flexible constraint the width decides the columns: three cells and two gaps take 260
    /// of 300, and a fourth would need 350. The start corner and axis change which cell each child
    /// gets, while alignment moves the whole 260 x 105 block, so centring offsets it by 20 and
    /// 47.5.
    /// </summary>
    [Theory]
    // Five 80 x 50 cells, spacing (10, 5), in a 300 x 200 group.
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft,
        "0,0,80,50 | 90,0,80,50 | 180,0,80,50 | 0,55,80,50 | 90,55,80,50")]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft,
        "0,0,80,50 | 90,0,80,50 | 0,55,80,50 | 90,55,80,50 | 0,110,80,50")]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft,
        "180,55,80,50 | 90,55,80,50 | 0,55,80,50 | 180,0,80,50 | 90,0,80,50")]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, TextAnchor.UpperLeft,
        "0,0,80,50 | 0,55,80,50 | 90,0,80,50 | 90,55,80,50 | 180,0,80,50")]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.MiddleCenter,
        "20,47.5,80,50 | 110,47.5,80,50 | 200,47.5,80,50 | 20,102.5,80,50 | 110,102.5,80,50")]
    public void A_grid_fills_cells_from_its_corner_along_its_axis(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, TextAnchor alignment, string expected)
    {
        var group = MakeGroup<GridLayoutGroup>(300f, 200f, 5, g =>
        {
            g.CellSize = new Vector2(80, 50);
            g.Spacing = new Vector2(10, 5);
            g.GridConstraint = constraint;
            // The flexible rows pass 0, which leaves the group's own default count in place.
            if (count > 0) g.ConstraintCount = count;
            g.StartCorner = corner;
            g.StartAxis = axis;
            g.ChildAlignment = alignment;
        });
        Assert.Equal(expected, Rects(group));
    }

    [Fact]
    public void A_content_size_fitter_sizes_its_node_to_its_group_and_its_text_and_follows_changes()
    {
        // The group starts only 10 high, so a matching height below can come only from the fitter.
        var list = MakeGroup<VerticalLayoutGroup>(200f, 10f, 3, g =>
        {
            g.Padding = new RectOffset { Top = 4, Bottom = 6 };
            g.Spacing = 2f;
            g.ChildForceExpandHeight = false;
        }, (i, e) => e.PreferredHeight = 30);
        var fitter = list.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Frame();
        // Padding, three children of 30 and two gaps of 2 make 104. The fourth child later adds 30
        // and one more gap, giving 140 - 4 = 136.
        Assert.Equal(4 + 3 * 30 + 2 * 2 + 6, list.Rect.Height);
        // The fitter keeps the anchors: the top stays where it was for a top pivot.
        Box("C3", 0, 0, 10, 10, list.SceneObject).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        Frame();
        Assert.Equal(4 + 4 * 30 + 3 * 2 + 6, list.Rect.Height);

        var label = Box("Label", 0, 0, 10, 10, image: false).SceneObject.AddComponent<Text>();
        label.Font = FixedMetricFont.Instance;
        label.FontSize = 20;
        label.TextValue = "abcd";
        var fit = label.SceneObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        Frame();
        Assert.Equal(40f, label.RectTransform.Rect.Width);
        // Only the text is assigned, so the change itself must trigger the new layout: six glyphs
        // of 10 give 60.
        label.TextValue = "abcdef";
        Frame();
        Assert.Equal(60f, label.RectTransform.Rect.Width);
    }
}
