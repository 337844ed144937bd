using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How an image lays its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle: one quad.</summary>
    Simple,
    /// <summary>Nine-slice: corners kept, edges stretched along one axis, centre stretched both ways.</summary>
    Sliced,
    /// <summary>The sprite (its centre, inside the border) repeated at its native size; borders as in sliced.</summary>
    Tiled,
    /// <summary>Only a part of the sprite shown, cut by <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>How a filled image cuts its sprite.</summary>
public enum FillMethod
{
    /// <summary>Cut along x; origin 0 left, 1 right.</summary>
    Horizontal,
    /// <summary>Cut along y; origin 0 bottom, 1 top.</summary>
    Vertical,
    /// <summary>A quarter turn about a corner; origin 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.</summary>
    Radial90,
    /// <summary>A half turn about an edge's midpoint; origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180,
    /// <summary>A full turn about the centre, starting toward an edge; origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}

/// <summary>
/// A graphic that shows a sprite. Without a sprite it draws its rectangle in its colour. Vertex orders:
/// a simple image is one quad, vertex 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right; a sliced
/// image adds one such quad per cell, columns left to right and within a column rows bottom to top (cells
/// of zero width or height are left out, and the centre cell too without <see cref="FillCenter"/>); a tiled
/// image adds its centre tiles row by row from the bottom, each row left to right, then the border pieces;
/// horizontal and vertical fills are one such quad, cut. A radial fill adds one quad per quarter turn
/// that is at least partly filled (one for 90°, up to two for 180°, up to four for 360°, in sweep order),
/// its vertices the pivot corner, the end of the starting edge, and the two points where the sweep's
/// boundary runs (the last two equal while the swept angle is 45° or less).
/// Radial angles are measured in the rectangle's normalized space, so a non-square image fills at the same
/// fraction of its corners as a square one.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement, IRaycastFilter
{
    private const int MaxTileQuads = 16250;

    [TemplateField] private Sprite? _sprite;
    [TemplateField] private ImageType _type = ImageType.Simple;
    [TemplateField] private bool _preserveAspect;
    [TemplateField] private bool _fillCenter = true;
    [TemplateField] private FillMethod _fillMethod = FillMethod.Radial360;
    [TemplateField] private float _fillAmount = 1f;
    [TemplateField] private bool _fillClockwise = true;
    [TemplateField] private int _fillOrigin;
    [TemplateField] private float _pixelsPerUnitMultiplier = 1f;
    [TemplateField] private float _alphaHitTestMinimumThreshold;

    /// <summary>The sprite shown, or null.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); }
    }

    /// <summary>How the sprite is laid over the rectangle.</summary>
    public ImageType Type
    {
        get => _type;
        set { if (_type == value) return; _type = value; SetVerticesDirty(); }
    }

    /// <summary>Whether simple and filled images keep the sprite's aspect ratio inside the rectangle (placed by the pivot).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); }
    }

    /// <summary>Whether sliced and tiled images draw their centre.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); }
    }

    /// <summary>How a filled image is cut.</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); }
    }

    /// <summary>The part of a filled image shown, kept within 0..1 (a value that is not a number is stored as given and shows nothing).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            var v = float.IsNaN(value) ? value : Math.Clamp(value, 0f, 1f);
            if (v.Equals(_fillAmount)) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether radial fills sweep clockwise.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); }
    }

    /// <summary>Where the fill starts; see <see cref="Engine.UI.FillMethod"/> for the values of each method.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); }
    }

    /// <summary>A factor on the pixels per unit of sliced and tiled images (larger shrinks their borders).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set { _pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); }
    }

    /// <summary>The sprite alpha (0..1) a raycast needs to hit; 0 switches the test off.</summary>
    public float AlphaHitTestMinimumThreshold
    {
        get => _alphaHitTestMinimumThreshold;
        set => _alphaHitTestMinimumThreshold = value;
    }

    /// <inheritdoc />
    public override Texture? MainTexture => _sprite?.Texture ?? base.MainTexture;

    /// <summary>Whether the image shows a sprite.</summary>
    public bool HasBorder => _sprite is { HasBorder: true };

    /// <summary>Sprite pixels per canvas unit: the sprite's pixels per unit over the canvas's reference pixels per unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var spritePpu = _sprite?.PixelsPerUnit ?? 100f;
            var reference = Canvas?.RootCanvas.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / (reference > 0f ? reference : 100f);
        }
    }

    private float MultipliedPixelsPerUnit => PixelsPerUnit * _pixelsPerUnitMultiplier;

    /// <summary>Sizes the rectangle to the sprite's pixel size over <see cref="PixelsPerUnit"/>, anchors collapsed to the min anchor.</summary>
    public virtual void SetNativeSize()
    {
        if (_sprite is null) return;
        var ppu = PixelsPerUnit;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_sprite.Rect.Width / ppu, _sprite.Rect.Height / ppu);
        SetAllDirty();
    }

    /// <inheritdoc />
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_sprite is null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        switch (_type)
        {
            case ImageType.Simple: GenerateSimple(vh); break;
            case ImageType.Sliced:
                if (_sprite.HasBorder) GenerateSliced(vh);
                else GenerateSimple(vh);
                break;
            case ImageType.Tiled: GenerateTiled(vh); break;
            case ImageType.Filled: GenerateFilled(vh); break;
        }
    }

    /// <summary>The area the sprite covers: the pixel-adjusted rectangle, less transparent padding, fitted to the sprite's aspect when asked.</summary>
    protected Rect GetDrawingRect()
    {
        var r = GetPixelAdjustedRect();
        if (_sprite is null) return r;
        var size = _sprite.Rect.Size;
        var p = _sprite.Padding;
        if (_preserveAspect && size.X > 0f && size.Y > 0f && r.Width > 0f && r.Height > 0f)
        {
            var spriteRatio = size.X / size.Y;
            var rectRatio = r.Width / r.Height;
            var pivot = RectTransform.Pivot;
            if (spriteRatio > rectRatio)
            {
                var h = r.Width / spriteRatio;
                r = new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
            }
            else
            {
                var w = r.Height * spriteRatio;
                r = new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
            }
        }
        if (size.X <= 0f || size.Y <= 0f) return r;
        var x0 = r.X + r.Width * (p.X / size.X);
        var y0 = r.Y + r.Height * (p.Y / size.Y);
        var x1 = r.X + r.Width * ((size.X - p.Z) / size.X);
        var y1 = r.Y + r.Height * ((size.Y - p.W) / size.Y);
        return Rect.FromMinMax(new Vector2(x0, y0), new Vector2(x1, y1));
    }

    private void GenerateSimple(VertexHelper vh)
    {
        var r = GetDrawingRect();
        var uv = _sprite!.OuterUv;
        AddQuad(vh, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), Color32.FromColor(Color));
    }

    /// <summary>Adds an axis-aligned quad: bottom-left, top-left, top-right, bottom-right.</summary>
    protected static void AddQuad(VertexHelper vh, Vector2 posMin, Vector2 posMax, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        vh.AddQuad(
            new Vector3(posMin.X, posMin.Y, 0f), new Vector3(posMin.X, posMax.Y, 0f), new Vector3(posMax.X, posMax.Y, 0f), new Vector3(posMax.X, posMin.Y, 0f),
            new Vector2(uvMin.X, uvMin.Y), new Vector2(uvMin.X, uvMax.Y), new Vector2(uvMax.X, uvMax.Y), new Vector2(uvMax.X, uvMin.Y), color);
    }

    /// <summary>
    /// Borders (left, bottom, right, top, in rectangle units) shrunk to fit: when the two borders of an axis
    /// together exceed the rectangle's size on that axis, both are scaled by size / their sum.
    /// </summary>
    public static Vector4 AdjustBorders(Vector4 border, Vector2 size)
    {
        var sumX = border.X + border.Z;
        if (sumX != 0f && size.X < sumX)
        {
            var f = size.X / sumX;
            border.X *= f;
            border.Z *= f;
        }
        var sumY = border.Y + border.W;
        if (sumY != 0f && size.Y < sumY)
        {
            var f = size.Y / sumY;
            border.Y *= f;
            border.W *= f;
        }
        return border;
    }

    private void GenerateSliced(VertexHelper vh)
    {
        var sprite = _sprite!;
        var outer = sprite.OuterUv;
        var inner = sprite.InnerUv;
        var padding = sprite.Padding;
        var ppu = MultipliedPixelsPerUnit;
        var r = GetPixelAdjustedRect();
        var border = AdjustBorders(sprite.Border / ppu, r.Size);
        padding /= ppu;
        Span<float> xs = [padding.X, border.X, r.Width - border.Z, r.Width - padding.Z];
        Span<float> ys = [padding.Y, border.Y, r.Height - border.W, r.Height - padding.W];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var i = 0; i < 4; i++) { xs[i] += r.X; ys[i] += r.Y; }
        var color = Color32.FromColor(Color);
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!_fillCenter && x == 1 && y == 1) continue;
                if (xs[x] == xs[x + 1] || ys[y] == ys[y + 1]) continue;
                AddQuad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
        }
    }

    private void GenerateTiled(VertexHelper vh)
    {
        var sprite = _sprite!;
        var outer = sprite.OuterUv;
        var inner = sprite.InnerUv;
        var ppu = MultipliedPixelsPerUnit;
        var r = GetPixelAdjustedRect();
        var size = sprite.Rect.Size;
        var pixelBorder = sprite.Border;
        var tileW = (size.X - pixelBorder.X - pixelBorder.Z) / ppu;
        var tileH = (size.Y - pixelBorder.Y - pixelBorder.W) / ppu;
        var border = AdjustBorders(pixelBorder / ppu, r.Size);
        var xMin = border.X;
        var xMax = r.Width - border.Z;
        var yMin = border.Y;
        var yMax = r.Height - border.W;
        if (tileW <= 0f) tileW = xMax - xMin;
        if (tileH <= 0f) tileH = yMax - yMin;
        var color = Color32.FromColor(Color);
        var offset = r.Position;
        var uvMin = new Vector2(inner.X, inner.Y);
        var uvMax = new Vector2(inner.Z, inner.W);
        // A huge rectangle with tiny tiles would make millions of quads: tiles grow to stay under the limit.
        // An axis with no tiles (a centre of no size, whose border strips are still tiled) or only a line of
        // them cannot shrink its count, so the other axis alone grows then.
        var countX = tileW > 0f ? MathF.Max(1f, MathF.Ceiling((xMax - xMin) / tileW)) : 1f;
        var countY = tileH > 0f ? MathF.Max(1f, MathF.Ceiling((yMax - yMin) / tileH)) : 1f;
        var total = countX * countY;
        if (total > MaxTileQuads)
        {
            var grow = MathF.Sqrt(total / MaxTileQuads);
            if (countY <= grow) tileW *= total / MaxTileQuads;
            else if (countX <= grow) tileH *= total / MaxTileQuads;
            else
            {
                tileW *= grow;
                tileH *= grow;
            }
        }
        if (_fillCenter && tileW > 0f && tileH > 0f)
        {
            for (var y = yMin; y < yMax; y += tileH)
            {
                var y2 = MathF.Min(y + tileH, yMax);
                var v2 = uvMin.Y + (uvMax.Y - uvMin.Y) * ((y2 - y) / tileH);
                for (var x = xMin; x < xMax; x += tileW)
                {
                    var x2 = MathF.Min(x + tileW, xMax);
                    var u2 = uvMin.X + (uvMax.X - uvMin.X) * ((x2 - x) / tileW);
                    AddQuad(vh, offset + new Vector2(x, y), offset + new Vector2(x2, y2), uvMin, new Vector2(u2, v2), color);
                }
            }
        }
        if (!sprite.HasBorder) return;
        if (tileH > 0f)
        {
            for (var y = yMin; y < yMax; y += tileH)
            {
                var y2 = MathF.Min(y + tileH, yMax);
                var v2 = uvMin.Y + (uvMax.Y - uvMin.Y) * ((y2 - y) / tileH);
                if (xMin > 0f) AddQuad(vh, offset + new Vector2(0f, y), offset + new Vector2(xMin, y2), new Vector2(outer.X, uvMin.Y), new Vector2(uvMin.X, v2), color);
                if (xMax < r.Width) AddQuad(vh, offset + new Vector2(xMax, y), offset + new Vector2(r.Width, y2), new Vector2(uvMax.X, uvMin.Y), new Vector2(outer.Z, v2), color);
            }
        }
        if (tileW > 0f)
        {
            for (var x = xMin; x < xMax; x += tileW)
            {
                var x2 = MathF.Min(x + tileW, xMax);
                var u2 = uvMin.X + (uvMax.X - uvMin.X) * ((x2 - x) / tileW);
                if (yMin > 0f) AddQuad(vh, offset + new Vector2(x, 0f), offset + new Vector2(x2, yMin), new Vector2(uvMin.X, outer.Y), new Vector2(u2, uvMin.Y), color);
                if (yMax < r.Height) AddQuad(vh, offset + new Vector2(x, yMax), offset + new Vector2(x2, r.Height), new Vector2(uvMin.X, uvMax.Y), new Vector2(u2, outer.W), color);
            }
        }
        if (xMin > 0f && yMin > 0f) AddQuad(vh, offset, offset + new Vector2(xMin, yMin), new Vector2(outer.X, outer.Y), uvMin, color);
        if (xMax < r.Width && yMin > 0f) AddQuad(vh, offset + new Vector2(xMax, 0f), offset + new Vector2(r.Width, yMin), new Vector2(uvMax.X, outer.Y), new Vector2(outer.Z, uvMin.Y), color);
        if (xMin > 0f && yMax < r.Height) AddQuad(vh, offset + new Vector2(0f, yMax), offset + new Vector2(xMin, r.Height), new Vector2(outer.X, uvMax.Y), new Vector2(uvMin.X, outer.W), color);
        if (xMax < r.Width && yMax < r.Height) AddQuad(vh, offset + new Vector2(xMax, yMax), offset + new Vector2(r.Width, r.Height), uvMax, new Vector2(outer.Z, outer.W), color);
    }

    private void GenerateFilled(VertexHelper vh)
    {
        var fill = _fillAmount;
        if (!(fill >= 0.001f)) return;
        var r = GetDrawingRect();
        var o = _sprite!.OuterUv;
        var uv = Rect.FromMinMax(new Vector2(o.X, o.Y), new Vector2(o.Z, o.W));
        var color = Color32.FromColor(Color);
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                var far = _fillOrigin == 1;
                if (_fillMethod == FillMethod.Horizontal)
                {
                    if (far) min.X = 1f - fill; else max.X = fill;
                }
                else
                {
                    if (far) min.Y = 1f - fill; else max.Y = fill;
                }
                AddQuad(vh, r.PointAt(min), r.PointAt(max), uv.PointAt(min), uv.PointAt(max), color);
                break;
            }
            case FillMethod.Radial90:
            {
                var corner = (_fillOrigin & 3) switch { 0 => new Vector2(0, 0), 1 => new Vector2(0, 1), 2 => new Vector2(1, 1), _ => new Vector2(1, 0) };
                var startCw = (_fillOrigin & 3) switch { 0 => Vector2.UnitY, 1 => Vector2.UnitX, 2 => -Vector2.UnitY, _ => -Vector2.UnitX };
                var (a, b) = _fillClockwise ? (startCw, RotateCw(startCw)) : (RotateCw(startCw), startCw);
                AddRadialPiece(vh, r, uv, Vector2.Zero, Vector2.One, corner, a, b, fill, color);
                break;
            }
            case FillMethod.Radial180:
            {
                var (pivot, normal) = (_fillOrigin & 3) switch
                {
                    0 => (new Vector2(0.5f, 0f), Vector2.UnitY),
                    1 => (new Vector2(0f, 0.5f), Vector2.UnitX),
                    2 => (new Vector2(0.5f, 1f), -Vector2.UnitY),
                    _ => (new Vector2(1f, 0.5f), -Vector2.UnitX),
                };
                var start = _fillClockwise ? RotateCcw(normal) : RotateCw(normal);
                AddSweepPiece(vh, r, uv, pivot, start, normal, Math.Clamp(fill * 2f, 0f, 1f), color);
                AddSweepPiece(vh, r, uv, pivot, normal, -start, Math.Clamp(fill * 2f - 1f, 0f, 1f), color);
                break;
            }
            case FillMethod.Radial360:
            {
                var direction = (_fillOrigin & 3) switch { 0 => -Vector2.UnitY, 1 => Vector2.UnitX, 2 => Vector2.UnitY, _ => -Vector2.UnitX };
                var centre = new Vector2(0.5f, 0.5f);
                for (var k = 0; k < 4; k++)
                {
                    var next = _fillClockwise ? RotateCw(direction) : RotateCcw(direction);
                    AddSweepPiece(vh, r, uv, centre, direction, next, Math.Clamp(fill * 4f - k, 0f, 1f), color);
                    direction = next;
                }
                break;
            }
        }
    }

    private static Vector2 RotateCw(Vector2 v) => new(v.Y, -v.X);

    private static Vector2 RotateCcw(Vector2 v) => new(-v.Y, v.X);

    // A quarter sweep about a pivot on the rectangle's edge or centre: the quarter of normalized space that
    // lies along both directions from the pivot.
    private static void AddSweepPiece(VertexHelper vh, Rect r, Rect uv, Vector2 pivot, Vector2 a, Vector2 b, float fill, Color32 color)
    {
        if (fill <= 0f) return;
        var min = Vector2.Zero;
        var max = Vector2.One;
        Limit(ref min, ref max, pivot, a);
        Limit(ref min, ref max, pivot, b);
        AddRadialPiece(vh, r, uv, min, max, pivot, a, b, fill, color);
    }

    private static void Limit(ref Vector2 min, ref Vector2 max, Vector2 pivot, Vector2 direction)
    {
        if (direction.X > 0f) min.X = pivot.X;
        else if (direction.X < 0f) max.X = pivot.X;
        if (direction.Y > 0f) min.Y = pivot.Y;
        else if (direction.Y < 0f) max.Y = pivot.Y;
    }

    private static void AddRadialPiece(VertexHelper vh, Rect r, Rect uv, Vector2 subMin, Vector2 subMax, Vector2 pivot, Vector2 a, Vector2 b, float fill, Color32 color)
    {
        if (fill <= 0f) return;
        var subSize = subMax - subMin;
        var pivotSub = new Vector2(subSize.X == 0f ? 0f : (pivot.X - subMin.X) / subSize.X, subSize.Y == 0f ? 0f : (pivot.Y - subMin.Y) / subSize.Y);
        var angle = fill * (MathF.PI / 2f);
        Vector2 p2, p3;
        if (angle <= MathF.PI / 4f)
        {
            p2 = new Vector2(1f, MathF.Tan(angle));
            p3 = p2;
        }
        else
        {
            p2 = new Vector2(1f, 1f);
            p3 = new Vector2(fill >= 1f ? 0f : MathF.Tan(MathF.PI / 2f - angle), 1f);
        }
        var start = vh.CurrentVertCount;
        AddRadialVertex(vh, r, uv, subMin, subSize, pivotSub, a, b, Vector2.Zero, color);
        AddRadialVertex(vh, r, uv, subMin, subSize, pivotSub, a, b, new Vector2(1f, 0f), color);
        AddRadialVertex(vh, r, uv, subMin, subSize, pivotSub, a, b, p2, color);
        AddRadialVertex(vh, r, uv, subMin, subSize, pivotSub, a, b, p3, color);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    private static void AddRadialVertex(VertexHelper vh, Rect r, Rect uv, Vector2 subMin, Vector2 subSize, Vector2 pivotSub, Vector2 a, Vector2 b, Vector2 ab, Color32 color)
    {
        var inSub = pivotSub + a * ab.X + b * ab.Y;
        var n = subMin + inSub * subSize;
        var p = r.PointAt(n);
        vh.AddVert(new Vector3(p, 0f), color, uv.PointAt(n));
    }

    /// <summary>Whether a raycast at the point hits an opaque enough part of the sprite (always true while the threshold is 0).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (_alphaHitTestMinimumThreshold <= 0f) return true;
        if (_alphaHitTestMinimumThreshold > 1f) return false;
        if (_sprite is null) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local)) return false;
        var uv = LocalToUv(local);
        var alpha = _sprite.Texture.GetPixelNormalized(uv.X, uv.Y).A / 255f;
        return alpha >= _alphaHitTestMinimumThreshold;
    }

    private Vector2 LocalToUv(Vector2 local)
    {
        var sprite = _sprite!;
        var outer = sprite.OuterUv;
        if (_type is ImageType.Sliced or ImageType.Tiled && sprite.HasBorder)
        {
            var r = GetPixelAdjustedRect();
            var border = AdjustBorders(sprite.Border / MultipliedPixelsPerUnit, r.Size);
            var inner = sprite.InnerUv;
            var u = MapAxis(local.X - r.X, r.Width, border.X, border.Z, outer.X, inner.X, inner.Z, outer.Z);
            var v = MapAxis(local.Y - r.Y, r.Height, border.Y, border.W, outer.Y, inner.Y, inner.W, outer.W);
            return new Vector2(u, v);
        }
        var d = GetDrawingRect();
        var n = d.NormalizedOf(local);
        return new Vector2(outer.X + (outer.Z - outer.X) * n.X, outer.Y + (outer.W - outer.Y) * n.Y);
    }

    private static float MapAxis(float x, float size, float low, float high, float u0, float u1, float u2, float u3)
    {
        if (x < low) return low <= 0f ? u1 : u0 + (u1 - u0) * (x / low);
        if (x > size - high) return high <= 0f ? u2 : u2 + (u3 - u2) * ((x - (size - high)) / high);
        var middle = size - low - high;
        return middle <= 0f ? u1 : u1 + (u2 - u1) * ((x - low) / middle);
    }

    /// <inheritdoc />
    public virtual void CalculateLayoutInputHorizontal() { }

    /// <inheritdoc />
    public virtual void CalculateLayoutInputVertical() { }

    /// <inheritdoc />
    public virtual float MinWidth => 0f;

    /// <inheritdoc />
    public virtual float PreferredWidth
    {
        get
        {
            if (_sprite is null) return 0f;
            if (_type is ImageType.Sliced or ImageType.Tiled) return (_sprite.Border.X + _sprite.Border.Z) / MultipliedPixelsPerUnit;
            return _sprite.Rect.Width / PixelsPerUnit;
        }
    }

    /// <inheritdoc />
    public virtual float FlexibleWidth => -1f;

    /// <inheritdoc />
    public virtual float MinHeight => 0f;

    /// <inheritdoc />
    public virtual float PreferredHeight
    {
        get
        {
            if (_sprite is null) return 0f;
            if (_type is ImageType.Sliced or ImageType.Tiled) return (_sprite.Border.Y + _sprite.Border.W) / MultipliedPixelsPerUnit;
            return _sprite.Rect.Height / PixelsPerUnit;
        }
    }

    /// <inheritdoc />
    public virtual float FlexibleHeight => -1f;

    /// <inheritdoc />
    public virtual int LayoutPriority => 0;
}
