/*
 * Plays the game from Lua chunks that reach the manager and grid through their bound names and
 * assign plain Lua functions as callbacks. Every chunk of a test runs in one state, so a global
 * set by a callback can be read by a later chunk. The tests cover building a board, clearing a
 * row, callbacks that raise during a cascade, and constructing records and rules from a script.
 */
using LuaRuntime;

namespace Client.Tests.Games.Match3;

/// <summary>The game driven from real Lua through the binding surface and the callback bridge, as the game's scripts drive it.</summary>
public sealed class ScriptDrivenTests : Match3Test
{
    private readonly LuaState _lua = new();

    public ScriptDrivenTests()
    {
        // Both steps come before any chunk: binding makes the Lumo.TilvaneGame names visible to
        // scripts, and the factory lets a Lua function be assigned where a delegate is expected.
        LuaBinder.Bind(_lua);
        DelegateFactory.Init(_lua);
    }

    public override void Dispose()
    {
        _lua.Close();
        base.Dispose();
    }

    /// <summary>
    /// Gives the chunk's first result, or null when it returns nothing, as the chunks that only set
    /// things up do.
    /// </summary>
    private object? Lua(string code) => _lua.DoString(code) is [var first, ..] ? first : null;

    [Fact]
    public void A_script_builds_a_board_types_every_piece_and_hears_it_settle()
    {
        // The type formula steps by 1 along a row and by 2 up a column, modulo 5, so neighbours
        // never match and the new board has no run to clear. Slot (1, 0), for example, gets (1 +
        // 0) % 5 + 1 = 2.
        Lua("""
            game = Lumo.TilvaneGame.TilvaneManager.Instance
            grid = Lumo.TilvaneGame.GridManager.Instance
            created, built, states = 0, false, {}
            game.OnCellObjectInitCreate = function(x, y, piece) created = created + 1; piece:SetType((x + 2 * y) % 5 + 1) end
            game.OnInteractableStateChanged = function(on) states[#states + 1] = tostring(on) end
            game:GenerateItems(function() built = true end, true)
            """);
        Frames(3);

        // Lua numbers arrive as doubles, and the boxed comparison needs the same type, hence 63.0
        // and not 63.
        Assert.Equal(63.0, Lua("return created"));
        Assert.Equal(true, Lua("return built"));
        // A single "true" also shows that building the board reported no other change of state.
        Assert.Equal("true", Lua("return table.concat(states, ' ')"));
        Assert.Equal(2.0, Lua("return game:GetCellObject(1, 0).Type"));
        Assert.Equal(true, Lua("return game.IsInteractable and game.IsInitialized"));
        // (2, 4) is directly above (2, 3) and counts as near; (3, 4) is diagonal to it and does
        // not.
        Assert.Equal(true, Lua("return grid:IsCoordNear(2, 3, 2, 4) and not grid:IsCoordNear(2, 3, 3, 4)"));
        Assert.Equal(true, Lua("return Lumo.TilvaneGame.MonoSingleInstance_Lumo_TilvaneGame_GridManager.Instance == grid"));
        Assert.Equal(true, Lua("return grid:GetCell(0, 0):GetCellObject() == game:GetCellObject(0, 0)"));
    }

    [Fact]
    public void A_script_clears_a_row_counts_the_pieces_and_types_the_refill()
    {
        Board(
            "4 5 1 2 3",
            "2 3 4 5 1",
            "5 1 2 3 4",
            "3 4 5 1 2",
            "1 2 3 4 5");
        Settle();
        // The host list is indexed from 0 to Count - 1, unlike the Lua tables filled beside it,
        // which start at 1. The types are copied inside the callback because they could not be
        // read from the list later. Refill types 6 + x differ from each other and from the 1 to 5
        // on the board, so the refill starts no further clear.
        Lua("""
            game = Lumo.TilvaneGame.TilvaneManager.Instance
            tags, news = {}, {}
            game.OnCellObjectCleared = function(piece) tags[#tags + 1] = piece.ClearType:ToInt() end
            game.OnCellObjectClearCounter = function(list)
              counted, types = list, {}
              for i = 0, list.Count - 1 do types[#types + 1] = list[i].Type end
            end
            game.OnCellObjectNewCreate = function(x, y, piece) news[#news + 1] = x .. "," .. y; piece:SetType(6 + x) end
            game:ClearLineObjects(2, Lumo.TilvaneGame.ClearType.Line)
            """);
        RunUntilInteractable();

        // The list is the host's own (emptied after the call): the script reads it while it is called.
        Assert.Same(Manager.clearObjectList, Lua("return counted"));
        Assert.Equal("5 1 2 3 4", Lua("return table.concat(types, ' ')"));
        Assert.Equal("1 1 1 1 1", Lua("return table.concat(tags, ' ')"));
        Assert.Equal("0,4 1,4 2,4 3,4 4,4", Lua("return table.concat(news, ' ')"));
        // Row 2 (5 1 2 3 4) is gone, the two rows above it have each moved down one, and the new
        // pieces fill the top.
        Assert.Equal(Rows(
            "6 7 8 9 10",
            "4 5 1 2 3",
            "2 3 4 5 1",
            "3 4 5 1 2",
            "1 2 3 4 5"), Show());
    }

    // Each case replaces one callback by one that raises; "n" counts its calls.
    [Theory]
    [InlineData("a refill piece's creation raises once", false, "OnCellObjectNewCreate", "function(x, y, piece) n = n + 1 if n == 1 then error('boom') end piece:SetType(5 + n) end", 3)]
    [InlineData("a row of the full refill raises once", true, "OnCellObjectNewCreate", "function(x, y, piece) n = n + 1 if n == 1 then error('boom') end piece:SetType(n) end", 9)]
    [InlineData("every removed piece's report raises", false, "OnCellObjectCleared", "function(piece) n = n + 1 error('boom') end", 3)]
    [InlineData("the clear count raises", false, "OnCellObjectClearCounter", "function(list) n = n + 1 error('boom') end", 1)]
    [InlineData("the operation's start raises", false, "OnOperationStart", "function() n = n + 1 error('boom') end", 1)]
    public void A_callback_that_raises_mid_cascade_is_logged_and_the_board_still_settles(string name, bool wholeBoard, string callback, string function, int calls)
    {
        _ = name;
        // Neither board holds a run of plain pieces, so settling leaves it interactable and the
        // swap below starts the only operation.
        if (wholeBoard) Board("1 2 3", "2 3 1", "1s 1s 2");
        else Board("4 3 2", "3 1 4", "1 2 1");
        Settle();
        // The replaced callback is assigned last so that it overrides the counting one of the same
        // name; that is why "cleared" stays 0 in the case that replaces OnCellObjectCleared. The
        // text is interpolated, so a Lua table literal in braces would be taken as a C#
        // expression.
        Lua($"""
            game = Lumo.TilvaneGame.TilvaneManager.Instance
            n, cleared, ends = 0, 0, 0
            game.OnCellObjectCleared = function(piece) cleared = cleared + 1 end
            game.OnCellObjectNewCreate = function(x, y, piece) piece:SetType(6 + x) end
            game.OnOperationEnd = function() ends = ends + 1 end
            game.{callback} = {function}
            """);

        // Two same-type pieces swapped clear the whole board; elsewhere a run of three in the bottom row.
        Manager.ExchangeTwoCellObject(At(1, wholeBoard ? 0 : 1), At(wholeBoard ? 0 : 1, 0));
        RunUntilInteractable();

        // Reaching the full count shows that one raise does not stop the later calls: the refill
        // case raises on its first piece, yet the callback still runs for the other two.
        Assert.Equal((double)calls, Lua("return n"));
        // The refill cases raise once; the others at every call.
        Assert.Equal(callback == "OnCellObjectNewCreate" ? 1 : calls, Exceptions.Count());
        Assert.All(Exceptions, e => Assert.Contains("boom", e.Text));
        Assert.DoesNotContain(".", Show());
        // A piece is either on the board, active and not marked as pooled, or in the pool and
        // inactive. A removal cut short by the error would break one of these two checks.
        Assert.All(Manager.GetAllCellObjects(), piece => Assert.True(piece.SceneObject.ActiveSelf && !piece.isPooled));
        Assert.All(Manager.cellObjectPool!, piece => Assert.False(piece.SceneObject.ActiveSelf));
        // Each removed piece is reported once, and the operation is closed.
        Assert.Equal(callback == "OnCellObjectCleared" ? 0.0 : wholeBoard ? 9.0 : 3.0, Lua("return cleared"));
        Assert.Equal(1.0, Lua("return ends"));
    }

    [Fact]
    public void Scripts_make_clear_records_and_rule_settings_with_their_constructors()
    {
        // Locals end with their chunk, so everything is built and compared in one. The record has
        // nil for its last two arguments: it is no two-effect pair, yet IsAllHasEffect answers
        // true for it.
        Assert.Equal(true, Lua("""
            local T = Lumo.TilvaneGame
            local info = T.ClearInfo.New(T.Direction.Vertical, T.SuperEffectType.None, nil, nil)
            local rule = T.EffectCompoundSetting.Create(4, 2, T.EffectType.ClearCross)
            local super = T.SuperEffectCompoundSetting.Create(T.ClearType.DoubleLine, T.SuperEffectType.ClearAllObjects)
            return not info.IsTwoEffect and info:IsAllHasEffect() and rule.coutinues == 4 and rule.targetType == 2
                and rule.effectType == T.EffectType.ClearCross and super.superEffectType == T.SuperEffectType.ClearAllObjects
                and T.ClearType.IntToEnum(13) == T.ClearType.DoubleRectangle
            """));
    }
}
