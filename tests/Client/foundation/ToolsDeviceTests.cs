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
        for (var frame = 0; frame < 40; frame++)
        {
            var point = Tools.GetCirclePoint(radius);
            Assert.Equal(Math.Abs(radius), point.Length(), Math.Abs(radius) * 1e-5f);
            Frames(1, 0.125f);
        }
    }
}
