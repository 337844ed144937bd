/*
 * Checks how 2D contacts are reported to the handlers on the touching objects. Each test places
 * unit boxes with the Body helper, steps the engine and reads the lines their ContactRecorder
 * wrote. Contacts are worked out in fixed steps, so moving a transform has no effect until the
 * next one runs. Frames of 0.02 s are used because each then holds one fixed step.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class ContactRecorder : Behaviour, IContactHandler2D
{
    public List<string> Events = new();

    /// <summary>
    /// SceneObject is the other party, while OtherCollider is the collider on this recorder's own
    /// side. The step number shows in which fixed step the event came.
    /// </summary>
    public void OnCollisionEnter2D(Collision2D collision) => Events.Add("enter " + collision.SceneObject.Name + " own " + collision.OtherCollider.Name + " frame " + Engine.Clock.FixedStepCount);

    public void OnCollisionExit2D(Collision2D collision) => Events.Add("exit " + collision.SceneObject.Name);

    public void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger enter " + other.Name);

    public void OnTriggerExit2D(Collider2D other) => Events.Add("trigger exit " + other.Name);
}

public class ContactTests : EngineTest
{
    /// <summary>
    /// The recorder sits on the same object as the box, where contact events are delivered.
    /// </summary>
    private (BoxCollider2D Box, ContactRecorder Recorder) Body(string name, Vector2 position, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.IsTrigger = trigger;
        return (box, obj.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void Touching_colliders_get_one_enter_and_one_exit_each_in_the_fixed_step()
    {
        var (a, ra) = Body("A", Vector2.Zero);
        var (b, rb) = Body("B", new Vector2(3f, 0f));
        Engine.Step(0.02f);
        Assert.Empty(ra.Events);

        // Moved so that the outlines just touch (edges at x 0.5): touching counts.
        b.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Engine.Step(0.01f);
        // A frame of 0.01 s is half a fixed step, so nothing is noticed yet; the second half
        // completes step 2, which the event text names.
        Assert.Empty(ra.Events);
        Engine.Step(0.01f);
        Assert.Equal(["enter B own A frame 2"], ra.Events);
        Assert.Equal(["enter A own B frame 2"], rb.Events);
        Frames(5, 0.02f);
        // A contact that lasts adds no further events after its enter.
        Assert.Single(ra.Events);

        b.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        Engine.Step(0.02f);
        Assert.Equal("exit B", ra.Events[^1]);
        Assert.Equal("exit A", rb.Events[^1]);
        Assert.Equal(2, ra.Events.Count);
        Assert.Equal(0, Engine.Physics2D.ContactCount);
    }

    /// <summary>
    /// One trigger in the pair is enough: both sides get trigger events and neither gets a
    /// collision event.
    /// </summary>
    [Fact]
    public void A_trigger_on_either_side_raises_trigger_events_instead()
    {
        var (_, ra) = Body("A", Vector2.Zero);
        var (sensor, rs) = Body("Sensor", new Vector2(0.5f, 0f), trigger: true);
        Engine.Step(0.02f);
        Assert.Equal(["trigger enter Sensor"], ra.Events);
        Assert.Equal(["trigger enter A"], rs.Events);

        // Disabling a collider ends its contacts like moving away does, and the other side is told
        // in the next fixed step.
        sensor.Enabled = false;
        Engine.Step(0.02f);
        Assert.Equal("trigger exit Sensor", ra.Events[^1]);
    }

    [Fact]
    public void A_destroyed_collider_ends_its_contacts_for_the_survivor()
    {
        var (_, ra) = Body("A", Vector2.Zero);
        var (b, _) = Body("B", new Vector2(0.5f, 0f));
        Engine.Step(0.02f);
        EngineObject.Destroy(b.SceneObject);
        Frames(2, 0.02f);
        // The exit still carries the name B, so the survivor can tell which object has gone.
        Assert.Equal(["enter B own A frame 1", "exit B"], ra.Events);
    }

    [Fact]
    public void Colliders_of_one_object_never_touch_each_other()
    {
        var (a, ra) = Body("A", Vector2.Zero);
        // The circle lies over the box at the same place, so only the shared object keeps the two
        // from being a contact.
        a.SceneObject.AddComponent<CircleCollider2D>();
        Frames(3, 0.02f);
        Assert.Empty(ra.Events);
        Assert.Equal(0, Engine.Physics2D.ContactCount);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_side_still_hears()
    {
        var (_, ra) = Body("A", Vector2.Zero);
        ra.SceneObject.AddComponent<ThrowingHandler>();
        var (_, rb) = Body("B", new Vector2(0.5f, 0f));
        // The exception is logged once and does not stop delivery, so B's recorder is still
        // called.
        Engine.Step(0.02f);
        Assert.Single(ra.Events);
        Assert.Single(rb.Events);
        Assert.Single(Exceptions);
    }

    private sealed class ThrowingHandler : Behaviour, IContactHandler2D
    {
        public void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("handler failed");
    }
}
