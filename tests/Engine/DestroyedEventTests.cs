/*
 * Checks when nodes and components raise their Destroyed event, relative to OnDestroy callbacks
 * and to repeated Destroy calls. Subscribers and the Marker behaviour write to one shared list,
 * and stepping frames carries out the requested destroys, so the order of that list is the result
 * under test.
 */
namespace Engine.Tests;

public class DestroyedEventTests : EngineTest
{
    private sealed class Marker : Behaviour
    {
        public List<string>? Journal;

        protected override void OnDestroy() => Journal?.Add("OnDestroy " + Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_component_and_node_of_a_destroyed_tree_reports_once_after_the_destroy_callbacks_woken_or_not(bool active)
    {
        var journal = new List<string>();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.SetParent(root);
        root.SetActive(active);
        var marker = child.AddComponent<Marker>();
        marker.Journal = journal;
        marker.Destroyed += o => journal.Add("marker " + o.IsDestroyed + " " + root.IsDestroyed);
        child.Destroyed += _ => journal.Add("child");
        root.Destroyed += _ => journal.Add("root");

        EngineObject.Destroy(root);
        // A second request for the same root must not produce a second set of entries.
        EngineObject.Destroy(root);
        Frames(2);

        // In an inactive tree the marker never woke, so its OnDestroy line is absent, yet all
        // three Destroyed events are still expected, root first.
        var expected = (active ? new[] { "OnDestroy Child" } : []).Concat(["root", "marker True True", "child"]);
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_component_destroyed_alone_reports_and_a_late_subscriber_to_a_destroyed_object_hears_nothing()
    {
        var node = new SceneObject("Node");
        var marker = node.AddComponent<Marker>();
        var heard = new List<string>();
        marker.Destroyed += _ => heard.Add("marker");
        node.Destroyed += _ => heard.Add("node");
        // Its exception must end up in the log once and not escape the frame.
        marker.Destroyed += _ => throw new InvalidOperationException("boom");

        EngineObject.Destroy(marker);
        Frames(1);
        marker.Destroyed += _ => heard.Add("late");
        Frames(1);

        Assert.Equal(["marker"], heard);
        Assert.Single(Exceptions);
    }
}
