/*
 * Checks the 2D physics queries: point tests, ray casts and polygon casts, together with their
 * filters. Place, Box and Circle put colliders at known spots, and the expected distances, points
 * and normals follow from plain geometry. No test steps the engine, so queries see colliders as
 * soon as they are placed, sized or disabled. Filters work on layers, triggers and the enabled
 * state, and lists of hits come nearest first.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public class PhysicsQueryTests : EngineTest
{
    /// <summary>
    /// The angle is given in degrees and turned into radians for a rotation about the z axis.
    /// Placement is set before the collider is added, and the scale is the same on all axes.
    /// </summary>
    private T Place<T>(string name, Vector2 position, int layer = 0, float angleDegrees = 0f, float scale = 1f) where T : Collider2D, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.SetLocalPlacement(new Vector3(position, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleDegrees * MathF.PI / 180f), new Vector3(scale));
        return obj.AddComponent<T>();
    }

    private BoxCollider2D Box(string name, Vector2 position, Vector2 size, int layer = 0, float angle = 0f)
    {
        var box = Place<BoxCollider2D>(name, position, layer, angle);
        box.Size = size;
        return box;
    }

    private CircleCollider2D Circle(string name, Vector2 position, float radius, int layer = 0)
    {
        var circle = Place<CircleCollider2D>(name, position, layer);
        circle.Radius = radius;
        return circle;
    }

    /// <summary>
    /// Points and normals come out of float arithmetic, so they are compared by distance with a
    /// small allowance rather than for equality.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, "expected " + expected + " but was " + actual);
    }

    /// <summary>
    /// Inside means |x| + |y| is at most 1.414. The rows tell a turned box from an unturned one:
    /// (1.3, 0) lies beyond the unturned edge at 1 yet is inside, while (0.9, 0.9) would be in the
    /// unturned box but sums to 1.8 and is out.
    /// </summary>
    [Theory]
    // A 2 x 2 box turned 45° about (0, 0): a diamond reaching 1.414 along the axes.
    [InlineData(1.3f, 0f, true)]
    [InlineData(1.5f, 0f, false)]
    [InlineData(0.9f, 0.9f, false)]
    [InlineData(0.7f, 0.7f, true)]
    public void A_turned_box_holds_the_points_inside_its_diamond(float x, float y, bool inside)
    {
        var box = Box("Diamond", Vector2.Zero, new Vector2(2f, 2f), angle: 45f);
        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    /// <summary>
    /// A line from the point to the right counts crossings, and an odd number means inside. From
    /// (0.5, 0.5) it crosses the hole at 0.75 and the outline at 2: two, so outside. From (0.1,
    /// 0.5) it crosses at 0.25, 0.75 and 2: three, so inside. The point (2, 0.5) lies on the
    /// outline itself and counts as inside.
    /// </summary>
    [Theory]
    // An L of 2 x 2 missing its top-right quarter, with a square hole path inside the bottom-left quarter.
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(0.5f, 1.5f, true)]
    [InlineData(1.5f, 1.5f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.1f, 0.5f, true)]
    [InlineData(2f, 0.5f, true)]
    public void A_concave_polygon_with_a_hole_uses_the_even_odd_rule(float x, float y, bool inside)
    {
        var polygon = Place<PolygonCollider2D>("L", Vector2.Zero);
        polygon.SetPath(0, [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)]);
        polygon.SetPath(1, [new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.75f, 0.75f), new(0.25f, 0.75f)]);
        Assert.Equal(inside, polygon.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void A_circle_grows_with_the_larger_scale_and_follows_its_offset()
    {
        var circle = Place<CircleCollider2D>("C", new Vector2(10f, 0f), scale: 2f);
        circle.Radius = 1f;
        circle.Offset = new Vector2(1f, 0f);
        // The offset is scaled along with the object: 10 + 1 x 2 = 12. The radius becomes 2, so
        // the circle covers x 10 to 14, which is why 13.9 is in and 9.9 is out.
        Assert.Equal(new Vector2(12f, 0f), circle.WorldCenter);
        Assert.Equal(2f, circle.WorldRadius);
        Assert.True(circle.OverlapPoint(new Vector2(13.9f, 0f)));
        Assert.False(circle.OverlapPoint(new Vector2(9.9f, 0f)));
    }

    [Fact]
    public void Ray_cast_all_finds_every_collider_nearest_first_with_its_normal()
    {
        // The farther collider is placed first, so a list in order of creation would fail the
        // nearest-first check.
        var far = Circle("Far", new Vector2(10f, 0f), 1f);
        var near = Box("Near", new Vector2(5f, 0f), new Vector2(2f, 2f));
        Box("Aside", new Vector2(5f, 5f), new Vector2(2f, 2f));

        var hits = Engine.Physics2D.RaycastAll(Vector2.Zero, new Vector2(2f, 0f));
        Assert.Equal([near, (Collider2D)far], hits.Select(h => h.Collider));
        // Distances are in world units although the direction has length 2, so the direction is
        // normalised first. The box face is at 5 - 1 = 4 and the circle starts at 10 - 1 = 9.
        Assert.Equal([4f, 9f], hits.Select(h => h.Distance));
        AssertClose(new Vector2(4f, 0f), hits[0].Point);
        AssertClose(new Vector2(-1f, 0f), hits[0].Normal);
        AssertClose(new Vector2(9f, 0f), hits[1].Point);
        AssertClose(new Vector2(-1f, 0f), hits[1].Normal);
        Assert.Same(near.SceneObject, hits[0].SceneObject);

        // A limit of 8.5 keeps the box at 4 and drops the circle at 9. A direction of zero length
        // gives an empty list, not an exception.
        Assert.Single(Engine.Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 8.5f));
        Assert.Empty(Engine.Physics2D.RaycastAll(Vector2.Zero, Vector2.Zero));
    }

    [Fact]
    public void A_slanted_ray_meets_a_circle_where_the_geometry_says()
    {
        Circle("C", new Vector2(0f, 5f), 1f);
        // From (3, 1) towards (-3, 5)... direction (-0.6, 0.8): reaches the circle at distance 4, at (0.6, 4.2).
        var hit = Engine.Physics2D.Raycast(new Vector2(3f, 1f), new Vector2(-0.6f, 0.8f))!.Value;
        Assert.Equal(4f, hit.Distance, 4);
        AssertClose(new Vector2(0.6f, 4.2f), hit.Point);
        // The normal points from the centre (0, 5) to the hit point (0.6, 4.2), which already has
        // length 1.
        AssertClose(new Vector2(0.6f, -0.8f), hit.Normal);
    }

    [Fact]
    public void Layer_masks_by_name_triggers_and_disabled_colliders_filter_the_hits()
    {
        Engine.Layers.Define(8, "UI2");
        var wall = Box("Wall", new Vector2(5f, 0f), new Vector2(2f, 2f), layer: 8);
        var sensor = Box("Sensor", new Vector2(3f, 0f), new Vector2(1f, 1f), layer: 8);
        sensor.IsTrigger = true;
        var other = Box("Other", new Vector2(2f, 0f), new Vector2(1f, 1f), layer: 0);
        var ui2 = Engine.Layers.GetMask("UI2");
        // A mask has one bit for each layer, at the position of the layer's number.
        Assert.Equal(1 << 8, ui2);

        // Along the ray the near faces are Other at 1.5, Sensor at 2.5 and Wall at 4. Each query
        // below shuts out the nearest one left, so the answer moves on to the next until none
        // remains.
        Assert.Same(other, Engine.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX)!.Value.Collider);
        Assert.Same(sensor, Engine.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, layerMask: ui2)!.Value.Collider);
        Assert.Same(wall, Engine.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, layerMask: ui2, includeTriggers: false)!.Value.Collider);
        wall.Enabled = false;
        Assert.Null(Engine.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, layerMask: ui2, includeTriggers: false));
        // An unknown name gives an empty mask from GetMask but -1 from NameToLayer, so the two
        // need different checks.
        Assert.Equal(0, Engine.Layers.GetMask("NoSuchLayer"));
        Assert.Equal(-1, Engine.Layers.NameToLayer("NoSuchLayer"));
    }

    /// <summary>
    /// The hit is reported at the ray's own start, and its normal is the reverse of the direction,
    /// not that of a box face. The far wall at y 2 is not reported instead.
    /// </summary>
    [Fact]
    public void A_ray_that_starts_inside_hits_at_distance_zero_facing_back()
    {
        var box = Box("Around", Vector2.Zero, new Vector2(4f, 4f));
        var hit = Engine.Physics2D.Raycast(new Vector2(0.5f, 0f), new Vector2(0f, 1f))!.Value;
        Assert.Same(box, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        AssertClose(new Vector2(0.5f, 0f), hit.Point);
        AssertClose(new Vector2(0f, -1f), hit.Normal);
    }

    [Fact]
    public void Ray_cast_distance_skipping_one_object_gives_the_next_hit()
    {
        // The look-up of a distance that ignores a given object: nearest first, first hit not on it.
        var self = Box("Self", new Vector2(1f, 0f), new Vector2(1f, 1f));
        Box("Next", new Vector2(4f, 0f), new Vector2(1f, 1f));
        var hits = Engine.Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f);
        // The comparison is by object, so a hit on any collider of that object is passed over.
        // Self is met at 0.5 and Next at 4 - 0.5 = 3.5. First throws if nothing else was hit.
        var first = hits.First(h => !ReferenceEquals(h.SceneObject, self.SceneObject));
        Assert.Equal(3.5f, first.Distance, 4);
    }

    [Fact]
    public void Point_queries_answer_the_colliders_holding_a_point()
    {
        var a = Box("A", Vector2.Zero, new Vector2(2f, 2f));
        var b = Circle("B", new Vector2(1f, 0f), 1f);
        // The point lies in both shapes, as the box spans x -1 to 1 and the circle 0 to 2. The
        // box, placed first, is the single answer and also leads the list.
        Assert.Same(a, Engine.Physics2D.OverlapPoint(new Vector2(0.5f, 0f)));
        Assert.Equal([a, (Collider2D)b], Engine.Physics2D.OverlapPointAll(new Vector2(0.5f, 0f)));
        Assert.Null(Engine.Physics2D.OverlapPoint(new Vector2(5f, 5f)));
    }

    /// <summary>
    /// A distance of -1 marks a cast that must find nothing. The mover's right side starts at 0.5
    /// and the target's near side is at 4, so it travels 3.5. Against the box two flat sides meet,
    /// and the point is the lower end of the shared stretch, y -0.5. The far box begins at 49,
    /// beyond the cast's reach of 10.
    /// </summary>
    public static TheoryData<string, float, float, float, float> PolygonCasts => new()
    {
        // A unit square polygon at the origin cast along +x. Target kind, target x, expected distance, point x, point y.
        { "box", 5f, 3.5f, 4f, -0.5f },
        { "circle", 5f, 3.5f, 4f, 0f },
        { "far box", 50f, -1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(PolygonCasts))]
    public void A_polygon_cast_finds_the_first_contact_along_its_direction(string kind, float targetX, float distance, float pointX, float pointY)
    {
        Engine.Layers.Define(8, "UI2");
        var ui2 = Engine.Layers.GetMask("UI2");
        var mover = Place<PolygonCollider2D>("Mover", Vector2.Zero, layer: 8);
        Collider2D target = kind == "circle"
            ? Circle("Target", new Vector2(targetX, 0f), 1f, layer: 8)
            : Box("Target", new Vector2(targetX, 0f), new Vector2(2f, 2f), layer: 8);
        // The mover is on the layer it searches, so a hit on the target also shows that a cast
        // passes over its own collider.
        var hit = mover.Cast(Vector2.UnitX, 10f, ui2, includeTriggers: false);
        if (distance < 0f)
        {
            // A miss has no point or normal to compare, so the case ends here.
            Assert.Null(hit);
            return;
        }
        Assert.NotNull(hit);
        Assert.Same(target, hit.Value.Collider);
        Assert.Equal(distance, hit.Value.Distance, 4);
        AssertClose(new Vector2(pointX, pointY), hit.Value.Point);
        AssertClose(new Vector2(-1f, 0f), hit.Value.Normal);
    }

    /// <summary>
    /// Three things lie in the way before the wall: the mover itself, a trigger on the searched
    /// layer and a box on layer 0. Only the wall is left, with its near side at 5, so the distance
    /// is 5 - 0.5 = 4.5.
    /// </summary>
    [Fact]
    public void A_polygon_cast_leaves_out_itself_triggers_and_other_layers()
    {
        Engine.Layers.Define(8, "UI2");
        var mover = Place<PolygonCollider2D>("Mover", Vector2.Zero, layer: 8);
        var trigger = Box("Trigger", new Vector2(3f, 0f), new Vector2(1f, 1f), layer: 8);
        trigger.IsTrigger = true;
        Box("Elsewhere", new Vector2(4f, 0f), new Vector2(1f, 1f), layer: 0);
        var wall = Box("Wall", new Vector2(6f, 0f), new Vector2(2f, 4f), layer: 8);
        var hits = mover.CastAll(Vector2.UnitX, 100f, Engine.Layers.GetMask("UI2"), includeTriggers: false);
        Assert.Equal([wall], hits.Select(h => h.Collider));
        Assert.Equal(4.5f, hits[0].Distance, 4);
    }

    [Fact]
    public void A_cast_slides_past_a_corner_it_does_not_reach()
    {
        // The unit square moving right passes under a box whose bottom edge is at y = 0.6.
        var mover = Place<PolygonCollider2D>("Mover", Vector2.Zero);
        Box("Above", new Vector2(3f, 1.6f), new Vector2(1f, 2f));
        // The square's top is at 0.5, so it clears the box by 0.1 for the whole cast.
        Assert.Null(mover.Cast(Vector2.UnitX, 10f));
        // Diagonally up-right its corners clear that bottom edge (they reach y 0.6 while still left of x 2.5)
        // and its right side meets the box's left side after moving 2 on each axis.
        var hit = mover.Cast(new Vector2(1f, 1f), 10f);
        Assert.NotNull(hit);
        // The direction (1, 1) is normalised, so the distance is the length of the path: 2 on each
        // axis makes 2 x 1.414 = 2.83.
        Assert.Equal(MathF.Sqrt(2f) * 2.0f, hit.Value.Distance, 3);
    }
}
