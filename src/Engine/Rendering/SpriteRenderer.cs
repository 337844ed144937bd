namespace Engine.Rendering;

/// <summary>Draws a sprite in the world, tinted by a colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The sprite drawn, or null for nothing.</summary>
    public Sprite? Sprite;

    /// <summary>The tint.</summary>
    public Color Color = Color.White;
}
