/*
 * Pins down where GridManager.Instance and TilvaneManager.Instance get their object: an active one
 * already in the scene is returned, and failing that a new object is made under the class's name.
 * The two origins differ in lifetime, since a made instance outlives a scene load while a placed
 * one goes with its scene. The tests read Instance, load a scene or destroy the object, step a
 * frame, and read Instance again.
 */
using Engine;
using Engine.UI;
using Lumo.TilvaneGame;

namespace Client.Tests.Games.Match3;

/// <summary>The scene singletons of the grid view and the game manager.</summary>
public sealed class SingletonTests : ClientTest
{
    public SingletonTests()
    {
        // An empty scene under a known name lets the tests trigger a load that adds no manager of
        // its own.
        Engine.Scenes.RegisterScene("next", _ => { });
    }

    [Fact]
    public void With_none_in_the_scene_a_new_object_named_after_the_class_is_made_and_kept_across_loads()
    {
        var grid = GridManager.Instance;
        var manager = TilvaneManager.Instance;

        Assert.Equal(("GridManager", "TilvaneManager"), (grid.Name, manager.Name));
        Engine.Scenes.LoadScene("next");
        Frames(1);
        Assert.True(EngineObject.IsAlive(grid));
        Assert.Same(grid, GridManager.Instance);
        Assert.Same(manager, TilvaneManager.Instance);
    }

    [Fact]
    public void One_placed_in_the_scene_is_found_and_goes_with_its_scene()
    {
        // The inactive manager is created first, so a lookup that counted inactive objects could
        // return it instead of the active one.
        var inactive = new SceneObject("inactive", new RectTransform());
        inactive.SetActive(false);
        inactive.AddComponent<GridManager>();
        var placed = new SceneObject("board", new RectTransform()).AddComponent<GridManager>();

        Assert.Same(placed, GridManager.Instance);

        Engine.Scenes.LoadScene("next");
        Frames(1);
        Assert.False(EngineObject.IsAlive(placed));
        var created = GridManager.Instance;
        Assert.NotSame(placed, created);
        Assert.Equal("GridManager", created.Name);
    }

    [Fact]
    public void After_the_instance_is_destroyed_the_next_use_finds_or_makes_another()
    {
        var first = TilvaneManager.Instance;
        EngineObject.Destroy(first.SceneObject);
        Frames(1);
        // Placed before Instance is read again, so the lookup has an object to find and need not
        // make one.
        var placed = new SceneObject("placed").AddComponent<TilvaneManager>();

        Assert.Same(placed, TilvaneManager.Instance);

        EngineObject.Destroy(placed.SceneObject);
        Frames(1);
        var made = TilvaneManager.Instance;
        Assert.True(EngineObject.IsAlive(made));
        Assert.Equal("TilvaneManager", made.Name);
    }
}
