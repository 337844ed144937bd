/*
 * Runs the match-3 development harness as a whole: map parsing, board building, key controls,
 * scoring, refills, auto play and the text under the mouse. Start builds the scene and Settle
 * steps it until the board accepts moves; after that a test presses keys, moves the pointer or
 * wraps a manager callback. Frames are 0.1 seconds long, so frame counts in the assertions stand
 * for time, ten to the second. Callbacks are wrapped only after at least one frame has run, and
 * each wrapper calls the inner one first so the harness keeps working.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Lumo.TilvaneGame;
using Match3Harness;
using EngineKey = Engine.Key;

namespace Client.Tests.Games.Match3;

/// <summary>The development harness on its real test scene, played frame by frame with keys and the mouse.</summary>
public sealed class HarnessTests : ClientTest
{
    /// <summary>
    /// Fixes the screen size, since the pointer tests use absolute screen positions.
    /// </summary>
    public HarnessTests()
    {
        Display.Of(Engine).SetSize(1280, 720);
    }

    /// <summary>
    /// Looked up at each use instead of being stored, because the scene does not exist until Start
    /// has run.
    /// </summary>
    private TilvaneManager Manager => TilvaneManager.Instance;

    /// <summary>
    /// Seeds the random numbers after the build and before the first frame, so a run repeats for
    /// the same seed. Without a map the scene brings its own board, whose line piece at (1, 0) and
    /// cross at (3, 4) several tests rely on.
    /// </summary>
    private TilvaneTest Start(string? map = null, bool autoGame = false, int seed = 1)
    {
        var harness = HarnessScene.Build(Engine, map, autoGame);
        Engine.Random.InitState(seed);
        return harness;
    }

    /// <summary>Runs frames until the board is interactable; answers how many ran.</summary>
    private int Settle(int limit = 200)
    {
        for (var i = 1; i <= limit; i++)
        {
            Engine.Step(0.1f);
            if (Manager.IsInteractable) return i;
        }
        // Fails here rather than letting a test go on with a board that still ignores moves.
        throw new InvalidOperationException("the board did not settle");
    }

    /// <summary>
    /// Sets the key and runs one frame, so the harness has already reacted once when this returns.
    /// </summary>
    private void Press(EngineKey key, bool down)
    {
        Engine.Input.SetKey(key, down);
        Engine.Step(0.1f);
    }

    public static TheoryData<string, int, int, string> MapCases => new()
    {
        // The first line is the top row; types then effects.
        { "1:0-2:0-3:0\n4:0-5:1-6:0", 3, 2, "1 2 3 | 4 5h 6" },
        // Lines and cells beyond the board are ignored; a line may end in "\r".
        { "1:0-2:4-9:9\r\n3:2-4:3\n7:7", 2, 2, "1 2s | 3c 4r" },
    };

    [Theory]
    [MemberData(nameof(MapCases))]
    public void The_map_text_gives_each_slot_its_type_and_effect(string text, int width, int height, string expected)
    {
        // The last argument is the highest type allowed. In the second case 9:9 and 7:7 would
        // break that limit, but they lie outside the 2 by 2 board and are never checked.
        var map = TilvaneMap.Parse(text, width, height, 6);
        var rows = new List<string>();
        // Walks from the highest y down, because the map's first line is the top row while y
        // counts up from the bottom.
        for (var y = height - 1; y >= 0; y--)
        {
            var row = new List<string>();
            for (var x = 0; x < width; x++)
            {
                var (type, effect) = map[x, y];
                row.Add(type + effect switch
                {
                    EffectType.ClearLine => "h",
                    EffectType.ClearCross => "c",
                    EffectType.ClearRectangle => "r",
                    EffectType.ClearSameType => "s",
                    _ => "",
                });
            }
            rows.Add(string.Join(' ', row));
        }
        Assert.Equal(expected, string.Join(" | ", rows));
    }

    /// <summary>
    /// Places in the messages count from 1, lines from the top and cells from the left. Too few
    /// lines, too few cells, a malformed cell, a type out of range and an unknown effect each have
    /// their own message.
    /// </summary>
    [Theory]
    [InlineData("1:0-2:0", 2, 2, "the map has 1 lines for a board of 2 rows")]
    [InlineData("1:0\n2:0-1:0", 2, 2, "map line 1 has 1 cells for a board of 2 columns")]
    [InlineData("1:0-2\n2:0-1:0", 2, 2, "map line 1, cell 2: \"2\" is not type:effect")]
    [InlineData("1:0-x:0\n2:0-1:0", 2, 2, "map line 1, cell 2: \"x:0\" is not type:effect")]
    [InlineData("1:0-7:0\n2:0-1:0", 2, 2, "map line 1, cell 2: type 7 is not between 1 and 6")]
    [InlineData("1:0-2:0\n2:5-1:0", 2, 2, "map line 2, cell 1: 5 is not an effect")]
    public void A_map_that_does_not_describe_every_slot_is_refused_with_the_place_of_the_fault(string text, int width, int height, string message)
    {
        Assert.Equal(message, Assert.Throws<FormatException>(() => TilvaneMap.Parse(text, width, height, 6)).Message);
    }

    [Fact]
    public void A_bad_map_is_logged_and_no_board_is_built()
    {
        Start("1:0");
        Frames(5, 0.1f);
        Assert.Contains(Errors, e => e.Text == "TilvaneTest: the map has 1 lines for a board of 9 rows");
        Assert.False(Manager.IsInitialized);
    }

    [Fact]
    public void The_board_is_built_piece_by_piece_from_the_map_with_icons_and_effect_labels()
    {
        var harness = Start();
        var frames = Settle();

        // One piece a frame, the completion in the frame after the last, then a quarter second.
        Assert.Equal(64 + 3, frames);
        Assert.Contains(Logged, e => e.Text == "TilvaneGame: 初始化完成");
        Assert.Contains(Logged, e => e.Text == "Interactable: True");
        var line = Manager.GetCellObject(1, 0)!;
        Assert.Equal((2, EffectType.ClearLine), (line.Type, line.EffectType));
        var mark = line.SceneObject.FindChild("effect")!;
        Assert.True(mark.ActiveSelf);
        Assert.Equal("行列", mark.FindChild("effect_name")!.GetComponent<Text>()!.TextValue);
        Assert.Equal("十字", Manager.GetCellObject(3, 4)!.SceneObject.FindChild("effect/effect_name")!.GetComponent<Text>()!.TextValue);
        var plain = Manager.GetCellObject(0, 0)!;
        Assert.False(plain.SceneObject.FindChild("effect")!.ActiveSelf);
        // Types start at 1 and icons at 0, hence the minus one.
        Assert.Same(harness.typeIcons[plain.Type - 1], plain.image!.Sprite);
    }

    [Fact]
    public void The_axis_numbers_appear_one_a_frame_below_the_columns_and_left_of_the_rows()
    {
        var harness = Start();
        Settle();
        Frames(20, 0.1f);
        var numbers = harness.axisNumContent!.SceneObject.GetComponentsInChildren<Text>();
        // Seven column numbers come first, then nine row numbers, so index 15 is row 8. With a
        // spacing of 66, column 6 sits at 10 + 6 * 66 = 406 and row 8 at 10 + 8 * 66 = 538.
        Assert.Equal(16, numbers.Length);
        Assert.Equal(("0", new Vector2(10f, -90f)), (numbers[0].TextValue, numbers[0].RectTransform.AnchoredPosition));
        Assert.Equal(("6", new Vector2(406f, -90f)), (numbers[6].TextValue, numbers[6].RectTransform.AnchoredPosition));
        Assert.Equal(("8", new Vector2(-90f, 538f)), (numbers[15].TextValue, numbers[15].RectTransform.AnchoredPosition));
        Assert.Equal(new Vector2(60f, 60f), numbers[15].RectTransform.SizeDelta);
    }

    [Fact]
    public void Holding_Q_keeps_matched_pieces_on_the_board_and_releasing_it_clears_them_and_scores_them()
    {
        var harness = Start();
        Settle();
        Press(EngineKey.Q, true);
        Assert.True(harness.clearStateHInt!.SceneObject.ActiveSelf);

        // The vertical line piece at (1, 0) swapped up: its column, the piece it swapped with among them.
        Manager.ExchangeTwoCellObject(Manager.GetCellObject(1, 0), Manager.GetCellObject(1, 1));
        Frames(3, 0.1f);
        // All nine pieces of the column are listed for clearing, yet the board still holds 63 and
        // nothing is scored while Q is down.
        Assert.Equal(9, Manager.clearObjectList!.Count);
        Assert.Equal(63, Manager.GetAllCellObjects().Count);
        Assert.Equal(0, harness.score);

        Press(EngineKey.Q, false);
        Assert.False(harness.clearStateHInt.SceneObject.ActiveSelf);
        // The frame that sees the release only lifts the hold; the pieces are cleared and scored,
        // one point each, in the frame after it.
        Assert.Equal(0, harness.score);
        Engine.Step(0.1f);

        Assert.Equal(9, harness.score);
        Assert.Equal(9, harness.operationScore);
        Assert.Equal("分数: 9", harness.scoreText!.TextValue);
    }

    [Fact]
    public void Refills_type_new_pieces_from_all_icons_but_the_last_two()
    {
        Start(autoGame: true);
        Settle();
        var inner = Manager.OnCellObjectNewCreate!;
        var types = new List<int>();
        Manager.OnCellObjectNewCreate = (x, y, piece) =>
        {
            // The inner callback has to run first, since it gives the piece the type that is read
            // next.
            inner(x, y, piece);
            types.Add(piece.Type);
        };

        Frames(300, 0.1f);

        // Guards the check below: with only a few refills a missing type would prove nothing.
        Assert.True(types.Count > 50, types.Count + " refills");
        Assert.Equal([1, 2, 3, 4, 5, 6], types.Distinct().Order());
    }

    [Fact]
    public void Auto_play_resets_a_board_without_a_swap_once_a_second_until_a_swap_exists()
    {
        // Five types in the (x + 2y) pattern and no effect piece: no hint pair anywhere.
        var map = string.Join('\n', Enumerable.Range(0, 9).Select(i => string.Join('-', Enumerable.Range(0, 7).Select(x => (x + 2 * (8 - i)) % 5 + 1 + ":0"))));
        Start(map, autoGame: true, seed: 3);
        var frame = 1;
        // One frame has to pass before the reset callback can be wrapped, and it counts as frame
        // 1.
        Engine.Step(0.1f);
        var resets = new List<int>();
        var innerReset = Manager.OnCellObjectReset!;
        Manager.OnCellObjectReset = (x, y, piece) =>
        {
            innerReset(x, y, piece);
            // A reset calls back for each piece, so only the one at (0, 0) is counted, giving one
            // entry per reset.
            if (x == 0 && y == 0) resets.Add(frame);
        };
        var swaps = new List<int>();
        Manager.OnExchangeOperation = (_, _, _) =>
        {
            swaps.Add(frame);
            return true;
        };

        // The loop reuses the variable the callbacks captured, so they record the frame being run.
        for (frame = 2; frame <= 200; frame++) Engine.Step(0.1f);

        // Built by frame 64; the first scan (frame 67) finds it stable, and auto play resets it at once.
        Assert.Equal(67, resets[0]);
        Assert.NotEmpty(swaps);
        // Pairs each reset with the next one; ten frames of 0.1 make the one second between them.
        Assert.All(resets.Zip(resets.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 10));
        // The first swap also waits a full second after the last reset before it.
        Assert.True(swaps[0] - resets.Where(r => r < swaps[0]).Max() >= 10);
    }

    [Fact]
    public void The_info_text_describes_the_cell_under_the_mouse()
    {
        var harness = Start();
        Settle();

        // Cell (1, 0) sits at (150 + 76, 110 + 10) on screen, 60 across.
        Engine.Input.SetPointer(new Vector2(256f, 150f), false);
        Engine.Step(0.1f);
        Assert.Equal("Coord: (1, 0)\nType: 2\nEffect: ClearLine\nIsPlayerCompound: False\n", harness.infoText!.TextValue);

        Engine.Input.SetPointer(new Vector2(5f, 5f), false);
        Engine.Step(0.1f);
        Assert.Equal("", harness.infoText.TextValue);

        // Clearing the map removes the pieces but keeps the cells, so only the coordinate is left
        // to show.
        Manager.ClearMap();
        Engine.Input.SetPointer(new Vector2(256f, 150f), false);
        Engine.Step(0.1f);
        Assert.Equal("Coord: (1, 0)", harness.infoText.TextValue);
    }

    [Fact]
    public void Space_retypes_every_piece_and_E_holds_the_check()
    {
        var harness = Start();
        Settle();
        var resets = 0;
        var inner = Manager.OnCellObjectReset!;
        Manager.OnCellObjectReset = (x, y, piece) =>
        {
            inner(x, y, piece);
            resets++;
        };

        // E goes down before Space, so the check is already held when the new types arrive.
        Press(EngineKey.E, true);
        Assert.True(harness.checkStateHint!.SceneObject.ActiveSelf);
        Press(EngineKey.Space, true);

        Assert.Equal(63, resets);
        // The lookup answers null, not an empty list, when nothing matches; retyping has thus
        // removed every effect.
        Assert.Null(Manager.GetCellObjectsByEffectType([EffectType.ClearLine, EffectType.ClearCross, EffectType.ClearRectangle, EffectType.ClearSameType]));
        Assert.True(Manager.waitObjectCheck);
        Press(EngineKey.E, false);
        Assert.False(harness.checkStateHint.SceneObject.ActiveSelf);
        Press(EngineKey.Space, false);
        Assert.False(Manager.waitObjectCheck);
    }
}
