/*
 * Runs the board from Lua code instead of C# calls, to prove that bound members, enums, tables
 * used as vectors, arrays and callbacks cross the border in both directions. Each test owns a
 * fresh Lua state, bound in the constructor and closed in Dispose. A script installs callbacks
 * that count or store into Lua globals, the engine is stepped from C#, and the globals are then
 * read back through the Lua helper.
 */
using LuaRuntime;

namespace Client.Tests.Games.Bubble;

/// <summary>The board driven from real Lua through the binding surface and the callback bridge, as the game's scripts drive it.</summary>
public sealed class ScriptDrivenTests : BubbleTest
{
    private readonly LuaState state = new();

    public ScriptDrivenTests()
    {
        LuaBinder.Bind(state);
        DelegateFactory.Init(state);
    }

    public override void Dispose()
    {
        state.Close();
        base.Dispose();
    }

    /// <summary>
    /// Gives the first value a chunk returns, or null if it returns none. Lua numbers arrive as
    /// doubles, which is why counts are compared with 12.0 or 46.0.
    /// </summary>
    private object? Lua(string code) => state.DoString(code) is [var first, ..] ? first : null;

    [Fact]
    public void A_script_generates_a_board_gives_every_bubble_its_kind_and_hears_the_end()
    {
        Build(12, 13, b => b.generateLine = 4);
        state.SetGlobal("camera", Scene.Camera);
        Lua("""
            board = Lumo.OrbivexGame.OrbivexManager.Instance
            created, ended, states = 0, false, {}
            board.OnItemInitCreated = function(x, y, item) created = created + 1; item:SetType(x % 3 + 1) end
            board.OnInteractableStateChanged = function(s) states[#states + 1] = tostring(s) end
            board:Initialize(camera)
            board:GenerateItems(-1, -1, function() ended = true end)
            """);
        // Only one row of 12 exists when GenerateItems returns; the others follow in later frames,
        // up to 11 + 12 + 11 + 12 = 46.
        Assert.Equal(12.0, Lua("return created"));
        Settle();
        Assert.Equal(true, Lua("return ended"));
        // The callback is set before Initialize, so the first "true" comes from there; generation
        // then gives false and, at its end, true.
        Assert.Equal("true false true", Lua("return table.concat(states, ' ')"));
        Assert.Equal(46.0, Lua("return board:GetItemCount()"));
        Assert.Equal("1 2 3 1 2 3 1 2 3 1 2 3", Picture()[3]);
        Assert.Equal(2.0, Lua("return board:GetItem(1, 3).Type"));
        Assert.Equal(true, Lua("return board:GetAdjoinItem(1, 3, Lumo.OrbivexGame.Direction.Right) == board:GetItem(2, 3)"));
    }

    [Fact]
    public void A_script_shoots_chooses_drop_targets_and_counts_the_clear()
    {
        Start(["9 9 9 9 9 9 9", "9 9 9 9 9 9 9 9", ". . . 2 2 . ."], configure: b => b.replenishLineY = -1);
        // The ready callback refuses the first request and accepts the second, so one script sees
        // both a nil and a real shot.
        Lua("""
            board = Lumo.OrbivexGame.OrbivexManager.Instance
            asked, fallen = 0, 0
            board.OnItemShotReady = function() asked = asked + 1; return asked > 1 end
            board.OnDropPositionSelect = function(item) return { x = 10, y = -900 } end
            board.OnItemClearCounter = function(items) counted = items; shape = items.Length .. ':' .. items[0].Type .. items[items.Length - 1].Type end
            board.OnItemDropdown = function(item) fallen = fallen + 1 end
            board:SetShotOrigin({ x = 223.4, y = 100 })
            board:SetAimAngle(0)
            first = board:Shot(2, Lumo.OrbivexGame.EffectType.None)
            second = board:Shot(2, Lumo.OrbivexGame.EffectType.None)
            """);
        Assert.Equal(true, Lua("return first == nil and second ~= nil"));
        Assert.Equal(true, Lua("return board.IsAnyShotItem"));
        Settle();
        // Arrays reach the scripts as host objects with their length and elements; the host reads back the one the script kept.
        Assert.Equal(3, Assert.IsType<Lumo.OrbivexGame.PellixItem[]>(Lua("return counted")).Length);
        // The array keeps its zero-based index in Lua: length 3, then the kinds of the first and
        // last bubble, 2 and 2.
        Assert.Equal("3:22", Lua("return shape"));
        Assert.Equal(3.0, Lua("return fallen"));
        // The plain table returned by the script became the fall's target, and the pooled bubbles
        // still lie there.
        Assert.All(Board.itemPool!, item => Assert.Equal(new System.Numerics.Vector2(10f, -900f), item.RectTransform.AnchoredPosition));
        Assert.Empty(Exceptions);
        Assert.Equal(Empty(7), Picture()[2]);
    }
}
