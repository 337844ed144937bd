/*
 * Checks how scripts see components whose scene object has been destroyed on the host side. The
 * constructor prepares one living and one destroyed Spinner as the Lua globals "alive" and
 * "doomed", and the tests then run short scripts against them.
 */
using BinderSamples;
using Engine;

namespace Client.Tests.Bindings;

/// <summary>Engine objects in scripts: a destroyed one reads as nil, and indexing it is an error rather than a stale value.</summary>
public sealed class EngineObjectTests : BinderTest
{
    private readonly Spinner alive;
    private readonly Spinner doomed;

    public EngineObjectTests() : base(samples: true)
    {
        alive = new SceneObject("alive").AddComponent<Spinner>();
        doomed = new SceneObject("doomed").AddComponent<Spinner>();
        State.SetGlobal("alive", alive);
        State.SetGlobal("doomed", doomed);
        Lua("doomed.speed = 3");
        // Destruction is requested on the scene object, not the component, and a frame is run
        // before the tests rely on it. The speed was set to 3 beforehand, so a stale read would be
        // visible.
        EngineObject.Destroy(doomed.SceneObject);
        Frames(1);
        Assert.True(doomed.IsDestroyed);
    }

    /// <summary>
    /// A variable access fails on the index itself, while the method is still found and the call
    /// fails on its self argument; hence the two kinds of message.
    /// </summary>
    [Theory]
    [InlineData("return doomed.speed", "attempt to index speed on a nil value")]
    [InlineData("doomed.speed = 2", "attempt to index speed on a nil value")]
    [InlineData("return doomed:Spin()", "calling 'Spin' on bad self (BinderSamples.Spinner expected, got nil)")]
    public void Indexing_a_destroyed_component_is_a_script_error(string code, string message) =>
        Assert.EndsWith(message, ErrorOf(code));

    [Theory]
    [InlineData("return alive.speed", 1.0)]
    [InlineData("return alive:Spin()", 2.0)]
    [InlineData("return alive:Other(alive) == alive", true)]
    [InlineData("return alive:Other(doomed)", null)]
    [InlineData("return alive == alive", true)]
    [InlineData("return alive == doomed", false)]
    public void A_destroyed_component_passed_to_the_host_reads_as_nil(string code, object? expected) =>
        Assert.Equal(expected, Lua(code));

    [Fact]
    public void Two_destroyed_engine_objects_are_equal_as_both_read_as_nil()
    {
        var other = new SceneObject("other").AddComponent<Spinner>();
        State.SetGlobal("other", other);
        // The first comparison, with only one side destroyed, shows that the later equality comes
        // from destruction and not from the two components being alike.
        Assert.Equal(false, Lua("return other == doomed"));
        EngineObject.Destroy(other.SceneObject);
        Frames(1);
        Assert.Equal(true, Lua("return other == doomed"));
    }
}
