namespace Engine.Rendering;

/// <summary>
/// A colour with 8-bit channels, as meshes and textures store it. Made from a <see cref="Color"/> by
/// clamping each channel to 0..1, multiplying by 255 and rounding to the nearest integer, halves to even.
/// </summary>
/// <param name="R">Red, 0 to 255.</param>
/// <param name="G">Green, 0 to 255.</param>
/// <param name="B">Blue, 0 to 255.</param>
/// <param name="A">Alpha, 0 to 255.</param>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static Color32 White => new(255, 255, 255, 255);

    /// <summary>Fully transparent black.</summary>
    public static Color32 Clear => new(0, 0, 0, 0);

    /// <summary>The 8-bit form of a colour.</summary>
    public static Color32 FromColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>The colour with channels divided by 255.</summary>
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Multiplies two colours channel by channel (as 0..1 values), rounding as <see cref="FromColor"/>.</summary>
    public static Color32 Multiply(Color32 a, Color32 b) =>
        new(Mul(a.R, b.R), Mul(a.G, b.G), Mul(a.B, b.B), Mul(a.A, b.A));

    /// <summary>The 8-bit form of one 0..1 channel value.</summary>
    public static byte ToByte(float v)
    {
        if (!(v > 0f)) return 0;
        if (v >= 1f) return 255;
        return (byte)MathF.Round(v * 255f, MidpointRounding.ToEven);
    }

    private static byte Mul(byte a, byte b) => (byte)Math.Round(a * b / 255.0, MidpointRounding.ToEven);

    /// <summary>The 8-bit form of a colour.</summary>
    public static implicit operator Color32(Color c) => FromColor(c);
}
