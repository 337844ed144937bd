using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;
using Lumo;
using LuaRuntime;

namespace Client.Tests.UI;

/// <summary>
/// A template copied from its archive, with pictures set by path and a bar eased from a script, drawn into a real
/// window under Xvfb; the screenshot is kept in the test output's "screenshots" folder.
/// </summary>
public class PictureWindowTests : UiAssetTest
{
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

    private static void AssertColor(Texture2D shot, int x, int y, Color32 expected)
    {
        var c = shot.GetPixel32(x, y);
        var ok = Math.Abs(c.R - expected.R) <= 8 && Math.Abs(c.G - expected.G) <= 8 && Math.Abs(c.B - expected.B) <= 8;
        Assert.True(ok, $"pixel ({x}, {y}) is {c}, expected {expected}");
    }

    [Fact]
    public void Pictures_set_by_path_from_a_script_show_in_the_window_with_the_bar_eased_halfway()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window test needs a display; ./test.sh runs it under xvfb-run");
        Put("ui/screen/Screen.prefab", ScreenJson);
        Repack();
        using var host = new WindowHost(Engine, new WindowOptions { Width = 400, Height = 300, Resizable = false, ClearColor = Color.Black });
        using var renderer = UiRenderer.AttachTo(host, Engine);
        using var state = new LuaState();
        LuaBinder.Bind(state);
        DelegateFactory.Init(state);
        state.SetGlobal("canvas", Canvas.SceneObject);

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
        for (var i = 0; i < 60; i++) Engine.Step(1f / 60f);
        Engine.Clock.TimeScale = 0f;
        var table = Canvas.SceneObject.FindChild("Screen")!.GetComponent<UITable>()!;
        Assert.Equal((2, 1, 1), (Refs("pics.ab"), Refs("other.ab"), Refs("ui/screen.ab")));

        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", "pictures-by-path.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        renderer.RequestScreenshot(path);
        Assert.True(host.RunFrame());
        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(path)));

        // Red on the left, blue on the right, and the green bar filled over its left half only.
        AssertColor(shot, 100, 200, new Color32(255, 0, 0, 255));
        AssertColor(shot, 300, 200, new Color32(0, 0, 255, 255));
        AssertColor(shot, 100, 70, new Color32(0, 255, 0, 255));
        AssertColor(shot, 240, 70, new Color32(0, 0, 0, 255));
        AssertColor(shot, 30, 200, new Color32(0, 0, 0, 255));
        Assert.Equal("Left", table.Find("left")!.Name);
        Assert.Empty(Exceptions);
    }
}
