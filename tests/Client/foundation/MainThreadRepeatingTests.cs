/*
 * Drives repeating scheduler calls through a fixed number of frames and compares when they fire
 * and when their finish action runs. A Case row picks the scheduling method, rate, limit, time
 * scale and frame length; the theory schedules it, sets the finish action and joins the Journal
 * into one string for the comparison. Further tests read the item's counters and cover refused
 * arguments and cancelling.
 */
namespace Client.Tests.Foundation;

public class MainThreadRepeatingTests : SchedulerTest
{
    /// <summary>
    /// The interval in seconds is Rate1 divided by Rate2, so 1 and 2 give a call every 0.5 s. Limit
    /// is a number of calls for the "times" forms, where it is cut to an int, and seconds for the
    /// "duration" forms. Dt is the real length of a frame, before TimeScale is applied.
    /// </summary>
    public record Case(string Form, float Rate1, float Rate2, float Limit, float TimeScale, float Dt, int FalseAtCall, string Expected);

    // Form: "times", "duration", or their scaled forms with a trailing "~". FalseAtCall: the call that answers
    // false (0: always true). Expected: the frames of each call ("c") and of the finish action ("done"), in order.
    public static TheoryData<string, Case> Cases => new()
    {
        { "every 0.5 s, three times, finish right after the third call",
            new("times", 1, 2, 3, 1, 0.25f, 0, "c@2 c@4 c@6 done@6") },
        { "no limit when times is 0",
            new("times", 1, 2, 0, 1, 0.25f, 0, "c@2 c@4 c@6 c@8 c@10 c@12") },
        { "the excess over the rate is dropped",
            new("times", 0.5f, 1, 0, 1, 0.375f, 0, "c@2 c@4 c@6 c@8 c@10 c@12") },
        { "an answer false finishes at once",
            new("times", 0, 1, 0, 1, 0.25f, 2, "c@1 c@2 done@2") },
        { "duration with rate 0: the finish replaces the call once the steps reach the duration",
            new("duration", 0, 1, 1, 1, 0.25f, 0, "c@1 c@2 c@3 done@4") },
        { "duration 0 means no limit",
            new("duration", 0.5f, 1, 0, 1, 0.25f, 0, "c@2 c@4 c@6 c@8 c@10 c@12") },
        { "duration finishing on an answer false",
            new("duration", 0, 1, 10, 1, 0.25f, 3, "c@1 c@2 c@3 done@3") },
        { "game time at half speed",
            new("times~", 0.25f, 1, 2, 0.5f, 0.25f, 0, "c@2 c@4 done@4") },
        { "game time at 0: a positive rate never fires",
            new("times~", 0.25f, 1, 0, 0, 0.25f, 0, "") },
        { "game time at 0: rate 0 fires every frame",
            new("times~", 0, 1, 3, 0, 0.25f, 0, "c@1 c@2 c@3 done@3") },
        { "game time at 0: a duration never runs out",
            new("duration~", 0, 1, 0.5f, 0, 0.25f, 0, "c@1 c@2 c@3 c@4 c@5 c@6 c@7 c@8 c@9 c@10 c@11 c@12") },
        { "real time ignores the time scale",
            new("duration", 0, 1, 0.5f, 0, 0.25f, 0, "c@1 done@2") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_repeating_call_fires_on_its_clock_until_its_limit(string name, Case c)
    {
        // The name just labels the row in the test results.
        _ = name;
        Scale(c.TimeScale);
        var calls = 0;
        // The count is raised before the comparison, so it starts at 1 and a FalseAtCall of 0
        // never matches.
        bool Code(UpdateItem item)
        {
            Journal.Add("c@" + Frame);
            return ++calls != c.FalseAtCall;
        }
        var item = c.Form switch
        {
            "times" => MainThread.RunTimes(Code, c.Rate1, c.Rate2, (int)c.Limit),
            "times~" => MainThread.RunTimesScaled(Code, c.Rate1, c.Rate2, (int)c.Limit),
            "duration" => MainThread.RunDuration(Code, c.Rate1, c.Rate2, c.Limit),
            _ => MainThread.RunDurationScaled(Code, c.Rate1, c.Rate2, c.Limit),
        };
        // Set before the first frame runs, as some rows finish within two frames.
        item!.SetCallback(Note("done"));

        Frames(12, c.Dt);

        Assert.Equal(c.Expected, string.Join(" ", Journal));
    }

    [Fact]
    public void The_item_counts_its_true_answers_and_its_time()
    {
        var item = MainThread.RunTimes(_ => true, 1, 2, 0)!;

        Frames(5);

        Assert.Equal(0.5f, item.rate);
        // Five frames of 0.25 s make 1.25 s. Calls came in frames 2 and 4, and frame 5 has put
        // 0.25 s towards the next one.
        Assert.Equal((2, 1.25f, 0.25f), (item.executeTimes, item.executeDuration, item.rateCounter));
        // "No limit" is stored differently by kind: a times item holds -1 calls, a duration item
        // holds float.MaxValue seconds, and the limit that does not apply is 0 in both.
        Assert.Equal((-1, 0f), (item.MaxTimes, item.MaxDuration));
        Assert.Equal((0, float.MaxValue), (UpdateItem.CreateDuration(_ => true, 1, 0).MaxTimes, UpdateItem.CreateDuration(_ => true, 1, 0).MaxDuration));
        item.Reset();
        Assert.Equal(0f, item.rateCounter);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    [InlineData(false, -1f)]
    public void Nothing_is_scheduled_without_a_function_or_with_a_rate2_of_0_or_less(bool nullCode, float rate2)
    {
        // Each row breaks one condition alone: the null function comes with a valid rate2 of 1,
        // and the bad rate2 values, which would be the divisor, come with a valid function.
        Func<UpdateItem, bool>? code = nullCode ? null : _ => true;

        Assert.Null(MainThread.RunTimes(code, 1, rate2));
        Assert.Null(MainThread.RunTimesScaled(code, 1, rate2));
        Assert.Null(MainThread.RunDuration(code, 1, rate2));
        Assert.Null(MainThread.RunDurationScaled(code, 1, rate2));
    }

    [Fact]
    public void A_cancelled_repeating_call_is_removed_without_its_finish_action()
    {
        var item = MainThread.RunTimes(_ => { Journal.Add("c@" + Frame); return true; }, 0, 1, 5)!;
        item.SetCallback(Note("done"));

        Frames(2);
        // Cancelled after two of five calls. Left alone it would have gone on in frames 3 to 5 and
        // then finished, so the three extra frames are enough to reveal either.
        MainThread.Cancel(item);
        Frames(3);

        Assert.Equal(["c@1", "c@2"], Journal);
        Assert.True(item.stop);
    }
}
