using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Lumo.UI;
using TestSupport;

namespace Client.Tests.UI;

/// <summary>
/// A rich text with an icon, a link and an underline, and a scratch card scratched by a finger, drawn into a
/// real window under Xvfb; the screenshot is kept in the test output's "screenshots" folder.
/// </summary>
[Collection(WindowCollection.Name)]
public class RichTextWindowTests : RichTextTest
{
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 CoinGreen = new(0, 255, 0, 255);
    private static readonly Color32 LinkBlue = new(0, 153, 255, 255);
    private static readonly Color32 LineRed = new(255, 0, 0, 255);
    private static readonly Color32 Yellow = new(255, 255, 0, 255);

    // A finger the window itself never reports (it reports the mouse as 0 and the pinch mirror as 1).
    private const int FingerId = 3;

    [Fact]
    public void Rich_text_with_an_icon_a_link_and_an_underline_and_a_scratched_card_show_in_the_window()
    {
        using var host = WindowShot.Open(Engine);
        LoadDefaultSet();
        using var renderer = UiRenderer.AttachTo(host, Engine);
        Display.Of(Engine).SetSize(400, 300);

        // A 360 x 80 text centred at (200, 240): its first line's glyphs run from y 250 to 280, 15 wide each from x 20.
        var rich = Rich("ab<icon name=coin><link name=L>cd</link> <u color=F00>ef</u>", width: 360, height: 80);
        rich.RectTransform.AnchoredPosition = new Vector2(0, 90);

        // A 100 x 60 yellow card centred at (200, 70), one card pixel per unit, with a square 16 x 16 brush.
        var cardNode = new SceneObject("Card", new RectTransform());
        cardNode.SetParent(Canvas.SceneObject);
        var card = (RectTransform)cardNode.Transform;
        card.SizeDelta = new Vector2(100, 60);
        card.AnchoredPosition = new Vector2(0, -80);
        var raw = cardNode.AddComponent<RawImage>();
        var yellow = Texture2D.Solid(100, 60, Yellow);
        yellow.FilterMode = FilterMode.Point;
        raw.Texture = yellow;
        var mask = cardNode.AddComponent<UIEraseMask>();
        mask.InitializeAsync(null, null, Texture2D.Solid(16, 16, White), 1f, null);
        Assert.True(host.RunFrame());
        Assert.True(mask.IsInitialize());

        // A stroke from (170, 70) to (226, 70); past the drag threshold every 8 pixels erase again.
        var input = Engine.Input;
        for (var x = 170; x <= 230; x += 8)
        {
            input.SetTouch(FingerId, new Vector2(x, 70), true);
            Assert.True(host.RunFrame());
        }
        input.SetTouch(FingerId, new Vector2(226, 70), false);
        Assert.True(host.RunFrame());
        // Strokes at 170, then 186 to 226 every 8: card columns 12 to 83, rows 22 to 37 erased.
        Assert.Equal(72 * 16 / 6000f, mask.GetEraseProgress(), 5);

        var shot = WindowShot.Take(host, renderer, "rich-text-and-scratch-card.png");

        // Glyphs of the fixed-metric font are solid boxes: "a" and "b" white, "c" and "d" in the link colour.
        WindowShot.AssertColor(shot, 27, 265, White);
        WindowShot.AssertColor(shot, 87, 265, LinkBlue);
        WindowShot.AssertColor(shot, 102, 265, LinkBlue);
        // The coin (green) 39 square over the placeholder, centred at (65, 260.5).
        WindowShot.AssertColor(shot, 65, 262, CoinGreen);
        WindowShot.AssertColor(shot, 65, 243, CoinGreen);
        // "e" and "f" from x 125 to 155, the red line 3 high just under them (y 247 to 250), and nothing under that.
        WindowShot.AssertColor(shot, 140, 265, White);
        WindowShot.AssertColor(shot, 140, 248, LineRed);
        WindowShot.AssertColor(shot, 140, 244, Black);
        // The card: yellow where untouched, the black background through the stroke.
        WindowShot.AssertColor(shot, 200, 92, Yellow);
        WindowShot.AssertColor(shot, 200, 70, Black);
        WindowShot.AssertColor(shot, 165, 70, Black);
        WindowShot.AssertColor(shot, 240, 70, Yellow);
        Assert.Empty(Exceptions);
    }
}
