/*
 * Tests what happens to an event once it is raised. The report switch posts it at once; with
 * report off, SDK_login keeps it in a bounded queue, and with both off it is dropped before
 * anything is built. Kept events leave only when a later event is posted, one after another. The
 * rest covers failures during building or posting, which must neither loop through the error log
 * nor leave an event behind, and the choice of log server address.
 */
using Analytics;
using Engine;
using Logger;

namespace Client.Tests.Services;

/// <summary>Posting, keeping and dropping by the two switches; the install and start events; the failure paths.</summary>
public sealed class AnalyticsSwitchTests : AnalyticsTest
{
    [Fact]
    public void The_first_start_reports_install_and_start_with_one_new_id_and_a_later_start_only_start()
    {
        Switches(report: true, sdkLogin: false);

        AnalyticsUtil.StartAnalytics();

        var id = StoredId;
        Assert.NotNull(id);
        // Both posts run side by side, so they may arrive in either order.
        Assert.Equal(new[] { "{" + Tail("ta_app_install") + "}", "{" + Tail("ta_app_start") + "}" }.Order(), Events().Order());

        Server.Clear();
        AnalyticsUtil.ResetForTests(); // a later run: the preferences stay
        // The address is set again after the reset and before the start, so that the second run's
        // event goes to the test's server.
        AnalyticsUtil.LogServer = Server.BaseUrl;
        AnalyticsUtil.StartAnalytics();

        Assert.Equal(["{" + Tail("ta_app_start") + "}"], Events());
        Assert.Equal(id, StoredId);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_switches_post_keep_or_drop_each_event(bool report, bool sdkLogin)
    {
        Switches(report, sdkLogin);

        AnalyticsUtil.EventTrack2("a", null);
        AnalyticsUtil.EventTrack2("b", new Dictionary<string, object?> { ["n"] = 1 });

        var posted = Drain().Count;
        // The report switch wins: with both on, the events are posted and none is kept. Keeping
        // needs report off and SDK_login on.
        Assert.Equal(report ? 2 : 0, posted);
        Assert.Equal(!report && sdkLogin ? 2 : 0, AnalyticsUtil.CachedEventCount);
        // Only a built event makes the id; a dropped one makes nothing.
        Assert.Equal(report || sdkLogin, StoredId is not null);
    }

    [Fact]
    public void Kept_events_go_out_one_at_a_time_after_an_event_finds_posting_switched_on()
    {
        Switches(report: false, sdkLogin: true);
        for (var i = 0; i < 3; i++) AnalyticsUtil.EventTrack2("kept" + i, null);
        Frames(3);
        Assert.Empty(Drain());

        // Switching posting on does not release the queue by itself; the next posted event does.
        Switches(report: true, sdkLogin: true);
        Frames(3);
        Assert.Empty(Drain()); // nothing drains them until an event is posted
        AnalyticsUtil.EventTrack2("new", null);
        // Only the oldest kept event joins the new one. The others wait for their turn, which is
        // what preserves their order.
        Assert.Equal(2, AnalyticsUtil.PostsInFlight); // the new event and the oldest kept one

        var events = Events();
        Assert.Equal(4, events.Count);
        // The new one may pass them, but the kept ones arrive oldest first, each after the one before.
        Assert.Equal(["kept0", "kept1", "kept2"], events.Select(EventName).Where(n => n.StartsWith("kept")));
        Assert.Equal(0, AnalyticsUtil.CachedEventCount);
    }

    [Fact]
    public void At_most_1000_events_are_kept_the_oldest_dropped_with_one_warning()
    {
        Switches(report: false, sdkLogin: true);
        // This raises 1002 events, named k0 to k1001, so k0 and k1 fall out and k2 becomes the
        // oldest. Two drops must still give a single warning.
        for (var i = 0; i < AnalyticsUtil.MaxCachedEvents + 2; i++) AnalyticsUtil.EventTrack2("k" + i, null);

        Assert.Equal(AnalyticsUtil.MaxCachedEvents, AnalyticsUtil.CachedEventCount);
        Assert.Single(Logged, e => e.Kind == LogKind.Warning && e.Text.Contains("oldest are dropped"));

        Switches(report: true, sdkLogin: true);
        AnalyticsUtil.EventTrack2("new", null);
        var names = Events().Select(EventName).ToHashSet();
        // The 1000 kept events and the new one make 1001 different names, so no kept event was
        // lost while the queue was sent.
        Assert.Equal(AnalyticsUtil.MaxCachedEvents + 1, names.Count);
        Assert.DoesNotContain("k0", names);
        Assert.DoesNotContain("k1", names);
        Assert.Contains("k2", names);
    }

    [Fact]
    public void A_post_that_fails_is_lost_without_a_log_line_or_a_retry()
    {
        // SDK_login is on so that the queue is available; the zero count below then shows that a
        // failed post is not put into it.
        Switches(report: true, sdkLogin: true);
        // A listener started on port 0 and stopped again yields a port that nothing answers on, so
        // the post fails quickly.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        AnalyticsUtil.LogServer = "http://127.0.0.1:" + closedPort;

        AnalyticsUtil.EventTrack2("lost", null);
        Drain();

        Assert.Empty(Logged);
        Assert.Equal(0, AnalyticsUtil.CachedEventCount);
        // No routine may remain, since one left running could be a retry.
        Assert.Equal(0, Engine.RoutineCount);
    }

    [Fact]
    public void A_failing_script_function_reaches_a_script_caller_but_a_host_caller_only_gets_an_error_line()
    {
        Switches(report: true, sdkLogin: false);
        // The added line replaces the working GetIP with one that raises, so building fails at the
        // ip look-up.
        StartScripts(ScriptServices + "CommonTool.GetIP = function() error('no network') end");

        Assert.Throws<LuaRuntime.LuaScriptException>(() => AnalyticsUtil.EventTrack("s", Table("{ k = 1 }")));
        AnalyticsUtil.EventTrack2("h", null);
        LoggerManager.PrintError("an error line"); // its report fails the same way, and stays out of the log's own reports

        Assert.Empty(Drain());
        var errors = Errors.Where(e => e.Text.StartsWith("AnalyticsUtil.EventTrack2")).Select(e => e.Text).ToList();
        // One error is for "h" and one for the log_error event that PrintError raises. A third
        // would mean that reporting a failure had itself raised another event.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("no network", e));
        Assert.Contains(errors, e => e.Contains("the event log_error failed"));
    }

    [Fact]
    public void An_event_raised_while_a_host_event_is_built_is_dropped_and_the_outer_event_goes_out()
    {
        Switches(report: true, sdkLogin: false);
        var state = StartScripts(ScriptServices);
        // GetIP calls this function, so an error line is printed while "outer" is half built. That
        // line raises a log_error event of its own, which must be dropped rather than built inside
        // the other. Returning 0 tells Lua that there are no results.
        state.Register("LogError", L =>
        {
            LoggerManager.PrintError("from the ip look-up");
            return 0;
        });
        state.DoString("CommonTool.GetIP = function() LogError() return '1.2.3.4' end");

        AnalyticsUtil.EventTrack2("outer", null);

        Assert.Equal(["{" + Tail("outer", "1.2.3.4") + "}"], Events());
        Assert.Single(Logged, e => e.Kind == LogKind.Warning && e.Text.Contains("the event log_error was raised while another event was being built"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void A_script_event_without_a_name_does_nothing(string? name)
    {
        Switches(report: true, sdkLogin: true);
        StartScripts(ScriptServices);

        AnalyticsUtil.EventTrack(name, Table("{ k = 1 }"));

        // Both ways of handling an event are checked: no post was started, and no id was stored,
        // which building an event would have done.
        Assert.Equal(0, AnalyticsUtil.PostsInFlight);
        Assert.Null(StoredId);
    }

    [Fact]
    public void A_table_that_encodes_to_an_array_raises_and_nothing_is_posted_or_kept()
    {
        StartScripts(ScriptServices);
        Switches(report: true, sdkLogin: false);
        // A table with list entries is encoded as [1,2], and an array has no members to which the
        // event name and time could be added.
        var e = Assert.Throws<InvalidOperationException>(() => AnalyticsUtil.EventTrack("arr", Table("{ 1, 2 }")));
        Assert.Contains("does not encode to a JSON object: [1,2]", e.Message);

        // The second round uses the keeping mode, to show that the bad table is refused before it
        // could enter the queue.
        Switches(report: false, sdkLogin: true);
        Assert.Throws<InvalidOperationException>(() => AnalyticsUtil.EventTrack("arr", Table("{ 1, 2 }")));

        Assert.Empty(Drain());
        Assert.Equal(0, AnalyticsUtil.CachedEventCount);
    }

    /// <summary>
    /// The rows cover the default, the variable with its trailing slash removed, the command line
    /// winning over the variable, and the form with an equals sign, here with an IPv6 host.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, LogServerSetting.Default)]
    [InlineData(new string[0], "http://127.0.0.1:9000/", "http://127.0.0.1:9000")]
    [InlineData(new[] { "--log-server", "https://logs.example:8443" }, "http://ignored", "https://logs.example:8443")]
    [InlineData(new[] { "--log-server=http://[::1]:7000" }, null, "http://[::1]:7000")]
    public void The_log_server_comes_from_the_command_line_else_the_environment_else_the_default(string[] args, string? variable, string expected)
    {
        // The look-up answers only to the expected variable name, so reading any other name would
        // give the default and fail the second row.
        Assert.Equal(expected, LogServerSetting.Resolve(args, name => name == LogServerSetting.Variable ? variable : null));
    }

    /// <summary>
    /// The rows fail for a wrong scheme, a missing scheme and a query part. Both ways in, Resolve
    /// and the LogServer property, must refuse them.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("127.0.0.1:80")]
    [InlineData("http://127.0.0.1/?q=1")]
    public void A_log_server_that_is_not_an_http_address_is_refused(string address)
    {
        Assert.Throws<ArgumentException>(() => LogServerSetting.Resolve(["--log-server", address], _ => null));
        Assert.Throws<ArgumentException>(() => AnalyticsUtil.LogServer = address);
    }

    /// <summary>
    /// Takes the inner event text that Events() returns, not a posted body; a text without an event
    /// member throws.
    /// </summary>
    private static string EventName(string eventJson) =>
        System.Text.Json.JsonDocument.Parse(eventJson).RootElement.GetProperty("event").GetString()!;
}
