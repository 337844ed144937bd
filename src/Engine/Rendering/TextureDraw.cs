namespace Engine.Rendering;

/// <summary>Draws textures into textures on the processor, so the result is the same with or without a window.</summary>
public static class TextureDraw
{
    /// <summary>
    /// Draws <paramref name="source"/> as one quad over the whole of <paramref name="target"/>: each target pixel
    /// samples the source at its centre (blending the nearest four pixels, or taking the nearest one for
    /// <see cref="FilterMode.Point"/>) and is blended by the sample's alpha over what the target holds, alpha
    /// included: result = sample × alpha + target × (1 - alpha). The target is not applied.
    /// </summary>
    public static void StretchBlended(Texture2D source, Texture2D target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var w = target.Width;
        var h = target.Height;
        for (var y = 0; y < h; y++)
        {
            var v = (y + 0.5f) / h;
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w;
                var s = source.FilterMode == FilterMode.Point
                    ? source.GetPixelNormalized(u, v).ToColor()
                    : source.GetPixelBilinear(u, v);
                var d = target.GetPixel(x, y);
                var keep = 1f - s.A;
                target.SetPixel(x, y, new Color(s.R * s.A + d.R * keep, s.G * s.A + d.G * keep, s.B * s.A + d.B * keep, s.A * s.A + d.A * keep));
            }
        }
    }
}
