using System.Numerics;

namespace Lumo.TilvaneGame;

/// <summary>One fall of a piece toward a cell position.</summary>
internal sealed class MoveTaskItem
{
    public readonly CellObject cellObject;
    public readonly Vector2 targetPosition;

    /// <summary>Called once on arrival; may be unset.</summary>
    public Action? callback;

    /// <summary>Units per second.</summary>
    public readonly float speed;

    public readonly Vector2 startPos;

    /// <summary>The unit direction from the start position to the target; zero when they (almost) coincide.</summary>
    public readonly Vector2 increase;

    /// <summary>A fall at <paramref name="speed"/> units per second from where the piece stands now.</summary>
    public MoveTaskItem(CellObject cellObject, Vector2 targetPosition, float speed, Vector2 startPos)
    {
        this.cellObject = cellObject;
        this.targetPosition = targetPosition;
        this.speed = speed;
        this.startPos = startPos;
        var delta = targetPosition - startPos;
        increase = delta.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(delta);
    }

    /// <summary>A piece of a falling row of the full refill and its target.</summary>
    public MoveTaskItem(CellObject cellObject, Vector2 targetPosition)
    {
        this.cellObject = cellObject;
        this.targetPosition = targetPosition;
    }
}
