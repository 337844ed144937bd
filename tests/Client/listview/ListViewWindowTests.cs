using Engine;
using Engine.Rendering;
using Engine.UI;
using Lumo.UI;
using TestSupport;

namespace Client.Tests.ListView;

/// <summary>A list view drawn in a real window under Xvfb (the list at screen x 100..400, y 50..550 of a 420 x 600 window); the screenshot is kept in the test output's "screenshots" folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class ListViewWindowTests : ListViewTest
{
    private static readonly Color32[] Colours = [new(220, 40, 40, 255), new(40, 200, 60, 255), new(40, 80, 220, 255)];

    [Fact]
    public void A_jump_shows_the_items_from_the_target_down_in_their_colours()
    {
        using var host = UI.WindowShot.Open(Engine, 420, 600);
        // Other test processes drive windows of their own with synthetic pointer events at the screen's centre
        // meanwhile: this one keeps to the left edge, out of their way.
        Raylib_cs.Raylib.SetWindowPosition(0, 0);
        using var renderer = UiRenderer.AttachTo(host, Engine);
        MakeList();
        Scroll.Viewport!.SceneObject.AddComponent<RectMask2D>();
        Scroll.Viewport.SceneObject.GetComponent<Image>()!.Color = Color.Black;
        List.OnItemDataChange = (table, data) =>
        {
            var row = (Row)data;
            table.GetComponent<Image>()!.Color = Color.FromBytes(Colours[row.Id % 3].R, Colours[row.Id % 3].G, Colours[row.Id % 3].B);
            Fill(table, data);
        };
        List.SetData(Rows(60, 50f));
        List.ScrollToItemIndex(7, 0f);
        for (var i = 0; i < 3; i++) Assert.True(host.RunFrame());

        var shot = UI.WindowShot.Take(host, renderer, "list-view-jump.png");

        // The viewport spans screen y 50..550; item 7 is at its top, each item 50 high below it.
        Assert.Equal(0f, StartOf(List.GetShownItemByItemIndex(7)!), 2);
        for (var k = 0; k < 10; k++)
        {
            var c = shot.GetPixel32(250, 550 - 25 - 50 * k);
            var expected = Colours[(7 + k) % 3];
            Assert.True(Math.Abs(c.R - expected.R) <= 6 && Math.Abs(c.G - expected.G) <= 6 && Math.Abs(c.B - expected.B) <= 6,
                $"row {k} is {c}, expected {expected}");
        }
        // Outside the viewport the mask hides the items kept ahead.
        var outside = shot.GetPixel32(250, 580);
        Assert.True(outside.R < 10 && outside.G < 10 && outside.B < 10, "above the viewport: " + outside);
        Assert.Empty(Exceptions);
    }
}
