/*
 * Checks that an exception thrown by a lifecycle callback, posted work, a frame callback or a
 * message handler is logged while the frame goes on, and checks the engine's main-thread rules.
 * Thrower fails in the one callback its Where names, and Counter on a second object shows that the
 * frame was completed. Where has to be set before the callback in question can run, so tests add
 * Thrower to an inactive object and activate it afterwards.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class ExceptionIsolationTests : EngineTest
{
    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// The empty default matches no callback name, so a new Thrower fails nowhere until a test
        /// sets this.
        /// </summary>
        public string Where = "";
        public int Updates;
        private void Maybe(string callback)
        {
            if (Where == callback) throw new InvalidOperationException("fault in " + callback);
        }
        protected override void Awake() => Maybe("Awake");
        protected override void OnEnable() => Maybe("OnEnable");
        protected override void Start() => Maybe("Start");
        protected override void FixedUpdate() => Maybe("FixedUpdate");
        /// <summary>
        /// Counted before the possible throw, so a failing Update is still counted.
        /// </summary>
        protected override void Update() { Updates++; Maybe("Update"); }
        protected override void LateUpdate() => Maybe("LateUpdate");
        protected override void OnDisable() => Maybe("OnDisable");
        protected override void OnDestroy() => Maybe("OnDestroy");
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int Lates;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => Lates++;
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_failing_callback_is_logged_with_its_stack_and_the_frame_goes_on(string where)
    {
        var bad = new SceneObject("bad");
        // Set the failure point before the object wakes, by building it inactive.
        bad.SetActive(false);
        bad.AddComponent<Thrower>().Where = where;
        bad.SetActive(true);
        var good = new SceneObject("good").AddComponent<Counter>();

        // The step equals the default fixed step of 0.02 s, so FixedUpdate gets its turn to fail
        // as well.
        Frames(3, 0.02f);
        EngineObject.Destroy(bad);
        Frames(1, 0.02f);

        // Three frames plus the one that carries out the destroy make four.
        Assert.Equal(4, good.Updates);
        Assert.Equal(4, good.Lates);
        Assert.False(EngineObject.IsAlive(bad));
        var exceptions = Exceptions.ToList();
        // The number is left open, since a callback that runs each frame can fail in several of
        // them.
        Assert.NotEmpty(exceptions);
        Assert.All(exceptions, e => Assert.Contains("fault in " + where, e.Text));
        Assert.All(exceptions, e => Assert.Contains("Thrower." + where, e.Stack));
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    public void A_failing_wake_is_logged_and_the_behaviour_still_runs(string where)
    {
        var obj = new SceneObject("bad");
        obj.SetActive(false);
        var thrower = obj.AddComponent<Thrower>();
        thrower.Where = where;
        obj.SetActive(true);
        Frames(2);
        // One entry after two frames: the failed wake is not tried again, and both updates still
        // ran.
        Assert.Single(Exceptions);
        Assert.Equal(2, thrower.Updates);
    }

    [Fact]
    public void Posted_work_frame_callbacks_and_message_handlers_are_isolated_too()
    {
        var ran = new List<string>();
        Engine.Post(() => throw new InvalidOperationException("posted"));
        Engine.Post(() => ran.Add("posted after"));
        using var a = Engine.AddFrameCallback(FramePhase.CanvasRebuild, () => throw new InvalidOperationException("hook"));
        using var b = Engine.AddFrameCallback(FramePhase.CanvasRebuild, () => ran.Add("hook after"));
        var obj = new SceneObject("target");
        obj.AddComponent<MessageTarget>();
        Frames(1);
        // True is expected although the handler throws, because the fault goes to the log and not
        // to the sender.
        Assert.True(obj.SendMessage("Fail", "x"));

        Assert.Equal(["posted after", "hook after"], ran);
        // Takes the second piece of each text split at ": ", so something must stand in front of
        // the thrown message. The message comes last because it is sent after the frame.
        Assert.Equal(["posted", "hook", "message x"], Exceptions.Select(e => e.Text.Split(": ")[1]));
    }

    private sealed class MessageTarget : Behaviour
    {
        /// <summary>
        /// Awake runs inside AddComponent on an active object, so the handler is registered before
        /// the message is sent.
        /// </summary>
        protected override void Awake() => HandleMessage("Fail", arg => throw new InvalidOperationException("message " + arg));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        var ranOn = -1;
        var thread = new Thread(() => Engine.Post(() => ranOn = Environment.CurrentManagedThreadId));
        thread.Start();
        thread.Join();
        // Join has returned, so the work is already posted, yet it must wait for a frame to run.
        Assert.Equal(-1, ranOn);
        Frames(1);
        Assert.Equal(Engine.MainThreadId, ranOn);
    }

    [Fact]
    public void Creating_objects_off_the_main_thread_is_refused()
    {
        Exception? caught = null;
        var thread = new Thread(() =>
        {
            // Caught on the thread itself, because an unhandled exception there would end the test
            // process.
            try { _ = new SceneObject("off thread"); }
            catch (Exception e) { caught = e; }
        });
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(caught);
    }
}
