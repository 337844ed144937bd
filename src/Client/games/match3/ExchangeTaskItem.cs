using System.Numerics;

namespace Lumo.TilvaneGame;

/// <summary>One swap animation: the two pieces slide toward each other's slot (and back when refused).</summary>
internal sealed class ExchangeTaskItem
{
    public readonly CellObject start;
    public readonly CellObject end;

    /// <summary>The swap clears nothing: the pieces come back.</summary>
    public readonly bool pingPong;

    /// <summary>Game time at creation.</summary>
    public readonly float startTime;

    /// <summary>2 for a swap that comes back, else 1: the length in units of 1 / exchange speed.</summary>
    public readonly float timeRatio;

    public readonly Vector2 startPos;
    public readonly Vector2 endPos;
    public readonly Vector2 increase;

    public ExchangeTaskItem(CellObject start, CellObject end, bool pingPong, float startTime, Vector2 startPos, Vector2 endPos)
    {
        this.start = start;
        this.end = end;
        this.pingPong = pingPong;
        this.startTime = startTime;
        timeRatio = pingPong ? 2f : 1f;
        this.startPos = startPos;
        this.endPos = endPos;
        increase = endPos - startPos;
    }
}
