/*
 * Checks that Lua functions wrapped as typed delegates serve as the manager's callbacks, with
 * arguments arriving and return values honoured. Each test settles a board, binds its callbacks,
 * swaps two pieces and steps frames. The functions leave what they saw in Lua globals, which the
 * test reads back from the same state afterwards.
 */
using LuaRuntime;
using Lumo.TilvaneGame;

namespace Client.Tests.Games.Match3;

/// <summary>The manager's callbacks made from real Lua functions through the callback bridge.</summary>
public sealed class LuaCallbackTests : Match3Test
{
    private readonly LuaState _lua = new();

    public LuaCallbackTests()
    {
        DelegateFactory.Init(_lua);
    }

    /// <summary>
    /// The added "return " makes the function expression a chunk whose first result is the function
    /// itself, ready to be wrapped as a T.
    /// </summary>
    private T Callback<T>(string code) where T : Delegate =>
        (T)DelegateFactory.CreateDelegate(typeof(T), (LuaFunction)_lua.DoString("return " + code)[0]!);

    private object? Global(string expression) => _lua.DoString("return " + expression)[0];

    public override void Dispose()
    {
        _lua.Close();
        base.Dispose();
    }

    [Fact]
    public void A_script_refuses_a_swap_by_answering_false_and_sees_whether_it_would_clear()
    {
        Board(
            "4 3 2",
            "3 1 4",
            "1 2 1");
        Settle();
        Manager.OnExchangeOperation = Callback<Func<CellObject, CellObject, bool, bool>>(
            "function(a, b, clears) asked = { a ~= nil, b ~= nil, clears } return false end");

        // The 1 at (1, 1) would land between the two 1s of the bottom row, so the third argument
        // is true even though the swap is refused.
        Manager.ExchangeTwoCellObject(At(1, 1), At(1, 0));
        Frames(2);

        Assert.Equal(true, Global("asked[1] and asked[2]"));
        Assert.Equal(true, Global("asked[3]"));
        Assert.True(Manager.IsInteractable);
        Assert.Equal(Rows("4 3 2", "3 1 4", "1 2 1"), Show());
    }

    [Fact]
    public void Script_callbacks_follow_a_whole_operation()
    {
        Board(
            "4 3 2",
            "3 1 4",
            "1 2 1");
        Settle();
        _lua.DoString("log = {}");
        Manager.OnOperationStart = Callback<Action>("function() log[#log + 1] = 'start' end");
        Manager.OnOperationEnd = Callback<Action>("function() log[#log + 1] = 'end' end");
        Manager.OnCellObjectCleared = Callback<Action<CellObject>>("function(piece) log[#log + 1] = 'cleared' end");
        Manager.OnCellObjectClearCounter = Callback<Action<List<CellObject>>>("function(list) log[#log + 1] = 'counter' end");
        Manager.OnClearInfoDataInvoke = Callback<Action<ClearInfo[]>>("function(records) log[#log + 1] = 'records' end");
        Manager.OnInteractableStateChanged = Callback<Action<bool>>("function(on) log[#log + 1] = tostring(on) end");
        // The refilled top row gets 1, 1 and 5 above 4 3 2, so no second run forms and the log
        // covers one clear. A fourth new piece would make Dequeue throw.
        var types = new Queue<int>([1, 1, 5]);
        Manager.OnCellObjectNewCreate = (_, _, piece) => piece.SetType(types.Dequeue());

        Manager.ExchangeTwoCellObject(At(1, 1), At(1, 0));
        RunUntilInteractable();

        Assert.Equal("false records start cleared cleared cleared counter true end", Global("table.concat(log, ' ')"));
    }
}
