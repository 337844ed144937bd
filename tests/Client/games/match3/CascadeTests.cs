/*
 * Runs whole operations on small boards: a swap, clear, build or reset is requested, the engine is
 * stepped where frames matter, and the pieces, positions and logged callbacks are compared. Boards
 * are drawn top row first, so the last string is row 0. Settle leaves a drawn board interactable
 * and therefore comes before the request, except where a closed board is the subject.
 * RecordCallbacks logs into the shared Events list and gives its arguments, in order, as the types
 * of new pieces, so those numbers shape the final board.
 */
using System.Numerics;
using Lumo.TilvaneGame;

namespace Client.Tests.Games.Match3;

/// <summary>Swaps, the check, clear and refill phases frame by frame, and the callbacks in their order.</summary>
public sealed class CascadeTests : Match3Test
{
    [Fact]
    public void A_swap_that_makes_a_run_reports_every_step_in_order_until_the_board_is_stable()
    {
        Board(
            "4 3 2",
            "3 1 4",
            "1 2 1");
        Settle();
        RecordCallbacks(1, 1, 5);

        // The 1 at (1, 1) trades places with the 2 below it, so row 0 becomes 1 1 1.
        Manager.ExchangeTwoCellObject(At(1, 1), At(1, 0));
        var frames = RunUntilInteractable();

        // The record lists the run to the right of the moved piece, then to its left, and the
        // moved piece last; clearing walks that list backwards, so (1, 0) goes first. New pieces
        // are reported only after the counter, and the end callback comes after the board has
        // opened again.
        Assert.Equal(
        [
            "exchange (1, 1) (1, 0) True",
            "interactable False",
            "records (2, 0) (0, 0) (1, 0)",
            "start",
            "cleared (1, 0) n",
            "cleared (0, 0) n",
            "cleared (2, 0) n",
            "counter 3",
            "new (0, 2)", "type 1",
            "new (1, 2)", "type 1",
            "new (2, 2)", "type 5",
            "interactable True",
            "end",
        ], Events);
        // Swap and clear; the falls land; the scan finds the board stable.
        Assert.Equal(3, frames);
        // Row 0 is gone, the two upper rows have dropped by one, and the supplied types 1, 1 and 5
        // fill the top from left to right.
        Assert.Equal(Rows(
            "1 1 5",
            "4 3 2",
            "3 2 4"), Show());
    }

    [Fact]
    public void A_run_of_four_leaves_a_box_piece_at_the_moved_pieces_slot_once_nothing_falls()
    {
        Board(
            "4 5 3 5",
            "2 3 1 4",
            "1 1 2 1");
        Settle();
        RecordCallbacks(1, 2, 1);

        // Moving the 1 down from (2, 1) closes the gap in row 0 and gives 1 1 1 1.
        Manager.ExchangeTwoCellObject(At(2, 1), At(2, 0));
        RunUntilInteractable();

        // All four pieces are cleared and counted, including the moved one; the box piece is then
        // made in its slot before the refill. Column 2 therefore has no hole, and new pieces
        // appear only in columns 0, 1 and 3.
        Assert.Equal(
        [
            "exchange (2, 1) (2, 0) True",
            "interactable False",
            "records (3, 0) (1, 0) (0, 0) (2, 0)",
            "start",
            "cleared (2, 0) n",
            "cleared (0, 0) n",
            "cleared (1, 0) n",
            "cleared (3, 0) n",
            "counter 4",
            "type 1",
            "effect (2, 0) ClearRectangle",
            "compound (2, 0) ClearRectangle",
            "new (0, 2)", "type 1",
            "new (1, 2)", "type 2",
            "new (3, 2)", "type 1",
            "interactable True",
            "end",
        ], Events);
        Assert.Equal(Rows(
            "1 2 3 1",
            "4 5 2 5",
            "2 3 1r 4"), Show());
        // The made piece is marked as the player's and takes the direction of the run. The piece
        // now above it, which was the other half of the swap, is not marked.
        Assert.True(At(2, 0).IsPlayerCompound);
        Assert.Equal(Direction.Horizontal, At(2, 0).EffectDirection);
        Assert.False(At(2, 1).IsPlayerCompound);
    }

    [Fact]
    public void A_swap_that_makes_nothing_slides_there_and_back_and_opens_no_operation()
    {
        Board("1 2");
        Settle();
        RecordCallbacks();
        // With steps of 1/16 second this speed advances t by 0.25 a frame, so the positions below
        // are exact and can be compared without a tolerance.
        Manager.exchangeSpeed = 4f;
        var (a, b) = (At(0, 0), At(1, 0));

        Manager.ExchangeTwoCellObject(a, b);
        // Cells are 110 apart; the slide follows 1 - |(t mod 2) - 1| with t = 4 x elapsed seconds.
        var seen = new List<(float A, float B)>();
        for (var frame = 1; frame <= 8; frame++)
        {
            Engine.Step(1f / 16f);
            seen.Add((a.AnchoredPosition.X, b.AnchoredPosition.X));
        }
        // In frame 1 t is 0.25, so a stands at 10 + 0.25 x 110 = 37.5. The pieces have traded
        // places in frame 4, at t = 1, and are home in frame 8, at t = 2.
        Assert.Equal([(37.5f, 92.5f), (65f, 65f), (92.5f, 37.5f), (120f, 10f), (92.5f, 37.5f), (65f, 65f), (37.5f, 92.5f), (10f, 120f)], seen);
        Assert.False(Manager.IsInteractable);

        // Being home is not yet the end: the board opens only in the frame after the slide is
        // complete.
        Engine.Step(1f / 16f);

        Assert.True(Manager.IsInteractable);
        Assert.Equal(["exchange (0, 0) (1, 0) False", "interactable False", "interactable True"], Events);
        Assert.Equal("1 2", Show());
        Assert.Equal((new Vector2(10f, 10f), new Vector2(120f, 10f)), (a.AnchoredPosition, b.AnchoredPosition));
    }

    [Fact]
    public void A_refused_swap_moves_nothing_and_keeps_the_board_interactable()
    {
        Board(
            "4 3 2",
            "3 1 4",
            "1 2 1");
        Settle();
        var asked = new List<bool>();
        // The third argument tells whether the swap would make a clear, and returning false vetoes
        // the swap. The handler is asked once, with true, so even a swap that would clear can be
        // refused.
        Manager.OnExchangeOperation = (_, _, clears) =>
        {
            asked.Add(clears);
            return false;
        };

        Manager.ExchangeTwoCellObject(At(1, 1), At(1, 0));
        Frames(2);

        Assert.Equal([true], asked);
        Assert.True(Manager.IsInteractable);
        Assert.Empty(Manager.exchangeItems!);
        // The record was worked out before any piece moved, so the moved piece is still listed at
        // (1, 1), its old slot, although the run would lie in row 0. The refusal leaves this
        // record in place.
        Assert.Equal("H (2, 0) (0, 0) (1, 1) @(1, 1)", Describe(Manager.currentClearInfos));
        Assert.Equal(Rows("4 3 2", "3 1 4", "1 2 1"), Show());
    }

    /// <summary>
    /// In order: a missing first piece (a negative ax stands for null), a diagonal pair, a piece
    /// with itself, and two pieces in one row with another between them.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0, 1)]
    [InlineData(0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 0, 2, 0)]
    public void Swap_requests_of_pieces_that_are_not_neighbours_are_ignored(int ax, int ay, int bx, int by)
    {
        Board(
            "1 2 3",
            "4 5 6");
        Settle();
        var a = ax < 0 ? null : At(ax, ay);
        Manager.ExchangeTwoCellObject(a, At(bx, by));
        Assert.True(Manager.IsInteractable);
        Assert.Empty(Manager.exchangeItems!);
    }

    [Fact]
    public void A_swap_while_the_check_is_held_ends_swapped_and_clears_in_the_frame_after_the_check_is_allowed()
    {
        Board(
            "4 3 2",
            "3 1 4",
            "1 2 1");
        Settle();
        RecordCallbacks(1, 1, 5);
        // Must be set before the swap, otherwise the run would be found and cleared as soon as the
        // pieces have traded places.
        Manager.SetObjectCheckState(false);

        Manager.ExchangeTwoCellObject(At(1, 1), At(1, 0));
        Frames(3);

        // The swap itself is not held back: the run lies finished in row 0 and stays there while
        // the check is off.
        Assert.Equal(Rows("4 3 2", "3 2 4", "1 1 1"), Show());
        Assert.DoesNotContain("start", Events);

        Manager.SetObjectCheckState(true);
        Frames(1);

        // The two skipped events are the exchange and the closing of the board, logged before the
        // hold ended. The records follow directly, so finding the run is also reported only once
        // the check is allowed.
        Assert.Equal(["records (2, 0) (0, 0) (1, 0)", "start", "cleared (1, 0) n"], Events.Skip(2).Take(3));
    }

    [Fact]
    public void Held_clear_and_refill_phases_leave_pieces_and_holes_until_allowed_again()
    {
        Board(
            "4 3 2",
            "3 1 4",
            "1 2 1");
        Settle();
        RecordCallbacks(1, 1, 5);
        // Both phases are held before the swap and released one at a time, so that the state
        // between them can be seen. The check still runs, which is why the start is reported and
        // three pieces wait in the clear list.
        Manager.SetObjectClearState(false);
        Manager.SetObjectDropdownState(false);

        Manager.ExchangeTwoCellObject(At(1, 1), At(1, 0));
        Frames(3);
        Assert.Equal(Rows("4 3 2", "3 2 4", "1 1 1"), Show());
        Assert.Contains("start", Events);
        Assert.Equal(3, Manager.clearObjectList!.Count);

        Manager.SetObjectClearState(true);
        Frames(3);
        // Clearing alone leaves holes: nothing falls and nothing is created until the refill is
        // allowed too.
        Assert.Equal(Rows("4 3 2", "3 2 4", ". . ."), Show());
        Assert.DoesNotContain(Events, e => e.StartsWith("new", StringComparison.Ordinal));

        Manager.SetObjectDropdownState(true);
        RunUntilInteractable();
        // The same board as without any hold, so pausing the phases delays the result but does not
        // change it.
        Assert.Equal(Rows("1 1 5", "4 3 2", "3 2 4"), Show());
    }

    [Fact]
    public void A_column_with_three_holes_gets_three_pieces_stacked_above_it_that_fall_into_the_top_slots()
    {
        Board("3", "2", "1", "4");
        Settle();
        var created = new List<(int Row, CellObject Piece, Vector2 At)>();
        var types = new Queue<int>([1, 2, 3]);
        Manager.OnCellObjectNewCreate = (_, row, piece) =>
        {
            // The position is copied here because the piece moves later; reading it after the step
            // would not prove where it was created.
            created.Add((row, piece, piece.AnchoredPosition));
            piece.SetType(types.Dequeue());
        };

        Manager.ClearCustomObjects([At(0, 1), At(0, 2), At(0, 3)], ClearType.Normal, Direction.Vertical);
        Engine.Step(0.125f);

        // Rows 4, 5 and 6 of the grid (110 units apart from y = 10), each reported with the row it will fill.
        Assert.Equal([(1, 450f), (2, 560f), (3, 670f)], created.Select(c => (c.Row, c.At.Y)));
        // 800 units a second: 100 a frame, until a piece would pass its target.
        Engine.Step(0.125f);
        // The step that created the pieces did not move them, so this is their first fall of 100.
        Assert.Equal([350f, 460f, 570f], created.Select(c => c.Piece.AnchoredPosition.Y));
        // The lowest piece goes from 350 to 250 and 150, and the third step would take it to 50,
        // past its target, so it stops at 120. Each piece falls 330 in total, which is why they
        // arrive together, still marked as dropping in that frame.
        Frames(3, 0.125f);
        Assert.Equal([120f, 230f, 340f], created.Select(c => c.Piece.AnchoredPosition.Y));
        Assert.All(created, c => Assert.True(c.Piece.IsDropPlaying));
        Assert.Equal(Rows("3", "2", "1", "4"), Show());
    }

    [Fact]
    public void Clearing_the_whole_board_refills_it_row_by_row_each_row_after_the_one_before_has_landed()
    {
        Board(
            "1 2",
            "3 4",
            "5 6");
        Settle();
        var frame = 0;
        var created = new List<string>();
        var next = 1;
        Manager.OnCellObjectNewCreate = (x, y, piece) =>
        {
            // The frame number is raised before each step, so the callback logs the frame it runs
            // in.
            created.Add(frame + ": (" + x + ", " + y + ") from " + piece.AnchoredPosition.Y);
            piece.SetType(next++);
        };
        var checks = 0;
        Manager.OnInteractableStateChanged = state => checks += state ? 1 : 0;

        // The pieces get types 1 to 6 in order of creation, bottom row first, so the finished
        // board reads 1 2 at the bottom and 5 6 at the top.
        Manager.ClearAllObjects(ClearType.Normal);
        // 3000 units a second: 187.5 a frame. Row 0 falls 330 units (two frames), row 1 220 (two), row 2 110 (one).
        while (!Manager.IsInteractable && frame < 50)
        {
            frame++;
            Engine.Step(1f / 16f);
        }

        Assert.Equal(
        [
            "1: (0, 0) from 340", "1: (1, 0) from 340",
            "3: (0, 1) from 340", "3: (1, 1) from 340",
            "5: (0, 2) from 340", "5: (1, 2) from 340",
        ], created);
        // The routine ends the frame after the last row landed; the one full scan runs in the frame after that.
        Assert.Equal(7, frame);
        // The board opens once, after the last row, and not after each row.
        Assert.Equal(1, checks);
        Assert.Equal(Rows("5 6", "3 4", "1 2"), Show());
    }

    [Fact]
    public void With_a_row_interval_the_full_refill_makes_a_row_every_interval_and_lets_them_fall_one_at_a_time()
    {
        Board(
            "1 2",
            "3 4",
            "5 6");
        Settle();
        // The interval equals one step, so a row is made in each of the first three frames, before
        // the earlier rows have landed.
        Manager.fullComplementWait = 1f / 16f;
        var frame = 0;
        var createdAt = new List<int>();
        var rowStarts = new CellObject?[3];
        var next = 1;
        Manager.OnCellObjectNewCreate = (_, y, piece) =>
        {
            createdAt.Add(frame);
            // Keeps the first piece made in each row to stand for the whole row; a row without one
            // yet is shown as a dash.
            rowStarts[y] ??= piece;
            piece.SetType(next++);
        };

        Manager.ClearAllObjects(ClearType.Normal);
        var heights = new List<string>();
        while (!Manager.IsInteractable && frame < 50)
        {
            frame++;
            Engine.Step(1f / 16f);
            heights.Add(string.Join(" ", rowStarts.Select(p => p?.AnchoredPosition.Y.ToString() ?? "-")));
        }

        // Row 0 lands in frame 2 and needs frame 3 to leave the queue, so row 1 first moves in
        // frame 4, from 340 to 152.5. It lands in frame 5, and row 2 falls in frame 7 for the same
        // reason.
        Assert.Equal([1, 1, 2, 2, 3, 3], createdAt);
        // A queued row waits at the spawn row (340) until the rows before it have landed and left the queue.
        Assert.Equal(
        [
            "152.5 - -",
            "10 340 -",
            "10 340 340",
            "10 152.5 340",
            "10 120 340",
            "10 120 340",
            "10 120 230",
        ], heights.Take(7));
        Assert.Equal(10, frame);
        Assert.Equal(Rows("5 6", "3 4", "1 2"), Show());
    }

    [Fact]
    public void Building_at_once_places_every_piece_in_row_order_in_one_step_then_calls_back_and_scans_later()
    {
        var frame = 0;
        var events = new List<string>();
        Manager.OnCellObjectInitCreate = (x, y, piece) =>
        {
            events.Add(frame + " (" + x + ", " + y + ")");
            // Neighbours in a row differ by 1 and in a column by 2, modulo 5: row 0 reads 1 2 3 4
            // 5 1 2 and row 1 reads 3 4 5 1 2 3 4. No run can arise, so the scan finds nothing to
            // clear.
            piece.SetType((x + 2 * y) % 5 + 1);
        };
        Manager.OnInteractableStateChanged = state => events.Add(frame + " interactable " + state);

        // The frame is still 0 here, and nothing is logged with 0: the call only starts the build,
        // and the pieces come with the first step.
        Manager.GenerateItems(() => events.Add(frame + " built"), immediately: true);
        for (frame = 1; frame <= 3; frame++) Engine.Step(0.25f);

        var expectedSlots = Enumerable.Range(0, 9).SelectMany(y => Enumerable.Range(0, 7).Select(x => "1 (" + x + ", " + y + ")"));
        Assert.Equal([.. expectedSlots, "1 built", "2 interactable True"], events);
        Assert.All(Manager.GetAllCellObjects(), p => Assert.True(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_new_board_built_during_a_swap_is_left_alone_by_the_old_boards_swap_and_clears()
    {
        Board(
            "4 3 2",
            "3 1 4",
            "1 2 1");
        Settle();
        RecordCallbacks(7);
        var next = 10;
        // Types from 10 upwards are all different, so the new board has no run of its own and a
        // clear could only come from the old swap.
        Manager.OnCellObjectInitCreate = (_, _, piece) => piece.SetType(next++);
        Manager.ExchangeTwoCellObject(At(1, 1), At(1, 0));
        // Lets the swap get under way, then drops its events so that the log covers only what
        // happens after the rebuild.
        Engine.Step(0.05f);
        Events.Clear();

        Manager.GenerateItems(null, true);
        RunUntilInteractable(0.05f);

        Assert.Equal(Rows(
            "16 17 18",
            "13 14 15",
            "10 11 12"), Show());
        Assert.DoesNotContain(Events, e => e.StartsWith("cleared") || e.StartsWith("new"));
        // The old slide must not go on moving pieces in the slots it was using, so each new piece
        // has to stand exactly on its cell.
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++) Assert.Equal(Grid.GetCellPosition(x, y), At(x, y).AnchoredPosition);
    }

    [Fact]
    public void Building_piece_by_piece_places_one_piece_a_frame()
    {
        var frame = 0;
        var placedIn = new List<int>();
        var builtIn = -1;
        Manager.OnCellObjectInitCreate = (x, y, piece) =>
        {
            placedIn.Add(frame);
            piece.SetType((x + 2 * y) % 5 + 1);
        };

        Manager.GenerateItems(() => builtIn = frame, immediately: false);
        // The board has 7 x 9 = 63 slots, filled in frames 1 to 63, and the build callback comes
        // in frame 64. The two further frames give the board time to open.
        for (frame = 1; frame <= 66; frame++) Engine.Step(0.25f);

        Assert.Equal(Enumerable.Range(1, 63), placedIn);
        Assert.Equal(64, builtIn);
        Assert.True(Manager.IsInteractable);
    }

    [Fact]
    public void Building_without_the_creation_callback_raises_its_error_and_builds_nothing()
    {
        var built = false;
        Manager.GenerateItems(() => built = true, immediately: true);
        Frames(3);

        // The missing callback stops the build at its start: the completion callback never runs,
        // no piece exists and the board stays closed.
        var error = Assert.Single(Exceptions);
        Assert.Contains("外部需要绑定委托函数 -> TilvaneManager.OnCellObjectInitCreate", error.Text);
        Assert.False(built);
        Assert.False(Manager.IsAnyCellObject());
        Assert.False(Manager.IsInteractable);
    }

    [Fact]
    public void Release_unbinds_every_callback_so_the_next_build_fails_until_they_are_set_again()
    {
        Manager.OnCellObjectInitCreate = (x, y, piece) => piece.SetType((x + 2 * y) % 5 + 1);
        Manager.GenerateItems(null, immediately: true);
        Frames(3);
        Assert.True(Manager.IsInteractable);
        // Kept to show that the rebuild after the release uses the same cell collection again
        // instead of making a new one.
        var cells = Grid.Cells;

        Manager.Release();

        Assert.False(Manager.IsInitialized);
        Assert.False(Manager.IsInteractable);
        Assert.Null(Manager.OnCellObjectInitCreate);
        Assert.Null(Manager.GetCellObject(0, 0));
        Manager.GenerateItems(null, immediately: true);
        Frames(3);
        Assert.Contains("外部需要绑定委托函数 -> TilvaneManager.OnCellObjectInitCreate", Assert.Single(Exceptions).Text);
        // The failed build has still initialised the manager, so IsInitialized does not prove that
        // a board was built.
        Assert.True(Manager.IsInitialized);
        Assert.Same(cells, Grid.Cells);

        Manager.OnCellObjectInitCreate = (x, y, piece) => piece.SetType((x + 2 * y) % 5 + 1);
        Manager.GenerateItems(null, immediately: true);
        Frames(3);
        Assert.True(Manager.IsInteractable);
        Assert.Equal(63, Manager.GetAllCellObjects().Count);
    }

    [Fact]
    public void Reset_removes_every_effect_lets_the_scripts_retype_and_rescans()
    {
        Board(
            "1 2h",
            "3c 4");
        Settle();
        RecordCallbacks(5, 6, 7, 8);
        Manager.OnCellObjectReset = (x, y, piece) =>
        {
            Events.Add("reset (" + x + ", " + y + ")");
            piece.SetType(1 + x + 2 * y);
        };

        Manager.ResetMap();

        // No frame is stepped, so the whole reset happens inside the call. Pieces are visited
        // column by column; an effect is removed before the script is asked for a type, and only
        // the two pieces that had one report it.
        Assert.Equal(
        [
            "interactable False",
            "effect (0, 0) None", "reset (0, 0)", "type 1",
            "reset (0, 1)", "type 3",
            "reset (1, 0)", "type 2",
            "effect (1, 1) None", "reset (1, 1)", "type 4",
            "interactable True",
        ], Events);
        Assert.Equal(Rows("3 4", "1 2"), Show());
    }

    [Fact]
    public void Reset_and_hints_do_nothing_while_the_board_is_not_interactable()
    {
        // Settle is left out on purpose, so the board is closed. Swapping the middle column would
        // make runs in both rows, so the refused hint comes from the closed board and not from a
        // lack of moves.
        Board("1 2 1", "2 1 2");
        var resets = 0;
        Manager.OnCellObjectReset = (_, _, _) => resets++;
        Manager.ResetMap();
        Assert.Equal(0, resets);
        Assert.False(Manager.ShowOperationHint(false));
        Assert.Null(Manager.GetClearableCellObjects(false));
    }
}
