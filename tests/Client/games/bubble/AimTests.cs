/*
 * Checks how the bubble board turns a requested angle or a screen point into its aim angle and
 * direction. Build must run first, since it creates the board that each test then drives through
 * its setters. Angles are in degrees from straight up, positive to the left, and both ways of
 * aiming end in the same limited range.
 */
using System.Numerics;

namespace Client.Tests.Games.Bubble;

public class AimTests : BubbleTest
{
    /// <summary>
    /// The range is applied with its sign turned: low -30 and high 60 allow angles from -60 to 30,
    /// so 45 is held at 30 and -61 at -60.
    /// </summary>
    [Theory]
    [InlineData(-60f, 60f, 75f, 60f)]
    [InlineData(-60f, 60f, -90f, -60f)]
    [InlineData(-60f, 60f, 12.5f, 12.5f)]
    [InlineData(-30f, 60f, 45f, 30f)]
    [InlineData(-30f, 60f, -61f, -60f)]
    [InlineData(-30f, 60f, -60f, -60f)]
    public void The_aim_angle_is_held_within_the_range_and_turns_the_up_vector_counter_clockwise(float low, float high, float asked, float angle)
    {
        Build(configure: b => b.aimAngleRange = new Vector2(low, high));
        var heard = new List<float>();
        Board.OnShotAngleChanged = heard.Add;
        Board.SetAimAngle(asked);
        Assert.Equal(angle, Board.AimAngle);
        var radians = angle * MathF.PI / 180f;
        Assert.Equal(-MathF.Sin(radians), Board.AimDirection.X, 4);
        Assert.Equal(MathF.Cos(radians), Board.AimDirection.Y, 4);
        // The callback runs once per call and receives the held angle, not the one asked for.
        Assert.Equal([angle], heard);
    }

    [Fact]
    public void Sixty_degrees_left_and_right_point_up_at_a_slant()
    {
        Build();
        Board.SetAimAngle(75f);
        Assert.Equal(-0.866f, Board.AimDirection.X, 3);
        Assert.Equal(0.5f, Board.AimDirection.Y, 3);
        Board.SetAimAngle(-90f);
        Assert.Equal(0.866f, Board.AimDirection.X, 3);
        Assert.Equal(0.5f, Board.AimDirection.Y, 3);
    }

    /// <summary>
    /// From the origin (500, 400), the point (400, 500) lies 100 left and 100 up, hence 45. Points
    /// below the origin end at a limit, straight down at 60, and the origin itself gives 0.
    /// </summary>
    [Theory]
    [InlineData(500f, 900f, 0f)]
    [InlineData(400f, 500f, 45f)]
    [InlineData(600f, 500f, -45f)]
    [InlineData(500f, 100f, 60f)]
    [InlineData(700f, 300f, -60f)]
    [InlineData(500f, 400f, 0f)]
    public void Aiming_at_a_screen_point_takes_the_angle_from_the_shot_origin(float x, float y, float angle)
    {
        Build();
        Board.SetShotOrigin(new Vector2(500f, 400f));
        Board.SetAimPosition(new Vector2(x, y));
        Assert.Equal(angle, Board.AimAngle, 3);
    }

    [Fact]
    public void Before_the_first_aim_there_is_no_direction_and_the_origin_is_zero()
    {
        Build();
        // The direction is the zero vector here, not straight up, so it can't serve as a shot
        // direction until an aim is set.
        Assert.Equal(Vector2.Zero, Board.AimDirection);
        Assert.Equal(Vector2.Zero, Board.ShotOrigin);
        var kinds = new List<int>();
        Board.OnShotTypeChanged = kinds.Add;
        Board.SetCurrentShotType(4);
        Assert.Equal(4, Board.CurrentShotType);
        Assert.Equal([4], kinds);
    }
}
