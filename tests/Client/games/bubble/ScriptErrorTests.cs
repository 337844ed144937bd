/*
 * Makes script callbacks raise errors at the points where the board hands control to Lua, and
 * checks that the board still finishes its work. An error has to end up in the log and must not
 * cut short the loop, fall or coroutine that made the call, or a wait counter would never reach
 * zero and the board would stay busy. Each test installs failing functions, runs one full cycle to
 * rest, and then checks the logged errors, the counters and the ready state.
 */
using LuaRuntime;
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

/// <summary>Script callbacks that raise in the middle of a shot, a clear, a fall, a generation or a refill, through the real callback bridge.</summary>
public sealed class ScriptErrorTests : BubbleTest
{
    private readonly LuaState state = new();

    public ScriptErrorTests()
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
    /// Returns the first result of the chunk, or null when there is none.
    /// </summary>
    private object? Lua(string code) => state.DoString(code) is [var first, ..] ? first : null;

    // The shot goes up under (2, 1), attaches at (2, 2) beside the two kind-2 bubbles and clears the three of them.
    [Theory]
    [InlineData("OnInteractableStateChanged", "function(s) n = n + 1 error('boom') end")]
    [InlineData("OnItemTypeChanged", "function(item) n = n + 1 error('boom') end")]
    [InlineData("OnItemShotted", "function(item, e) n = n + 1 error('boom') end")]
    [InlineData("OnItemAdsorbPellix", "function(shot, hit) n = n + 1 error('boom') end")]
    [InlineData("OnItemCleared", "function(item) n = n + 1 error('boom') end")]
    [InlineData("OnDropPositionSelect", "function(item) n = n + 1 error('boom') end")]
    [InlineData("OnItemClearCounter", "function(items) n = n + 1 error('boom') end")]
    [InlineData("OnItemDropdown", "function(item) n = n + 1 error('boom') end")]
    [InlineData("OnItemDropdownEnd", "function() n = n + 1 error('boom') end")]
    public void A_callback_that_raises_during_a_clearing_shot_is_logged_and_the_board_settles(string callback, string function)
    {
        Start(["9 9 9 9 9 9 9", "9 9 9 9 9 9 9 9", ". . . 2 2 . ."], configure: b => b.replenishLineY = -1);
        // The failing function is assigned last and replaces a recorder installed just above it
        // when both use the same callback. The odd-looking interpolation puts a literal empty Lua
        // table into the text.
        Lua($"""
            board = Lumo.OrbivexGame.OrbivexManager.Instance
            n, fallen, states = 0, 0, {"{}"}
            board.OnItemDropdown = function(item) fallen = fallen + 1 end
            board.OnInteractableStateChanged = function(s) states[#states + 1] = tostring(s) end
            board.{callback} = {function}
            """);
        Assert.NotNull(ShootUp(ColumnX(2, 1), 2));
        Settle();

        // The count proves that the callback really ran; without it, a callback that is never
        // reached would pass unnoticed.
        Assert.True(Lua("return n") is double calls && calls >= 1);
        Assert.NotEmpty(Exceptions);
        Assert.All(Exceptions, e => Assert.Contains("boom", e.Text));
        Assert.Equal(Empty(7), Picture()[2]);
        Assert.Equal(3, Board.itemPool!.Count);
        Assert.All(Board.itemPool!, item => Assert.False(item.SceneObject.ActiveSelf));
        Assert.Equal(0, Board.waitDropCount);
        Assert.True(Board.isInteractable);
        // The two recorders are checked only where the failing function has not taken their place.
        if (callback != "OnInteractableStateChanged") Assert.Equal("false true", Lua("return table.concat(states, ' ')"));
        if (callback != "OnItemDropdown") Assert.Equal(3.0, Lua("return fallen"));
    }

    [Theory]
    [InlineData("OnItemInitCreated", false)]
    [InlineData("OnItemReplenishCreated", true)]
    public void A_creation_callback_that_raises_once_leaves_the_rows_whole_and_the_board_ready(string callback, bool refill)
    {
        Build(8, 8, b => b.generateLine = 4);
        // Only the first call raises, and it does so before SetType. That bubble misses its kind
        // but must keep its cell, and the calls after it must go on as usual.
        Lua($"""
            board = Lumo.OrbivexGame.OrbivexManager.Instance
            n, ended = 0, false
            board.{callback} = function(x, y, item) n = n + 1 if n == 1 then error('boom') end item:SetType(3) end
            """);
        Board.Initialize(Scene.Camera);
        // An empty clear on an empty board leads straight into the refill, so both creation paths
        // share the same checks.
        if (refill) Board.CleraCustomItems([], false);
        else Board.GenerateItems(-1, -1, () => Lua("ended = true"));
        Settle();

        Assert.Single(Exceptions);
        // Four rows of 7, 8, 7 and 8 bubbles make 30, so the one whose callback raised is counted
        // too.
        Assert.Equal(30, Board.GetItemCount());
        Assert.True(Board.isInteractable);
        if (!refill) Assert.Equal(true, Lua("return ended"));
        // A leftover coroutine reference would mean that the error had stopped the generation
        // before its end.
        Assert.Null(Board.generateCor);
    }

    [Fact]
    public void A_refill_whose_end_callbacks_raise_still_slides_every_bubble_home_and_reports_the_board_ready()
    {
        Build(8, 8, b => b.generateLine = 4);
        Lua("""
            board = Lumo.OrbivexGame.OrbivexManager.Instance
            states = {}
            board.OnItemReplenishEnd = function() error('boom') end
            board.OnItemReplenishMoveEnd = function() error('boom') end
            board.OnInteractableStateChanged = function(s) states[#states + 1] = tostring(s) end
            """);
        Board.Initialize(Scene.Camera);
        Board.CleraCustomItems([], false);
        Settle();
        // One error from each of the two end callbacks: the first does not prevent the slide or
        // the second call.
        Assert.Equal(2, Exceptions.Count());
        Assert.Equal(0, Board.waitReplenishCount);
        // Initialize reports true, the clear false, and the end of the slide true, even though the
        // callback just before it raised.
        Assert.Equal("true false true", Lua("return table.concat(states, ' ')"));
    }
}
