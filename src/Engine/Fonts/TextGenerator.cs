using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Fonts;

/// <summary>
/// Lays text out into glyph quads, deterministically. Output is in pixels (canvas units times the scale
/// factor), relative to the area's pivot, y up. Every visible character makes one quad of four vertices
/// in the order top-left, top-right, bottom-right, bottom-left; whitespace, line breaks and markup make
/// none; a quad tag makes one square quad of its size (white, in the current colour; an empty one for size 0). Quads come in
/// string order, so quad k belongs to the k-th visible character.
/// <para>
/// Layout: a line is as high as the font's line at the largest size on it; a line's top lies
/// <see cref="TextGenerationSettings.LineSpacing"/> times the previous line's height below the previous top;
/// the block's height is the last line's bottom less the first line's top. Lines break at line feeds and,
/// when wrapping, after spaces and tabs, on either side of wide (CJK) characters, or inside a word that
/// does not fit a line on its own; trailing whitespace does not count toward a line's width. With vertical
/// truncation, lines whose bottom falls below the area are left out, and the visible character count is the
/// string index where the first left-out line starts.
/// </para>
/// <para>
/// Markup (when rich text is on): &lt;b&gt;, &lt;i&gt;, &lt;color=#RGB[A] | #RRGGBB[AA] | name&gt;, &lt;size=N&gt;
/// and their closing tags, and &lt;quad size=N ...&gt; (N from 0). A tag that is not one of these, or a closing tag without
/// its opening tag, is ordinary text. Italic glyphs are slanted by a fifth of their height above the baseline.
/// </para>
/// </summary>
public sealed class TextGenerator
{
    private enum Kind : byte { Glyph, Space, Newline, Quad, Markup }

    private struct Item
    {
        public int Index;
        public int Length;
        public int Codepoint;
        public int Size;
        public FontStyle Style;
        public Color32 Color;
        public Kind Kind;
        public float Advance;
    }

    private struct Line
    {
        public int Start;
        public int End;
        public float Width;
        public int Size;
    }

    private const float ItalicSlant = 0.2f;

    private readonly List<Item> _items = new();
    private readonly List<Line> _layout = new();
    private readonly List<UIVertex> _verts = new();
    private readonly List<UILineInfo> _lines = new();
    private readonly List<UICharInfo> _chars = new();
    private readonly List<int> _prepare = new();
    private readonly List<Color32> _colorStack = new();
    private readonly List<int> _sizeStack = new();
    private string? _lastText;
    private TextGenerationSettings _lastSettings;
    private bool _valid;

    /// <summary>The vertices of the last <see cref="Populate"/>: four per quad.</summary>
    public IReadOnlyList<UIVertex> Verts => _verts;

    /// <summary>The lines of the last <see cref="Populate"/> (visible ones only when truncated).</summary>
    public IReadOnlyList<UILineInfo> Lines => _lines;

    /// <summary>Per character of the string: its pen position and advance.</summary>
    public IReadOnlyList<UICharInfo> Characters => _chars;

    /// <summary>The number of vertices.</summary>
    public int VertexCount => _verts.Count;

    /// <summary>The number of quads (visible glyphs and quad tags).</summary>
    public int QuadCount => _verts.Count / 4;

    /// <summary>The number of lines.</summary>
    public int LineCount => _lines.Count;

    /// <summary>How many characters of the string are shown: its length when every line fits, else where the first left-out line starts.</summary>
    public int CharacterCountVisible { get; private set; }

    /// <summary>The area the last layout used, in pixels relative to the pivot.</summary>
    public Rect RectExtents { get; private set; }

    /// <summary>Forgets the last result, so the next <see cref="Populate"/> lays out again.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Lays <paramref name="text"/> out; does nothing when text and settings equal the last call's.</summary>
    public bool Populate(string text, in TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_valid && ReferenceEquals(text, _lastText) && settings.Equals(_lastSettings)) return true;
        _lastText = text;
        _lastSettings = settings;
        _valid = true;
        Generate(text, settings);
        return true;
    }

    /// <summary>The width in pixels of the widest line of <paramref name="text"/> laid out without wrapping.</summary>
    public float GetPreferredWidth(string text, in TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        _valid = false;
        Parse(text, settings);
        BreakLines(float.PositiveInfinity);
        var width = 0f;
        foreach (var line in _layout) width = MathF.Max(width, line.Width);
        return width;
    }

    /// <summary>The height in pixels of <paramref name="text"/> laid out in the settings' width, with every line counted.</summary>
    public float GetPreferredHeight(string text, in TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        _valid = false;
        Parse(text, settings);
        BreakLines(WrapWidth(settings));
        return BlockHeight(_layout.Count, settings);
    }

    private static float Pixels(in TextGenerationSettings s) => s.ScaleFactor > 0f ? s.ScaleFactor : 1f;

    private static float WrapWidth(in TextGenerationSettings s)
    {
        var width = s.GenerationExtents.X * Pixels(s);
        return s.HorizontalOverflow == HorizontalWrapMode.Wrap && width > 0f ? width : float.PositiveInfinity;
    }

    private void Generate(string text, in TextGenerationSettings s)
    {
        _verts.Clear();
        _lines.Clear();
        _chars.Clear();
        var scale = Pixels(s);
        var extents = s.GenerationExtents * scale;
        RectExtents = new Rect(-s.Pivot.X * extents.X, -s.Pivot.Y * extents.Y, extents.X, extents.Y);
        Parse(text, s);
        BreakLines(WrapWidth(s));

        var visible = _layout.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && extents.Y > 0f)
        {
            visible = 0;
            var offset = 0f;
            for (var i = 0; i < _layout.Count; i++)
            {
                var h = LineHeight(_layout[i], s);
                if (offset + h > extents.Y + 0.001f) break;
                visible = i + 1;
                offset += h * s.LineSpacing;
            }
        }
        CharacterCountVisible = visible == _layout.Count ? text.Length : _items[_layout[visible].Start].Index;

        var blockHeight = BlockHeight(visible, s);
        var anchor = (int)s.TextAnchor;
        var row = anchor / 3;
        var column = anchor % 3;
        var areaTop = (1f - s.Pivot.Y) * extents.Y;
        var areaLeft = -s.Pivot.X * extents.X;
        var top = row switch
        {
            0 => areaTop,
            1 => areaTop - (extents.Y - blockHeight) * 0.5f,
            _ => areaTop - extents.Y + blockHeight,
        };

        var atlas = s.Font.Atlas;
        var white = new Vector2(0.5f / atlas.Width, 0.5f / atlas.Height);
        var lineTop = top;
        for (var li = 0; li < _layout.Count; li++)
        {
            var line = _layout[li];
            var metrics = s.Font.GetMetrics(line.Size);
            var height = metrics.LineHeight;
            var x = column switch
            {
                0 => areaLeft,
                1 => areaLeft + (extents.X - line.Width) * 0.5f,
                _ => areaLeft + extents.X - line.Width,
            };
            var shown = li < visible;
            if (shown) _lines.Add(new UILineInfo(line.Start < _items.Count ? _items[line.Start].Index : text.Length, _verts.Count / 4, height, lineTop));
            var baseline = lineTop - metrics.Ascent;
            var pen = 0f;
            for (var k = line.Start; k < line.End; k++)
            {
                var item = _items[k];
                for (var c = 0; c < item.Length; c++) _chars.Add(new UICharInfo(new Vector2(x + pen, lineTop), c == 0 ? item.Advance : 0f));
                if (shown)
                {
                    if (item.Kind == Kind.Glyph) AddGlyph(s.Font, item, x + pen, baseline, atlas);
                    else if (item.Kind == Kind.Quad) AddQuadTag(s.Font, item, x + pen, baseline, white);
                }
                pen += item.Advance;
            }
            lineTop -= height * s.LineSpacing;
        }
        // Characters after the last laid-out item (none) keep the list aligned with the string.
        while (_chars.Count < text.Length) _chars.Add(new UICharInfo(new Vector2(areaLeft, lineTop), 0f));
    }

    private float LineHeight(in Line line, in TextGenerationSettings s) => s.Font.GetMetrics(line.Size).LineHeight;

    private float BlockHeight(int lineCount, in TextGenerationSettings s)
    {
        if (lineCount == 0) return 0f;
        var height = 0f;
        for (var i = 0; i < lineCount - 1; i++) height += LineHeight(_layout[i], s) * s.LineSpacing;
        return height + LineHeight(_layout[lineCount - 1], s);
    }

    private void AddGlyph(Font font, in Item item, float penX, float baseline, Texture2D atlas)
    {
        var g = font.GetGlyph(item.Codepoint, item.Size, item.Style);
        var x0 = penX + g.Min.X;
        var x1 = penX + g.Max.X;
        var y0 = baseline + g.Min.Y;
        var y1 = baseline + g.Max.Y;
        var slantTop = 0f;
        var slantBottom = 0f;
        if ((item.Style & FontStyle.Italic) != 0)
        {
            slantTop = g.Max.Y * ItalicSlant;
            slantBottom = g.Min.Y * ItalicSlant;
        }
        var r = g.AtlasRect;
        var u0 = r.XMin / atlas.Width;
        var u1 = r.XMax / atlas.Width;
        var v0 = r.YMin / atlas.Height;
        var v1 = r.YMax / atlas.Height;
        AddQuad(new Vector3(x0 + slantTop, y1, 0), new Vector3(x1 + slantTop, y1, 0), new Vector3(x1 + slantBottom, y0, 0), new Vector3(x0 + slantBottom, y0, 0),
            new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), new Vector2(u0, v0), item.Color);
    }

    private void AddQuadTag(Font font, in Item item, float penX, float baseline, Vector2 white)
    {
        var bottom = baseline - font.GetMetrics(item.Size).Descent;
        var side = item.Advance;
        AddQuad(new Vector3(penX, bottom + side, 0), new Vector3(penX + side, bottom + side, 0), new Vector3(penX + side, bottom, 0), new Vector3(penX, bottom, 0),
            white, white, white, white, item.Color);
    }

    private void AddQuad(Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl, Color32 color)
    {
        _verts.Add(UIVertex.Make(tl, color, uvTl));
        _verts.Add(UIVertex.Make(tr, color, uvTr));
        _verts.Add(UIVertex.Make(br, color, uvBr));
        _verts.Add(UIVertex.Make(bl, color, uvBl));
    }

    // ---- parsing ----

    private void Parse(string text, in TextGenerationSettings s)
    {
        _items.Clear();
        _colorStack.Clear();
        _sizeStack.Clear();
        var scale = Pixels(s);
        var baseSize = Math.Max(1, (int)MathF.Round(s.FontSize * scale));
        var baseColor = Color32.FromColor(s.Color);
        var bold = 0;
        var italic = 0;
        for (var i = 0; i < text.Length;)
        {
            var size = _sizeStack.Count > 0 ? _sizeStack[^1] : baseSize;
            var color = _colorStack.Count > 0 ? _colorStack[^1] : baseColor;
            var style = s.FontStyle;
            if (bold > 0) style |= FontStyle.Bold;
            if (italic > 0) style |= FontStyle.Italic;
            var ch = text[i];
            if (s.RichText && ch == '<' && TryTag(text, i, scale, baseColor, ref bold, ref italic, out var tagLength, out var quadSize))
            {
                if (quadSize >= 0)
                    _items.Add(new Item { Index = i, Length = tagLength, Size = quadSize, Style = style, Color = color, Kind = Kind.Quad, Advance = quadSize });
                else
                    _items.Add(new Item { Index = i, Length = tagLength, Kind = Kind.Markup, Size = size });
                i += tagLength;
                continue;
            }
            var length = char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            var codepoint = length == 2 ? char.ConvertToUtf32(ch, text[i + 1]) : ch;
            var kind = ch == '\n' ? Kind.Newline : char.IsWhiteSpace(ch) ? Kind.Space : Kind.Glyph;
            _items.Add(new Item { Index = i, Length = length, Codepoint = codepoint, Size = size, Style = style, Color = color, Kind = kind });
            i += length;
        }
        Measure(s.Font);
    }

    private void Measure(Font font)
    {
        // One atlas update per size and style, before any advance or texture coordinate is read.
        for (var i = 0; i < _items.Count; i++)
        {
            var first = _items[i];
            if (first.Kind is not (Kind.Glyph or Kind.Space)) continue;
            var seen = false;
            for (var j = 0; j < i && !seen; j++)
                seen = _items[j].Kind is Kind.Glyph or Kind.Space && _items[j].Size == first.Size && SameFace(_items[j].Style, first.Style);
            if (seen) continue;
            _prepare.Clear();
            for (var j = i; j < _items.Count; j++)
            {
                var it = _items[j];
                if (it.Kind is Kind.Glyph or Kind.Space && it.Size == first.Size && SameFace(it.Style, first.Style)) _prepare.Add(it.Codepoint);
            }
            font.Prepare(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_prepare), first.Size, first.Style);
        }
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Kind is Kind.Glyph or Kind.Space)
            {
                it.Advance = it.Codepoint == '\t' ? font.GetGlyph(' ', it.Size, it.Style).Advance * 4f : font.GetGlyph(it.Codepoint, it.Size, it.Style).Advance;
                _items[i] = it;
            }
        }
    }

    private static bool SameFace(FontStyle a, FontStyle b) => ((a ^ b) & FontStyle.Bold) == 0;

    // quadSize: the pixel side of a quad tag, -1 for any other tag.
    private bool TryTag(string text, int at, float scale, Color32 baseColor, ref int bold, ref int italic, out int length, out int quadSize)
    {
        length = 0;
        quadSize = -1;
        var close = text.IndexOf('>', at + 1);
        if (close < 0) return false;
        var next = text.IndexOf('<', at + 1, close - at - 1);
        if (next >= 0) return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        length = close - at + 1;
        switch (body)
        {
            case "b": bold++; return true;
            case "i": italic++; return true;
            case "/b": if (bold == 0) return false; bold--; return true;
            case "/i": if (italic == 0) return false; italic--; return true;
            case "/color": if (_colorStack.Count == 0) return false; _colorStack.RemoveAt(_colorStack.Count - 1); return true;
            case "/size": if (_sizeStack.Count == 0) return false; _sizeStack.RemoveAt(_sizeStack.Count - 1); return true;
        }
        if (body.StartsWith("color="))
        {
            if (!TryParseColor(Unquote(body[6..]), out var c)) return false;
            _colorStack.Add(c);
            return true;
        }
        if (body.StartsWith("size="))
        {
            if (!int.TryParse(Unquote(body[5..]), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n <= 0) return false;
            _sizeStack.Add(Math.Max(1, (int)MathF.Round(n * scale)));
            return true;
        }
        if (body.StartsWith("quad ") || body.SequenceEqual("quad"))
        {
            // A size of 0 still makes its (empty) quad, so quads keep counting one per quad tag.
            var size = -1;
            foreach (var range in body.Split(' '))
            {
                var part = body[range];
                if (!part.StartsWith("size=")) continue;
                if (float.TryParse(Unquote(part[5..]), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var q) && q >= 0)
                    size = q > 0 ? Math.Max(1, (int)MathF.Round(q * scale)) : 0;
            }
            if (size < 0) return false;
            quadSize = size;
            return true;
        }
        _ = baseColor;
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>Reads a markup colour: #RGB, #RGBA, #RRGGBB, #RRGGBBAA, or one of the names red, green, blue, white, black, yellow, cyan, magenta, grey, gray, orange, clear.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            Span<byte> v = stackalloc byte[4];
            v[3] = 255;
            if (hex.Length is 3 or 4)
            {
                for (var i = 0; i < hex.Length; i++)
                {
                    var d = HexDigit(hex[i]);
                    if (d < 0) return false;
                    v[i] = (byte)(d * 17);
                }
            }
            else if (hex.Length is 6 or 8)
            {
                for (var i = 0; i < hex.Length / 2; i++)
                {
                    var hi = HexDigit(hex[i * 2]);
                    var lo = HexDigit(hex[i * 2 + 1]);
                    if (hi < 0 || lo < 0) return false;
                    v[i] = (byte)(hi * 16 + lo);
                }
            }
            else
            {
                return false;
            }
            color = new Color32(v[0], v[1], v[2], v[3]);
            return true;
        }
        switch (value)
        {
            case "red": color = new Color32(255, 0, 0); return true;
            case "green": color = new Color32(0, 128, 0); return true;
            case "blue": color = new Color32(0, 0, 255); return true;
            case "white": color = new Color32(255, 255, 255); return true;
            case "black": color = new Color32(0, 0, 0); return true;
            case "yellow": color = new Color32(255, 255, 0); return true;
            case "cyan": color = new Color32(0, 255, 255); return true;
            case "magenta": color = new Color32(255, 0, 255); return true;
            case "grey": case "gray": color = new Color32(128, 128, 128); return true;
            case "orange": color = new Color32(255, 165, 0); return true;
            case "clear": color = new Color32(0, 0, 0, 0); return true;
        }
        return false;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    // ---- line breaking ----

    private void BreakLines(float limit)
    {
        _layout.Clear();
        var start = 0;
        var pen = 0f;
        var lastBreak = -1;
        var hasContent = false;
        for (var k = 0; k < _items.Count; k++)
        {
            var item = _items[k];
            if (item.Kind == Kind.Newline)
            {
                EndLine(start, k + 1);
                start = k + 1;
                pen = 0f;
                lastBreak = -1;
                hasContent = false;
                continue;
            }
            if (item.Kind == Kind.Markup) continue;
            var wide = item.Kind is Kind.Glyph && FixedMetricFont.IsWide(item.Codepoint);
            if (hasContent && k > start && (wide || PreviousIsWide(k, start))) lastBreak = k;
            if (item.Kind != Kind.Space && hasContent && pen + item.Advance > limit + 0.001f)
            {
                var at = lastBreak > start ? lastBreak : k;
                EndLine(start, at);
                start = at;
                pen = 0f;
                for (var j = start; j < k; j++) pen += _items[j].Advance;
                lastBreak = -1;
                hasContent = pen > 0f;
            }
            pen += item.Advance;
            if (item.Kind != Kind.Space) hasContent = true;
            else if (item.Codepoint is ' ' or '\t') lastBreak = k + 1;
        }
        if (_items.Count == 0) return;
        if (start < _items.Count || _items[^1].Kind == Kind.Newline) EndLine(start, _items.Count);
    }

    private bool PreviousIsWide(int k, int start)
    {
        for (var j = k - 1; j >= start; j--)
        {
            var it = _items[j];
            if (it.Kind == Kind.Markup) continue;
            return it.Kind == Kind.Glyph && FixedMetricFont.IsWide(it.Codepoint);
        }
        return false;
    }

    private void EndLine(int start, int end)
    {
        var width = 0f;
        var pen = 0f;
        var size = 0;
        var fallback = 0;
        for (var j = start; j < end; j++)
        {
            var it = _items[j];
            if (fallback == 0) fallback = it.Size;
            if (it.Kind is Kind.Markup or Kind.Newline) continue;
            pen += it.Advance;
            if (it.Kind is Kind.Glyph or Kind.Quad) width = pen;
            size = Math.Max(size, it.Size);
        }
        if (size == 0) size = fallback > 0 ? fallback : SizeAt(start);
        _layout.Add(new Line { Start = start, End = end, Width = width, Size = size });
    }

    private int SizeAt(int index)
    {
        for (var j = Math.Min(index, _items.Count - 1); j >= 0; j--)
            if (_items[j].Size > 0) return _items[j].Size;
        return Math.Max(1, (int)MathF.Round(_lastSettings.FontSize * Pixels(_lastSettings)));
    }
}
