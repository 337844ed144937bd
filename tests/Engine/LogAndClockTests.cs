/*
 * Checks three engine services through the engine the base class supplies: the log hook, the clock
 * and the quit request. The log tests write messages and compare what a subscriber heard. The
 * clock test builds a second engine on a hand-driven time provider, so its expected times are
 * exact. The quit test reads the order of calls from the shared journal.
 */
using Engine;

namespace Engine.Tests;

public class LogAndClockTests : EngineTest
{
    [Fact]
    public void The_log_hook_hears_main_thread_messages_only()
    {
        Engine.Log.Info("info");
        Engine.Log.Warning("warn");
        Engine.Log.Error("err");
        // An assertion that holds leaves no entry, so the expected list has five entries and only
        // "broken" from the two calls.
        Engine.Log.Assert(true, "holds");
        Engine.Log.Assert(false, "broken");
        try { throw new FormatException("bad format"); }
        catch (Exception e) { Engine.Log.Exception(e); }
        var worker = new Thread(() => Engine.Log.Error("from worker"));
        worker.Start();
        // Joining first means the worker's error has been raised before the comparison, so its
        // absence from the list proves something.
        worker.Join();

        Assert.Equal(
            [(LogKind.Message, "info"), (LogKind.Warning, "warn"), (LogKind.Error, "err"), (LogKind.Assertion, "broken"), (LogKind.Exception, "System.FormatException: bad format")],
            Logged.Select(e => (e.Kind, e.Text)));
        Assert.Contains(nameof(The_log_hook_hears_main_thread_messages_only), Logged[2].Stack);
        Assert.Contains(nameof(The_log_hook_hears_main_thread_messages_only), Logged[4].Stack);
    }

    [Fact]
    public void A_failing_or_echoing_subscriber_does_not_break_the_log()
    {
        var echo = new StringWriter();
        Engine.Log.Echo = echo;
        Engine.Log.MessageReceived += _ => throw new InvalidOperationException("subscriber fault");
        var nested = 0;
        // The cap of 100 ends the recursion if the log does not; the test wants the log itself to
        // cut it short, before ten calls.
        Engine.Log.MessageReceived += e => { if (nested++ < 100) Engine.Log.Info("again"); };
        Engine.Log.Info("first");
        Assert.True(nested < 10);
        Assert.Contains("subscriber fault", echo.ToString());
        Assert.Equal("first", Logged[0].Text);
    }

    /// <summary>
    /// UTC time stands still, while the timestamp moves only when a test sets Ticks. The frequency
    /// equals TimeSpan.TicksPerSecond, so adding that number to Ticks is one second.
    /// </summary>
    private sealed class FixedTimeProvider(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
    {
        public long Ticks;
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => zone;
        public override long GetTimestamp() => Ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    }

    [Fact]
    public void Clocks_follow_the_steps_the_time_scale_and_the_injected_provider()
    {
        Engine.Dispose();
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        var provider = new FixedTimeProvider(new DateTimeOffset(2024, 1, 2, 3, 4, 5, TimeSpan.Zero), zone);
        using var engine = new GameEngine(new EngineOptions { TimeProvider = provider });
        var clock = engine.Clock;

        engine.Step(0.5f);
        clock.TimeScale = 0f;
        engine.Step(0.5f);
        clock.TimeScale = 2f;
        engine.Step(0.25f);
        provider.Ticks = TimeSpan.TicksPerSecond * 3;

        Assert.Equal(3, clock.FrameCount);
        // Scaled time is 0.5 x 1 + 0.5 x 0 + 0.25 x 2 = 1.0; unscaled time is the plain sum, 1.25.
        // The last delta is 0.25 x 2 = 0.5.
        Assert.Equal(1.0f, clock.Time, 5);
        Assert.Equal(1.25f, clock.UnscaledTime, 5);
        Assert.Equal(0.5f, clock.DeltaTime, 5);
        Assert.Equal(0.25f, clock.UnscaledDeltaTime, 5);
        // Real time comes from the provider's timestamp, not from the 1.25 s of steps.
        Assert.Equal(3f, clock.RealtimeSinceStartup, 5);
        // 03:04 UTC is 11:04 in the injected zone, whatever the machine's own zone is.
        Assert.Equal(11, clock.Now.Hour);
        Assert.Equal(3, clock.UtcNow.Hour);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Step(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Step(-0.1f));
    }

    [Fact]
    public void Quit_asked_for_inside_a_frame_is_delivered_at_its_end_once()
    {
        var journal = Journal;
        var r = new SceneObject("app").AddComponent<Recorder>();
        r.OnUpdateDo = _ => { Engine.RequestQuit(); Engine.RequestQuit(); };
        Engine.Step(0.001f);
        Assert.True(Engine.IsQuitting);
        // Both requests came during Update, yet LateUpdate still runs and a single Quit follows
        // it. Skip(2) passes over the entries written before Start.
        Assert.Equal(["app.Start", "app.Update", "app.LateUpdate", "app.Quit"], journal.Skip(2));
        Engine.RequestQuit();
        Assert.Single(journal, "app.Quit");
    }
}
