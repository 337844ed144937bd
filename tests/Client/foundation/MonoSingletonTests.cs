/*
 * Exercises the life of a MonoSingleton through the probe component Solo, from lookup and creation
 * to scene load and quit. Solo counts its Initialize and Cleanup calls in static fields, which the
 * test class constructor zeroes before each case because they outlive a test. The tests put
 * components into the scene, read Solo.Instance and compare identity, object name and counters.
 * The counters tell a found component from a created one, since initialisation is expected just
 * for a component that Instance made itself.
 */
using Engine;
using Game;

namespace Client.Tests.Foundation;

public sealed class Solo : MonoSingleton<Solo>
{
    public static int Initialized;
    public static int CleanedUp;

    public override bool Initialize()
    {
        Initialized++;
        return true;
    }

    public override void Cleanup() => CleanedUp++;
}

public class MonoSingletonTests : ClientTest
{
    public MonoSingletonTests()
    {
        Solo.Initialized = 0;
        Solo.CleanedUp = 0;
    }

    // Where the component is before the first Instance: "none", "placed" (woken in the scene),
    // "destroyed" (created, then its object destroyed), "inactive" (placed on an inactive object).
    [Theory]
    [InlineData("none", true, 1)]
    [InlineData("placed", false, 0)]
    [InlineData("destroyed", true, 2)]
    [InlineData("inactive", true, 1)]
    public void Instance_finds_the_component_or_creates_one_and_initialises_only_what_it_created(string before, bool created, int initializeCalls)
    {
        Solo? placed = null;
        switch (before)
        {
            case "placed":
                placed = new SceneObject("placed").AddComponent<Solo>();
                break;
            case "destroyed":
                // Reading Instance here already creates and initialises one component, so the read
                // after the switch makes the second and the expected count is 2.
                EngineObject.Destroy(Solo.Instance.SceneObject);
                Frames(1);
                break;
            case "inactive":
                var holder = new SceneObject("inactive");
                // Switched off before the component is added, so the component does not wake.
                // Instance is then expected to pass it over and create its own, which the
                // "Singleton of" name below proves.
                holder.SetActive(false);
                holder.AddComponent<Solo>();
                break;
        }

        var instance = Solo.Instance;

        Assert.Same(instance, Solo.Instance);
        Assert.True(EngineObject.IsAlive(instance));
        Assert.Equal(created ? "Singleton of Client.Tests.Foundation.Solo" : "placed", instance.Name);
        if (placed is not null) Assert.Same(placed, instance);
        Assert.Equal(initializeCalls, Solo.Initialized);
        // The instance lives in an ordinary scene, so a scene load takes it away; the scene load
        // test below relies on this.
        Assert.NotSame(Engine.Scenes.KeptScene, instance.SceneObject.Scene);
    }

    [Fact]
    public void The_first_component_to_wake_is_the_instance()
    {
        var first = new SceneObject("a").AddComponent<Solo>();
        var second = new SceneObject("b").AddComponent<Solo>();

        Assert.Same(first, Solo.Instance);
        EngineObject.Destroy(first.SceneObject);
        Frames(1);
        Assert.Same(second, Solo.Instance);
        // Both components were placed by hand, so taking over from the destroyed one still
        // triggers no Initialize.
        Assert.Equal(0, Solo.Initialized);
    }

    [Fact]
    public void A_scene_load_destroys_the_created_object_and_the_next_use_creates_another()
    {
        // The scene's builder does nothing, so a Solo seen after the load can come just from
        // Instance.
        Engine.Scenes.RegisterScene("Next", _ => { });
        var before = Solo.Instance;

        Engine.Scenes.LoadScene("Next");

        Assert.NotSame(before, Solo.Instance);
        Assert.Equal(2, Solo.Initialized);
    }

    [Fact]
    public void Quit_cleans_up_the_instance_once_and_forgets_it()
    {
        var instance = Solo.Instance;
        // A second live component shows that quitting cleans up the current instance alone: the
        // count below is 1, not 2.
        new SceneObject("second").AddComponent<Solo>();

        Engine.RequestQuit();

        Assert.Equal(1, Solo.CleanedUp);
        // Forgotten, so the next use searches again and finds the first in scene order, without initialising it.
        Assert.Same(instance, Solo.Instance);
        Assert.Equal(1, Solo.Initialized);
    }
}
