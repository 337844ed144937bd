/*
 * Pins the exact text of posted analytics events by sending them to a loopback server and
 * comparing whole strings. Host code reports through EventTrack2 with a dictionary, scripts
 * through EventTrack with a Lua table that the scripts' own json.encode turns into text. Events()
 * waits for the running posts and unwraps the event from each body, while Tail builds the members
 * that follow the caller's own. Tail reads the stored id, which the first built event creates, so
 * it has to be evaluated after that event.
 */
using System.Text.RegularExpressions;
using Analytics;

namespace Client.Tests.Services;

/// <summary>The text of the posted events: body layout, escapes, numbers, member order, from host code and from scripts.</summary>
public sealed class AnalyticsBodyTests : AnalyticsTest
{
    /// <summary>
    /// Posting is on for the tests here, so an event that is built goes straight to the server.
    /// </summary>
    public AnalyticsBodyTests() => Switches(report: true, sdkLogin: false);

    [Fact]
    public void A_host_event_is_posted_as_json_with_the_event_encoded_twice_inside_data()
    {
        StartScripts(ScriptServices);

        AnalyticsUtil.EventTrack2("hot_update_task", new Dictionary<string, object?> { ["resListCount"] = 3, ["paths"] = "下载" });

        var body = Assert.Single(Drain());
        // The id is read only after the post, since building the event is what stores it.
        var id = StoredId;
        Assert.Matches("^[a-z0-9]{16}$", id);
        Assert.Equal($$"""
            {"server_id":42,"t":1714979289,"data":"[\"{\\\"resListCount\\\":3,\\\"paths\\\":\\\"\\\\u4E0B\\\\u8F7D\\\",\\\"event\\\":\\\"hot_update_task\\\",\\\"time\\\":1714979289,\\\"ip\\\":\\\"10.0.0.7\\\",\\\"distinct_id\\\":\\\"{{id}}\\\"}\"]"}
            """, body);
        var request = Assert.Single(Server.Requests);
        Assert.Equal(("POST", "/sorrelby/logger", "application/json"), (request.Method, request.Path, request.ContentType));
    }

    [Fact]
    public void Strings_escape_quotes_backslashes_controls_and_everything_past_U007E_and_keep_the_solidus()
    {
        AnalyticsUtil.EventTrack2("e", new Dictionary<string, object?> { ["s"] = "a/\"b\"\\\b\t\n\f\r\u0001\u001f ~\u007f\u00e9下😀" });

        // Hex digits come out in upper case, U+007F is escaped although it is ASCII, and the emoji
        // is written as its two surrogates.
        Assert.Equal("{\"s\":\"a/\\\"b\\\"\\\\\\b\\t\\n\\f\\r\\u0001\\u001F ~\\u007F\\u00E9\\u4E0B\\uD83D\\uDE00\"," + Tail("e") + "}",
            Assert.Single(Events()));
        // The whole body is printable ASCII, so its bytes do not depend on the text encoding used
        // for the post.
        Assert.Matches("^[\\x20-\\x7E]*$", Assert.Single(Server.Bodies));
    }

    /// <summary>
    /// Floats are written with two decimals, and exact ties go to the even digit: 0.125 gives 0.12
    /// and 0.375 gives 0.38. 2.675f is stored slightly below 2.675 and so gives 2.67. Doubles keep
    /// 15 significant digits. The text "null" is a member that is written, for numbers JSON cannot
    /// express, while a null here means that the member is missing altogether.
    /// </summary>
    public static TheoryData<object?, string?> Properties => new()
    {
        // value, the member's text (none: left out)
        { 0.125f, "0.12" },
        { 0.375f, "0.38" },
        { 2.675f, "2.67" },
        { 3f, "3.0" },
        { -1234.5678f, "-1234.57" },
        { float.NaN, "null" },
        { 0.1, "0.1" },
        { 12.0, "12.0" },
        { 1e-7, "1E-07" },
        { 123456789012345678.0, "1.23456789012346E+17" },
        { double.PositiveInfinity, "null" },
        { -5, "-5" },
        { int.MaxValue, "2147483647" },
        { "", "\"\"" },
        { 5L, null },
        { true, null },
        { (short)2, null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void Host_properties_become_members_by_their_run_time_type(object? value, string? member)
    {
        AnalyticsUtil.EventTrack2("p", new Dictionary<string, object?> { ["v"] = value });

        Assert.Equal("{" + (member is null ? "" : "\"v\":" + member + ",") + Tail("p") + "}", Assert.Single(Events()));
    }

    [Fact]
    public void A_script_event_keeps_the_encoded_member_order_and_kinds_and_replaces_a_member_in_place()
    {
        StartScripts(ScriptServices);
        // Lua does not define the order of pairs, so the json.encode from ScriptServices sorts
        // keys in descending order to make the text predictable. The table's own event member must
        // keep its place between flag and big while its value changes to the tracked name.
        var table = Table("""
            { zeta = 'z/1', ratio = 2.5, none = require('cjson').null, nested = { b = 1, a = { 'x', 2 } },
              name = '下载', level = 7, huge = 1e20, flag = true, event = 'from script', big = 2^40 }
            """);

        AnalyticsUtil.EventTrack("track_x", table);

        Assert.Equal("{\"zeta\":\"z/1\",\"ratio\":2.5,\"none\":null,\"nested\":{\"b\":1,\"a\":[\"x\",2]},\"name\":\"\\u4E0B\\u8F7D\","
            + "\"level\":7,\"huge\":1E+20,\"flag\":true,\"event\":\"track_x\",\"big\":1099511627776,"
            + "\"time\":" + Now + ",\"ip\":\"10.0.0.7\",\"distinct_id\":\"" + StoredId + "\"}", Assert.Single(Events()));
    }

    [Fact]
    public void Scripts_report_through_the_bound_function_with_a_table_or_without_one()
    {
        StartScripts(ScriptServices).DoString("AnalyticsUtil.EventTrack('with_table', { level = 3 }); AnalyticsUtil.EventTrack('without')");

        // The two posts may arrive in either order, so they are sorted; "event" comes before
        // "level", which puts the event without a table first.
        var events = Events().Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["{" + Tail("without", "10.0.0.7") + "}", "{\"level\":3," + Tail("with_table", "10.0.0.7") + "}"], events);
    }

    [Fact]
    public void The_log_writers_event_starts_with_its_stack_trace_member()
    {
        AnalyticsUtil.EventTrack2("log_error", new Dictionary<string, object?> { ["stackTrace"] = "boom" });

        Assert.Equal("{\"stackTrace\":\"boom\"," + Tail("log_error") + "}", Assert.Single(Events()));
    }

    [Fact]
    public void A_timer_adds_its_whole_seconds_to_the_next_event_of_its_name_only()
    {
        // The duration is the difference of two whole-second readings, not the elapsed time cut
        // down: 15.2 and 10.7 read as 15 and 10, which gives 5 although only 4.5 s passed.
        Engine.Step(10.7f);
        AnalyticsAPI.TimeEvent("x");
        Engine.Step(4.5f); // the frame clock reads 15.2

        AnalyticsUtil.EventTrack2("x", null);
        AnalyticsUtil.EventTrack2("x", null);

        var events = Events();
        Assert.Equal(2, events.Count);
        // Only one of the two events may carry the duration, because the first one built uses up
        // the timer.
        Assert.Single(events, e => e == "{" + Tail("x") + ",\"duration\":5}");
        Assert.Single(events, e => e == "{" + Tail("x") + "}");
    }

    [Fact]
    public void A_script_event_without_a_table_has_the_four_members_and_leaves_its_timer_running()
    {
        StartScripts(ScriptServices);
        AnalyticsAPI.TimeEvent("x");
        Engine.Step(3f);

        AnalyticsUtil.EventTrack("x");
        Assert.Equal("{" + Tail("x", "10.0.0.7") + "}", Assert.Single(Events()));

        // Clearing the server leaves only the next event to check. Its duration of 3 shows that
        // the event without a table did not use up the timer.
        Server.Clear();
        AnalyticsUtil.EventTrack("x", Table("{ k = 1 }"));
        Assert.Equal("{\"k\":1," + Tail("x", "10.0.0.7") + ",\"duration\":3}", Assert.Single(Events()));
    }

    [Fact]
    public void Without_the_scripts_services_ip_is_empty_server_id_0_and_a_table_event_has_empty_text()
    {
        StartScripts("x = 1");

        AnalyticsUtil.EventTrack2("host", null);
        AnalyticsUtil.EventTrack("script", Table("{ k = 1 }"));

        var bodies = Drain();
        // With no json.encode the table event has no text, so the array in data holds one empty
        // string, yet the body is still posted.
        Assert.Contains("{\"server_id\":0,\"t\":" + Now + ",\"data\":\"[\\\"\\\"]\"}", bodies);
        Assert.Contains("{" + Tail("host") + "}", bodies.Select(EventOf));
        // A miss is looked up again at the next need and logged each time; the empty script event asks no ip.
        Assert.Equal(1, LuaLog.Count(l => l == "Lua function CommonTool.GetIP not exists"));
        // Both bodies need a server id, so this miss is logged twice, while only the host event
        // asks for an ip.
        Assert.Equal(2, LuaLog.Count(l => l == "Lua function CommonTool.GetServerId not exists"));
        Assert.Equal(["Lua function json.encode not exists"], LuaLog.Where(l => l.Contains("json")));
    }

    [Fact]
    public void Before_the_scripts_start_nothing_is_looked_up()
    {
        AnalyticsUtil.EventTrack2("early", null);

        var body = Assert.Single(Drain());
        Assert.StartsWith("{\"server_id\":0,", body);
        Assert.Equal("{" + Tail("early") + "}", EventOf(body));
        Assert.Empty(LuaLog);
    }

    [Fact]
    public void The_id_is_16_of_the_36_letters_and_digits_stored_once_and_read_back_in_a_later_run()
    {
        var id = AnalyticsAPI.GetDistinctId();
        Assert.Matches(new Regex("^[a-z0-9]{16}$"), id);
        Assert.Equal(id, StoredId);
        // Within a run the same string object is handed out again. After the reset below only the
        // stored preference can supply the id, so there equal text is what counts.
        Assert.Same(id, AnalyticsAPI.GetDistinctId());

        AnalyticsAPI.ResetForTests();
        Assert.Equal(id, AnalyticsAPI.GetDistinctId());
    }
}
