using System.Globalization;

namespace Lumo.TilvaneGame;

/// <summary>
/// The map text of the development harness: lines split at "\n" from the top row down, cells split at "-"
/// from the left, each cell "type:effect" in decimal. Lines and cells beyond the board are ignored.
/// </summary>
internal static class TilvaneMap
{
    /// <summary>The (type, effect) of every slot [x, y]; throws <see cref="FormatException"/> naming the first bad line or cell.</summary>
    public static (int Type, EffectType Effect)[,] Parse(string text, int width, int height, int typeCount)
    {
        var lines = text.Split('\n');
        if (lines.Length < height)
            throw new FormatException("the map has " + lines.Length + " lines for a board of " + height + " rows");
        var map = new (int, EffectType)[width, height];
        for (var i = 0; i < height; i++)
        {
            var cells = lines[i].Split('-');
            if (cells.Length < width)
                throw new FormatException("map line " + (i + 1) + " has " + cells.Length + " cells for a board of " + width + " columns");
            for (var x = 0; x < width; x++) map[x, height - 1 - i] = ParseCell(cells[x], i + 1, x + 1, typeCount);
        }
        return map;
    }

    private static (int, EffectType) ParseCell(string cell, int line, int column, int typeCount)
    {
        var parts = cell.Split(':');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var effect))
            throw new FormatException("map line " + line + ", cell " + column + ": \"" + cell.Trim() + "\" is not type:effect");
        if (type < 1 || type > typeCount)
            throw new FormatException("map line " + line + ", cell " + column + ": type " + type + " is not between 1 and " + typeCount);
        if (!Enum.IsDefined((EffectType)effect))
            throw new FormatException("map line " + line + ", cell " + column + ": " + effect + " is not an effect");
        return (type, (EffectType)effect);
    }
}
