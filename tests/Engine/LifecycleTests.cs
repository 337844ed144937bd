/*
 * Pins the order in which behaviours get their callbacks, how fixed steps are dealt out, and when
 * a requested destroy takes effect. Recorder components write to the Journal that EngineTest sets
 * as their sink, the tests drive time through Engine.Step, and the journal is then compared or
 * counted. Waking happens inside AddComponent or SetActive, Start and the updates inside a step,
 * and destroys at the end of that step. AddsOnDisable and Mover run a test's delegate during the
 * teardown, to change the tree while it is being destroyed.
 */
using Engine;

namespace Engine.Tests;

public class LifecycleTests : EngineTest
{

    // Recorders note themselves by their object's name, which every test here makes equal to the tag.
    private static Recorder Add(SceneObject obj, string tag)
    {
        // Enforces that rule, because Recorder falls back to the object's name while its Tag is
        // empty.
        Assert.Equal(tag, obj.Name);
        return obj.AddComponent<Recorder>();
    }

    /// <summary>
    /// Pairs a scenario name with the journal it must produce. A "|" is written just before each
    /// step, so entries ahead of the first one come from the setup, and entries after one come from
    /// that frame or from the calls that follow it. The names must equal the case labels in
    /// Callbacks_come_in_order: a name without a case would run nothing and leave the journal
    /// empty.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        {
            "add to active object, then two frames",
            ["a.Awake", "a.OnEnable", "|", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "|", "a.FixedUpdate", "a.Update", "a.LateUpdate"]
        },
        {
            "add to inactive object, frame, activate, frame",
            ["|", "a.Awake", "a.OnEnable", "|", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"]
        },
        {
            "disable before first frame, frame, enable, frame",
            ["a.Awake", "a.OnEnable", "a.OnDisable", "|", "a.OnEnable", "|", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"]
        },
        {
            "destroy during a frame",
            ["a.Awake", "a.OnEnable", "|", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy", "|"]
        },
        {
            "deactivate parent then reactivate, start runs once",
            ["a.Awake", "a.OnEnable", "|", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "|", "a.OnEnable", "|", "a.FixedUpdate", "a.Update", "a.LateUpdate"]
        },
        {
            "application events reach woken behaviours only",
            ["a.Awake", "a.OnEnable", "a.Pause(True)", "a.Focus(False)", "a.Quit"]
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_come_in_order(string scenario, string[] expected)
    {
        // A fixed step per frame: 0.02 s frames with the default 0.02 s fixed step.
        const float dt = 0.02f;
        void Frame() { Journal.Add("|"); Engine.Step(dt); }

        switch (scenario)
        {
            case "add to active object, then two frames":
                Add(new SceneObject("a"), "a");
                Frame(); Frame();
                break;
            case "add to inactive object, frame, activate, frame":
            {
                var obj = new SceneObject("a");
                // Made inactive before the add, so the first frame stays empty and the wake comes
                // from SetActive(true).
                obj.SetActive(false);
                Add(obj, "a");
                Frame();
                obj.SetActive(true);
                Frame();
                break;
            }
            case "disable before first frame, frame, enable, frame":
            {
                var r = Add(new SceneObject("a"), "a");
                // The behaviour has already woken, so this gives OnDisable at once. Start stays
                // owed until a frame finds the behaviour enabled.
                r.Enabled = false;
                Frame();
                r.Enabled = true;
                Frame();
                break;
            }
            case "destroy during a frame":
            {
                var r = Add(new SceneObject("a"), "a");
                // Requested in the middle of Update, yet LateUpdate still runs before OnDisable
                // and OnDestroy. The second frame must then be empty.
                r.OnUpdateDo = self => EngineObject.Destroy(self.SceneObject);
                Frame(); Frame();
                break;
            }
            case "deactivate parent then reactivate, start runs once":
            {
                var parent = new SceneObject("p");
                var child = new SceneObject("a");
                child.SetParent(parent);
                Add(child, "a");
                Frame();
                // Reaches the child through its parent. Reactivation repeats OnEnable but neither
                // Awake nor Start, which have both had their one run.
                parent.SetActive(false);
                Frame();
                parent.SetActive(true);
                Frame();
                break;
            }
            case "application events reach woken behaviours only":
            {
                Add(new SceneObject("a"), "a");
                // Never wakes, so no line starting with "b" may appear.
                var sleeper = new SceneObject("b");
                sleeper.SetActive(false);
                Add(sleeper, "b");
                Engine.SetPaused(true);
                Engine.SetFocused(false);
                // No frame is stepped in this scenario, so the pause, focus and quit callbacks
                // must arrive during these calls themselves.
                Engine.RequestQuit();
                break;
            }
        }

        Assert.Equal(expected, Journal);
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// Frame time times TimeScale is added to a remainder, which is spent in steps of 0.02 s.
    /// Frames of 0.01 s give 0, 1, 0, since the second one fills the first step. A frame of 0.05 s
    /// gives 2 steps and keeps 0.01 s, which the next 0.01 s completes. At half scale each 0.02 s
    /// frame adds 0.01 s, so only the second one steps. A 5 s frame gives 12 steps and not 250, so
    /// the steps of one long frame are capped.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f }, 1f, new[] { 0, 1, 0 })]
    [InlineData(new[] { 0.05f, 0.01f }, 1f, new[] { 2, 1 })]
    [InlineData(new[] { 0.02f, 0.02f }, 0f, new[] { 0, 0 })]
    [InlineData(new[] { 0.02f, 0.02f }, 0.5f, new[] { 0, 1 })]
    [InlineData(new[] { 5f }, 1f, new[] { 12 })]
    public void Fixed_steps_come_from_an_accumulator(float[] frames, float timeScale, int[] expectedPerFrame)
    {
        var r = Add(new SceneObject("a"), "a");
        Engine.Clock.TimeScale = timeScale;
        var counts = new List<int>();
        foreach (var dt in frames)
        {
            // Cleared per frame, so that each count stands for one step and not for a running
            // total.
            Journal.Clear();
            Engine.Step(dt);
            counts.Add(Journal.Count(j => j == "a.FixedUpdate"));
        }
        Assert.Equal(expectedPerFrame, counts);
    }

    [Fact]
    public void Destroyed_objects_test_absent_only_after_the_frame_ends()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);
        var r = Add(child, "child");
        var other = Add(new SceneObject("keep"), "keep");

        // Only files the request: until the step ends, the whole tree is alive and can still be
        // found by name.
        EngineObject.Destroy(root);
        Assert.True(EngineObject.IsAlive(root));
        Assert.Same(child, SceneObject.Find("child"));

        Engine.Step(0.01f);

        Assert.False(EngineObject.IsAlive(root));
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(r));
        Assert.True(root.IsDestroyed && child.IsDestroyed && r.IsDestroyed);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("child"));
        Assert.Null(SceneObject.Find("root"));
        // The search by type passes over the destroyed recorder and returns the one that is left.
        Assert.Same(other, Component.FindFirstActive<Recorder>());
        Assert.Null(child.GetComponent<Recorder>());
        Assert.DoesNotContain(root, Engine.Scenes.ActiveScene.RootObjects);
        // A reference to a destroyed object can still be read, as above, but the object takes no
        // new components.
        Assert.Throws<InvalidOperationException>(() => child.AddComponent<Recorder>());
        // Null counts as not alive, so a reference can be tested without a null check first.
        Assert.False(EngineObject.IsAlive(null));
        EngineObject.Destroy(root); // a second destroy is harmless
        Engine.Step(0.01f);
        Assert.Equal(1, Journal.Count(j => j == "child.OnDestroy"));
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_alive()
    {
        var obj = new SceneObject("a");
        var r = Add(obj, "a");
        EngineObject.Destroy(r);
        // Half a fixed step, which is why the expected journal has no FixedUpdate line.
        Engine.Step(0.01f);
        Assert.True(EngineObject.IsAlive(obj));
        Assert.False(EngineObject.IsAlive(r));
        Assert.Null(obj.GetComponent<Recorder>());
        // The frame in which the destroy was asked for still runs the component; the destroy lands at its end.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Journal);
        // A transform cannot be destroyed apart from its object, and the refusal comes from the
        // call itself, not at the end of the frame.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(obj.Transform));
    }

    [Fact]
    public void A_behaviour_that_never_woke_gets_no_destroy_callback()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        Add(obj, "a");
        EngineObject.Destroy(obj);
        Engine.Step(0.01f);
        // An empty journal shows that OnDisable is withheld along with OnDestroy when Awake never
        // ran.
        Assert.Empty(Journal);
    }

    [Fact]
    public void Components_added_during_a_frame_start_on_the_next_frame()
    {
        var host = Add(new SceneObject("host"), "host");
        Recorder? late = null;
        host.OnUpdateDo = self =>
        {
            // Runs in each Update of the host, so the null check keeps it to one added object.
            if (late is null) late = Add(new SceneObject("late"), "late");
        };
        // Far below a fixed step, which keeps FixedUpdate out of both lists. The new recorder
        // wakes inside the add, but its Start waits although the host is still in its own Update.
        Engine.Step(0.001f);
        Assert.Equal(["late.Awake", "late.OnEnable"], Journal.Where(j => j.StartsWith("late")));
        Engine.Step(0.001f);
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate"], Journal.Where(j => j.StartsWith("late")));
    }

    private sealed class AddsOnDisable : Behaviour
    {
        public Action<AddsOnDisable>? Then;
        protected override void OnDisable() => Then?.Invoke(this);
    }

    [Fact]
    public void A_component_added_by_a_disable_callback_during_a_destroy_goes_with_the_object()
    {
        var obj = new SceneObject("a");
        var other = Add(new SceneObject("b"), "b");
        // Adds a component while the object is being torn down. The second AddsOnDisable and the
        // destroy of "b" are there to show that this does not cut short the rest of the work.
        obj.AddComponent<AddsOnDisable>().Then = self => self.SceneObject.AddComponent<Recorder>().Tag = "added";
        var after = obj.AddComponent<AddsOnDisable>();
        after.Then = _ => Journal.Add("after.OnDisable");
        EngineObject.Destroy(obj);
        EngineObject.Destroy(other);
        Engine.Step(0.01f);
        Assert.False(EngineObject.IsAlive(obj));
        // Goes through whatever components the object still lists, so the one added midway would
        // be caught if it were left alive.
        Assert.All(obj.Components, c => Assert.False(EngineObject.IsAlive(c)));
        Assert.Contains("after.OnDisable", Journal);
        // The rest of the frame's destroys still land.
        Assert.Contains("b.OnDestroy", Journal);
        Assert.False(EngineObject.IsAlive(other));
    }

    [Theory]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_child_moved_out_of_a_tree_by_its_destroy_callbacks_lives_on_and_gets_no_destroy_callback(string moveIn)
    {
        // A list returning its pooled cells to a pool outside itself as it goes.
        var pool = new SceneObject("pool");
        var list = new SceneObject("list");
        var cell = new SceneObject("cell");
        cell.SetParent(list);
        var mover = list.AddComponent<Mover>();
        mover.MoveIn = moveIn;
        // Takes the cell out of the dying tree from within the list's own callback, so the engine
        // must not go by a set of children gathered before the callbacks ran.
        mover.Move = () => cell.SetParent(pool);
        var recorder = Add(cell, "cell");
        Engine.Step(0.01f);
        Journal.Clear();
        EngineObject.Destroy(list);
        Engine.Step(0.01f);
        Assert.False(EngineObject.IsAlive(list));
        Assert.True(EngineObject.IsAlive(cell));
        Assert.Same(pool, cell.Parent);
        // Being alive is not enough: the cell's behaviour must also remain enabled under its new
        // parent.
        Assert.True(recorder.IsActiveAndEnabled);
        Assert.DoesNotContain("cell.OnDestroy", Journal);
        Engine.Step(0.01f);
        Assert.Contains("cell.Update", Journal);
        // The cell now belongs to the pool and goes with it, receiving the one OnDestroy it was
        // spared when the list was destroyed.
        EngineObject.Destroy(pool);
        Engine.Step(0.01f);
        Assert.Single(Journal, "cell.OnDestroy");
    }

    /// <summary>
    /// Runs Move in the teardown callback that MoveIn names. The empty default matches neither, so
    /// nothing moves until a test sets both fields.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public string MoveIn = "";
        public Action? Move;
        protected override void OnDisable() { if (MoveIn == "OnDisable") Move?.Invoke(); }
        protected override void OnDestroy() { if (MoveIn == "OnDestroy") Move?.Invoke(); }
    }
}
