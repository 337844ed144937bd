using Lumo.TilvaneGame;

namespace Client.Tests.Games.Match3;

/// <summary>Runs of the full scan, swap evaluation, merging of crossing records and the compound rules.</summary>
public sealed class RunTests : Match3Test
{
    public static TheoryData<string[], string> ScanCases => new()
    {
        // A A A B A A from the bottom: one run, the top pair is too short.
        { ["1", "1", "2", "1", "1", "1"], "V (0, 0) (0, 1) (0, 2) @(0, 0)" },
        // A A A B B B: two runs.
        { ["2", "2", "2", "1", "1", "1"], "V (0, 0) (0, 1) (0, 2) @(0, 0) | V (0, 3) (0, 4) (0, 5) @(0, 3)" },
        // An empty slot ends the run before it.
        { ["1", "1", "1", ".", "1"], "V (0, 2) (0, 3) (0, 4) @(0, 2)" },
        { ["1", "1", ".", "1", "1"], "" },
        // So does an effect piece, which belongs to no run.
        { ["1 1 1h 1 1"], "" },
        { ["1 1 1 1h"], "H (0, 0) (1, 0) (2, 0) @(0, 0)" },
        // Columns first (left to right), then rows (bottom up); a piece may be in a column and a row run.
        { ["2 3 1", "2 1 3", "2 2 2"], "V (0, 0) (0, 1) (0, 2) @(0, 0) | H (0, 0) (1, 0) (2, 0) @(0, 0)" },
        { ["1 2 3", "1 2 3", "1 2 3"], "V (0, 0) (0, 1) (0, 2) @(0, 0) | V (1, 0) (1, 1) (1, 2) @(1, 0) | V (2, 0) (2, 1) (2, 2) @(2, 0)" },
    };

    [Theory]
    [MemberData(nameof(ScanCases))]
    public void Full_scan_cuts_columns_then_rows_into_runs_of_plain_pieces(string[] board, string expected)
    {
        Board(board);
        // Held, the check leaves the scan's records as they were found.
        Manager.SetObjectCheckState(false);
        Manager.CheckAllCellObjects();
        Assert.Equal(expected, Describe(Manager.currentClearInfos));
    }

    public static TheoryData<string[], int, int, int, int, string, int, int> SwapCases => new()
    {
        // Moved up into the middle of X _ X: right neighbour, left neighbour, then the moved piece.
        { ["1 2 1", "3 1 4"], 1, 0, 1, 1, "H (2, 1) (0, 1) (1, 0) @(1, 0)", 0, 0 },
        // Moved down into it.
        { ["3 1 4", "1 2 1"], 1, 1, 1, 0, "H (2, 0) (0, 0) (1, 1) @(1, 1)", 0, 0 },
        // A line piece swapped without a run: the pair alone, the line piece taking the neighbour's type.
        { ["1 2", "3h 4"], 0, 0, 1, 0, "H (0, 0) (1, 0) @(0, 0)", 4, 0 },
        { ["1 2", "3h 4"], 1, 0, 0, 0, "H (1, 0) (0, 0) @(0, 0)", 0, 4 },
        // Two effect pieces: one pair, both exchange types set, although the box piece would make a row of 1s.
        { ["1 2c 1", "3 1r 4"], 1, 0, 1, 1, "V (1, 0) (1, 1) @(1, 0)", 2, 1 },
        // Two plain pieces without a run: nothing.
        { ["1 2", "3 4"], 0, 0, 1, 0, "", 0, 0 },
        // Runs through both pieces, in the order a vertical, a horizontal, b vertical, b horizontal.
        { ["1 2", "1 2", "2 1", "3 4"], 0, 1, 1, 1, "V (1, 2) (1, 3) (0, 1) @(0, 1) | V (0, 2) (0, 3) (1, 1) @(1, 1)", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(SwapCases))]
    public void Swap_evaluation_imagines_each_piece_at_the_others_slot(string[] board, int ax, int ay, int bx, int by, string expected, int aExchange, int bExchange)
    {
        Board(board);
        var a = At(ax, ay);
        var b = At(bx, by);
        var before = Show();

        var records = Manager.GetClearInfoByExchange(a, b);

        Assert.Equal(expected, Describe(records));
        Assert.Equal(aExchange, a.ExchangeType);
        Assert.Equal(bExchange, b.ExchangeType);
        Assert.Equal(before, Show());
        if (records is [var only] && only.cellObjects.Count == 2)
            Assert.Equal((a.IsAnyEffect && b.IsAnyEffect, a.IsAnyEffect != b.IsAnyEffect), (only.IsTwoEffect, only.IsOneEffect));
    }

    [Fact]
    public void A_row_of_four_crossed_by_a_column_of_three_merges_into_one_six_piece_compound_at_the_shared_piece()
    {
        Board(
            "3 1 2 3",
            "2 1 3 2",
            "1 1 1 1");
        ClearInfo[]? reported = null;
        Manager.OnClearInfoDataInvoke = records => reported = records;

        Manager.CheckAllCellObjects();

        Assert.Equal("H (0, 0) (1, 0) (2, 0) (3, 0) (1, 1) (1, 2) @(1, 0)", Describe(reported));
        var compound = Assert.Single(Manager.compoundObjectList!);
        Assert.Equal((1, 0, 1, EffectType.ClearSameType, Direction.Horizontal), (compound.x, compound.y, compound.type, compound.effectType, compound.effectDirection));
        // With a compound pending, resolution waits for the falls to end: nothing is listed yet.
        Assert.True(Manager.waitCompound);
        Assert.Empty(Manager.clearObjectList!);
    }

    [Fact]
    public void A_run_merged_into_a_one_effect_pair_keeps_the_effect_piece_as_insert_and_makes_no_compound()
    {
        Board(
            "2 3 4",
            "1 1 5h",
            "3 4 1");
        var line = At(2, 1);
        var below = At(2, 0);
        Manager.currentClearInfos = Manager.GetClearInfoByExchange(line, below);
        Assert.Equal("H (1, 1) (0, 1) (2, 0) @(2, 0) | V (2, 1) (2, 0) @(2, 1)", Describe(Manager.currentClearInfos));

        Assert.False(Manager.CheckEffectCompoundByCurClearInfos());

        Assert.Equal("V (2, 1) (2, 0) (1, 1) (0, 1) @(2, 1)", Describe(Manager.currentClearInfos));
        Assert.True(Manager.currentClearInfos![0].IsOneEffect);
        Assert.Empty(Manager.compoundObjectList!);
    }

    [Fact]
    public void A_record_absorbs_every_record_it_crosses_when_they_stand_before_it()
    {
        // Two columns of three joined by the bottom row: the row (last) absorbs the first column, moves down
        // one place, is met again and absorbs the second; the insert piece is the last shared one.
        Board(
            "1 2 1",
            "1 3 1",
            "1 1 1");
        Manager.SetObjectCheckState(false);
        Manager.CheckAllCellObjects();
        Assert.Equal(3, Manager.currentClearInfos!.Length);

        Manager.CompoundCrossClearInfo();

        Assert.Equal("H (0, 0) (1, 0) (2, 0) (0, 1) (0, 2) (2, 1) (2, 2) @(2, 0)", Describe(Manager.currentClearInfos));
    }

    public static TheoryData<int[], int, int> CompoundCountCases => new()
    {
        // The sorted defaults: 4, 5, 6.
        { [4, 5, 6], 3, -1 },
        { [4, 5, 6], 4, 4 },
        { [4, 5, 6], 5, 5 },
        { [4, 5, 6], 6, 6 },
        { [4, 5, 6], 7, 6 },
        // An exact size first; else the last rule not larger.
        { [3, 8], 5, 3 },
        { [3, 8], 8, 8 },
        { [8, 3], 9, 3 },
    };

    [Theory]
    [MemberData(nameof(CompoundCountCases))]
    public void Compound_rule_is_the_exact_size_else_the_last_not_larger(int[] sizes, int count, int expected)
    {
        Manager.compoundSettings = sizes.Select(n => EffectCompoundSetting.Create(n, 0, EffectType.ClearCross)).ToArray();
        Assert.Equal(expected, Manager.GetEffectCompoundByCount(count)?.coutinues ?? -1);
    }

    [Fact]
    public void Initialize_sorts_the_compound_rules_by_size()
    {
        Manager.compoundSettings =
        [
            EffectCompoundSetting.Create(6, 0, EffectType.ClearSameType),
            EffectCompoundSetting.Create(4, 0, EffectType.ClearRectangle),
            EffectCompoundSetting.Create(5, 0, EffectType.ClearCross),
        ];
        Board("1");
        Assert.Equal([4, 5, 6], Manager.compoundSettings.Select(s => s.coutinues));
        Assert.Equal(EffectType.ClearRectangle, Manager.GetEffectCompoundByCount(4)!.effectType);
    }

    [Fact]
    public void Without_compound_rules_a_long_run_is_cleared_without_a_compound()
    {
        Manager.compoundSettings = null;
        Board("1 1 1 1 1");
        Manager.CheckAllCellObjects();
        Assert.Empty(Manager.compoundObjectList!);
        Assert.Equal("n n n n n", ClearMask());
    }
}
