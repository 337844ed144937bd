/*
 * Follows one screen from packed template to pixels. The JSON goes into an archive, a Lua callback
 * fills its three widgets, and sixty fixed steps let the loads and the easing finish before
 * colours are probed in a screenshot. The order counts: repack before loading, bind the Lua state
 * before running the script, and stop the clock before taking the shot.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Lumo;
using LuaRuntime;
using TestSupport;

namespace Client.Tests.UI;

/// <summary>
/// A template copied from its archive, with pictures set by path and a bar eased from a script, drawn into a real
/// window under Xvfb; the screenshot is kept in the test output's "screenshots" folder.
/// </summary>
[Collection(WindowCollection.Name)]
public class PictureWindowTests : UiAssetTest
{
    /// <summary>
    /// The table's binds point to the children by id, and the script finds them by bind name
    /// ("left"), not by node name ("Left"). Positions count from the middle of the 400 by 300
    /// screen, at (200, 150): Left is centred on (100, 200), Right on (300, 200) and Bar on (200,
    /// 70).
    /// </summary>
    private const string ScreenJson = """
        { "name": "Screen", "transform": { "type": "Engine.UI.RectTransform", "fields": { "_sizeDelta": [400, 300] } },
          "components": [ { "type": "Lumo.UITable", "fields": { "binds": [
              { "Name": "left", "Widget": { "ref": 2 } }, { "Name": "right", "Widget": { "ref": 3 } }, { "Name": "bar", "Widget": { "ref": 4 } } ] } } ],
          "children": [
            { "id": 2, "name": "Left", "transform": { "type": "Engine.UI.RectTransform", "fields": { "_sizeDelta": [100, 100], "_anchoredPosition": [-100, 50] } },
              "components": [ { "type": "Engine.UI.Image" } ] },
            { "id": 3, "name": "Right", "transform": { "type": "Engine.UI.RectTransform", "fields": { "_sizeDelta": [100, 100], "_anchoredPosition": [100, 50] } },
              "components": [ { "type": "Engine.UI.RawImage" } ] },
            { "id": 4, "name": "Bar", "transform": { "type": "Engine.UI.RectTransform", "fields": { "_sizeDelta": [300, 40], "_anchoredPosition": [0, -80] } },
              "components": [ { "type": "Engine.UI.Image", "fields": { "_type": "Filled", "_fillMethod": "Horizontal" } }, { "type": "ImageFillAmount" } ] } ] }
        """;

    [Fact]
    public void Pictures_set_by_path_from_a_script_show_in_the_window_with_the_bar_eased_halfway()
    {
        // The `using` declarations end in reverse order: the Lua state first, then the renderer,
        // and the window it is attached to last.
        using var host = WindowShot.Open(Engine);
        Put("ui/screen/Screen.prefab", ScreenJson);
        Repack();
        using var renderer = UiRenderer.AttachTo(host, Engine);
        using var state = new LuaState();
        LuaBinder.Bind(state);
        DelegateFactory.Init(state);
        state.SetGlobal("canvas", Canvas.SceneObject);

        // The widgets exist only once the template has been copied, so the pictures and the bar
        // are set inside the load callback.
        state.DoString("""
            AssetLoad.LoadAssetManager.Instance:LoadGameObjectAsync("ui/screen/Screen.prefab", canvas, function(screen)
              local t = screen:GetComponent(Lumo.UITable)
              t:Find("left"):GetComponent(Engine.UI.Image):SetSprite("pics/a.png")
              t:Find("right"):GetComponent(Engine.UI.RawImage):SetTexture("other/c.png")
              local bar = t:Find("bar"):GetComponent(Engine.UI.Image)
              bar:SetSprite("pics/b.png")
              bar:E_SetProgress(0.5)
            end)
            """);
        // One second of game time, in which the nested loads must arrive and the bar must reach
        // 0.5.
        for (var i = 0; i < 60; i++) Engine.Step(1f / 60f);
        Engine.Clock.TimeScale = 0f;
        var table = Canvas.SceneObject.FindChild("Screen")!.GetComponent<UITable>()!;
        // "pics.ab" counts twice, for a on the left and b in the bar; c and the copied screen
        // count once each.
        Assert.Equal((2, 1, 1), (Refs("pics.ab"), Refs("other.ab"), Refs("ui/screen.ab")));

        var shot = WindowShot.Take(host, renderer, "pictures-by-path.png");

        // Red on the left, blue on the right, and the green bar filled over its left half only.
        WindowShot.AssertColor(shot, 100, 200, new Color32(255, 0, 0, 255));
        WindowShot.AssertColor(shot, 300, 200, new Color32(0, 0, 255, 255));
        // The bar spans x 50 to 350 and half of it ends at 200, so 100 is green and 240 shows the
        // black background. The probe at 30 lies left of both the bar and the left picture.
        WindowShot.AssertColor(shot, 100, 70, new Color32(0, 255, 0, 255));
        WindowShot.AssertColor(shot, 240, 70, new Color32(0, 0, 0, 255));
        WindowShot.AssertColor(shot, 30, 200, new Color32(0, 0, 0, 255));
        Assert.Equal("Left", table.Find("left")!.Name);
        Assert.Empty(Exceptions);
    }
}
