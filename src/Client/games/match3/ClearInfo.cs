namespace Lumo.TilvaneGame;

/// <summary>
/// Pieces to clear together: one run, one swapped pair, or one group a script gave. The two pair flags are
/// fixed when the record is made; pieces added later (by merging or by effects) do not change them.
/// </summary>
public class ClearInfo
{
    /// <summary>The run's axis; for a swapped pair, horizontal when the two pieces differ in x.</summary>
    public Direction direction;

    /// <summary>The super effect the two-effect resolution assigned, or none.</summary>
    public SuperEffectType superEffectType;

    /// <summary>The piece at whose slot a compound piece is placed, and whose exchange type super effects pass on.</summary>
    public CellObject? insertObject;

    /// <summary>The pieces.</summary>
    public List<CellObject> cellObjects;

    /// <summary>Makes a record over the given list itself (not a copy); a missing list becomes an empty one.</summary>
    public ClearInfo(Direction direction, SuperEffectType superEffectType, CellObject? insertObject, List<CellObject>? cellObjects)
    {
        this.direction = direction;
        this.superEffectType = superEffectType;
        this.insertObject = insertObject;
        this.cellObjects = cellObjects ?? new List<CellObject>();
        if (this.cellObjects.Count == 2)
        {
            var effects = (this.cellObjects[0].IsAnyEffect ? 1 : 0) + (this.cellObjects[1].IsAnyEffect ? 1 : 0);
            IsTwoEffect = effects == 2;
            IsOneEffect = effects == 1;
        }
    }

    /// <summary>True when the record was made of exactly two pieces that both have an effect.</summary>
    public bool IsTwoEffect { get; }

    /// <summary>True when the record was made of exactly two pieces of which exactly one has an effect.</summary>
    public bool IsOneEffect { get; }

    /// <summary>Appends the piece unless the record already holds it.</summary>
    public void AddCellObject(CellObject cellObject)
    {
        if (!cellObjects.Contains(cellObject)) cellObjects.Add(cellObject);
    }

    /// <summary>Appends each piece of the list, in order, that the record does not hold yet.</summary>
    public void AddCellObject(List<CellObject> list)
    {
        // Index loop: the list may be this record's own.
        for (var i = 0; i < list.Count; i++) AddCellObject(list[i]);
    }

    /// <summary>True when any piece has an effect.</summary>
    public bool IsAnyEffect()
    {
        foreach (var c in cellObjects)
            if (c.IsAnyEffect) return true;
        return false;
    }

    /// <summary>True when any piece has the given effect.</summary>
    public bool ContainsEffect(EffectType effectType)
    {
        foreach (var c in cellObjects)
            if (c.EffectType == effectType) return true;
        return false;
    }

    /// <summary>True when every piece has an effect (also for an empty record).</summary>
    public bool IsAllHasEffect()
    {
        foreach (var c in cellObjects)
            if (!c.IsAnyEffect) return false;
        return true;
    }

    /// <summary>True when the record holds the piece.</summary>
    public bool ContainesObject(CellObject cellObject) => cellObjects.Contains(cellObject);

    /// <summary>The first piece of this record, in list order, that <paramref name="other"/> also holds, or null.</summary>
    public CellObject? GetCrossObject(ClearInfo other)
    {
        foreach (var c in cellObjects)
            if (other.ContainesObject(c)) return c;
        return null;
    }
}
