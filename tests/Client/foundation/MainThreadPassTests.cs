/*
 * Pins down the order inside a single scheduler pass and what happens when a running call
 * schedules, cancels, throws or clears. A pass walks four lists in turn: delayed calls on real
 * time, counter calls on real time, then delayed and counter calls on game time, with the newest
 * item of a list first. Tests use that order to put the acting call ahead of the items it affects.
 * Calls write their name and frame into the Journal, whose exact sequence is the result.
 */
using Engine;

namespace Client.Tests.Foundation;

/// <summary>The order of one pass, and what calls may do to the lists while the pass walks them.</summary>
public class MainThreadPassTests : SchedulerTest
{
    [Fact]
    public void Calls_due_in_one_pass_run_list_by_list_and_newest_first()
    {
        // Scheduled deliberately out of running order, so the expected sequence can come only from
        // the list order and the newest-first walk. The counter calls answer false to finish after
        // one run.
        MainThread.RunScaled(Note("scaled-old"));
        MainThread.RunTimesScaled(_ => { Journal.Add("scaled-counter@" + Frame); return false; });
        MainThread.Run(Note("old"));
        MainThread.RunTimes(_ => { Journal.Add("counter-old@" + Frame); return false; });
        MainThread.RunTimes(_ => { Journal.Add("counter-new@" + Frame); return false; });
        MainThread.Run(Note("new"));
        MainThread.RunScaled(Note("scaled-new"));

        Frames(2);

        Assert.Equal(["new@1", "old@1", "counter-new@1", "counter-old@1", "scaled-new@1", "scaled-old@1", "scaled-counter@1"], Journal);
    }

    [Fact]
    public void Calls_scheduled_by_a_call_join_their_list_behind_the_walk()
    {
        MainThread.Run(() =>
        {
            Journal.Add("first@" + Frame);
            MainThread.Run(Note("same-list"));         // the list being walked: next frame
            MainThread.RunScaled(Note("later-list"));  // a list later in this pass: this frame
            MainThread.RunTimes(_ => { Journal.Add("counter@" + Frame); return false; }); // also later this frame
        });

        Frames(3);

        // The counter entry precedes the scaled one although it was scheduled last, because its
        // list is walked earlier.
        Assert.Equal(["first@1", "counter@1", "later-list@1", "same-list@2"], Journal);
    }

    /// <summary>
    /// Tags are compared by case, so "Group" misses an item tagged "group", and an empty tag
    /// cancels nothing, not even an item whose own tag is empty.
    /// </summary>
    public static TheoryData<string, string> CancelCases => new()
    {
        // The newest item runs first and cancels an older one due in the same pass.
        { "handle", "canceller@1" },
        { "tag", "canceller@1" },
        { "other-tag", "canceller@1 victim@1" },
        { "empty-tag", "canceller@1 victim@1" },
        { "counter-handle", "canceller@1" },
        { "counter-tag", "canceller@1" },
    };

    [Theory]
    [MemberData(nameof(CancelCases))]
    public void A_call_can_cancel_items_still_ahead_in_the_pass(string how, string expected)
    {
        // Just one of these two is set in a given row; the other stays null and is not used by
        // that row.
        DelayedItem? victim = null;
        UpdateItem? counterVictim = null;
        if (how.StartsWith("counter", StringComparison.Ordinal))
        {
            // Rate 0 and a limit of one call: left alone it would write "victim@1" and then
            // "victim-done@1". The expected text holds neither, so cancelling also suppresses the
            // finish action.
            counterVictim = MainThread.RunTimes(_ => { Journal.Add("victim@" + Frame); return true; }, 0, 1, 1)!;
            counterVictim.SetTag("group");
            counterVictim.SetCallback(Note("victim-done"));
        }
        else
        {
            // Scheduled before the canceller and therefore older, which puts it still ahead in the
            // walk when the canceller runs.
            victim = MainThread.Run(Note("victim"))!;
            victim.SetTag(how == "empty-tag" ? "" : "group");
        }
        // A delayed item runs before every counter item, so it can reach both kinds.
        MainThread.Run(() =>
        {
            Journal.Add("canceller@" + Frame);
            switch (how)
            {
                case "handle": MainThread.Cancel(victim); break;
                case "tag": MainThread.CancelAllDelayItemsByTag("group"); break;
                case "other-tag": MainThread.CancelAllDelayItemsByTag("Group"); break;
                case "empty-tag": MainThread.CancelAllDelayItemsByTag(""); break;
                case "counter-handle": MainThread.Cancel(counterVictim); break;
                case "counter-tag": MainThread.CancelAllCounterItemByTag("group"); break;
            }
        });

        Frames(3);

        Assert.Equal(expected, string.Join(" ", Journal));
    }

    [Fact]
    public void Cancel_by_tag_reaches_both_clocks_and_only_its_kind()
    {
        // With a delay or rate of 1 s and frames of 0.25 s, whatever survives runs in frame 4.
        var real = MainThread.Run(Note("real"), 1)!;
        var scaled = MainThread.RunScaled(Note("scaled"), 1)!;
        var untagged = MainThread.Run(Note("untagged"), 1)!;
        var counter = MainThread.RunTimes(_ => { Journal.Add("counter@" + Frame); return false; }, 1)!;
        var scaledCounter = MainThread.RunTimesScaled(_ => { Journal.Add("scaled-counter@" + Frame); return false; }, 1)!;
        foreach (var item in new[] { real, scaled }) item.SetTag("t");
        foreach (var item in new[] { counter, scaledCounter }) item.SetTag("t");

        MainThread.CancelAllDelayItemsByTag("t");
        // A null tag matches nothing, so the item that was never given a tag still runs.
        MainThread.CancelAllDelayItemsByTag(null);
        Frames(4);

        Assert.Equal(["untagged@4", "counter@4", "scaled-counter@4"], Journal);

        // The second half turns the question round: cancelling counter items must leave a delayed
        // item with the same tag. Frames go on from 4, so a further second ends at frame 8.
        Journal.Clear();
        var again = MainThread.RunTimes(_ => { Journal.Add("again@" + Frame); return true; }, 1)!;
        again.SetTag("t");
        MainThread.Run(Note("delayed"), 1)!.SetTag("t");
        MainThread.CancelAllCounterItemByTag("t");
        Frames(4);

        Assert.Equal(["delayed@8"], Journal);
    }

    public static TheoryData<string, string> ThrowCases => new()
    {
        // Each throwing item fails once, reaches the engine log, and is gone; the rest of the pass goes on.
        { "delayed", "after@1 after@2 after@3" },
        { "repeating", "after@1 after@2 after@3" },
        { "finish", "after@1 after@2 after@3" },
    };

    [Theory]
    [MemberData(nameof(ThrowCases))]
    public void A_call_that_throws_is_logged_once_and_removed(string which, string expected)
    {
        var calls = 0;
        // Scheduled first, so it is the oldest item and comes after the throwing one in the pass.
        // Its entry in frame 1 therefore shows that the exception did not end the pass, and its
        // three runs show that later passes are unharmed.
        MainThread.RunTimes(_ => { Journal.Add("after@" + Frame); return true; }, 0, 1, 3);
        switch (which)
        {
            case "delayed":
                MainThread.Run(() => { calls++; throw new InvalidOperationException("boom"); });
                break;
            case "repeating":
                // The finish action would write "finish", which the expected text lacks: an item
                // removed for throwing does not finish.
                MainThread.RunTimes(_ => { calls++; throw new InvalidOperationException("boom"); })!.SetCallback(Note("finish"));
                break;
            default:
                // Answering false finishes the item at once, so here the exception comes from the
                // finish action rather than from the repeating function.
                MainThread.RunTimes(_ => false)!.SetCallback(() => { calls++; throw new InvalidOperationException("boom"); });
                break;
        }

        Frames(3);

        Assert.Equal(expected, string.Join(" ", Journal));
        Assert.Equal(1, calls);
        var logged = Assert.Single(Exceptions);
        Assert.Contains("boom", logged.Text);
    }

    [Fact]
    public void Clear_inside_a_call_stops_the_walk_and_drops_everything_but_routines()
    {
        MainThread.RunNextFrameX(2, Note("routine"));
        MainThread.RunScaled(Note("scaled"));
        MainThread.RunTimes(_ => { Journal.Add("counter@" + Frame); return true; })!.SetCallback(Note("counter-done"));
        MainThread.Run(Note("older"));
        // The newest delayed item, so it runs before everything else in the pass. Clear drops the
        // older delayed call, the counter with its finish action and the scaled call, none of
        // which has run yet.
        MainThread.Run(() =>
        {
            Journal.Add("clearer@" + Frame);
            MainThread.Clear();
            // The lists can be used again straight after Clear, but the new item joins the list
            // being walked and so waits for frame 2.
            MainThread.Run(Note("after-clear"));
        });

        Frames(3);

        Assert.Equal(["clearer@1", "after-clear@2", "routine@2"], Journal);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void Clear_from_a_repeating_call_is_safe_and_skips_its_finish_action()
    {
        MainThread.RunTimes(_ => { Journal.Add("other@" + Frame); return true; });
        // Runs before "other" because it is newer. Its answer false would normally call the finish
        // action, but Clear has already removed the item, so "done" must not appear.
        MainThread.RunTimes(_ => { Journal.Add("clearer@" + Frame); MainThread.Clear(); return false; })!.SetCallback(Note("done"));
        MainThread.RunScaled(Note("scaled"));

        Frames(2);

        Assert.Equal(["clearer@1"], Journal);
        Assert.Empty(Exceptions);
    }
}
