using System.Buffers.Binary;

namespace Engine.Fonts;

/// <summary>
/// The few tables of a TrueType file that layout needs before any glyph is drawn: which characters the
/// file covers (its character map) and its vertical metrics. Glyph pictures come from the rasterizer.
/// </summary>
internal sealed class TrueTypeFile
{
    private readonly byte[] _data;
    private readonly int _cmapOffset;
    private readonly int _cmapFormat;

    private TrueTypeFile(string path, byte[] data, int cmapOffset, int cmapFormat, short ascender, short descender)
    {
        Path = path;
        _data = data;
        _cmapOffset = cmapOffset;
        _cmapFormat = cmapFormat;
        Ascender = ascender;
        Descender = descender;
    }

    /// <summary>Where the file was read from.</summary>
    public string Path { get; }

    /// <summary>The whole file, as the rasterizer reads it.</summary>
    public byte[] Data => _data;

    /// <summary>The ascender in font units (above the baseline).</summary>
    public short Ascender { get; }

    /// <summary>The descender in font units (negative, below the baseline).</summary>
    public short Descender { get; }

    /// <summary>Reads a file; throws <see cref="InvalidDataException"/> when it is not a TrueType file with a Unicode character map.</summary>
    public static TrueTypeFile Load(string path)
    {
        var data = File.ReadAllBytes(path);
        var d = data.AsSpan();
        if (d.Length < 12) throw new InvalidDataException(path + " is not a TrueType file");
        var count = U16(d, 4);
        int cmap = -1, hhea = -1;
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > d.Length) break;
            var tag = System.Text.Encoding.ASCII.GetString(d.Slice(record, 4));
            var offset = (int)U32(d, record + 8);
            if (tag == "cmap") cmap = offset;
            else if (tag == "hhea") hhea = offset;
        }
        if (cmap < 0 || hhea < 0 || hhea + 10 > d.Length) throw new InvalidDataException(path + " lacks a character map or horizontal header");
        var (sub, format) = ChooseSubtable(d, cmap);
        if (sub < 0) throw new InvalidDataException(path + " has no Unicode character map");
        return new TrueTypeFile(path, data, sub, format, (short)U16(d, hhea + 4), (short)U16(d, hhea + 6));
    }

    private static (int Offset, int Format) ChooseSubtable(ReadOnlySpan<byte> d, int cmap)
    {
        var tables = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < tables; i++)
        {
            var rec = cmap + 4 + i * 8;
            if (rec + 8 > d.Length) break;
            var platform = U16(d, rec);
            var encoding = U16(d, rec + 2);
            var offset = cmap + (int)U32(d, rec + 4);
            if (offset + 2 > d.Length) continue;
            var format = U16(d, offset);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // The full-range map (format 12) covers characters beyond the basic plane; prefer it.
            if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (format == 4 && best < 0) { best = offset; bestFormat = 4; }
        }
        return (best, bestFormat);
    }

    /// <summary>The file's glyph index for a character; 0 when the file does not cover it.</summary>
    public int GlyphIndex(int codepoint)
    {
        var d = _data.AsSpan();
        if (_cmapFormat == 12)
        {
            var groups = (int)U32(d, _cmapOffset + 12);
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >> 1;
                var g = _cmapOffset + 16 + mid * 12;
                var start = U32(d, g);
                var end = U32(d, g + 4);
                if ((uint)codepoint < start) hi = mid - 1;
                else if ((uint)codepoint > end) lo = mid + 1;
                else return (int)(U32(d, g + 8) + ((uint)codepoint - start));
            }
            return 0;
        }
        if (codepoint > 0xFFFF) return 0;
        var segCount = U16(d, _cmapOffset + 6) / 2;
        var endCodes = _cmapOffset + 14;
        var startCodes = endCodes + segCount * 2 + 2;
        var deltas = startCodes + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        int l = 0, h = segCount - 1;
        while (l <= h)
        {
            var mid = (l + h) >> 1;
            var end = U16(d, endCodes + mid * 2);
            if (end < codepoint) { l = mid + 1; continue; }
            var start = U16(d, startCodes + mid * 2);
            if (start > codepoint) { h = mid - 1; continue; }
            var delta = (short)U16(d, deltas + mid * 2);
            var rangeOffset = U16(d, rangeOffsets + mid * 2);
            if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
            var at = rangeOffsets + mid * 2 + rangeOffset + (codepoint - start) * 2;
            if (at + 2 > d.Length) return 0;
            var glyph = U16(d, at);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : (ushort)0;

    private static uint U32(ReadOnlySpan<byte> d, int at) => at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d[at..]) : 0u;
}
