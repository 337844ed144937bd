/*
 * Runs short Lua chunks against live nodes and checks the outcome from both sides, by Lua return
 * values and by C# state. The constructor binds the engine's surface into a fresh Lua state; a
 * test then publishes its objects as globals, runs chunks through Lua and, where work finishes
 * later, advances frames before asserting. Globals outlive a chunk, so later chunks in a test use
 * what earlier ones stored.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lumo;
using LuaRuntime;

namespace Client.Tests.UI;

/// <summary>The node tables, handles and picture helpers driven from real Lua through the binding surface.</summary>
public sealed class ScriptHandleTests : UiAssetTest
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so globals set by one test never reach
    /// another.
    /// </summary>
    private readonly LuaState state = new();

    public ScriptHandleTests()
    {
        LuaBinder.Bind(state);
        DelegateFactory.Init(state);
    }

    public override void Dispose()
    {
        // The Lua state goes first and the base class's teardown after it, the reverse of the
        // order they were set up in.
        state.Close();
        base.Dispose();
    }

    /// <summary>
    /// Gives the chunk's first result, or null if it returns nothing. Lua numbers arrive as
    /// doubles, so the asserts compare with 0.0 rather than 0.
    /// </summary>
    private object? Lua(string code) => state.DoString(code) is [var first, ..] ? first : null;

    [Fact]
    public void A_script_reaches_widgets_by_name_shows_pictures_by_path_and_hears_them_arrive()
    {
        state.SetGlobal("panel", Panel().GetComponent<UITable>());
        Lua("""
            arrived = {}
            icon = UIComponent.New(panel:Find("icon"), "the icon")
            icon.image:SetSpriteCB("pics/a.png", function() arrived[#arrived + 1] = "a" end)
            photo = panel:Find("photo"):GetComponent(Engine.UI.RawImage)
            photo:SetTextureCB("other/c.png", function() arrived[#arrived + 1] = "c" end)
            """);
        // Neither callback may run inside the call that asks for the picture; both come during the
        // next frame, in the order of the requests.
        Assert.Equal(0.0, Lua("return #arrived"));
        Frames(1);

        Assert.Equal("a c", Lua("return table.concat(arrived, ' ')"));
        Assert.Equal("a", Lua("return icon.image.Sprite.Name"));
        Assert.Equal("c", Lua("return photo.Texture.Name"));
        Assert.Equal((1, 1), (Refs("pics.ab"), Refs("other.ab")));
        Assert.Equal("ui/panel.ab", Lua("return panel.identify"));
        Assert.Equal("the icon", Lua("return icon.nodeName"));
        Assert.Equal("Icon", Lua("return icon.name"));
        Assert.Equal(true, Lua("return panel:Find('nothing') == nil"));
        Assert.Equal("12", Lua("return Lumo.UITable.NumberToLetter(12)"));
        Assert.Equal("obj", Lua("return panel.ObjRect.SceneObject.Name"));
        // The script's TryGetComponent is the engine's look-up by type on the table's own node.
        Assert.Equal(true, Lua("local ok, t = panel:TryGetComponent(Lumo.UITable, nil) return ok and t == panel"));
        Assert.Equal(false, Lua("return (panel:TryGetComponent(Engine.UI.Image, nil))"));
    }

    [Fact]
    public void A_script_adds_bindings_tears_a_table_down_and_clears_listeners()
    {
        var panel = Panel();
        state.SetGlobal("panel", panel.GetComponent<UITable>());
        var button = panel.GetComponent<UITable>()!.Find("ok")!.GetComponent<Button>()!;
        button.OnClick.AddListener(() => { });
        Lua("""
            added = panel:Add("extra", panel:Find("icon"))
            again = panel:Add("extra", panel:Find("title"))
            """);
        // The second Add offers another node under a name already taken and is refused.
        Assert.Equal((true, false), ((bool)Lua("return added")!, (bool)Lua("return again")!));
        Assert.Equal(1, button.OnClick.ListenerCount);

        Lua("Tools.RemoveListeners(panel.Transform)");
        Assert.Equal(0, button.OnClick.ListenerCount);
        // Called straight from the script, this releases the archive and forgets the names but
        // leaves the node alive, so SetActive still works on it below.
        Lua("panel:OnDestroy()");
        Assert.Equal(0, Refs("ui/panel.ab"));
        Assert.Equal(true, Lua("return panel:Find('icon') == nil"));
        Lua("panel:SetActive(false)");
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_script_eases_a_bar_resets_and_moves_nodes_and_sends_one_along_a_path()
    {
        var bar = Widget<Image>("Bar");
        bar.SceneObject.AddComponent<ImageFillAmount>();
        var mover = new SceneObject("Mover");
        state.SetGlobal("bar", bar);
        state.SetGlobal("mover", mover);
        state.SetGlobal("parent", Canvas.SceneObject);

        Lua("bar:E_SetProgress(0.5)");
        Frames(1, 1f / 60f);
        Assert.Equal(0.0768f, bar.FillAmount, 0.0001f);
        // Clearing the animation jumps to the target 0.5 instead of leaving the bar at 0.0768.
        Lua("bar:E_ClearLerpAnim()");
        Assert.Equal(0.5f, bar.FillAmount, 0.00001f);

        // The move helpers return their receiver so that scripts can chain them. Each changes one
        // axis, which gives (3, 2, 0) after both.
        Assert.Equal(true, Lua("return mover:E_MoveX(3, true, false) == mover"));
        Assert.Equal(true, Lua("return mover.Transform:E_MoveY(2, true, true) == mover.Transform"));
        Assert.Equal(new Vector3(3, 2, 0), mover.Transform.LocalPosition);
        Assert.Equal(true, Lua("return bar:E_Reset() == bar and bar:E_IsChildOf(parent)"));
        Lua("bar:E_Info('a', 1, nil)");
        Assert.Contains(Logged, e => e.Text == "System.Object[]");
        Assert.Equal(true, Lua("return RectTransformExtensions.IsIncludeWorldPos(bar.RectTransform, bar.Transform.Position)"));

        Lua("tween = mover.Transform:DOLocalPath({ { x = 3, y = 12, z = 0 }, { x = 13, y = 12, z = 0 } }, 1)");
        // 70 frames of 1/60 s are about 1.17 s, enough for the 1 s path to end on its last point.
        Frames(70, 1f / 60f);
        Assert.Equal(13f, mover.Transform.LocalPosition.X, 0.001f);
        Assert.Equal(12f, mover.Transform.LocalPosition.Y, 0.001f);
        Assert.Throws<LuaScriptException>(() => Lua("mover.Transform:DoPath({ 'north' }, 1)"));
    }

    [Fact]
    public void The_host_only_forget_is_not_on_the_scripts_surface()
    {
        state.SetGlobal("img", Widget<Image>());
        Assert.Equal(true, Lua("return img.OnImgDestory == nil"));
        // These two must be visible, which shows that the nil above is not due to an image without
        // any bindings.
        Assert.Equal(true, Lua("return img.SetSprite ~= nil and img.SetTransparentSprite ~= nil"));
    }
}
