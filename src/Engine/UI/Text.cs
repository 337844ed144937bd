using System.Numerics;
using Engine.Fonts;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A graphic that shows a string laid out by the text generator in its rectangle. Glyphs are made at the
/// canvas's scale (<see cref="PixelsPerUnit"/> pixels per unit), so text stays sharp when the canvas is
/// scaled; the mesh is the generator's quads (top-left, top-right, bottom-right, bottom-left each) scaled
/// back to canvas units, and on a pixel-perfect canvas shifted by the offset that puts the first vertex on
/// a whole pixel. Changing the text or a setting marks mesh and layout dirty.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    [TemplateField] private string _text = "";
    [TemplateField] private Font? _font;
    [TemplateField] private int _fontSize = 14;
    [TemplateField] private FontStyle _fontStyle;
    [TemplateField] private float _lineSpacing = 1f;
    [TemplateField] private bool _richText = true;
    [TemplateField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [TemplateField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [TemplateField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;

    private readonly TextGenerator _generator = new();
    private readonly TextGenerator _layoutGenerator = new();
    private readonly UIVertex[] _quad = new UIVertex[4];
    private Font? _subscribed;
    private readonly Action<Font> _onFontRebuilt;

    /// <summary>Makes a text component (added through <see cref="SceneObject.AddComponent{T}"/>).</summary>
    public Text()
    {
        _onFontRebuilt = _ => FontTextureChanged();
    }

    /// <summary>The string shown (markup included when rich text is on).</summary>
    public virtual string TextValue
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font; the default font when none is set.</summary>
    public Font Font
    {
        get => _font ?? Font.Default;
        set { if (ReferenceEquals(_font, value)) return; Unsubscribe(); _font = value; if (IsActiveAndEnabled) Subscribe(); SetAllDirty(); }
    }

    /// <summary>The font size in canvas units.</summary>
    public int FontSize
    {
        get => _fontSize;
        set { if (_fontSize == value) return; _fontSize = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    /// <summary>Bold and italic for the whole text.</summary>
    public FontStyle FontStyle
    {
        get => _fontStyle;
        set { if (_fontStyle == value) return; _fontStyle = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    /// <summary>The factor on the distance between lines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing == value) return; _lineSpacing = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    /// <summary>Whether markup tags are read as markup.</summary>
    public bool SupportRichText
    {
        get => _richText;
        set { if (_richText == value) return; _richText = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    /// <summary>What lines wider than the rectangle do.</summary>
    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    /// <summary>What lines below the rectangle do.</summary>
    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set { if (_verticalOverflow == value) return; _verticalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    /// <summary>Pixels per canvas unit the glyphs are made at: the canvas's scale factor (1 without a canvas).</summary>
    public float PixelsPerUnit
    {
        get
        {
            var canvas = Canvas;
            return canvas is null ? 1f : canvas.ScaleFactor;
        }
    }

    /// <inheritdoc />
    public override Texture? MainTexture => Font.Atlas;

    /// <summary>The generator holding the layout of the last mesh build (for the rectangle's size).</summary>
    public TextGenerator CachedTextGenerator => _generator;

    /// <summary>A generator for layout questions (preferred sizes), kept apart from the mesh's.</summary>
    public TextGenerator CachedTextGeneratorForLayout => _layoutGenerator;

    /// <summary>The offset the last mesh build moved its vertices by to sit on whole pixels (zero when the canvas is not pixel-perfect).</summary>
    public Vector2 LastRoundingOffset { get; private set; }

    /// <summary>The generator settings for an area of <paramref name="extents"/> canvas units.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = Font,
        FontSize = _fontSize,
        FontStyle = _fontStyle,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        TextAnchor = _alignment,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        GenerationExtents = extents,
        Pivot = Transform is RectTransform rt ? rt.Pivot : new Vector2(0.5f, 0.5f),
        ScaleFactor = PixelsPerUnit,
        Color = Color,
    };

    /// <summary>The offset that moves a first vertex at <paramref name="firstVertex"/> (canvas units) onto a whole pixel; zero unless the canvas is pixel-perfect.</summary>
    public Vector2 GetRoundingOffset(Vector2 firstVertex) => PixelAdjustPoint(firstVertex) - firstVertex;

    /// <inheritdoc />
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rt = RectTransform;
        var settings = GetGenerationSettings(rt.Rect.Size);
        _generator.Populate(_text, settings);
        var verts = _generator.Verts;
        LastRoundingOffset = Vector2.Zero;
        if (verts.Count == 0) return;
        var unitsPerPixel = 1f / PixelsPerUnit;
        var first = verts[0].Position;
        var offset = GetRoundingOffset(new Vector2(first.X, first.Y) * unitsPerPixel);
        LastRoundingOffset = offset;
        var shift = new Vector3(offset, 0f);
        for (var i = 0; i + 3 < verts.Count; i += 4)
        {
            for (var k = 0; k < 4; k++)
            {
                var v = verts[i + k];
                v.Position = v.Position * unitsPerPixel + shift;
                _quad[k] = v;
            }
            vh.AddUIVertexQuad(_quad);
        }
    }

    /// <inheritdoc />
    public virtual void CalculateLayoutInputHorizontal() { }

    /// <inheritdoc />
    public virtual void CalculateLayoutInputVertical() { }

    /// <inheritdoc />
    public virtual float MinWidth => 0f;

    /// <summary>The width of the widest line without wrapping, in canvas units.</summary>
    public virtual float PreferredWidth => _layoutGenerator.GetPreferredWidth(_text, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    /// <inheritdoc />
    public virtual float FlexibleWidth => -1f;

    /// <inheritdoc />
    public virtual float MinHeight => 0f;

    /// <summary>The height of every line laid out in the rectangle's width, in canvas units.</summary>
    public virtual float PreferredHeight
    {
        get
        {
            var settings = GetGenerationSettings(new Vector2(RectTransform.Rect.Width, 0f));
            settings.VerticalOverflow = VerticalWrapMode.Overflow;
            return _layoutGenerator.GetPreferredHeight(_text, settings) / PixelsPerUnit;
        }
    }

    /// <inheritdoc />
    public virtual float FlexibleHeight => -1f;

    /// <inheritdoc />
    public virtual int LayoutPriority => 0;

    /// <summary>The font's atlas was rebuilt: this text's texture coordinates must be made again.</summary>
    protected virtual void FontTextureChanged()
    {
        if (IsDestroyed) return;
        _generator.Invalidate();
        SetVerticesDirty();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Subscribe();
        _generator.Invalidate();
        base.OnEnable();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    /// <inheritdoc />
    public override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        if (IsActiveAndEnabled) SetLayoutDirty();
    }

    private void Subscribe()
    {
        if (_subscribed is not null) return;
        _subscribed = Font;
        _subscribed.TextureRebuilt += _onFontRebuilt;
    }

    private void Unsubscribe()
    {
        if (_subscribed is null) return;
        _subscribed.TextureRebuilt -= _onFontRebuilt;
        _subscribed = null;
    }
}
