/*
 * Checks which log calls turn into analytics events and how repeated engine exceptions are
 * throttled. Tests log through LoggerManager or directly through Engine.Log, and Reports turns the
 * events received by the server into sorted "event|stackTrace" strings to compare. Error lines are
 * reported with or without Init, while engine exceptions need LoggerManager.Init to have run with
 * isWriteLog on. The throttle measures 10 s on the engine's scaled frame clock, so tests move time
 * with Engine.Step or Frames instead of waiting.
 */
using System.Globalization;
using System.Text.Json;
using Client.Tests.Services;
using Engine;
using Logger;

namespace Client.Tests.Foundation;

/// <summary>Error lines and engine exceptions of the log writer as analytics events, posted to a loopback log server.</summary>
public sealed class LogErrorReportTests : AnalyticsTest
{
    public LogErrorReportTests() => Switches(report: true, sdkLogin: false);

    /// <summary>
    /// Must match the time and culture that the logger uses for its lines; the "G" pattern differs
    /// between cultures, so the text is formatted here, not spelled out.
    /// </summary>
    private static string Stamp => new DateTime(2024, 5, 6, 7, 8, 9).ToString("G", CultureInfo.CurrentCulture);

    /// <summary>The event name and "stackTrace" of every event received, sorted (posts run side by side).</summary>
    private List<string> Reports() => Events()
        .Select(e =>
        {
            using var doc = JsonDocument.Parse(e);
            return doc.RootElement.GetProperty("event").GetString() + "|" + doc.RootElement.GetProperty("stackTrace").GetString();
        })
        .Order(StringComparer.Ordinal)
        .ToList();

    [Fact]
    public void Every_error_line_is_an_event_with_the_formatted_line_before_Init_and_with_writing_off()
    {
        // No Init yet: the event is sent although no Log folder has been created.
        LoggerManager.PrintError("before init 中");
        Assert.False(Directory.Exists(Path.Combine(PersistentDir, "Log")));
        LoggerManager.Init();
        LoggerManager.PrintException("only written");
        LoggerManager.PrintWarning("w");
        LoggerManager.Print("n");
        Engine.Log.Error("an engine error is no exception");
        LoggerManager.isWriteLog = false;
        LoggerManager.PrintError("writing off");

        Assert.Equal(
            ["log_error|[LOG_ERROR][" + Stamp + "]before init 中", "log_error|[LOG_ERROR][" + Stamp + "]writing off"],
            Reports());
        // Confirms that PrintException did reach the log file, so its absence from the events is
        // not a lost call.
        Assert.Contains("[LOG_EXCEPTION][" + Stamp + "]only written", File.ReadAllText(Path.Combine(PersistentDir, "Log", "log_0")));
    }

    // Steps of "seconds:text": one frame of that many seconds, then the engine reports an exception of that text.
    [Theory]
    [InlineData("0:A 3:A 6.75:A", "A")]                          // three within 10 s: one event
    [InlineData("0:A 1:B 1:A 1:B", "A B")]                       // another text in between is reported at once
    [InlineData("0:A 9.75:A 0.25:A", "A A")]                     // at 10 s from the last report, it goes again
    [InlineData("0:A 5:A 5:A 5:A 5:A", "A A A")]                 // throttled reports do not restart the window
    public void An_engine_exception_text_is_reported_at_most_once_per_10_s_of_frame_clock(string steps, string reported)
    {
        LoggerManager.Init();

        foreach (var step in steps.Split(' '))
        {
            var (seconds, text) = (step.Split(':')[0], step.Split(':')[1]);
            // Time moves before the report, so the numbers add up: "0:A 5:A 5:A 5:A 5:A" reports
            // at 0, 5, 10, 15 and 20 s, of which 0, 10 and 20 go out. Were the window restarted by
            // throttled reports, only the first would.
            Engine.Step(float.Parse(seconds, CultureInfo.InvariantCulture));
            Engine.Log.Write(LogKind.Exception, text, "at Somewhere()");
        }

        // Expected events are sorted like Reports, so this compares which events arrived and how
        // many, not their order.
        Assert.Equal(reported.Split(' ').Select(t => "log_exception|" + t + "\nstack:at Somewhere()").Order(StringComparer.Ordinal), Reports());
    }

    [Fact]
    public void While_the_time_scale_is_0_the_throttle_clock_stands_still()
    {
        LoggerManager.Init();
        Engine.Log.Write(LogKind.Exception, "A", "s");
        Engine.Clock.TimeScale = 0f;
        // 100 s of frames would pass the window ten times over if the clock ignored the time
        // scale.
        Frames(100, 1f);
        Engine.Log.Write(LogKind.Exception, "A", "s");
        Assert.Single(Reports());

        Engine.Clock.TimeScale = 1f;
        // One frame of exactly 10 s is enough, as the window's end counts as passed.
        Frames(1, 10f);
        Engine.Log.Write(LogKind.Exception, "A", "s");
        Assert.Equal(2, Reports().Count);
    }

    [Fact]
    public void Exceptions_are_reported_with_writing_off_after_Init_but_not_when_it_was_off_at_Init()
    {
        LoggerManager.Init();
        // The hook is set up during Init, so switching writing off afterwards does not stop the
        // reports.
        LoggerManager.isWriteLog = false;
        Engine.Log.Write(LogKind.Exception, "after", "s");
        Assert.Single(Reports());

        Server.Clear();
        LoggerManager.ResetForTests();
        // Has to come after the reset and before Init, since Init is where the switch decides on
        // the hook.
        LoggerManager.isWriteLog = false;
        LoggerManager.Init();
        Engine.Log.Write(LogKind.Exception, "never hooked", "s");
        Assert.Empty(Reports());
    }

    [Fact]
    public void The_throttle_forgets_texts_whose_window_has_passed()
    {
        LoggerManager.Init();
        // All 50 fall in the same frame, so no window can pass between them and each text keeps
        // its entry.
        for (var i = 0; i < 50; i++) Engine.Log.Write(LogKind.Exception, "distinct " + i, "s");
        Assert.Equal(50, LoggerManager.ExceptionFilterCount);

        Frames(1, 10f);
        Engine.Log.Write(LogKind.Exception, "later", "s");

        // Old entries are dropped when a new exception comes in, leaving just "later"; this keeps
        // the filter from growing with every distinct text.
        Assert.Equal(1, LoggerManager.ExceptionFilterCount);
        Assert.Equal(51, Reports().Count);
    }
}
