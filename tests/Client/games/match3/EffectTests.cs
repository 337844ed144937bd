using Lumo.TilvaneGame;

namespace Client.Tests.Games.Match3;

/// <summary>
/// What a swap or a script clear lists for removal, with each piece's clear type. The clear phase is held so
/// the list can be read after the real swap animation and check.
/// </summary>
public sealed class EffectTests : Match3Test
{
    // Type (x + 2y) mod 5 + 1: no runs, and no swap of two plain pieces makes one.
    private static readonly string[] Plain =
    [
        "4 5 1 2 3",
        "2 3 4 5 1",
        "5 1 2 3 4",
        "3 4 5 1 2",
        "1 2 3 4 5",
    ];

    /// <summary>The plain board with the given cells replaced: (x, y, cell).</summary>
    private static string[] With(params (int X, int Y, string Cell)[] changes)
    {
        var rows = Plain.Select(r => r.Split(' ')).ToArray();
        foreach (var (x, y, cell) in changes) rows[4 - y][x] = cell;
        return rows.Select(r => string.Join(' ', r)).ToArray();
    }

    private void SwapHeld(string[] board, int ax, int ay, int bx, int by)
    {
        Board(board);
        Settle();
        Assert.True(Manager.IsInteractable);
        Manager.SetObjectClearState(false);
        Manager.ExchangeTwoCellObject(At(ax, ay), At(bx, by));
        Frames(2);
    }

    public static TheoryData<string, string[], int, int, int, int, string> SwapCases => new()
    {
        {
            // Two boxes side by side: both boxes, then the three rows around the row the moved piece landed
            // on; the line piece in that band fires its column. Everything is tagged as the pair.
            "box+box", With((1, 2, "1r"), (2, 2, "2r"), (4, 1, "2v")), 1, 2, 2, 2,
            Rows(
                ". . . . rr",
                "rr rr rr rr rr",
                "rr rr rr rr rr",
                "rr rr rr rr rr",
                ". . . . rr")
        },
        {
            // Two same-type pieces: the whole board.
            "same+same", With((1, 2, "1s"), (2, 2, "2s")), 1, 2, 2, 2,
            Rows(
                "ss ss ss ss ss",
                "ss ss ss ss ss",
                "ss ss ss ss ss",
                "ss ss ss ss ss",
                "ss ss ss ss ss")
        },
        {
            // Line and cross: no super effect; both fire, and the box the cross's column reaches fires too,
            // all tagged as the pair.
            "line+cross", With((1, 2, "1h"), (2, 2, "2c"), (1, 4, "5r")), 1, 2, 2, 2,
            Rows(
                "lc lc lc . .",
                "lc lc lc . .",
                "lc lc lc lc lc",
                ". lc . . .",
                ". lc . . .")
        },
        {
            // A same-type piece swapped with a type-4 piece takes itself and every type-4 piece, that one too.
            "same+plain", With((2, 2, "2s")), 2, 2, 2, 3,
            Rows(
                "s . . . .",
                ". . n . .",
                ". . s . s",
                ". s . . .",
                ". . . s .")
        },
        {
            // Without the chain filter, the line takes the same-type piece in its row, which fires on the
            // type the line passed on (the neighbour's, 2).
            "line over same-type", With((0, 2, "5h"), (3, 3, "5s")), 0, 2, 0, 3,
            Rows(
                ". . . s .",
                "l l l l l",
                "s . s . .",
                ". . . . s",
                ". s . . .")
        },
    };

    [Theory]
    [MemberData(nameof(SwapCases))]
    public void Swapped_effect_pieces_list_what_their_effects_reach(string name, string[] board, int ax, int ay, int bx, int by, string expected)
    {
        _ = name;
        SwapHeld(board, ax, ay, bx, by);
        Assert.Equal(expected, ClearMask());
    }

    [Fact]
    public void Two_swapped_boxes_set_off_the_multi_line_super_effect_on_their_record()
    {
        ClearInfo[]? reported = null;
        Manager.OnClearInfoDataInvoke = records => reported = records;
        SwapHeld(With((1, 2, "1r"), (2, 2, "2r")), 1, 2, 2, 2);
        var record = Assert.Single(reported!);
        Assert.Equal(SuperEffectType.ClearMultiLines, record.superEffectType);
        Assert.True(record.IsTwoEffect);
    }

    [Fact]
    public void With_the_chain_filter_a_line_leaves_a_same_type_piece_on_the_board()
    {
        Manager.enableChainFilter = true;
        SwapHeld(With((0, 2, "5h"), (3, 3, "5s")), 0, 2, 0, 3);
        Assert.Equal(Rows(
            ". . . . .",
            "l l l . l",
            "n . . . .",
            ". . . . .",
            ". . . . ."), ClearMask());

        Manager.SetObjectClearState(true);
        Frames(1);
        Assert.Equal(EffectType.ClearSameType, At(3, 3).EffectType);
    }

    public static TheoryData<string, (int X, int Y)[], string> ReachedTwiceCases => new()
    {
        // A piece reached by the line and by the box ends with the stronger tag, whichever fires first.
        { "line first", [(0, 1), (4, 0), (2, 4)], Rows(". . n . .", ". . . . .", ". . . . .", "l l l r r", ". . . r r") },
        { "box first", [(4, 0), (0, 1), (2, 4)], Rows(". . n . .", ". . . . .", ". . . . .", "l l l r r", ". . . r r") },
        // Exactly two effect pieces are taken as a swapped pair.
        { "pair", [(0, 1), (4, 0)], Rows(". . . . .", ". . . . .", ". . . . .", "lr lr lr lr lr", ". . . lr lr") },
    };

    [Theory]
    [MemberData(nameof(ReachedTwiceCases))]
    public void Script_clears_fire_the_effect_pieces_they_list(string name, (int X, int Y)[] listed, string expected)
    {
        _ = name;
        Board(With((0, 1, "3h"), (4, 0, "5r")));
        Settle();
        Manager.SetObjectClearState(false);
        Manager.ClearCustomObjects(listed.Select(c => At(c.X, c.Y)).ToList(), ClearType.Normal, Direction.Horizontal);
        Assert.Equal(expected, ClearMask());
        Assert.False(Manager.IsInteractable);
        Assert.Empty(Manager.compoundObjectList!);
    }

    public static TheoryData<string, Action<TilvaneManager>, string, string> ScriptClearCases => new()
    {
        { "row", m => m.ClearLineObjects(1, ClearType.Line), Rows(". . . . .", ". . . . .", ". . . . .", "l l l l l", ". . . . ."), "H" },
        { "column", m => m.ClearRowObjects(3, ClearType.Cross), Rows(". . . c .", ". . . c .", ". . . c .", ". . . c .", ". . . c ."), "V" },
        { "type", m => m.ClearTypeObjects(4, ClearType.SameType), Rows("s . . . .", ". . s . .", ". . . . s", ". s . . .", ". . . s ."), "H" },
        { "box", m => m.ClearRectObjects(0, 0, 1, ClearType.Rectangle), Rows(". . . . .", ". . . . .", ". . . . .", "r r . . .", "r r . . ."), "H" },
        { "box larger than the board", m => m.ClearRectObjects(0, 4, int.MaxValue, ClearType.Rectangle), Rows("r r r r r", "r r r r r", "r r r r r", "r r r r r", "r r r r r"), "H" },
        { "all", m => m.ClearAllObjects(ClearType.Normal), Rows("n n n n n", "n n n n n", "n n n n n", "n n n n n", "n n n n n"), "H" },
    };

    [Theory]
    [MemberData(nameof(ScriptClearCases))]
    public void Script_clears_list_their_pieces_with_the_given_tag(string name, Action<TilvaneManager> clear, string expected, string direction)
    {
        _ = name;
        Board(Plain);
        Settle();
        Manager.SetObjectClearState(false);
        clear(Manager);
        Assert.Equal(expected, ClearMask());
        Assert.StartsWith(direction + " ", Describe(Manager.currentClearInfos));
    }

    [Theory]
    [InlineData("row outside", 0)]
    [InlineData("column outside", 1)]
    [InlineData("type missing", 2)]
    [InlineData("box outside", 3)]
    public void Script_clears_that_find_no_piece_do_nothing(string name, int which)
    {
        _ = name;
        Board(Plain);
        Settle();
        switch (which)
        {
            case 0: Manager.ClearLineObjects(5, ClearType.Line); break;
            case 1: Manager.ClearRowObjects(-1, ClearType.Line); break;
            case 2: Manager.ClearTypeObjects(9, ClearType.Line); break;
            default: Manager.ClearRectObjects(-5, -5, 1, ClearType.Line); break;
        }
        Assert.True(Manager.IsInteractable);
        Assert.Empty(Manager.clearObjectList!);
    }

    [Fact]
    public void Script_clears_other_than_custom_ones_are_ignored_while_the_board_is_not_interactable()
    {
        Board(Plain);
        Manager.ClearLineObjects(0, ClearType.Line);
        Manager.ClearAllObjects(ClearType.Line);
        Assert.Empty(Manager.clearObjectList!);

        // A custom clear is accepted by an initialized board, also in the middle of a cascade.
        Manager.ClearCustomObjects([At(0, 0)], ClearType.Line, Direction.Horizontal);
        Assert.Equal(At(0, 0), Assert.Single(Manager.clearObjectList!));
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_custom_clear_of_one_plain_piece_removes_just_that_piece()
    {
        Board(Plain);
        Settle();
        var removed = new List<string>();
        Manager.OnCellObjectCleared = piece => removed.Add(piece.Coord + " " + Tag(piece.ClearType));
        Manager.OnCellObjectNewCreate = (_, _, piece) => piece.SetType(1);

        Manager.ClearCustomObjects([At(2, 2)], ClearType.Cross, Direction.Horizontal);
        Frames(1);

        Assert.Equal(["(2, 2) c"], removed);
        Assert.Empty(Manager.compoundObjectList!);
    }

    [Fact]
    public void A_custom_clear_before_the_board_exists_logs_its_refusal()
    {
        var orphan = new Engine.SceneObject("orphan", new Engine.UI.RectTransform()).AddComponent<CellObject>();
        Manager.ClearCustomObjects(null, ClearType.Line, Direction.Horizontal);
        Manager.ClearCustomObjects([], ClearType.Line, Direction.Horizontal);
        Assert.Empty(Logged);

        Manager.ClearCustomObjects([orphan], ClearType.Line, Direction.Horizontal);

        Assert.Equal("TilvaneManager: <color=#ff6666>当前状态还不能消除对象</color>", Assert.Single(Logged).Text);
        Assert.Null(Manager.currentClearInfos);
        Assert.Equal(ClearType.Normal, orphan.ClearType);
    }
}
