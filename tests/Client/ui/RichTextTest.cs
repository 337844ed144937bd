using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Fonts;
using Engine.Rendering;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>
/// Rich texts in the fixed-metric font at size 30 (narrow glyphs 15 wide, lines 30 high, ascent 24), over a
/// default icon set and a second set packed by the real packer and loaded by the real asset loader.
/// </summary>
public abstract class RichTextTest : UiAssetTest
{
    /// <summary>The default set: coin (fix size 1), big (1.5), zero (never set), spin (four pictures), bare (no pictures), dup twice.</summary>
    private const string DefaultSet = """
        { "type": "Lumo.UI.TRichIconDefine", "fields": {
            "fallbackIcon": { "asset": "rich_text/fallback.png" },
            "richIconItems": [
              { "name": "coin", "fixSize": 1, "icons": [ { "asset": "rich_text/coin.png" } ] },
              { "name": "big", "fixSize": 1.5, "icons": [ { "asset": "rich_text/coin.png" } ] },
              { "name": "zero", "icons": [ { "asset": "rich_text/coin.png" } ] },
              { "name": "spin", "fixSize": 1, "icons": [ { "asset": "rich_text/spin0.png" }, { "asset": "rich_text/spin1.png" },
                                                         { "asset": "rich_text/spin2.png" }, { "asset": "rich_text/spin3.png" } ] },
              { "name": "bare", "fixSize": 1 },
              { "name": "dup", "fixSize": 1, "icons": [ { "asset": "rich_text/spin0.png" } ] },
              { "name": "dup", "fixSize": 2, "icons": [ { "asset": "rich_text/spin1.png" } ] } ] } }
        """;

    /// <summary>The text's own set: a coin with fix size 2, scale (2, 1) and offset (3, 4), and its own fallback.</summary>
    private const string OwnSet = """
        { "type": "Lumo.UI.TRichIconDefine", "fields": {
            "fallbackIcon": { "asset": "rich_text/own_fallback.png" },
            "richIconItems": [
              { "name": "coin", "fixSize": 2, "scale": [2, 1], "offset": [3, 4], "icons": [ { "asset": "rich_text/own_coin.png" } ] } ] } }
        """;

    protected RichTextTest()
    {
        foreach (var name in new[] { "fallback", "coin", "spin0", "spin1", "spin2", "spin3", "own_fallback", "own_coin" })
            Put("rich_text/" + name + ".png", Green);
        Put("rich_text/richicon_itemicon.asset", DefaultSet);
        Put("rich_text/own.asset", OwnSet);
        Repack();
        Display.Of(Engine).SetSize(800, 600);
    }

    /// <summary>Loads the default icon set through the start-up's request.</summary>
    protected void LoadDefaultSet()
    {
        _ = Manager;
        var loaded = false;
        TRichTextUtility.LoadDefaultIconDefineAsync(() => loaded = true);
        if (!loaded) Frames(1);
        Assert.True(loaded);
    }

    /// <summary>The second icon set.</summary>
    protected TRichIconDefine OwnIconSet()
    {
        TRichIconDefine? own = null;
        Manager.LoadAssetAsync<TRichIconDefine>("rich_text/own.asset", d => own = d);
        if (own is null) Frames(1);
        return own ?? throw new InvalidOperationException("the own set was not delivered");
    }

    /// <summary>A rich text of the given size in the middle of the screen (on screen x = 400 + local x, y = 300 + local y).</summary>
    protected TRichText Rich(string text, float width = 300, float height = 100, Vector2? pivot = null, Action<TRichText>? configure = null)
    {
        var node = new SceneObject("Rich", new RectTransform());
        node.SetParent(Canvas.SceneObject);
        var rt = (RectTransform)node.Transform;
        rt.SizeDelta = new Vector2(width, height);
        if (pivot is { } p)
        {
            // Keep the rectangle centred on the screen whatever the pivot.
            rt.Pivot = p;
            rt.AnchoredPosition = new Vector2((p.X - 0.5f) * width, (p.Y - 0.5f) * height);
        }
        var rich = node.AddComponent<TRichText>();
        rich.Font = FixedMetricFont.Instance;
        rich.FontSize = 30;
        configure?.Invoke(rich);
        rich.TextValue = text;
        return rich;
    }

    /// <summary>Two frames: the mesh pass in the first one's canvas rebuild, the child images after the second one's updates.</summary>
    protected void Settle() => Frames(2, 1f / 64f);

    /// <summary>The children of one of the text's roots, or none when the root is missing.</summary>
    protected static List<SceneObject> Images(TRichText rich, string root)
    {
        var node = rich.SceneObject.Children.FirstOrDefault(c => c.Name == root);
        return node is null ? [] : node.Children.ToList();
    }

    protected static string Hex(Color c) => Hex(Color32.FromColor(c));

    protected static string Hex(Color32 c) => string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");

    protected static string Num(float v) => MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);

    protected static string Pt(Vector2 v) => Num(v.X) + "," + Num(v.Y);

    protected static string Area(Rect r) => Num(r.X) + "," + Num(r.Y) + " " + Num(r.Width) + "x" + Num(r.Height);
}
