namespace Engine.UI;

/// <summary>A graphic that masks above it may clip (all the toolkit's drawn graphics are).</summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>Whether rectangular and stencil masks above the graphic clip it.</summary>
    public bool Maskable = true;
}
