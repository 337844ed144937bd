namespace Engine.Particles;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as simple square sprites of their
/// size and colour, tinted by <see cref="Tint"/>; inside a canvas the UI renderer draws them.
/// </summary>
public sealed class ParticleSystemRenderer : Rendering.Renderer
{
    /// <summary>The colour every particle's own colour is multiplied by.</summary>
    public Color Tint = Color.White;

    /// <summary>The picture drawn over each particle's square; white when none.</summary>
    public Rendering.Texture? Texture;
}
