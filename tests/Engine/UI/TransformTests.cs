/*
 * Checks that transforms compose scale, then rotation, then translation through a parent, and that
 * world points convert back. The tests set local values on single nodes or parent and child pairs
 * and compare the results with numbers worked out by hand. Two cases need care: detaching a child
 * while keeping its place, and a node whose scale is 0 on some axis.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class TransformTests : EngineTest
{
    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(45f, 0f, 270f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var t = new SceneObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        // 270 must come back as 270 and not as -90, although both name the same turn.
        var back = t.LocalEulerAngles;
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void WorldPlacementAndPointConversions()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.LocalRotationZ = 90;
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        // (1, 0) scaled to (2, 0), turned to (0, 2), moved to (10, 2).
        Assert.Equal(10f, child.Position.X, 4);
        Assert.Equal(2f, child.Position.Y, 4);
        Assert.Equal(new Vector3(2, 2, 2), child.LossyScale);
        Assert.Equal(parent.Rotation, child.Rotation);
        // (10, 4) is 4 above the parent: 2 along its turned x, so 1 past the child.
        var p = child.InverseTransformPoint(new Vector3(10, 4, 0));
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(0f, p.Y, 4);

        // This makes the local position (0, 5): scaled to (0, 10), turned to (-10, 0), moved by 10
        // to the origin.
        child.WorldPosition = new Vector3(0, 0, 0);
        Assert.Equal(0f, child.Position.X, 4);
        Assert.Equal(0f, child.Position.Y, 4);
        // Detaching with the world place kept folds the parent's scale and turn into the child's
        // local values.
        child.SetParent(null, worldPositionStays: true);
        Assert.Equal(Vector3.Zero, Round(child.LocalPosition));
        Assert.Equal(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Equal(90f, child.LocalRotationZ, 3);
    }

    [Fact]
    public void A_node_flattened_to_z_scale_0_still_maps_world_points_in_x_and_y()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotationZ = 90;
        var child = new SceneObject("Flat").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 5, 0);
        child.LocalScale = new Vector3(2, 4, 0);

        // (1, 1) scaled to (2, 4), moved to (2, 9), turned to (-9, 2), moved to (1, 2).
        Assert.Equal(new Vector3(1, 2, 0), Round(child.TransformPoint(new Vector3(1, 1, 0))));
        // A z scale of 0 leaves the full matrix without an inverse, so x and y must be recovered
        // on their own: (1, 2) less (10, 0) is (-9, 2), turned back (2, 9), less (0, 5) is (2, 4),
        // divided by the scale (1, 1).
        Assert.Equal(new Vector3(1, 1, 0), Round(child.InverseTransformPoint(new Vector3(1, 2, 0))));
        // Off the plane, the point maps to its foot on the plane in x and y.
        var off = Round(child.InverseTransformPoint(new Vector3(1, 2, 7)));
        Assert.Equal((1f, 1f), (off.X, off.Y));
        // Collapsed on two axes there is no plane left to map.
        child.LocalScale = new Vector3(0, 4, 0);
        Assert.Equal(Matrix4x4.Identity, child.WorldToLocalMatrix);
    }

    /// <summary>
    /// Takes rounding noise out before an exact comparison; adding 0f turns a negative zero into
    /// plain zero.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
}
