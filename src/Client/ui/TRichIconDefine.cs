using Engine.Rendering;

namespace Lumo.UI;

/// <summary>An icon set: a data asset of named pictures for rich text, with the picture shown for a name it lacks.</summary>
public sealed class TRichIconDefine
{
    /// <summary>The picture shown for an icon the set does not hold.</summary>
    public Sprite? fallbackIcon;

    /// <summary>The set's pictures; a later item replaces an earlier one of the same name.</summary>
    public List<TRichIconItem> richIconItems = [];
}
