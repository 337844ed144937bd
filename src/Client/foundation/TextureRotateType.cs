/// <summary>How <see cref="Game.TextureTool.RotateTexture"/> turns a W × H texture; pixel (x, y) with y upward.</summary>
public enum TextureRotateType
{
    /// <summary>The source texture itself, no copy.</summary>
    None = 0,

    /// <summary>W × H, mirrored left to right: (x, y) goes to (W - 1 - x, y).</summary>
    Horizon_Overturn = 1,

    /// <summary>W × H, mirrored top to bottom: (x, y) goes to (x, H - 1 - y).</summary>
    Vertical_Overturn = 2,

    /// <summary>H × W, a quarter turn clockwise: (x, y) goes to (y, W - 1 - x).</summary>
    Clockwise90 = 3,

    /// <summary>H × W, a quarter turn anticlockwise: (x, y) goes to (H - 1 - y, x).</summary>
    Anticlockwise90 = 4,

    /// <summary>W × H, a half turn: (x, y) goes to (W - 1 - x, H - 1 - y).</summary>
    Rotate180 = 5,
}
