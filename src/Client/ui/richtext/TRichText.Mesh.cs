using System.Numerics;
using Engine.Fonts;
using Engine.Rendering;
using Engine.UI;

namespace Lumo.UI;

public partial class TRichText
{
    private static readonly UIVertex Hidden = new() { Color = new Color32(0, 0, 0, 0) };

    // How far below the placeholder's centre an icon picture sits, as a share of the font size.
    private const float IconDrop = 0.15f;

    private readonly UIVertex[] quad = new UIVertex[4];
    private readonly List<UIVertex> glyphs = new();
    private readonly List<int> lineStartQuads = new();
    private bool populating;

    /// <summary>
    /// The mesh pass: the glyph quads of the output text, each icon's placeholder made invisible and an icon
    /// instance recorded over it, link characters recoloured with their click areas recorded per line, and one
    /// underline box per line an underline covers.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        currentIcons.Clear();
        currentUnderlines.Clear();
        glyphs.Clear();
        var rt = RectTransform;
        var rect = rt.Rect;
        var generator = CachedTextGenerator;
        populating = true;
        try
        {
            generator.Populate(outputText, GetGenerationSettings(rect.Size));
            var verts = generator.Verts;
            if (verts.Count > 0)
            {
                var unitsPerPixel = 1f / PixelsPerUnit;
                var first = verts[0].Position;
                var roundingOffset = GetRoundingOffset(new Vector2(first.X, first.Y) * unitsPerPixel);
                var pivot = rt.Pivot;
                var pivotShift = new Vector2((pivot.X - 0.5f) * rect.Width, (pivot.Y - 0.5f) * rect.Height);
                if (roundingOffset == Vector2.Zero) AddGlyphsWithIcons(verts, unitsPerPixel, pivotShift);
                else AddShiftedGlyphs(verts, unitsPerPixel, roundingOffset);
                if (parsed.Links.Count > 0 || parsed.Underlines.Count > 0) ReadLineStarts(generator);
                foreach (var link in parsed.Links) MarkLink(link);
                foreach (var underline in parsed.Underlines) MarkUnderline(underline, pivotShift);
                for (var i = 0; i + 3 < glyphs.Count; i += 4)
                {
                    for (var k = 0; k < 4; k++) quad[k] = glyphs[i + k];
                    vh.AddUIVertexQuad(quad);
                }
            }
        }
        finally
        {
            populating = false;
        }
        loadIconReady = true;
        frameTime = 1f / iconFrameRate;
    }

    // Glyph atlas rebuilds during the pass belong to this pass: they must not mark the text dirty again.
    /// <inheritdoc />
    protected override void FontTextureChanged()
    {
        if (populating) return;
        base.FontTextureChanged();
    }

    private void AddGlyphsWithIcons(IReadOnlyList<UIVertex> verts, float unitsPerPixel, Vector2 pivotShift)
    {
        var icons = parsed.Icons;
        var next = 0;
        var fontPixels = FontSize * PixelsPerUnit;
        for (var i = 0; i + 3 < verts.Count; i += 4)
        {
            var index = i / 4;
            // Icons are in visible order: only the next unmatched ones can belong to this quad.
            while (next < icons.Count && icons[next].charIndex < index) next++;
            var icon = next < icons.Count && icons[next].charIndex == index ? icons[next] : null;
            for (var k = 0; k < 4; k++)
            {
                var v = verts[i + k];
                v.Position *= unitsPerPixel;
                quad[k] = v;
            }
            if (icon is { size: > 0 })
            {
                float left = quad[3].Position.X, bottom = quad[3].Position.Y, right = quad[2].Position.X, top = quad[0].Position.Y;
                var centre = new Vector2(
                    pivotShift.X + left + (right - left) * 0.5f,
                    pivotShift.Y + bottom + (top - bottom) * 0.5f - IconDrop * fontPixels);
                var side = iconSizeRate2 * icon.size;
                currentIcons.Add(new IconInstance { rect = new Rect(centre.X, centre.Y, side, side), info = icon });
                for (var k = 0; k < 4; k++) quad[k] = Hidden with { Position = quad[k].Position };
            }
            for (var k = 0; k < 4; k++) glyphs.Add(quad[k]);
        }
    }

    private void AddShiftedGlyphs(IReadOnlyList<UIVertex> verts, float unitsPerPixel, Vector2 offset)
    {
        var shift = new Vector3(offset, 0f);
        for (var i = 0; i + 3 < verts.Count; i += 4)
        {
            for (var k = 0; k < 4; k++)
            {
                var v = verts[i + k];
                v.Position = v.Position * unitsPerPixel + shift;
                glyphs.Add(v);
            }
        }
    }

    private void ReadLineStarts(TextGenerator generator)
    {
        lineStartQuads.Clear();
        foreach (var line in generator.Lines) lineStartQuads.Add(line.StartQuadIdx);
    }

    // True for the first vertex of a quad that begins a line other than the first, past the range's own first
    // vertex: a range that begins a line has no empty part on the line before.
    private bool StartsLine(int vertex, int first) =>
        vertex > first && vertex % 4 == 0 && lineStartQuads.Count >= 2 && lineStartQuads.Contains(vertex / 4);

    private void MarkLink(LinkInfo link)
    {
        link.clickAreas.Clear();
        var color = Color32.FromColor(link.color);
        var s = 4 * link.startIndex;
        var e = 4 * link.endIndex + 4;
        if (s < 0 || s >= glyphs.Count) return;
        var box = new Box(glyphs[s].Position);
        for (var first = s; s < e && s < glyphs.Count; s++)
        {
            var v = glyphs[s];
            v.Color = color;
            glyphs[s] = v;
            if (StartsLine(s, first))
            {
                link.clickAreas.Add(box.ToRect());
                box = new Box(v.Position);
            }
            else
            {
                box.Add(v.Position);
            }
        }
        link.clickAreas.Add(box.ToRect());
    }

    private void MarkUnderline(UnderlineInfo underline, Vector2 pivotShift)
    {
        var s = 4 * underline.startIndex;
        var e = 4 * underline.endIndex + 4;
        if (s < 0 || s >= glyphs.Count) return;
        var box = new Box(glyphs[s].Position);
        for (var first = s; s < e && s < glyphs.Count; s++)
        {
            var p = glyphs[s].Position;
            if (StartsLine(s, first))
            {
                currentUnderlines.Add(box.ToUnderline(underline, pivotShift));
                box = new Box(p);
            }
            else
            {
                box.Add(p);
            }
        }
        currentUnderlines.Add(box.ToUnderline(underline, pivotShift));
    }

    // The bounding box of the vertices walked so far, starting with no size at its first vertex.
    private struct Box(Vector3 start)
    {
        private Vector3 min = start;
        private Vector3 max = start;

        public void Add(Vector3 p)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        public readonly Rect ToRect() => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

        public readonly UnderlineInstance ToUnderline(UnderlineInfo info, Vector2 shift) => new()
        {
            center = (min + max) * 0.5f + new Vector3(shift, 0f),
            extents = (max - min) * 0.5f,
            info = info,
        };
    }
}
