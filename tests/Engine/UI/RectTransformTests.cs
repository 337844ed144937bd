/*
 * Checks how a RectTransform turns anchors, pivot, size delta and anchored position into a
 * rectangle, a local position and world corners. The tests build a canvas, a parent node and a
 * child with the inherited helpers, change one input and compare the derived values with numbers
 * worked out by hand. Parent-relative cases use a 200 x 100 parent, whose edges lie at x = -100
 * and 100 and y = -50 and 50. Later tests cover notifications after a resize, writing the local
 * position back, and changing the parent. DimensionListener counts the resize callbacks that reach
 * a node.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests : UiTest
{
    // Parent: 200 x 100 with a centred pivot, so its rect is (-100, -50, 200, 100).
    public static TheoryData<float[], string> Layouts => new()
    {
        // anchorMin x,y, anchorMax x,y, pivot x,y, sizeDelta x,y, anchoredPosition x,y  ->  rect x,y,w,h ; local x,y
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 40, 0, 0], "-50,-20,100,40;0,0" },
        { [0, 0, 0, 0, 0, 0, 100, 40, 10, 5], "0,0,100,40;-90,-45" },
        { [1, 1, 1, 1, 1, 1, 20, 20, -5, -5], "-20,-20,20,20;95,45" },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], "-100,-50,200,100;0,0" },
        { [0, 0, 1, 1, 0.5f, 0.5f, -20, -10, 0, 0], "-90,-45,180,90;0,0" },
        { [0, 0, 1, 1, 0, 1, -20, -10, 10, -5], "0,-90,180,90;-90,45" },
        { [0, 0.5f, 1, 0.5f, 0.5f, 0, -40, 30, 0, 7], "-80,0,160,30;0,7" },
        { [0.25f, 0, 0.75f, 1, 0.5f, 0.5f, 10, 0, 3, 0], "-55,-50,110,100;3,0" },
    };

    /// <summary>
    /// Size is the anchor span times the parent's size plus the size delta; the rectangle starts at
    /// minus pivot times size. In the sixth row the size is 200 - 20 by 100 - 10, and pivot (0, 1)
    /// puts the rectangle at (0, -90). The pivot's reference point is the parent's top-left corner
    /// (-100, 50), and the anchored position (10, -5) takes it to (-90, 45).
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsAndPivotMakeTheRectangleAndLocalPosition(float[] v, string expected)
    {
        var parent = Node(MakeCanvas().SceneObject, "Parent", new Vector2(200, 100));
        var child = Node(parent.SceneObject, "Child");
        child.SetLayout(new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), new(v[6], v[7]), new(v[8], v[9]));
        var r = child.Rect;
        // Rectangle and position are joined into one string in the format of the table, so a
        // failing row shows its six numbers together.
        var actual = string.Join(",", new[] { r.X, r.Y, r.Width, r.Height }.Select(Fmt)) + ";" + Fmt(child.LocalPosition.X) + "," + Fmt(child.LocalPosition.Y);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void OffsetsAndSizeHelpersAgreeWithSizeDeltaAndAnchoredPosition()
    {
        var parent = Node(MakeCanvas().SceneObject, "Parent", new Vector2(200, 100));
        var child = Node(parent.SceneObject, "Child");
        child.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Offsets are the distances of the rectangle's corners from the anchor corners. The size
        // delta is max minus min, (-30 - 10, -5 - 20) = (-40, -25), and the anchored position is
        // min plus pivot times that delta, (10 - 20, 20 - 12.5) = (-10, 7.5).
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -5);
        Assert.Equal(new Vector2(-40, -25), child.SizeDelta);
        Assert.Equal(new Vector2(-10, 7.5f), child.AnchoredPosition);
        Assert.Equal(new Engine.Rendering.Rect(-80, -37.5f, 160, 75), child.Rect);

        // The horizontal anchors stay stretched over 200, so a width of 50 has to come from a size
        // delta of -150 rather than 50.
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 50);
        Assert.Equal(50, child.Rect.Width);
        // Unlike the call above, this one moves the anchors: both vertical ones go to the parent's
        // top edge.
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 30);
        Assert.Equal(new Vector2(1, 1), new Vector2(child.AnchorMin.Y, child.AnchorMax.Y));
        // The top edge sits 10 below the parent's top edge (y = 50).
        Assert.Equal(40f, child.LocalPosition.Y + child.Rect.YMax, 3);
    }

    [Fact]
    public void StretchedChildrenFollowTheParentAndHearOfTheChange()
    {
        var parent = Node(MakeCanvas().SceneObject, "Parent", new Vector2(200, 100));
        var child = Node(parent.SceneObject, "Child");
        // The child starts at 190 x 90, since a stretched node with a delta of -10 stays 10
        // smaller than its parent on both axes.
        child.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-10, -10), Vector2.Zero);
        var grandchild = Node(child.SceneObject, "Grandchild");
        grandchild.SetLayout(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(10, 10), Vector2.Zero);
        // The listeners are added after the layout is set, so the counts below cover the parent's
        // resize and not the setup.
        var listener = grandchild.SceneObject.AddComponent<DimensionListener>();
        var childListener = child.SceneObject.AddComponent<DimensionListener>();

        parent.SizeDelta = new Vector2(300, 120);

        Assert.Equal(new Vector2(290, 110), child.Rect.Size);
        Assert.Equal(1, childListener.Calls);
        // The grandchild keeps its size (no notification) but moves with its parent's bottom-right corner.
        Assert.Equal(0, listener.Calls);
        Assert.Equal(new Vector3(145, -55, 0), grandchild.LocalPosition);
    }

    [Fact]
    public void SettingTheLocalPositionMovesTheAnchoredPosition()
    {
        var parent = Node(MakeCanvas().SceneObject, "Parent", new Vector2(200, 100));
        var child = Node(parent.SceneObject, "Child");
        // With both anchors and the pivot at the parent's bottom-left corner, the anchored
        // position is measured from (-100, -50). Local (0, 0) is therefore 100 right of and 50
        // above that point, and z carries over unchanged.
        child.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        child.LocalPosition = new Vector3(0, 0, 5);
        Assert.Equal(new Vector2(100, 50), child.AnchoredPosition);
        Assert.Equal(new Vector3(100, 50, 5), child.AnchoredPosition3D);
    }

    [Fact]
    public void WorldCornersFollowScaleRotationAndTheCanvas()
    {
        var canvas = MakeCanvas();
        var node = Node(canvas.SceneObject, "Node", new Vector2(100, 50));
        node.AnchoredPosition = new Vector2(10, 20);
        // Corners run bottom-left, top-left, top-right, bottom-right. The node's centre is at (400
        // + 10, 300 + 20) = (410, 320), with half extents of 50 and 25.
        var corners = node.GetWorldCorners();
        // The overlay canvas has its centre at the screen centre (400, 300) and world space is screen space.
        Assert.Equal(new Vector3(360, 295, 0), corners[0]);
        Assert.Equal(new Vector3(360, 345, 0), corners[1]);
        Assert.Equal(new Vector3(460, 345, 0), corners[2]);
        Assert.Equal(new Vector3(460, 295, 0), corners[3]);

        // Scale and rotation act about the pivot, which stays at (410, 320); adding the turned
        // offset (50, -100) gives (460, 220).
        node.LocalScale = new Vector3(2, 2, 1);
        node.LocalRotationZ = 90;
        var turned = node.GetWorldCorners();
        // Bottom-left (-50, -25) scaled to (-100, -50) and turned a quarter counter-clockwise: (50, -100).
        Assert.Equal(460f, turned[0].X, 3);
        Assert.Equal(220f, turned[0].Y, 3);
        Assert.Equal(90f, node.LocalRotationZ, 3);
    }

    [Fact]
    public void ReparentingKeepsWorldOrLocalPlacement()
    {
        var canvas = MakeCanvas();
        var a = Node(canvas.SceneObject, "A", new Vector2(200, 200));
        a.AnchoredPosition = new Vector2(100, 0);
        a.LocalScale = new Vector3(2, 2, 1);
        var b = Node(canvas.SceneObject, "B", new Vector2(50, 50));
        b.AnchoredPosition = new Vector2(-100, 0);
        var world = b.Position;

        // Keeping the world placement rewrites the local values. B sits at x = 300 and A at x =
        // 500 with scale 2, so B's local x becomes (300 - 500) / 2 = -100 and its local scale 0.5,
        // which multiplies back to a world scale of 1.
        b.SetParent(a, worldPositionStays: true);
        Assert.Equal(world, b.Position);
        Assert.Equal(new Vector3(1, 1, 1), b.LossyScale);
        Assert.Equal(new Vector2(-100, 0), b.AnchoredPosition);

        // Here the local values are kept instead, so B moves and shrinks on screen: the 0.5 scale
        // gained under A stays, now without A's factor of 2 to cancel it.
        b.SetParent(canvas.Transform, worldPositionStays: false);
        Assert.Equal(new Vector2(-100, 0), b.AnchoredPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), b.LocalScale);
    }

    public sealed class DimensionListener : Behaviour, IRectTransformDimensionsHandler
    {
        public int Calls;
        public void OnRectTransformDimensionsChange() => Calls++;
    }
}
