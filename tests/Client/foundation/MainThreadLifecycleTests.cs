/*
 * Follows the scheduler's helper object from creation through scene loads to destruction, and
 * checks what the static MainThread calls do without it. Initialize has to come first: until then,
 * or once the helper is destroyed, IsInitialize is false and scheduling calls return null.
 */
using Engine;

namespace Client.Tests.Foundation;

public class MainThreadLifecycleTests : ClientTest
{
    private readonly List<string> _journal = new();

    [Fact]
    public void Initialize_makes_one_kept_helper_object_and_a_second_call_keeps_it_and_its_items()
    {
        Assert.False(MainThread.IsInitialize());
        Assert.Null(MainThread.mainThread);

        MainThread.Initialize();
        // Found by name, so this string has to match the name Initialize gives the object.
        var helper = SceneObject.Find("MainThreadHelper");
        MainThread.Run(() => _journal.Add("first"), 0.5f);
        MainThread.Initialize();
        MainThread.Run(() => _journal.Add("second"), 0.5f);
        Frames(2);

        Assert.True(MainThread.IsInitialize());
        Assert.NotNull(helper);
        Assert.Same(helper, MainThread.mainThread!.SceneObject);
        Assert.Same(Engine.Scenes.KeptScene, helper.Scene);
        Assert.Single(Engine.Scenes.KeptScene.RootObjects);
        // Both items fall due in the same pass, which runs the newest first. Seeing "first" at all
        // proves that the second Initialize kept the waiting items.
        Assert.Equal(["second", "first"], _journal);
    }

    [Fact]
    public void The_scheduler_survives_a_scene_load()
    {
        Engine.Scenes.RegisterScene("Next", _ => { });
        MainThread.Initialize();
        MainThread.Run(() => _journal.Add("after-load"), 0.5f);

        Engine.Scenes.LoadScene("Next");
        Frames(2);

        Assert.True(MainThread.IsInitialize());
        Assert.Equal(["after-load"], _journal);
    }

    [Fact]
    public void A_destroyed_helper_counts_as_missing_and_Initialize_makes_a_new_one()
    {
        MainThread.Initialize();
        var first = MainThread.mainThread!;
        EngineObject.Destroy(first.SceneObject);
        // Lets a frame pass after Destroy before the helper is checked.
        Frames(1);

        Assert.False(MainThread.IsInitialize());
        MainThread.Initialize();

        Assert.True(MainThread.IsInitialize());
        Assert.NotSame(first, MainThread.mainThread);
    }

    [Fact]
    public void Operations_before_Initialize_log_an_error_and_schedule_nothing()
    {
        Assert.Null(MainThread.Run(() => _journal.Add("run")));
        Assert.Null(MainThread.RunTimes(_ => true));
        // With a scheduler a count of 0 runs inside the call, so the empty journal shows that even
        // this form does nothing here.
        Assert.Null(MainThread.RunNextFrameX(0, () => _journal.Add("frame")));
        MainThread.Cancel((DelayedItem?)null);
        MainThread.CancelAllDelayItemsByTag("t");
        MainThread.Clear();
        Frames(2);

        Assert.Empty(_journal);
        // Six calls leave three errors, so not every operation reports a missing scheduler.
        Assert.Equal(3, Errors.Count());
        Assert.All(Errors, e => Assert.Contains("MainThread.Initialize", e.Text));
    }
}
