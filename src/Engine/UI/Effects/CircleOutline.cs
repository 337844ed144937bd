using System.Numerics;

namespace Engine.UI.Effects;

/// <summary>
/// An outline made of <see cref="CopyCount"/> copies of the mesh set evenly around a circle whose radius is the
/// effect distance's x, so round shapes get an even border.
/// </summary>
public class CircleOutline : Shadow
{
    [TemplateField] private int _copyCount = 8;

    /// <summary>How many copies make the circle (at least 1).</summary>
    public int CopyCount
    {
        get => _copyCount;
        set { _copyCount = Math.Max(1, value); Graphic?.SetVerticesDirty(); }
    }

    /// <inheritdoc />
    protected override void AddCopies(List<UIVertex> stream, int count)
    {
        var radius = EffectDistance.X;
        var copies = Math.Max(1, _copyCount);
        for (var i = 0; i < copies; i++)
        {
            var angle = 2f * MathF.PI * i / copies;
            AddCopy(stream, count, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }
    }
}
