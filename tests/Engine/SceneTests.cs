/*
 * Covers scene loading, the object hierarchy, lookups and messages by name. Many tests attach a
 * Recorder, which notes lifecycle callbacks as "object.Callback" in Journal, and then compare the
 * whole list, so extra, missing or reordered callbacks fail alike. Loading acts at once when asked
 * for between frames, but waits for the end of the frame when asked for inside one.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class SceneTests : EngineTest
{

    [Fact]
    public void Loading_a_scene_destroys_everything_not_kept_and_builds_the_new_one()
    {
        // The callback builds the scene's content when the scene is loaded, not when it is
        // registered; "built.Awake" therefore comes last in the journal, after the old objects are
        // gone.
        Engine.Scenes.RegisterScene("Next", scene => new SceneObject("built").AddComponent<Recorder>());
        var gone = new SceneObject("gone");
        gone.AddComponent<Recorder>();
        gone.AddComponent<Phoenix>();
        var keptRoot = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild");
        keptChild.SetParent(keptRoot);
        keptChild.AddComponent<Recorder>();
        keptChild.KeepAcrossSceneLoads(); // keeps the whole tree of its root
        var old = Engine.Scenes.ActiveScene;
        Scene? loaded = null;
        Engine.Scenes.SceneLoaded += s => loaded = s;

        // No frame is run afterwards: outside a frame the load is complete when this call returns.
        Engine.Scenes.LoadScene("Next");

        Assert.False(EngineObject.IsAlive(gone));
        Assert.True(EngineObject.IsAlive(keptRoot) && EngineObject.IsAlive(keptChild));
        // Keeping the child moves its whole tree into a separate scene, which is why unloading the
        // active one does not touch it.
        Assert.Same(Engine.Scenes.KeptScene, keptChild.Scene);
        Assert.False(old.IsLoaded);
        Assert.Equal("Next", Engine.Scenes.ActiveScene.Name);
        Assert.Same(Engine.Scenes.ActiveScene, loaded);
        Assert.NotNull(SceneObject.Find("built"));
        Assert.Same(keptChild, SceneObject.Find("keptChild"));
        // The object that Phoenix creates during teardown must not slip into the new scene.
        Assert.Null(SceneObject.Find("phoenix"));
        Assert.Empty(old.RootObjects);
        // The kept child gets neither OnDisable nor OnDestroy, and the old scene is torn down
        // completely before the new one is built.
        Assert.Equal(["gone.Awake", "gone.OnEnable", "keptChild.Awake", "keptChild.OnEnable", "gone.OnDisable", "gone.OnDestroy", "built.Awake", "built.OnEnable"], Journal);
    }

    /// <summary>Makes a new object while being destroyed, as a lazily created singleton would during teardown.</summary>
    private sealed class Phoenix : Behaviour
    {
        protected override void OnDestroy() => _ = new SceneObject("phoenix");
    }

    /// <summary>
    /// The request comes from Update, yet "host.LateUpdate" still follows before the host is
    /// disabled and destroyed. The rest of the frame can thus rely on the old scene.
    /// </summary>
    [Fact]
    public void A_load_asked_for_inside_a_frame_happens_at_its_end()
    {
        Engine.Scenes.RegisterScene("Next", _ => { });
        var host = new SceneObject("host").AddComponent<Recorder>();
        host.OnUpdateDo = _ => Engine.Scenes.LoadScene("Next");
        Engine.Step(0.001f);
        Assert.Equal(["host.Awake", "host.OnEnable", "host.Start", "host.Update", "host.LateUpdate", "host.OnDisable", "host.OnDestroy"], Journal);
        Assert.Equal("Next", Engine.Scenes.ActiveScene.Name);
        Assert.Throws<ArgumentException>(() => Engine.Scenes.LoadScene("Unknown"));
    }

    /// <summary>
    /// Button is active itself but lies under the inactive Hidden, so Find misses it by name and by
    /// full path. FindChild walks down from a given object and does reach inactive ones. Objects
    /// kept across loads are found as well.
    /// </summary>
    [Fact]
    public void Find_looks_through_active_objects_by_name_or_path()
    {
        var ui = new SceneObject("UI");
        var canvas = new SceneObject("Canvas");
        canvas.SetParent(ui);
        var hidden = new SceneObject("Hidden");
        hidden.SetParent(canvas);
        var button = new SceneObject("Button");
        button.SetParent(hidden);
        hidden.SetActive(false);
        var kept = new SceneObject("Service");
        kept.KeepAcrossSceneLoads();

        Assert.Same(canvas, SceneObject.Find("Canvas"));
        Assert.Same(canvas, SceneObject.Find("UI/Canvas"));
        // A leading slash starts the path at a root object; here it gives the same result as the
        // path without it.
        Assert.Same(canvas, SceneObject.Find("/UI/Canvas"));
        Assert.Same(kept, SceneObject.Find("Service"));
        Assert.Null(SceneObject.Find("Button"));
        Assert.Null(SceneObject.Find("UI/Canvas/Hidden/Button"));
        Assert.Same(button, ui.FindChild("Canvas/Hidden/Button"));
        Assert.Null(ui.FindChild("Canvas/Nope"));
    }

    /// <summary>
    /// Moves siblings about and checks that the order changes while the local position stays. The
    /// world position adds the parent's offset: (10, 0, 0) plus (1, 2, 3) gives (11, 2, 3).
    /// </summary>
    [Fact]
    public void Hierarchy_keeps_order_local_placement_and_refuses_cycles()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        foreach (var child in new[] { a, b, c }) child.SetParent(parent);
        a.Transform.LocalPosition = new Vector3(1, 2, 3);

        a.SetAsLastSibling();
        Assert.Equal(["b", "c", "a"], parent.Children.Select(o => o.Name));
        a.SiblingIndex = 0;
        Assert.Equal(["a", "b", "c"], parent.Children.Select(o => o.Name));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), a.Transform.Position);
        // Parenting to a descendant or to itself would close a loop in the tree, so both are
        // refused with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);

        // Without a parent the object becomes a root of the active scene.
        a.SetParent(null);
        Assert.Contains(a, Engine.Scenes.ActiveScene.RootObjects);
        // Transforms draw their ids from the same set as scene objects, so one is included in the
        // check. Zero must not be handed out as an id.
        var ids = new[] { parent, a, b, c }.Select(o => o.InstanceId).Concat([a.Transform.InstanceId]).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain(0, ids);
    }

    /// <summary>
    /// The object's own flag stays true while its parent makes it inactive in the hierarchy. Coming
    /// back to the root enables it again without a second Awake.
    /// </summary>
    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_back_enables()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var obj = new SceneObject("obj");
        obj.AddComponent<Recorder>();
        obj.SetParent(off);
        Assert.False(obj.ActiveInHierarchy);
        Assert.True(obj.ActiveSelf);
        obj.SetParent(null);
        Assert.Equal(["obj.Awake", "obj.OnEnable", "obj.OnDisable", "obj.OnEnable"], Journal);
    }

    [Fact]
    public void Component_lookups_skip_inactive_objects_unless_asked()
    {
        var root = new SceneObject("root");
        var off = new SceneObject("off");
        off.SetParent(root);
        off.SetActive(false);
        var inner = off.AddComponent<Recorder>();

        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(inner, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Recorder>(includeInactive: true));
        // Asking the object itself finds the component although the object is inactive, and a base
        // type matches a derived component.
        Assert.Same(inner, off.GetComponent(typeof(Behaviour)));
        Assert.Null(Component.FindFirstActive<Recorder>());
        var marker = root.AddComponent<Login>();
        // The search upwards starts from an inactive object and still finds the component on its
        // active parent.
        Assert.Same(marker, off.GetComponentInParent<Login>());
    }

    /// <summary>
    /// Registers its handler in Awake, so messages can reach it once that has run; on an active
    /// object this happens inside AddComponent.
    /// </summary>
    private sealed class Login : Behaviour
    {
        public List<string> Got = new();
        protected override void Awake() => HandleMessage("LoginSuccess", Got.Add);
    }

    /// <summary>
    /// SendMessage returns true when the named object has a handler for the message. An unknown
    /// message and an unknown object both give false instead of an exception, and the missing
    /// object also leaves a warning with its name.
    /// </summary>
    [Fact]
    public void Messages_by_name_reach_registered_handlers_only()
    {
        var login = new SceneObject("SDKManager").AddComponent<Login>();
        Assert.True(Engine.Scenes.SendMessage("SDKManager", "LoginSuccess", "{\"uid\":1}"));
        Assert.False(Engine.Scenes.SendMessage("SDKManager", "Unknown", "x"));
        Assert.False(Engine.Scenes.SendMessage("Nobody", "LoginSuccess", "x"));
        Assert.Equal(["{\"uid\":1}"], login.Got);
        Assert.Contains(Logged, e => e.Kind == LogKind.Warning && e.Text.Contains("Nobody"));
    }
}
