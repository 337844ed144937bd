/*
 * Feeds accelerometer samples to the shake detector and checks in which frames it reports a shake.
 * The constructor installs a settable accelerometer and a Lua dispatcher that notes every
 * notification together with the engine's frame number. Tests call Init, then step one frame per
 * sample, and compare the noted frames, so expected numbers count from the first engine step.
 * After a shake the detector pauses for 0.1 s of game time, and the samples of that pause are not
 * read.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Services;
using Game;

namespace Client.Tests.Services;

/// <summary>The shake detector on a real engine, fed accelerometer samples frame by frame.</summary>
public class ShakePhoneSensorTests : ClientTest
{
    // A step exact in binary, so the 0.1 s pause after a shake ends in the second frame after it.
    private const float Dt = 0.0625f;

    private readonly FixedAccelerometer accelerometer = new();
    private readonly List<int> shakeFrames = new();
    private readonly List<string> notifications = new();

    public ShakePhoneSensorTests()
    {
        Engine.Services.Accelerometer = accelerometer;
        // The scripts' dispatcher reports each notification with the frame it came in.
        var host = Client.Tests.Host.ScriptHost.InTempDir(TempDir, PackagedDir).Build();
        // The Lua arguments are numbered from 1 to Top and joined by commas, so an unexpected
        // extra argument would change the noted text. Returning 0 hands no results back to Lua.
        host.luaState!.Register("shaken", L =>
        {
            notifications.Add(string.Join(",", Enumerable.Range(1, L.Top).Select(i => L.ToString(i))));
            shakeFrames.Add(Engine.Clock.FrameCount);
            return 0;
        });
        host.luaState.DoString("Startup = { MsgDispatch = function(...) shaken(...) end }");
        Logged.Clear();
    }

    /// <summary>
    /// Runs after each test, so every one of them also checks that notifications carry the bare
    /// name and nothing more.
    /// </summary>
    public override void Dispose()
    {
        Assert.All(notifications, n => Assert.Equal("SHAKE_PHONE", n));
        base.Dispose();
    }

    // One frame whose end-of-frame sample reads (x, y).
    private void Sample(float x, float y)
    {
        accelerometer.Acceleration = new Vector3(x, y, 0.5f);
        Engine.Step(Dt);
    }

    /// <summary>
    /// Reads "x,y" pairs separated by semicolons, one frame each. The invariant culture keeps the
    /// decimal point valid on machines that write a comma.
    /// </summary>
    private void Samples(string xy)
    {
        foreach (var pair in xy.Split(';'))
        {
            var v = pair.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            Sample(v[0], v[1]);
        }
    }

    private int LogCount(string text) => Logged.Count(e => e.Text == text);

    /// <summary>
    /// In the last case frame 2 shakes, frame 3 falls into the pause, frame 4 is sampled but equals
    /// frame 2, and frame 5 rises by 0.8 and 0.9. The fourth case also shows that two rises of 0.45
    /// do not add up, because each sample is compared only with the one before it.
    /// </summary>
    [Theory]
    [InlineData("0,0;0.8,0.9", "2")]
    [InlineData("0,0;0.8,0.5", "")]          // y alone did not rise enough
    [InlineData("0,0;0.5,0.9", "")]          // x alone did not
    [InlineData("0.45,0.45;0.9,0.9;0,0", "")] // a fall never counts
    [InlineData("0,0;0.75,0.9", "")]         // the rise must be strictly greater
    [InlineData("0.8,0.9", "1")]             // the first sample compares with 0
    [InlineData("0,0;0.8,0.9;0.8,0.9;0.8,0.9;1.6,1.8", "2,5")]
    public void A_shake_is_a_rise_of_both_axes_by_more_than_the_threshold_between_two_samples(string samples, string expected)
    {
        ShakePhoneSensor.Instance.Init(0.75f);

        Samples(samples);

        Assert.Equal(expected, string.Join(",", shakeFrames));
        // Each shake must also write exactly one log line.
        Assert.Equal(shakeFrames.Count, LogCount("ShakePhoneSensor/Shake .../"));
    }

    [Fact]
    public void After_a_shake_no_sample_is_taken_for_a_tenth_of_a_second_of_game_time()
    {
        var sensor = ShakePhoneSensor.Instance;
        sensor.Init(0.75f);

        Sample(0.8f, 0.9f);   // frame 1: shake
        Assert.True(sensor.IsShake);
        Sample(0f, 0f);       // frame 2: 0.0625 s into the pause, not sampled
        Assert.True(sensor.IsShake);
        // 0.125 s have passed by now. The comparison is with frame 1, as the zeros of frame 2 were
        // never read; otherwise this would count as a shake.
        Sample(0.8f, 0.9f);   // frame 3: the pause is over; no rise since the sample of frame 1
        Assert.False(sensor.IsShake);
        Sample(1.6f, 1.8f);   // frame 4: a rise again

        Assert.Equal([1, 4], shakeFrames);
    }

    [Fact]
    public void While_the_time_scale_is_0_the_pause_does_not_end()
    {
        ShakePhoneSensor.Instance.Init(0.75f);
        Sample(0.8f, 0.9f);
        Engine.Clock.TimeScale = 0f;

        // These samples jump between rest and 0.8, 0.9, so reading them would produce further
        // shakes. With the clock stopped the pause holds through frames 2 to 21.
        for (var i = 0; i < 20; i++) Sample(i % 2 == 0 ? 0f : 0.8f, i % 2 == 0 ? 0f : 0.9f);
        Assert.Equal([1], shakeFrames);
        Assert.True(ShakePhoneSensor.Instance.IsShake);

        Engine.Clock.TimeScale = 1f;
        // Frame 22 brings the pause to 0.0625 s and frame 23 ends it without a rise, so the next
        // shake comes in frame 24.
        Sample(0.8f, 0.9f);
        Sample(0.8f, 0.9f);
        Sample(1.6f, 1.8f);
        Assert.Equal([1, 24], shakeFrames);
    }

    [Fact]
    public void Nothing_is_sampled_before_Init_and_the_routine_stops_with_the_detector()
    {
        var sensor = ShakePhoneSensor.Instance;
        // Asking for the instance starts no sampling; the routine exists only from Init on.
        Samples("0,0;0.8,0.9;0,0;0.8,0.9");
        Assert.Empty(shakeFrames);
        Assert.Equal(0, Engine.RoutineCount);

        sensor.Init(0.75f);
        Assert.Equal(1, Engine.RoutineCount);
        // Destroying the scene object must take the routine with it, otherwise it would go on
        // sampling for a dead detector.
        EngineObject.Destroy(sensor.SceneObject);
        Samples("0,0;0.8,0.9;0,0;0.8,0.9");

        Assert.Empty(shakeFrames);
        Assert.Equal(0, Engine.RoutineCount);
    }

    /// <summary>
    /// The second Init passes 0.5, which lies in range and would show if it were applied. One
    /// routine and one log line prove that it did not start listening again.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Init_clamps_the_threshold_and_a_second_Init_changes_nothing(float sensitivity, float expected)
    {
        var sensor = ShakePhoneSensor.Instance;

        sensor.Init(sensitivity);
        sensor.Init(0.5f);

        Assert.Equal(expected, sensor.Distance);
        Assert.Equal(1, Engine.RoutineCount);
        Assert.Equal(1, LogCount("ShakePhoneSensor/Shake Init OK ，Start to Listen/"));
        Assert.Equal("Singleton of ShakePhoneSensor", sensor.Name);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Distance_is_written_clamped(float written, float read)
    {
        var sensor = ShakePhoneSensor.Instance;
        // The threshold before any Init or write.
        Assert.Equal(0.75f, sensor.Distance);

        sensor.Distance = written;

        Assert.Equal(read, sensor.Distance);
    }

    [Fact]
    public void A_lowered_threshold_counts_smaller_rises()
    {
        ShakePhoneSensor.Instance.Init(0.75f);
        // The new threshold applies to a detector already listening: a rise of 0.3 passes 0.2 but
        // would have failed 0.75.
        ShakePhoneSensor.Instance.Distance = 0.2f;

        Samples("0,0;0.3,0.3");

        Assert.Equal([2], shakeFrames);
    }
}
