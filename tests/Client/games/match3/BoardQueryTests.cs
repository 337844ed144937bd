/*
 * Checks lookups, stores, clear records and piece setters on small boards without stepping the
 * engine, so the assertions see the immediate result of each call. Boards are drawn as text with
 * the top row first: the last string is row 0, a digit is the type, and h and c mark line and
 * cross effects. Lists of pieces are compared as coordinates, which makes their order part of what
 * is tested.
 */
using Engine;
using Engine.UI;
using Lumo.TilvaneGame;

namespace Client.Tests.Games.Match3;

/// <summary>Board queries and the clear record's own operations.</summary>
public sealed class BoardQueryTests : Match3Test
{
    [Fact]
    public void Queries_list_pieces_in_board_order_and_answer_null_for_no_match()
    {
        Board(
            "1 2",
            "2 1h");
        At(1, 1).ID = 7;

        // Board order goes up one column and then the next. The arguments are type and ID, and 0
        // leaves that filter off: (0, 7) finds the ID under any type, while (1, 7) finds nothing
        // because the piece with ID 7 has type 2.
        Assert.Equal("(0, 0) (0, 1) (1, 0) (1, 1)", Coords(Manager.GetCellObjects(0, 0)!));
        Assert.Equal("(0, 0) (1, 1)", Coords(Manager.GetCellObjects(2, 0)!));
        Assert.Equal("(1, 1)", Coords(Manager.GetCellObjects(0, 7)!));
        Assert.Null(Manager.GetCellObjects(1, 7));
        Assert.Equal("(1, 0)", Coords(Manager.GetCellObjectsByEffectType([EffectType.ClearLine, EffectType.ClearCross])!));
        Assert.Null(Manager.GetCellObjectsByEffectType([EffectType.ClearCross]));
        Assert.Null(Manager.GetCellObjectsByEffectType(null));
        Assert.Equal("(0, 0) (0, 1) (1, 1)", Coords(Manager.GetCellObjectsExcludeEffectType(EffectType.ClearLine)!));
        Assert.Equal(4, Manager.GetAllCellObjects().Count);
        // Both axes run from 0 to 1 here, and a step outside gives null rather than an exception.
        Assert.Null(Manager.GetCellObject(-1, 0));
        Assert.Null(Manager.GetCellObject(2, 0));
        Assert.Null(Manager.GetCellObject(0, 2));
    }

    [Fact]
    public void An_empty_board_answers_null_lists_but_an_empty_list_of_all_pieces()
    {
        Board(". .", ". .");
        Assert.False(Manager.IsAnyCellObject());
        // Callers of the filtered queries must test for null, while the result of
        // GetAllCellObjects can be looped over directly.
        Assert.Null(Manager.GetCellObjects(0, 0));
        Assert.Null(Manager.GetCellObjectsExcludeEffectType(EffectType.ClearLine));
        Assert.Empty(Manager.GetAllCellObjects());
    }

    [Fact]
    public void Before_the_board_exists_queries_answer_nothing_and_stores_do_nothing()
    {
        var piece = new SceneObject("piece", new RectTransform()).AddComponent<CellObject>();
        Manager.SetCellObject(0, 0, piece);
        Assert.Null(Manager.GetCellObject(0, 0));
        Assert.False(Manager.IsAnyCellObject());
        Assert.Empty(Manager.GetAllCellObjects());
        Assert.Equal(new Vector2Int(0, 0), piece.Coord);
    }

    [Fact]
    public void Storing_a_piece_gives_it_the_slot_and_outside_the_board_does_nothing()
    {
        Board("1 2");
        var piece = At(0, 0);
        // The type 2 piece held this slot and is replaced. Emptying (0, 0) afterwards leaves type
        // 1 as the only piece in the row.
        Manager.SetCellObject(1, 0, piece);
        Assert.Equal(new Vector2Int(1, 0), piece.Coord);
        Manager.SetCellObject(5, 0, piece);
        Assert.Equal(new Vector2Int(1, 0), piece.Coord);
        Manager.SetCellObject(0, 0, null);
        Assert.Equal(". 1", Show());
    }

    [Fact]
    public void Clear_records_keep_the_given_list_and_fix_their_pair_flags_when_made()
    {
        Board("1h 2 3c");
        var (line, plain, cross) = (At(0, 0), At(1, 0), At(2, 0));
        var list = new List<CellObject> { line, plain };

        // Only one of the two listed pieces has an effect now, so IsOneEffect is set and stays set
        // after the cross joins, whereas ContainsEffect does see the added cross.
        var record = new ClearInfo(Direction.Horizontal, SuperEffectType.None, line, list);
        record.AddCellObject(plain);
        // Pieces already held are skipped: of plain, cross, line and cross, one cross is added,
        // which gives three entries.
        record.AddCellObject([cross, line, cross]);

        Assert.Same(list, record.cellObjects);
        Assert.Equal("(0, 0) (1, 0) (2, 0)", Coords(record.cellObjects));
        Assert.True(record.IsOneEffect);
        Assert.False(record.IsTwoEffect);
        Assert.True(record.IsAnyEffect());
        Assert.True(record.ContainsEffect(EffectType.ClearCross));
        Assert.False(record.ContainsEffect(EffectType.ClearRectangle));
        Assert.False(record.IsAllHasEffect());
        // A record without a list passes because no piece in it lacks an effect; the record above
        // fails because of its plain piece.
        Assert.True(new ClearInfo(Direction.Vertical, SuperEffectType.None, null, null).IsAllHasEffect());

        // The first piece of this record, in its order, that the other one holds.
        var other = new ClearInfo(Direction.Vertical, SuperEffectType.None, cross, [cross, plain]);
        Assert.Same(plain, record.GetCrossObject(other));
        Assert.Same(cross, other.GetCrossObject(record));
        Assert.Null(new ClearInfo(Direction.Vertical, SuperEffectType.None, null, [line]).GetCrossObject(other));
        Assert.True(new ClearInfo(Direction.Vertical, SuperEffectType.None, line, [line, cross]).IsTwoEffect);
    }

    [Fact]
    public void Piece_setters_report_type_always_and_effect_only_on_change()
    {
        Board("1");
        var piece = At(0, 0);
        var seen = new List<string>();
        Manager.OnCellObjectTypeChanged = p => seen.Add("type " + p.Type);
        Manager.OnCellObjectEffectChanged = p => seen.Add("effect " + p.EffectType);

        // The piece already has type 1, yet the call is reported.
        piece.SetType(1);
        piece.SetType(2);
        piece.SetEffectType(EffectType.None);
        piece.SetEffectType(EffectType.ClearCross);
        piece.SetEffectType(EffectType.ClearCross);
        piece.ResetClearType(ClearType.Cross);
        piece.ResetClearType(ClearType.Line);
        // Read before SetClearType runs: ResetClearType(Line) did not lower the stored Cross,
        // while SetClearType below overwrites it with Normal.
        var raised = piece.ClearType;
        piece.SetClearType(ClearType.Normal);

        Assert.Equal(["type 1", "type 2", "effect ClearCross"], seen);
        Assert.Equal(ClearType.Cross, raised);
        Assert.Equal(ClearType.Normal, piece.ClearType);
        Assert.True(piece.IsAnyEffect);
    }
}
