using System.Numerics;

namespace Engine.UI;

/// <summary>A <see cref="Shadow"/> drawn four times, moved diagonally by the effect distance each way, so the graphic gets a border.</summary>
public class Outline : Shadow
{
    /// <inheritdoc />
    protected override void AddCopies(List<UIVertex> stream, int count)
    {
        var d = EffectDistance;
        AddCopy(stream, count, new Vector2(d.X, d.Y));
        AddCopy(stream, count, new Vector2(d.X, -d.Y));
        AddCopy(stream, count, new Vector2(-d.X, d.Y));
        AddCopy(stream, count, new Vector2(-d.X, -d.Y));
    }
}
