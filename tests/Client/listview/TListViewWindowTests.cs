using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Client.Tests.UI.WindowShot;
using TestSupport;

namespace Client.Tests.ListView;

/// <summary>
/// A list of 50 coloured rows jumped to its eleventh row, drawn into a real window under Xvfb; the screenshot
/// is kept in the test output's "screenshots" folder.
/// </summary>
[Collection(WindowCollection.Name)]
public class TListViewWindowTests : TListViewTest
{
    private static readonly Color32[] Colours = [new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255)];
    private static readonly Color32 Black = new(0, 0, 0, 255);

    [Fact]
    public void Rows_shown_after_a_jump_are_drawn_in_their_places_and_clipped_by_the_viewport()
    {
        using var host = UI.WindowShot.Open(Engine, 800, 600);
        using var renderer = UiRenderer.AttachTo(host, Engine);
        MakeList(l => l.GetComponent<Image>()!.Color = new Color(0, 0, 0));
        List.OnItemChange = (i, _, node) => node.GetComponent<Image>()!.Color = new Color(Colours[i % 3].R / 255f, Colours[i % 3].G / 255f, Colours[i % 3].B / 255f);
        List.SetData(Data(50));

        // Row 10's centre (1250) on the middle: rows 8 to 12 meet the viewport.
        List.LocationToItemIndex(10, 0.5f);
        Step();
        Assert.Equal([8, 9, 10, 11, 12], Shown());

        var shot = UI.WindowShot.Take(host, renderer, "tlistview.png");

        AssertColor(shot, 250, 300, Colours[10 % 3]);
        AssertColor(shot, 250, 420, Colours[9 % 3]);
        AssertColor(shot, 250, 180, Colours[11 % 3]);
        AssertColor(shot, 250, 60, Colours[12 % 3]);
        AssertColor(shot, 250, 540, Colours[8 % 3]);
        // The gaps between rows, and the screen beside the viewport.
        AssertColor(shot, 250, 360, Black);
        AssertColor(shot, 250, 480, Black);
        AssertColor(shot, 50, 300, Black);
        AssertColor(shot, 450, 300, Black);
        Assert.Empty(Exceptions);
    }
}
