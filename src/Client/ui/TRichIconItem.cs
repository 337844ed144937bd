using System.Numerics;
using Engine.Rendering;

namespace Lumo.UI;

/// <summary>One named picture of an icon set, as rich text shows it inline: its frames and how it is sized and placed.</summary>
public sealed class TRichIconItem
{
    /// <summary>The name the rich text's icon tag gives.</summary>
    public string name = "";

    /// <summary>Factor on the placeholder's side; 0 unless authored.</summary>
    public float fixSize;

    /// <summary>Factor on the picture's size.</summary>
    public Vector2 scale = Vector2.One;

    /// <summary>Added to the picture's position.</summary>
    public Vector2 offset = Vector2.Zero;

    /// <summary>The animation frames; frame 0 is the still picture.</summary>
    public List<Sprite> icons = [];
}
