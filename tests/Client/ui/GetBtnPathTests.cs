/*
 * Checks which control GetBtnPath records when a finger goes down or up, as a dotted path and an
 * instance id. The constructor lays out a panel with controls and subscribes one recorder to the
 * finger events; the tests then press at screen points and read the static curBtnPath and
 * curBtnId. One test swaps the raycaster for fixed hits to try the sorting alone, and another
 * reads the path from Lua.
 */
using System.Numerics;
using Engine;
using Engine.Gestures;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>The recorder of the pressed control, fed with the fingers of the real touch package over the UI raycast.</summary>
public sealed class GetBtnPathTests : ControlTest
{
    private readonly SceneObject panel;

    public GetBtnPathTests()
    {
        panel = Box("Panel", 0, 0, 800, 300).SceneObject;
        var button = Box("Button", 100, 100, 100, 100, panel).SceneObject;
        button.AddComponent<Button>();
        // The label is a child covering the middle of the button, so a press at (150, 150) hits
        // the label first and the recorder has to climb to the button.
        Box("Label", 120, 120, 60, 60, button);
        Box("Check", 300, 100, 100, 100, panel).SceneObject.AddComponent<MyToggle>();
        Box("Deco", 500, 100, 100, 100, panel);
        Box("Close", 100, 400, 100, 100).SceneObject.AddComponent<Button>();
        var recorder = new SceneObject("Recorder").AddComponent<GetBtnPath>();
        Engine.Gestures.FingerDown += recorder.OnFingerDown;
        Engine.Gestures.FingerUp += recorder.OnFingerUp;
    }

    /// <summary>
    /// Paths here start below the canvas, which is looked up by name, so this fails once a test
    /// renames the canvas.
    /// </summary>
    private int IdOf(string path) => SceneObject.Find("Canvas")!.FindChild(path)!.InstanceId;

    [Theory]
    [InlineData(150, 150, "Panel.Button", "Panel/Button")]    // the label on top: its button's path
    [InlineData(350, 150, "Panel.Check", "Panel/Check")]
    [InlineData(550, 150, "Panel.Deco", "Panel/Deco")]        // no control: the hit node itself
    [InlineData(700, 150, "Canvas.Panel", "Panel")]
    [InlineData(150, 450, "Canvas.Close", "Close")]           // right under the canvas: the canvas is named too
    [InlineData(700, 550, "", null)]
    public void A_finger_down_records_the_path_and_id_of_the_control_under_it(float x, float y, string path, string? node)
    {
        Down(x, y);
        Assert.Equal(path, GetBtnPath.curBtnPath);
        Assert.Equal(node is null ? 0 : IdOf(node), GetBtnPath.curBtnId);
        // Lifting over the same control must leave the recorded path as it was, so it can still be
        // read after the press.
        Up(x, y);
        Assert.Equal(path, GetBtnPath.curBtnPath);
    }

    [Fact]
    public void A_press_lifted_over_another_control_keeps_no_path_and_the_id_of_that_control()
    {
        Down(150, 150);
        Down(350, 150);
        Up(350, 150);
        // The two values part here: the path is emptied because the control under the lifted
        // finger is not the pressed one, while the id moves on to Check.
        Assert.Equal("", GetBtnPath.curBtnPath);
        Assert.Equal(IdOf("Panel/Check"), GetBtnPath.curBtnId);
    }

    [Fact]
    public void Without_a_canvas_object_paths_run_to_the_top_of_the_hierarchy()
    {
        // The rename comes first, so the recorder added next finds no object called Canvas. As
        // uiRoot is static, the constructor's recorder, which hears the fingers, then has no root
        // to stop at and names Root too.
        Canvas.SceneObject.Name = "Root";
        new SceneObject("Another").AddComponent<GetBtnPath>();
        Down(150, 150);
        Assert.Equal("Root.Panel.Button", GetBtnPath.curBtnPath);
        Assert.Null(GetBtnPath.uiRoot);
    }

    // Hits as the raycaster gives them: name:layer:order:depth:distance. The front one is found by sorting layer,
    // sorting order and depth (higher first), then distance (nearer first), then the raycaster's own order.
    [Theory]
    [InlineData("Panel/Deco:0:0:5:0 Panel/Check:1:0:0:0", "Panel.Check")]
    [InlineData("Panel/Deco:0:0:5:0 Panel/Check:0:2:0:0", "Panel.Check")]
    [InlineData("Panel/Deco:0:0:5:0 Panel/Check:0:0:6:0", "Panel.Check")]
    [InlineData("Panel/Deco:0:0:5:3 Panel/Check:0:0:5:2", "Panel.Check")]
    [InlineData("Panel/Deco:0:0:5:2 Panel/Check:0:0:5:2", "Panel.Deco")]
    public void The_top_hit_is_the_one_in_front_by_the_sorting_keys(string hits, string path)
    {
        var canvas = SceneObject.Find("Canvas")!;
        var given = hits.Split(' ').Select(h => h.Split(':')).Select(p =>
            (canvas.FindChild(p[0])!, int.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3]), float.Parse(p[4]))).ToArray();
        // The fixed hits ignore the screen point, so (10, 10) below is arbitrary and the keys
        // alone decide.
        Engine.Gestures.Raycaster = new FixedHits(given);
        Down(10, 10);
        Assert.Equal(path, GetBtnPath.curBtnPath);
    }

    [Fact]
    public void Scripts_read_the_recorded_path()
    {
        Down(150, 150);
        Assert.Equal("Panel.Button", RunLua("return GetBtnPath.curBtnPath"));
    }

    private sealed class FixedHits((SceneObject Node, int Layer, int Order, int Depth, float Distance)[] hits) : IScreenRaycaster
    {
        public void Raycast(Vector2 screenPoint, List<ScreenHit> results)
        {
            // The last argument numbers the hits in the order given, which settles a full tie:
            // with equal keys Deco is 0 and Check is 1, so Deco wins.
            foreach (var (node, layer, order, depth, distance) in hits) results.Add(new ScreenHit(node, layer, order, depth, distance, results.Count));
        }
    }
}
