/*
 * Drives UI components from Lua chunks and checks what they did to the real nodes, meshes and
 * events. Each test builds its nodes in C#, publishes them as globals, lets a script configure
 * them and attach Lua functions as callbacks, then runs frames or finger taps and reads the result
 * back. Lua tables stand in for vectors, colours and lists in these calls, so the conversions are
 * exercised together with the components.
 */
using System.Numerics;
using Engine;
using Engine.Fonts;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using LuaRuntime;
using Lumo.UI;
using Veltro.UI;

namespace Client.Tests.UI;

/// <summary>Tweens, effect players, layouts, the scratch card, the zoom and the map grid driven from real Lua through the binding surface, as the game's scripts drive them.</summary>
public sealed class ScriptSurfaceTests : UiTest
{
    private readonly LuaState state = new();

    public ScriptSurfaceTests()
    {
        LuaBinder.Bind(state);
        DelegateFactory.Init(state);
    }

    public override void Dispose()
    {
        // Closing the state ends the Lua side before the base class tears down its own.
        state.Close();
        base.Dispose();
    }

    /// <summary>
    /// A chunk without a return value, or one that returns nil, gives null here; a number comes
    /// back as a double.
    /// </summary>
    private object? Lua(string code) => state.DoString(code) is [var first, ..] ? first : null;

    [Fact]
    public void A_script_builds_a_tween_entry_plays_it_and_reads_the_clock()
    {
        var node = Node("Mover", new Vector2(10, 10));
        state.SetGlobal("node", node.SceneObject);
        Lua("""
            local entry = Lumo.UI.TweenConfig.New()
            entry.style = 2
            entry.duration = 1
            entry.endAnchorPos = { x = 100, y = 0 }
            tween = Lumo.UI.CurveTweenBase.AddComponent(node, entry)
            tween:SetSpeed(2)
            tween:RePlay()
            """);
        Frames(1, 0.25f);

        Assert.Equal(true, Lua("return tween.isPlaying"));
        // One frame of 0.25 s at speed 2 is 0.5 s of a 1 s tween, so x stands halfway to 100.
        Assert.Equal(0.5, Lua("return tween.elapseTime"));
        Assert.Equal(50f, node.AnchoredPosition.X, 3);
        // Ending the animation puts the node on the end position rather than stopping it at 50.
        Lua("tween:EndAnimation()");
        Assert.Equal(new Vector2(100, 0), node.AnchoredPosition);
        // The single entry passed to AddComponent comes back as a typed C# array of one.
        Assert.Single(Assert.IsType<TweenConfig[]>(Lua("return tween.tweenConfigs")));
    }

    [Fact]
    public void A_script_sets_the_speed_of_an_effect_and_lays_out_a_row()
    {
        var effect = Node("Effect", new Vector2(10, 10)).SceneObject;
        var particles = effect.AddComponent<ParticleSystem>();
        var collect = effect.AddComponent<ParticleCollect>();
        var row = Add<THorizontalLayout>(new Vector2(300, 100), "Row");
        Node("A", new Vector2(40, 20), row.SceneObject);
        Node("B", new Vector2(60, 20), row.SceneObject);
        state.SetGlobal("collect", collect);
        state.SetGlobal("row", row);

        Lua("""
            collect:Play(2)
            row.space = 5
            row.padding = Veltro.UI.TLayoutPadding.New(1, 2, 3, 4)
            row.syncOwnWidth = true
            row:BuildLayout()
            """);

        // Play's argument ends up as the speed of the particle system on the same node.
        Assert.Equal(2f, particles.SimulationSpeed);
        Assert.Equal(108f, row.Width);   // 40 + 5 + 60 + 1 + 2
        Assert.Equal("(l:1, r:2, t:3, b:4)", Lua("return tostring(row.padding)"));
        // Left and right make 1 + 2 = 3; the top and bottom padding, 3 and 4, play no part in the
        // width.
        Assert.Equal(3.0, Lua("return row.padding.Horizontal"));
    }

    [Fact]
    public void A_script_fills_a_grid_selects_and_hears_the_clicks()
    {
        var grid = MapGridTests.MakeGrid(Node("Grid", new Vector2(600, 100)));
        state.SetGlobal("grid", grid);

        Lua("""
            clicked = {}
            grid.selectType = QuickMapGrid.SelectType.SingleAndCanel
            grid.OnItemClick = function(item) clicked[#clicked + 1] = item.index .. '=' .. tostring(item.data) end
            grid:SetDataAndPos({ 'a', 'b', 'c' }, { { x = -200, y = 0 }, { x = -100, y = 0 }, { x = 0, y = 0 } })
            """);
        // The tap lands on the item placed at x -100, the second of the three. Indices count from
        // zero, so it reports "1=b", and id 2 is the last that exists.
        Finger(0, 300, 300);
        Finger(0, 300, 300, down: false);

        Assert.Equal("1=b", Lua("return table.concat(clicked, ' ')"));
        Assert.Equal(true, Lua("return grid:GetItemById(3) == nil and grid:GetItemById(2) ~= nil"));
        Assert.Equal(3.0, Lua("return grid.Count"));
        Assert.Equal([1], grid.selectList);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_script_initialises_a_card_erases_and_hears_the_progress()
    {
        var card = Node("Card", new Vector2(8, 8));
        var raw = card.SceneObject.AddComponent<RawImage>();
        raw.Texture = Texture2D.Solid(8, 8, Color32.White);
        var mask = card.SceneObject.AddComponent<UIEraseMask>();
        // The brush is set on the component because the script passes nil for the brush argument
        // of InitializeAsync.
        mask.brush = Texture2D.Solid(2, 2, Color32.White);
        state.SetGlobal("mask", mask);

        Lua("""
            mask.OnEraseProgressChange = function(p) progress = p end
            mask:InitializeAsync(nil, nil, nil, 1, function() ready = true end)
            """);
        // Initialisation is asynchronous, so a frame runs before the script erases anything.
        Frame();
        Lua("mask:DrawMaskTex(Engine.Vector2Int.New(4, 4))");

        Assert.Equal(true, Lua("return ready and mask:IsInitialize()"));
        // The 2 x 2 brush clears 4 of the card's 8 x 8 = 64 pixels, and the callback and the
        // getter must agree on that share.
        Assert.Equal(4 / 64.0, (double)Lua("return progress")!, 6);
        Assert.Equal(4 / 64.0, (double)Lua("return mask:GetEraseProgress()")!, 6);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_script_zooms_to_a_point()
    {
        var content = Node("Content", new Vector2(800, 600));
        var zoom = content.SceneObject.AddComponent<UIZoom>();
        state.SetGlobal("zoom", zoom);

        Lua("""
            zoom.MaxSize = 2
            zoom.ScaleEase = Engine.Tweening.Ease.InQuad
            zoom:ZoomTo({ x = 200, y = 100 })
            """);
        // The zoom is eased over several frames; these 70 let it finish. It ends at MaxSize on x
        // and y, with z left at 1.
        for (var i = 0; i < 70; i++) Frame();

        Assert.Equal(new Vector3(2, 2, 1), content.LocalScale);
        Assert.Equal(2.0, Lua("return zoom.MaxSize"));
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_script_fetches_a_rich_text_by_its_handle_recolours_its_links_and_hears_a_click()
    {
        var rich = Add<TRichText>(new Vector2(300, 100), "Rich");
        rich.Font = FixedMetricFont.Instance;
        rich.FontSize = 30;
        rich.TextValue = "<link name=shop>ab</link>";
        state.SetGlobal("node", rich.SceneObject);

        Lua("""
            text = UIComponent.New(node, "the rich text").rich_text
            text.defaultLinkColor = { r = 1, g = 0, b = 0, a = 1 }
            text:SetVerticesDirty()
            text.OnLinkClicked = function(name, e) heard = name .. ' ' .. tostring(e.Position.x) end
            noDefault = Lumo.UI.TRichTextUtility.DefaultRichIconDefine == nil and Lumo.UI.TRichTextUtility.LoadDefaultIconDefineAsync == nil
            """);
        // The new link colour reaches the mesh when this frame rebuilds it, which is why the
        // script marks the vertices dirty after setting it.
        Frame();
        // The 300 wide text starts at x 250 and its glyphs are 15 wide at size 30, so x 260 falls
        // on "a", inside the link.
        Finger(0, 260, 330);
        Finger(0, 260, 330, down: false);

        Assert.Equal("shop 260", Lua("return heard"));
        Assert.Equal(true, Lua("return noDefault"));
        // The first vertex belongs to "a", so it must carry the link colour.
        Assert.Equal(new Color32(255, 0, 0, 255), rich.CanvasRenderer.Mesh.Colors[0]);
        Assert.Empty(Exceptions);
    }
}
