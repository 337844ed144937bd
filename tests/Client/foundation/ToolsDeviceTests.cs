/*
 * Runs Tools helpers inside the engine that the base class provides, because their answers depend
 * on engine services, the clock or the physics scene. Each test first arranges that state, by
 * swapping the network service, stepping frames or placing box colliders, then compares the
 * helper's answer with a value worked out by hand. The ray tests share the Box factory, whose
 * colliders are found by the ray cast without being passed to it.
 */
using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Services;

namespace Client.Tests.Foundation;

/// <summary>The network state, frame rate and random circle point of <see cref="Tools"/> on a real engine.</summary>
public class ToolsDeviceTests : ClientTest
{
    [Theory]
    [InlineData(NetworkReachability.NotReachable, false, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, true)]
    public void The_network_state_follows_the_device_reachability(NetworkReachability reachability, bool available, bool wifi)
    {
        Engine.Services.Network = new FixedNetworkReachability { Reachability = reachability };

        Assert.Equal((available, wifi), (Tools.NetAvailable, Tools.IsWifi));
    }

    [Fact]
    public void SetFrameRate_sets_the_engine_target()
    {
        Tools.SetFrameRate(30);

        Assert.Equal(30, Engine.Clock.TargetFrameRate);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(250f)]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void GetCirclePoint_lies_on_the_circle_at_any_game_time(float radius)
    {
        // Forty steps of 0.125 s cover five seconds of game time, so the point is sampled at many
        // clock values.
        for (var frame = 0; frame < 40; frame++)
        {
            var point = Tools.GetCirclePoint(radius);
            // The tolerance grows with the radius: 0.0025 for 250, but zero for radius 0, where
            // the point must be exactly the origin. A negative radius counts by its size, so -3
            // gives length 3.
            Assert.Equal(Math.Abs(radius), point.Length(), Math.Abs(radius) * 1e-5f);
            Frames(1, 0.125f);
        }
    }

    /// <summary>
    /// Places a 1 by 1 collider centred on the x axis, so a ray from the origin meets its near face
    /// at x - 0.5: 0.5 for x = 1 and 3.5 for x = 4.
    /// </summary>
    private static SceneObject Box(string name, float x, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.SetLocalPlacement(new Vector3(x, 0f, 0f), Quaternion.Identity, Vector3.One);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        return obj;
    }

    // Boxes 1 wide centred at x = 1 ("Self"), 4 ("Wall", layer 3) and 8 ("Far"); the ray runs from the origin along +x.
    [Theory]
    [InlineData(null, 20f, -1, 0.5f)]
    [InlineData("Self", 20f, -1, 3.5f)]
    [InlineData("Wall", 20f, -1, 0.5f)]
    [InlineData("Self", 3f, -1, -1f)]
    [InlineData("Self", 20f, 1 << 0, 7.5f)]
    [InlineData("Self", 20f, 1 << 5, -1f)]
    public void The_ray_distance_is_that_of_the_nearest_hit_not_on_the_excluded_object(string? exclude, float maxDistance, int layerMask, float expected)
    {
        var objects = new[] { Box("Self", 1f), Box("Wall", 4f, layer: 3), Box("Far", 8f) };
        // A null name matches no box, so nothing is excluded and "Self" is hit at 0.5. With "Self"
        // excluded, a reach of 3 stops short of the wall at 3.5 and gives -1, while mask 1 << 0
        // skips the wall on layer 3 and gives 7.5.
        var excluded = objects.FirstOrDefault(o => o.Name == exclude);

        Assert.Equal(expected, Tools.GetRaycastDistanceByDirection(Vector2.Zero, Vector2.UnitX, maxDistance, layerMask, excluded), 4);
    }

    [Fact]
    public void A_ray_that_meets_only_the_excluded_object_or_nothing_gives_minus_1()
    {
        var self = Box("Self", 1f);

        Assert.Equal(-1f, Tools.GetRaycastDistanceByDirection(Vector2.Zero, Vector2.UnitX, 10f, -1, self));
        Assert.Equal(-1f, Tools.GetRaycastDistanceByDirection(Vector2.Zero, -Vector2.UnitX, 10f, -1, null));
    }
}
