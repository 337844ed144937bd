using System.Numerics;
using Lumo.TilvaneGame;

namespace Client.Tests.Games.Match3;

/// <summary>Finding a hint pair, the hint nudge and the landing dip.</summary>
public sealed class HintTests : Match3Test
{
    public static TheoryData<string, string[], string> RuleCases => new()
    {
        // Upward: T above a gap of one (T ? T T), or T T ? T.
        { "up: o ? T T", ["1", "1", "2", "1"], "(0, 0) (0, 1)" },
        { "up: o T ? T", ["1", "2", "1", "1"], "(0, 2) (0, 3)" },
        // Upward: the gap at row 1 filled from its side, then the gap at row 2.
        { "up: side of row 1", ["1 3", "2 1", "1 4"], "(0, 1) (1, 1)" },
        { "up: side of row 2", ["2 1", "1 3", "1 4"], "(0, 2) (1, 2)" },
        // Upward: the piece itself replaced from its side by the type of the two above it.
        { "up: side of o", ["2 3", "2 4", "1 2"], "(0, 0) (1, 0)" },
        // Rightward, the same patterns turned.
        { "right: o ? T T", ["1 2 1 1"], "(0, 0) (1, 0)" },
        { "right: o T ? T", ["1 1 2 1"], "(2, 0) (3, 0)" },
        { "right: above column 2", ["3 4 1", "1 1 2"], "(2, 0) (2, 1)" },
        { "right: above column 1", ["3 1 4", "1 2 1"], "(1, 0) (1, 1)" },
        { "right: above o", ["2 3 4", "1 2 2"], "(0, 0) (0, 1)" },
        // At one slot two effect pieces side by side come first.
        { "effect pair first", ["1 4", "1 5", "2 6", "1h 3c"], "(0, 0) (1, 0)" },
        // Across slots board order wins: the pattern at (0, 0) before the effect pair in column 1.
        { "board order", ["1 4", "1 5", "2 6v", "1 3c"], "(0, 0) (0, 1)" },
        { "none", ["1 2", "3 4"], "" },
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void The_hint_pair_is_the_first_rule_match_of_the_first_slot_that_has_one(string name, string[] board, string expected)
    {
        _ = name;
        Board(board);
        Settle();
        Assert.True(Manager.IsInteractable);
        Assert.Equal(expected, Manager.GetClearableCellObjects(false) is { } pair ? Coords(pair) : "");
    }

    [Fact]
    public void The_random_search_finds_the_one_pair_whatever_order_it_draws()
    {
        Board("1 2 1 1");
        Settle();
        for (var seed = 0; seed < 8; seed++)
        {
            Engine.Random.InitState(seed);
            Assert.Equal("(0, 0) (1, 0)", Coords(Manager.GetClearableCellObjects(true)!));
        }
    }

    [Fact]
    public void A_hint_nudges_both_pieces_toward_each_other_twice_in_1_2_seconds_and_leaves_them_at_rest()
    {
        Board("1 2 1 1");
        Settle();
        var (first, second) = (At(0, 0), At(1, 0));

        Assert.True(Manager.ShowOperationHint(false));

        // 40 units a second, 2 a frame: out 12 in six frames, back in six, twice.
        var xs = new List<(float, float)>();
        for (var frame = 1; frame <= 23; frame++)
        {
            Engine.Step(0.05f);
            xs.Add((first.AnchoredPosition.X, second.AnchoredPosition.X));
        }
        Assert.Equal((12f, 118f), xs[0]);
        Assert.Equal((22f, 108f), xs[5]);
        Assert.Equal((10f, 120f), xs[11]);
        Assert.Equal((22f, 108f), xs[17]);
        Assert.Equal((12f, 118f), xs[22]);
        Assert.True(first.IsHintPlaying);

        Engine.Step(0.05f);

        Assert.False(first.IsHintPlaying || second.IsHintPlaying);
        Assert.False(first.Enabled);
        Assert.Equal((new Vector2(10f, 10f), new Vector2(120f, 10f)), (first.AnchoredPosition, second.AnchoredPosition));
    }

    [Fact]
    public void A_swap_request_stops_the_hint_and_puts_the_pieces_back()
    {
        Board("3 4 5 6", "1 2 1 1");
        Settle();
        Manager.ShowOperationHint(false);
        Frames(2, 0.05f);
        Assert.Equal(14f, At(0, 0).AnchoredPosition.X);

        Manager.OnExchangeOperation = (_, _, _) => false;
        Manager.ExchangeTwoCellObject(At(2, 1), At(3, 1));

        Assert.False(At(0, 0).IsHintPlaying);
        Assert.Equal(new Vector2(10f, 10f), At(0, 0).AnchoredPosition);
        Assert.Empty(Manager.hintAniObjects!);
    }

    [Fact]
    public void Without_a_pair_no_hint_is_shown()
    {
        Board("1 2", "3 4");
        Settle();
        Assert.False(Manager.ShowOperationHint(true));
        Assert.False(Manager.ShowOperationHint(false));
        Assert.Empty(Manager.hintAniObjects!);
        Assert.False(At(0, 0).IsHintPlaying);
    }

    [Fact]
    public void The_landing_dip_sinks_the_icon_and_raises_it_again_and_holds_the_nudge_while_it_runs()
    {
        Board("1 2 1 1");
        Settle();
        var piece = At(0, 0);
        var icon = piece.image!.RectTransform;
        piece.PlayDropAnimation();
        Manager.ShowOperationHint(false);

        // 4 a second: a quarter of the dip a frame, down for four frames and up for four.
        var dips = new List<float>();
        for (var frame = 1; frame <= 8; frame++)
        {
            Engine.Step(1f / 16f);
            dips.Add(icon.AnchoredPosition.Y);
            Assert.Equal(10f, piece.AnchoredPosition.X);
        }

        Assert.Equal([-12.5f, -25f, -37.5f, -50f, -37.5f, -25f, -12.5f, 0f], dips);
        Assert.False(piece.IsDropPlaying);
        Assert.True(piece.IsHintPlaying);
        Engine.Step(1f / 16f);
        Assert.Equal(12.5f, piece.AnchoredPosition.X);
    }
}
