/*
 * Holds the slot, identity, type and effect of one piece as plain mutable values, stored as given;
 * both constructors end in the same assignments.
 */
using Engine;

namespace Lumo.TilvaneGame;

/// <summary>A compound piece waiting for the clear phase to place it.</summary>
internal sealed class CellObjectInfo
{
    public int x;
    public int y;
    public int id;
    public int type;
    public EffectType effectType;
    /// <summary>
    /// Matters only when the effect is a line effect: horizontal clears the row, vertical the
    /// column.
    /// </summary>
    public Direction effectDirection;

    public CellObjectInfo(int x, int y, int id, int type, EffectType effectType, Direction effectDirection)
    {
        this.x = x;
        this.y = y;
        this.id = id;
        this.type = type;
        this.effectType = effectType;
        this.effectDirection = effectDirection;
    }

    public CellObjectInfo(Vector2Int coord, int id, int type, EffectType effectType, Direction effectDirection)
        : this(coord.X, coord.Y, id, type, effectType, effectDirection)
    {
    }
}
