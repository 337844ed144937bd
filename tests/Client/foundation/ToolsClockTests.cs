/*
 * Fixes the results of the time helpers in Tools for chosen device times, zones and server
 * offsets. Time is the test's own clock: it stands still unless a test sets or advances it, so
 * exact equality can be asserted. Tools.InitTime takes the server's milliseconds and stores the
 * difference to the device twice, as whole seconds and as milliseconds, and later helper calls
 * read those static values. Tests that skip InitTime therefore see an offset of zero. Further
 * tests cover text stamps, date conversion, daylight saving and the ends of the 64-bit range.
 */
using System.Text;
using Engine;
using Logger;

namespace Client.Tests.Foundation;

/// <summary>The server clock and time conversions of <see cref="Tools"/> on an injected wall clock and time zone.</summary>
public class ToolsClockTests : ClientTest
{
    private const string StampParseFailed = "时间戳转 long 失败";

    /// <summary>UTC+8 without daylight saving, the game server's zone.</summary>
    private static readonly TimeZoneInfo China = TimeZoneInfo.CreateCustomTimeZone("Test/UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");

    /// <summary>UTC+1 with daylight saving (UTC+2) from the last Sunday of March, 02:00, to the last Sunday of October, 03:00.</summary>
    private static readonly TimeZoneInfo Central = TimeZoneInfo.CreateCustomTimeZone(
        "Test/Central", TimeSpan.FromHours(1), "Central", "Central", "Central summer",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    public static TheoryData<string> Zones => new() { "UTC", "UTC+8", "Central" };

    /// <summary>
    /// An unlisted name throws, so a misspelt zone in the test data fails instead of silently
    /// running in another zone.
    /// </summary>
    private static TimeZoneInfo ZoneNamed(string name) => name switch
    {
        "UTC" => TimeZoneInfo.Utc,
        "UTC+8" => China,
        "Central" => Central,
        _ => throw new ArgumentException(name),
    };

    /// <summary>The device's UTC milliseconds since 1970 now.</summary>
    private long NowMs => Time.GetUtcNow().ToUnixTimeMilliseconds();

    private IEnumerable<string> ErrorTexts => Errors.Select(e => e.Text);

    [Theory]
    [MemberData(nameof(Zones))]
    public void Before_InitTime_every_helper_follows_the_device_clock_in_any_zone(string zone)
    {
        Time.Zone = ZoneNamed(zone);
        // The extra half second separates the helpers: whole-second ones drop it and give 90, the
        // others keep 90500 ms or 90.5 s.
        var ahead = NowMs + 90500;

        Assert.Equal(NowMs, Tools.GetServerTime());
        Assert.Equal(90, Tools.GetRestTime(ahead));
        Assert.Equal(90, Tools.GetRestTime(ahead.ToString()));
        Assert.Equal(90500f, Tools.GetRestTimeMS(ahead));
        Assert.Equal(90.5f, Tools.GetRestSecond(ahead), 4);
        Assert.Equal(90.5f, Tools.GetRestSecond(ahead.ToString()));
        // The stamp lies ahead, so no time has passed yet and the elapsed helpers answer 0 instead
        // of a negative number.
        Assert.Equal(0, Tools.GetPassTime(ahead));
        Assert.Equal(0f, Tools.GetPassTimeSecond(ahead.ToString()));
        Assert.Empty(Logged);
    }

    // Offset of the server over the device, and the two offsets InitTime keeps (truncated toward zero).
    // Offsets past 24.8 days no longer fit 32-bit milliseconds and must not be cut.
    [Theory]
    [InlineData(5500L, 5L, 5500L)]
    [InlineData(-1500L, -1L, -1500L)]
    [InlineData(999L, 0L, 999L)]
    [InlineData(40L * 86400000, 40L * 86400, 40L * 86400000)]
    [InlineData(-3650L * 86400000 - 250, -3650L * 86400, -3650L * 86400000 - 250)]
    public void InitTime_keeps_the_offset_in_seconds_and_milliseconds_and_every_helper_applies_it(long offsetMs, long seconds, long milliseconds)
    {
        Time.Zone = Central;
        Tools.InitTime(NowMs + offsetMs);

        // Integer division cuts toward zero, so -1500 ms is kept as -1 s, not -2, and 999 ms as 0
        // s, while the millisecond offset stays exact.
        Assert.Equal((seconds, milliseconds), (Tools.timespan, Tools.timeSpanMs));
        var serverNow = NowMs + offsetMs;
        // The whole-second helpers see only the whole seconds of the offset.
        var serverNowInWholeSeconds = NowMs + seconds * 1000;
        Assert.Equal(serverNow, Tools.GetServerTime());
        // With an offset of -1500 ms the stamp is 99 s ahead of the device. The helper takes 99
        // and subtracts the kept -1, which gives 100.
        Assert.Equal(100, Tools.GetRestTime(serverNowInWholeSeconds + 100000));
        Assert.Equal(250f, Tools.GetRestTimeMS(serverNow + 250));
        Assert.Equal(-250f, Tools.GetRestTimeMS(serverNow - 250));
        Assert.Equal(100, Tools.GetPassTime(serverNowInWholeSeconds - 100000));
        // The text helper works with the millisecond offset, so it needs the exact server time and
        // not the whole-second one used above.
        Assert.Equal(12.34f, Tools.GetPassTimeSecond((serverNow - 12340).ToString()));
    }

    [Fact]
    public void InitTime_writes_one_normal_line_with_both_offsets()
    {
        // The lines are read back from the log file, so the logger has to be started before
        // InitTime writes them.
        LoggerManager.Init();
        Tools.InitTime(NowMs + 5500);
        Tools.InitTime(NowMs - 1500);

        var log = File.ReadAllText(Path.Combine(PersistentDir, "Log", "log_0"), Encoding.UTF8);
        // Other lines may stand in the same file, so just those containing this word are counted.
        var lines = log.Split('\n').Where(l => l.Contains("时间")).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("[LOG_NORMAL][", lines[0]);
        Assert.EndsWith("]服务端 减 客户端 时间:  timespan 5   timeSpanMs  5500", lines[0]);
        Assert.EndsWith("]服务端 减 客户端 时间:  timespan -1   timeSpanMs  -1500", lines[1]);
    }

    // The offset is applied after the difference is truncated to whole seconds, so a 1.5 s offset moves an
    // integer answer by exactly 1 whatever the fraction of the difference.
    [Theory]
    [InlineData(-1500L, 90500L, 91)]
    [InlineData(-1500L, 90900L, 91)]
    [InlineData(5500L, 90900L, 85)]
    [InlineData(5500L, 4900L, 0)]
    public void Whole_second_helpers_truncate_the_difference_before_applying_the_offset(long offsetMs, long stampAheadMs, int rest)
    {
        Tools.InitTime(NowMs + offsetMs);

        // For 90900 ms and an offset of -1500 ms the answer is 90 + 1 = 91; adding first would
        // give 92.4 and so 92. For 4900 ms and 5500 ms it is 4 - 5 = -1, which is clamped to 0.
        Assert.Equal(rest, Tools.GetRestTime(NowMs + stampAheadMs));
        // Elapsed mirrors it: 90.9 s ago with a 5.5 s offset is 5 + 90.
        Assert.Equal(Math.Max(0, (int)(offsetMs / 1000) + (int)(stampAheadMs / 1000)), Tools.GetPassTime(NowMs - stampAheadMs));
    }

    // Milliseconds from now to the stamp (negative: passed) and the answers of the remaining-time helpers.
    [Theory]
    [InlineData(90500L, 90, 90500f, 90.5f)]
    [InlineData(-90500L, 0, -90500f, -90.5f)]
    [InlineData(999L, 0, 999f, 0.999f)]
    [InlineData(-1L, 0, -1f, -0.001f)]
    [InlineData(0L, 0, 0f, 0f)]
    public void Remaining_time_is_clamped_in_whole_seconds_but_signed_in_milliseconds(long aheadMs, int restTime, float restMs, float restSecond)
    {
        var stamp = NowMs + aheadMs;

        // A stamp 90.5 s in the past gives 0 here but -90500 and -90.5 below, so just the latter
        // helpers tell how long ago it was.
        Assert.Equal(restTime, Tools.GetRestTime(stamp));
        Assert.Equal(restMs, Tools.GetRestTimeMS(stamp));
        Assert.Equal(restSecond, Tools.GetRestSecond(stamp), 4);
        Assert.Equal(restSecond, Tools.GetRestSecond(stamp.ToString()), 6);
    }

    // Milliseconds since the stamp (negative: still ahead); seconds are rounded to 2 decimals, ties to even.
    [Theory]
    [InlineData(1234L, 1, 1.23f)]
    [InlineData(125L, 0, 0.12f)]
    [InlineData(375L, 0, 0.38f)]
    [InlineData(90500L, 90, 90.5f)]
    [InlineData(-5000L, 0, 0f)]
    public void Elapsed_time_is_clamped_at_zero_and_rounds_half_to_even(long agoMs, int passTime, float passSecond)
    {
        var stamp = NowMs - agoMs;

        Assert.Equal(passTime, Tools.GetPassTime(stamp));
        // 125 ms is 0.125 s, a tie that goes down to the even 0.12; 375 ms is 0.375 s, a tie that
        // goes up to the even 0.38.
        Assert.Equal(passSecond, Tools.GetPassTimeSecond(stamp.ToString()));
    }

    [Fact]
    public void Milliseconds_below_one_are_measured_and_rounded_to_two_decimals()
    {
        var stamp = NowMs;
        Time.Advance(TimeSpan.FromTicks(1234));   // 0.1234 ms after the stamp

        // The part below a millisecond is not lost: -0.1234 is rounded to -0.12. In seconds the
        // same span is 0.0001234, which rounds to 0.
        Assert.Equal(-0.12f, Tools.GetRestTimeMS(stamp));
        Assert.Equal(0f, Tools.GetPassTimeSecond(stamp.ToString()));
    }

    [Theory]
    [InlineData(100400L, 30, 130)]
    [InlineData(100400L, -200, 0)]
    [InlineData(-5000L, 30, 25)]
    [InlineData(0L, int.MaxValue, int.MaxValue)]
    public void GetRestTime_adds_the_change_time_before_clamping(long aheadMs, int changeTime, int expected)
    {
        // With a stamp 5 s in the past and a change of 30 the answer is -5 + 30 = 25; clamping the
        // -5 first would give 30. The largest int as change does not overflow.
        Assert.Equal(expected, Tools.GetRestTime(NowMs + aheadMs, changeTime));
    }

    /// <summary>
    /// Besides plain garbage these are a fraction, a hex form, a blank between digits and the two
    /// numbers just outside the 64-bit range.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("12.5")]
    [InlineData("0x10")]
    [InlineData("1 000")]
    [InlineData("9223372036854775808")]
    [InlineData("-9223372036854775809")]
    public void A_stamp_text_that_is_no_64_bit_integer_gives_0_and_one_error_line_per_call(string? text)
    {
        Assert.Equal(0, Tools.GetRestTime(text));
        Assert.Equal(0f, Tools.GetRestSecond(text));
        Assert.Equal(0f, Tools.GetPassTimeSecond(text));

        // Three calls leave three equal lines, so the failure is reported again each time and not
        // just once.
        Assert.Equal([StampParseFailed, StampParseFailed, StampParseFailed], ErrorTexts);
    }

    [Fact]
    public void A_stamp_text_may_carry_a_sign_and_surrounding_blanks()
    {
        var ahead = NowMs + 42000;
        var ago = NowMs - 42000;

        // A blank and a plus sign in front and a tab behind are accepted; blanks between digits
        // are not, as the test above shows.
        Assert.Equal(42, Tools.GetRestTime(" +" + ahead + "\t"));
        Assert.Equal(42f, Tools.GetRestSecond(" " + ahead + " "));
        Assert.Equal(42f, Tools.GetPassTimeSecond("\n" + ago));
        Assert.Empty(Logged);
    }

    // Dates of each kind 10 s in the past (or future), read in the device's zone when not UTC.
    [Theory]
    [InlineData(DateTimeKind.Utc, -10, 10f)]
    [InlineData(DateTimeKind.Local, -10, 10f)]
    [InlineData(DateTimeKind.Unspecified, -10, 10f)]
    [InlineData(DateTimeKind.Local, 10, 0f)]
    [InlineData(DateTimeKind.Utc, -86400 * 400, 86400f * 400)]
    public void GetRestTime_of_a_date_is_the_time_elapsed_since_it_without_the_offset(DateTimeKind kind, int secondsFromNow, float expected)
    {
        Time.Zone = China;
        // The 7 s offset is there to be ignored: if it were applied, a date 10 s ago would not
        // give 10.
        Tools.InitTime(NowMs + 7000);
        var utc = Time.GetUtcNow().UtcDateTime.AddSeconds(secondsFromNow);
        // Local and unspecified dates are read in the device's zone, here UTC+8, so 8 hours are
        // added to make them name the same instant as the UTC date.
        var date = kind == DateTimeKind.Utc ? utc : DateTime.SpecifyKind(utc.AddHours(8), kind);

        // Despite its name this overload counts the time since the date, as a float. A date 10 s
        // ahead gives 0.
        Assert.Equal(expected, Tools.GetRestTime(date));
    }

    [Theory]
    [MemberData(nameof(Zones))]
    public void TimeStampToDateTime_reads_the_server_wall_clock_on_every_device(string zone)
    {
        Time.Zone = ZoneNamed(zone);

        var epoch = Tools.TimeStampToDateTime(0);
        // Stamp 0 reads 08:00 in each of the zones, because a fixed 8 hours is added and the
        // device's zone plays no part.
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), epoch);
        // The result is marked Local even on a device in another zone, which is why converting it
        // back depends on the device, as the next test shows.
        Assert.Equal(DateTimeKind.Local, epoch.Kind);
        Assert.Equal(new DateTime(1970, 1, 2, 8, 0, 0), Tools.TimeStampToDateTime(86400));
        Assert.Equal(new DateTime(1970, 1, 1, 7, 59, 59), Tools.TimeStampToDateTime(-1));
        // Stamps beyond the range of DateTime end at its largest or smallest value instead of
        // throwing.
        Assert.Equal(DateTime.MaxValue, Tools.TimeStampToDateTime(long.MaxValue));
        Assert.Equal(DateTime.MinValue, Tools.TimeStampToDateTime(long.MinValue));
    }

    // A server wall-clock date made from s seconds and read back in the device's zone: only a device in
    // UTC+8 gets s back. The Central zone is on winter time in January.
    [Theory]
    [InlineData("UTC+8", 1700000000L, 1700000000L)]
    [InlineData("UTC", 1700000000L, 1700028800L)]
    [InlineData("Central", 1704067200L, 1704067200L + 25200)]
    [InlineData("UTC+8", 0L, 0L)]
    public void DateTimeToTimeStamp_reads_local_dates_in_the_device_zone(string zone, long seconds, long expected)
    {
        Time.Zone = ZoneNamed(zone);

        // On a UTC device the 8 hours that were added are not taken off again, so the stamp grows
        // by 28800. In Central winter time just 1 hour is taken off, so it grows by 7 hours,
        // 25200.
        Assert.Equal(expected, Tools.DateTimeToTimeStamp(Tools.TimeStampToDateTime(seconds)));
        // A date of unspecified kind is treated like a local one.
        Assert.Equal(expected, Tools.DateTimeToTimeStamp(DateTime.SpecifyKind(Tools.TimeStampToDateTime(seconds), DateTimeKind.Unspecified)));
    }

    [Theory]
    [InlineData(1970, 1, 1, 0, 0, 1, 900, 1L)]
    [InlineData(1969, 12, 31, 23, 59, 59, 900, 0L)]
    [InlineData(1969, 12, 31, 23, 59, 58, 100, -1L)]
    [InlineData(2024, 3, 2, 13, 5, 3, 7, 1709384703L)]
    public void DateTimeToTimeStamp_uses_a_utc_date_unchanged_and_truncates_toward_zero(int y, int mo, int d, int h, int mi, int s, int ms, long expected)
    {
        // A zone other than UTC, so a UTC date wrongly shifted by the device's zone would miss by
        // 28800.
        Time.Zone = China;

        // 23:59:58.100 on the last day of 1969 is -1.9 s and gives -1, while 23:59:59.900 is -0.1
        // s and gives 0.
        Assert.Equal(expected, Tools.DateTimeToTimeStamp(new DateTime(y, mo, d, h, mi, s, ms, DateTimeKind.Utc)));
    }

    [Theory]
    [InlineData("UTC+8", "2024-03-02T13:05:03.007Z", "2024-03-02 21:05:03 007")]
    [InlineData("UTC", "2024-03-02T21:05:03.007Z", "2024-03-02 21:05:03 007")]
    [InlineData("Central", "2024-07-01T00:00:00.000Z", "2024-07-01 02:00:00 000")]
    [InlineData("Central", "2024-12-31T23:59:59.999Z", "2025-01-01 00:59:59 999")]
    public void GetNowTime_is_the_device_local_time_with_milliseconds(string zone, string utc, string expected)
    {
        Time.Zone = ZoneNamed(zone);
        Time.Set(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));

        // Central adds 2 hours in July and 1 hour in December, where the last case also moves on
        // to the next year.
        Assert.Equal(expected, Tools.GetNowTime());
    }

    // Across the spring change (01:00 UTC on 31 March 2024) the local wall clock jumps an hour; the stamp
    // half an hour before it and now half an hour after are still one real hour apart.
    [Fact]
    public void A_daylight_saving_change_between_a_stamp_and_now_shifts_nothing()
    {
        Time.Zone = Central;
        var before = new DateTimeOffset(2024, 3, 31, 0, 30, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        Time.Set(new DateTimeOffset(2024, 3, 31, 1, 30, 0, TimeSpan.Zero));
        var autumn = new DateTimeOffset(2024, 10, 27, 1, 30, 0, TimeSpan.Zero);

        Assert.Equal(3600, Tools.GetPassTime(before));
        Assert.Equal(3600f, Tools.GetPassTimeSecond(before.ToString()));
        Assert.Equal(-3600000f, Tools.GetRestTimeMS(before));
        // Now and this stamp are both at 01:30 UTC, 210 days apart, with the spring change already
        // past and the autumn change in between. Counting in local time would be an hour off.
        Assert.Equal(210 * 86400, Tools.GetRestTime(autumn.ToUnixTimeMilliseconds()));
        // 01:30 local is still winter time, so 00:30 UTC, an hour before now. Subtracting wall
        // clocks, 03:30 minus 01:30, would give two hours.
        Assert.Equal(3600f, Tools.GetRestTime(new DateTime(2024, 3, 31, 1, 30, 0, DateTimeKind.Local)));

        Tools.InitTime(before);
        Assert.Equal((-3600L, -3600000L), (Tools.timespan, Tools.timeSpanMs));
    }

    [Fact]
    public void A_local_date_the_spring_change_skips_is_read_with_the_standard_offset()
    {
        Time.Zone = Central;
        // On that night the clock goes from 02:00 straight to 03:00, so 02:30 does not exist. With
        // the standard offset of 1 hour it becomes 01:30 UTC.
        var skipped = new DateTime(2024, 3, 31, 2, 30, 0, DateTimeKind.Local);

        Assert.Equal(new DateTimeOffset(2024, 3, 31, 1, 30, 0, TimeSpan.Zero).ToUnixTimeSeconds(), Tools.DateTimeToTimeStamp(skipped));
    }

    [Fact]
    public void Stamps_at_the_ends_of_the_64_bit_range_raise_nothing()
    {
        // Results too large for an int stop at its maximum; wrapping round could turn a far future
        // stamp into a negative or small number.
        Assert.Equal(int.MaxValue, Tools.GetRestTime(long.MaxValue));
        Assert.Equal(0, Tools.GetRestTime(long.MinValue));
        Assert.Equal(int.MaxValue, Tools.GetPassTime(long.MinValue));
        Assert.Equal(0, Tools.GetPassTime(long.MaxValue));
        Assert.True(Tools.GetRestTimeMS(long.MaxValue) > 9e18f);
        Assert.True(Tools.GetRestSecond(long.MinValue) < -9e15f);
        Assert.True(Tools.GetPassTimeSecond(long.MinValue.ToString()) > 9e15f);
        // Even the largest change time leaves the sum far below zero, so the clamp still gives 0.
        Assert.Equal(0, Tools.GetRestTime(long.MinValue, int.MaxValue));
        Time.Zone = China;
        // The smallest and largest dates have no kind and are read in UTC+8, so 28800 s are taken
        // off. For the smallest date this lands before the first instant a DateTime can hold, and
        // still nothing is thrown.
        Assert.Equal(-62135596800L - 28800, Tools.DateTimeToTimeStamp(DateTime.MinValue));
        Assert.Equal(253402300799L - 28800, Tools.DateTimeToTimeStamp(DateTime.MaxValue));

        Tools.InitTime(long.MaxValue);
        Assert.Equal(long.MaxValue - NowMs, Tools.timeSpanMs);
        Assert.Equal((long.MaxValue - NowMs) / 1000, Tools.timespan);
        Tools.InitTime(long.MinValue);
        // Subtracting the device time from the smallest long would overflow, so the offset stops
        // at that smallest value.
        Assert.Equal(long.MinValue, Tools.timeSpanMs);
        Assert.Empty(Errors);
    }

    // The device's milliseconds since 1970 as text, rounded to the nearest with ties to the even neighbour.
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(4999L, 0L)]
    [InlineData(5000L, 0L)]
    [InlineData(5001L, 1L)]
    [InlineData(15000L, 2L)]
    [InlineData(19999L, 2L)]
    public void GetLocalTimeStamp_rounds_to_the_nearest_millisecond_without_the_offset(long extraTicks, long extraMs)
    {
        var whole = NowMs;
        // The 99 s offset must not appear in the local stamp but must appear in the server time
        // checked at the end.
        Tools.InitTime(whole + 99000);
        // A tick is 100 ns, so 5000 ticks are half a millisecond, a tie that goes to the even 0,
        // and 15000 ticks are 1.5 ms, which goes to 2.
        Time.Advance(TimeSpan.FromTicks(extraTicks));

        Assert.Equal((whole + extraMs).ToString(), Tools.GetLocalTimeStamp());
        // The server time cuts the fraction instead of rounding it: for 19999 extra ticks it moves
        // by 1 ms where the local stamp moves by 2.
        Assert.Equal(whole + extraTicks / 10000 + 99000, Tools.GetServerTime());
    }
}
