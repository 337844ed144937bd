using AssetLoad;
using Client.Tests.Assets;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>
/// The asset tree of the loader tests plus pictures in archives of their own and a UI template whose root table
/// binds its widgets, all packed by the real packer; a canvas to put UI nodes under.
/// </summary>
public abstract class UiAssetTest : AssetTreeTest
{
    protected static readonly byte[] Green = Texture2D.Solid(4, 4, new Color32(0, 255, 0, 255)).EncodeToPng();
    protected static readonly byte[] Blue = Texture2D.Solid(4, 4, new Color32(0, 0, 255, 255)).EncodeToPng();

    /// <summary>A root whose table binds a text, an image, a raw image, a button and a slider; "obj" is a direct child.</summary>
    protected const string PanelJson = """
        { "name": "Panel", "transform": { "type": "Engine.UI.RectTransform" },
          "components": [ { "type": "Lumo.UITable", "fields": { "binds": [
              { "Name": "title", "Widget": { "ref": 2 } },
              { "Name": "icon", "Widget": { "ref": 3 } },
              { "Name": "photo", "Widget": { "ref": 4 } },
              { "Name": "ok", "Widget": { "ref": 5 } },
              { "Name": "bar", "Widget": { "ref": 6 } } ] } } ],
          "children": [
            { "id": 2, "name": "Title", "transform": { "type": "Engine.UI.RectTransform" }, "components": [ { "type": "Engine.UI.Text" } ] },
            { "id": 3, "name": "Icon", "transform": { "type": "Engine.UI.RectTransform" }, "components": [ { "type": "Engine.UI.Image" } ] },
            { "id": 4, "name": "Photo", "transform": { "type": "Engine.UI.RectTransform" }, "components": [ { "type": "Engine.UI.RawImage" } ] },
            { "id": 5, "name": "Ok", "transform": { "type": "Engine.UI.RectTransform" }, "components": [ { "type": "Engine.UI.Image" }, { "type": "Engine.UI.Button" } ] },
            { "id": 6, "name": "Bar", "transform": { "type": "Engine.UI.RectTransform" }, "components": [ { "type": "Engine.UI.Slider" } ] },
            { "name": "obj", "transform": { "type": "Engine.UI.RectTransform" } } ] }
        """;

    protected UiAssetTest()
    {
        Put("pics/a.png", Red);
        Put("pics/b.png", Green);
        Put("other/c.png", Blue);
        Put("ui/panel/Panel.prefab", PanelJson);
        Repack();
        var canvasObject = new SceneObject("Canvas", new RectTransform());
        Canvas = canvasObject.AddComponent<Canvas>();
    }

    protected Canvas Canvas { get; }

    /// <summary>A new UI node under the canvas with a component of type <typeparamref name="T"/>.</summary>
    protected T Widget<T>(string name = "Widget") where T : Component, new()
    {
        var node = new SceneObject(name, new RectTransform());
        node.SetParent(Canvas.SceneObject);
        return node.AddComponent<T>();
    }

    protected LoadBundleData Entry(string archive) => Manager.Entries[archive];

    /// <summary>The reference count of an archive's entry; 0 when it has none.</summary>
    protected int Refs(string archive) => Manager.Entries.TryGetValue(archive, out var e) ? e.referenceCount : 0;

    /// <summary>Loads an archive completely (one of its sprites delivered), so later requests on it are served before they return.</summary>
    protected Sprite Preload(string path)
    {
        Sprite? sprite = null;
        Manager.LoadSpriteAsync(path, s => sprite = s);
        Frames(1);
        return sprite ?? throw new InvalidOperationException(path + " was not delivered");
    }

    /// <summary>A copy of the packed panel template, made by the loader under the canvas.</summary>
    protected SceneObject Panel()
    {
        SceneObject? copy = null;
        Manager.LoadGameObjectAsync("ui/panel/Panel.prefab", Canvas.SceneObject, c => copy = c);
        if (copy is null) Frames(1);
        return copy ?? throw new InvalidOperationException("the panel was not delivered");
    }
}
