/*
 * Exercises UIEvent with zero, one and two arguments and with both kinds of listener: delegates
 * added at run time, and persistent calls that name a target and a method. The run-time tests
 * record calls in a local list and compare the order. The persistent test fills the events of an
 * EventHost, sends it through a template's JSON and invokes the copy, whose methods write to its
 * own Heard list. Faults inside listeners are read from the exceptions that EngineTest collects.
 */
using Engine.Events;

namespace Engine.Tests.Events;

/// <summary>A component with events of each arity and methods an authored listener can call.</summary>
public class EventHost : Behaviour
{
    public UIEvent Pinged = new();
    public UIEvent<int> Counted = new();
    public UIEvent<string, bool> Named = new();
    /// <summary>
    /// Kept per instance, which is how the template test tells a call on the copy from a call on
    /// the original.
    /// </summary>
    public List<string> Heard = new();

    public void Ping() => Heard.Add("ping");
    public void Count(int n) => Heard.Add("count " + n);
    public void Tell(string s, bool b) => Heard.Add("name " + s + " " + b);
    /// <summary>
    /// Hooked to the int event Counted with a fixed string argument, so its parameter need not
    /// match the event's.
    /// </summary>
    public void Label(string s) => Heard.Add("label " + s);
}

public class UIEventTests : EngineTest
{
    [Fact]
    public void Run_time_listeners_of_every_arity_are_added_removed_and_called_in_order()
    {
        var heard = new List<string>();
        var zero = new UIEvent();
        EventAction a0 = () => heard.Add("a");
        EventAction b0 = () => heard.Add("b");
        var one = new UIEvent<int>();
        EventAction<int> a1 = n => heard.Add("a" + n);
        EventAction<int> b1 = n => heard.Add("b" + n);
        var two = new UIEvent<int, string>();
        EventAction<int, string> a2 = (n, s) => heard.Add("a" + n + s);
        EventAction<int, string> b2 = (n, s) => heard.Add("b" + n + s);

        // (invoke all three, expected lines, then change the listeners)
        var steps = new (Action Change, string[] Expected)[]
        {
            (() => { zero.AddListener(a0); zero.AddListener(b0); one.AddListener(a1); one.AddListener(b1); two.AddListener(a2); two.AddListener(b2); },
                ["a", "b", "a1", "b1", "a2x", "b2x"]),
            (() => { zero.RemoveListener(a0); one.RemoveListener(b1); two.RemoveListener(null); }, ["b", "a1", "a2x", "b2x"]),
            (() => { zero.AddListener(b0); one.RemoveListener(b1); }, ["b", "b", "a1", "a2x", "b2x"]),
            (() => { zero.RemoveAllListeners(); one.RemoveAllListeners(); two.RemoveAllListeners(); }, []),
        };
        // The change runs before the invokes, and listeners carry over from step to step. In the
        // second step removing null leaves both listeners of the two-argument event in place. In
        // the third, b0 is added again and is therefore heard twice, while removing the already
        // absent b1 does nothing.
        foreach (var (change, expected) in steps)
        {
            change();
            heard.Clear();
            zero.Invoke();
            one.Invoke(1);
            two.Invoke(2, "x");
            Assert.Equal(expected, heard);
        }
        Assert.Equal((0, 0, 0), (zero.ListenerCount, one.ListenerCount, two.ListenerCount));
    }

    [Fact]
    public void A_listener_added_during_an_invoke_waits_for_the_next_and_a_failing_one_does_not_stop_the_rest()
    {
        var heard = new List<string>();
        var e = new UIEvent<int>();
        // The nested add happens on each invoke, so the second invoke hears only the late listener
        // added by the first and leaves another one waiting.
        e.AddListener(n => { heard.Add("first " + n); e.AddListener(m => heard.Add("late " + m)); });
        e.AddListener(_ => throw new InvalidOperationException("listener failed"));
        e.AddListener(n => heard.Add("last " + n));
        e.Invoke(1);
        Assert.Equal(["first 1", "last 1"], heard);
        Assert.Single(Exceptions);
        heard.Clear();
        e.Invoke(2);
        Assert.Equal(["first 2", "last 2", "late 2"], heard);
    }

    [Fact]
    public void Authored_listeners_travel_with_the_template_and_stay_apart_from_run_time_ones()
    {
        var root = new SceneObject("Root");
        var host = root.AddComponent<EventHost>();
        host.Pinged.PersistentCalls.Add(new PersistentCall { Target = host, Method = nameof(EventHost.Ping) });
        // Without a fixed argument the event's own value is passed on: Invoke(3) gives "count 3"
        // here, while the next call ignores the 3 and passes 7.
        host.Counted.PersistentCalls.Add(new PersistentCall { Target = host, Method = nameof(EventHost.Count) });
        host.Counted.PersistentCalls.Add(new PersistentCall { Target = host, Method = nameof(EventHost.Count), Argument = PersistentArgument.Int, IntArgument = 7 });
        host.Counted.PersistentCalls.Add(new PersistentCall { Target = host, Method = nameof(EventHost.Label), Argument = PersistentArgument.String, StringArgument = "fixed" });
        // EventHost has no such method. The call still counts as one of the four persistent calls,
        // but invoking it must neither stop the others nor log an exception.
        host.Counted.PersistentCalls.Add(new PersistentCall { Target = host, Method = "NoSuchMethod" });
        host.Named.PersistentCalls.Add(new PersistentCall { Target = host, Method = nameof(EventHost.Tell) });
        host.Counted.AddListener(n => host.Heard.Add("run-time " + n));

        var json = Template.FromObject(root).ToJson();
        Assert.Contains("\"PersistentCalls\"", json);
        var copy = Template.Parse(json).Instantiate().GetComponent<EventHost>()!;
        copy.Pinged.Invoke();
        copy.Counted.Invoke(3);
        copy.Named.Invoke("n", true);
        // The copy's listeners call the copy, not the original; the run-time listener stayed behind.
        Assert.Equal(["ping", "count 3", "count 7", "label fixed", "name n True"], copy.Heard);
        Assert.Empty(host.Heard);
        Assert.Equal((4, 0), (copy.Counted.GetPersistentEventCount(), copy.Counted.ListenerCount));

        // Takes off the run-time listener alone: no "run-time 4" is expected below, while the
        // persistent calls still run.
        host.Counted.RemoveAllListeners();
        // Index 1 is the call with the fixed 7, so switching it off removes "count 7" and keeps
        // its neighbours.
        host.Counted.SetPersistentListenerState(1, false);
        host.Counted.Invoke(4);
        Assert.Equal(["count 4", "label fixed"], host.Heard);
        Assert.Same(host, host.Counted.GetPersistentTarget(0));
        Assert.Empty(Exceptions);
    }
}
