namespace Client.Tests.Foundation;

public class MainThreadDelayedTests : SchedulerTest
{
    // Frames of 0.25 s, so every sum of steps is exact.
    [Theory]
    [InlineData(false, 1f, 0f, 1)]     // delay 0 runs at the next pass, not inside Run
    [InlineData(false, 1f, 0.5f, 2)]   // remain reaching exactly 0 is due
    [InlineData(false, 1f, 0.6f, 3)]
    [InlineData(true, 1f, 0.5f, 2)]
    [InlineData(true, 0.5f, 0.5f, 4)]  // game time runs at half speed
    [InlineData(true, 0f, 0.5f, -1)]   // game time stands still
    [InlineData(false, 0f, 0.5f, 2)]   // real time does not
    [InlineData(true, 0f, 0f, 1)]      // a step of 0 still reaches a delay of 0
    public void A_delayed_call_runs_once_at_the_first_pass_that_uses_up_its_delay(bool scaled, float timeScale, float delay, int expectedFrame)
    {
        Scale(timeScale);
        var item = scaled ? MainThread.RunScaled(Note("call"), delay) : MainThread.Run(Note("call"), delay);

        Assert.NotNull(item);
        Assert.Empty(Journal);
        Frames(12);

        Assert.Equal(expectedFrame < 0 ? [] : new[] { "call@" + expectedFrame }, Journal);
    }

    // Operations on the handle, applied just before the given frame; delay 1 s in frames of 0.25 s (due at frame 4).
    [Theory]
    [InlineData("", 4)]
    [InlineData("pause@2 continue@4", 6)]             // remain stands still while paused
    [InlineData("pause@1 reset@2", -1)]               // Reset keeps the pause
    [InlineData("pause@2 restart@3", 6)]              // Restart clears the pause and starts the full delay again
    [InlineData("reset@3", 6)]
    [InlineData("append:-0.5@1", 2)]                  // a negative amount brings the call forward
    [InlineData("append:0.5@1", 6)]
    [InlineData("settime:0.75@3", 5)]
    [InlineData("cancel@2", -1)]
    [InlineData("cancel@5", 4)]                       // cancelling after it ran has no effect
    [InlineData("restart@5 continue@6", 4)]           // nothing brings back an item that has run
    public void Handle_operations_change_when_the_call_runs(string operations, int expectedFrame)
    {
        var item = MainThread.Run(Note("call"), 1f)!;
        var plan = operations.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(op => op.Split('@'))
            .Select(parts => (op: parts[0], frame: int.Parse(parts[1])))
            .ToList();

        for (var frame = 1; frame <= 12; frame++)
        {
            foreach (var (op, _) in plan.Where(p => p.frame == frame)) Apply(item, op);
            Frames(1);
        }

        Assert.Equal(expectedFrame < 0 ? [] : new[] { "call@" + expectedFrame }, Journal);
    }

    private static void Apply(DelayedItem item, string op)
    {
        var name = op.Split(':')[0];
        var amount = op.Contains(':') ? float.Parse(op.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture) : 0f;
        switch (name)
        {
            case "pause": item.Pause(); break;
            case "continue": item.Continue(); break;
            case "reset": item.Reset(); break;
            case "restart": item.Restart(); break;
            case "append": item.AppendTime(amount); break;
            case "settime": item.SetTime(amount); break;
            case "cancel": MainThread.Cancel(item); break;
            default: throw new ArgumentException(op);
        }
    }

    [Fact]
    public void Time_changes_only_through_SetTime()
    {
        var item = MainThread.Run(() => { }, 1f)!;

        item.AppendTime(0.5f);
        Assert.Equal((1f, 1.5f), (item.Time, item.remain));
        item.SetTime(2f);
        Assert.Equal((2f, 2f), (item.Time, item.remain));
        item.SetTag("t");
        Assert.Equal("t", item.tag);
    }
}
