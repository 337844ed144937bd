using System.Collections;
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, a material, whether raycasts can hit it, and a mesh rebuilt
/// when marked dirty. The canvas rebuild calls <see cref="Rebuild"/> once per frame for each dirty graphic:
/// <see cref="OnPopulateMesh"/> builds the mesh, then every enabled <see cref="IMeshModifier"/> on the node
/// rewrites it, in component order. The base graphic draws its rectangle in its colour, as one quad with
/// vertex 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.
/// </summary>
public abstract class Graphic : Behaviour, IRectTransformDimensionsHandler, ITransformParentChangedHandler
{
    private static readonly VertexHelper SharedHelper = new();

    [TemplateField] private Color _color = Color.White;
    [TemplateField] private Material? _material;
    [TemplateField] private bool _raycastTarget = true;

    private Canvas? _canvas;
    private bool _canvasKnown;
    private Routine? _fade;
    internal bool _queued;

    /// <summary>The graphic's colour, multiplied into its vertices.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>The material to draw with; the default UI material when none was set.</summary>
    public virtual Material Material
    {
        get => _material ?? DefaultMaterial;
        set { if (ReferenceEquals(_material, value)) return; _material = value; SetMaterialDirty(); }
    }

    /// <summary>The material drawn with when none is set.</summary>
    public virtual Material DefaultMaterial => Material.DefaultUi;

    /// <summary>The material the renderer uses.</summary>
    public virtual Material MaterialForRendering => Material;

    /// <summary>The texture drawn; null draws untextured (white).</summary>
    public virtual Texture? MainTexture => Material.MainTexture;

    /// <summary>Whether raycasts can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The node's rectangle transform.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException("a graphic needs a rectangle transform on '" + Name + "'");

    /// <summary>The nearest enclosing enabled canvas, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!_canvasKnown || _canvas is null || !_canvas.IsActiveAndEnabled)
            {
                _canvas = FindCanvas();
                _canvasKnown = true;
            }
            return _canvas;
        }
    }

    /// <summary>The node's canvas renderer.</summary>
    public CanvasRenderer CanvasRenderer => GetComponent<CanvasRenderer>() ?? SceneObject.AddComponent<CanvasRenderer>();

    /// <summary>True while the mesh waits for the next canvas rebuild.</summary>
    public bool IsDirty => _queued;

    private Canvas? FindCanvas()
    {
        for (var o = SceneObject; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Marks mesh, layout and material dirty.</summary>
    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Marks the mesh for rebuild in the next canvas rebuild.</summary>
    public virtual void SetVerticesDirty()
    {
        if (!IsActiveAndEnabled) return;
        CanvasSystem.Of(Engine).QueueGraphic(this);
    }

    /// <summary>Marks the layout of this node's layout root for rebuild.</summary>
    public virtual void SetLayoutDirty()
    {
        if (!IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <summary>Marks the material changed (the renderer reads it each frame; kept for derived graphics).</summary>
    public virtual void SetMaterialDirty() { }

    /// <summary>Builds the mesh now and runs the node's mesh effects, then hands it to the canvas renderer.</summary>
    public virtual void Rebuild()
    {
        var vh = SharedHelper;
        vh.Clear();
        OnPopulateMesh(vh);
        ApplyMeshModifiers(vh);
        vh.FillMesh(CanvasRenderer.Mesh);
        vh.Clear();
    }

    /// <summary>Runs every enabled mesh effect of the node on <paramref name="vh"/>, in component order.</summary>
    protected void ApplyMeshModifiers(VertexHelper vh)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IMeshModifier m || c.IsDestroyed) continue;
            if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
            m.ModifyMesh(vh);
        }
    }

    /// <summary>Builds the graphic's own mesh into <paramref name="vh"/> (already cleared).</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var c = Color32.FromColor(_color);
        vh.AddQuad(
            new Vector3(r.XMin, r.YMin, 0f), new Vector3(r.XMin, r.YMax, 0f), new Vector3(r.XMax, r.YMax, 0f), new Vector3(r.XMax, r.YMin, 0f),
            new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), c);
    }

    /// <summary>The rectangle, snapped to whole screen pixels when the canvas is pixel-perfect.</summary>
    public Rect GetPixelAdjustedRect()
    {
        var canvas = Canvas;
        var rt = RectTransform;
        if (canvas is null || !canvas.RootCanvas.PixelPerfect) return rt.Rect;
        return RectTransformUtility.PixelAdjustRect(rt, canvas);
    }

    /// <summary>A local point snapped so that it falls on a whole screen pixel when the canvas is pixel-perfect.</summary>
    public Vector2 PixelAdjustPoint(Vector2 point)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.RootCanvas.PixelPerfect) return point;
        return RectTransformUtility.PixelAdjustPoint(point, Transform, canvas);
    }

    /// <summary>
    /// Whether a raycast at <paramref name="screenPoint"/> may hit this graphic: it is active and enabled, and
    /// every raycast filter on its node and its ancestors (masks, the image's alpha test, ...) and every
    /// canvas group above it lets it through. Whether the point lies in the rectangle is the caller's test.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        var groupsStop = false;
        for (var o = SceneObject; o is not null; o = o.Parent)
        {
            var components = o.Components;
            var stopHere = false;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
                if (c is CanvasGroup g)
                {
                    if (groupsStop) continue;
                    if (!g.BlocksRaycasts) return false;
                    stopHere |= g.IgnoreParentGroups;
                }
                else if (c is IRaycastFilter filter && !filter.IsRaycastLocationValid(screenPoint, eventCamera))
                {
                    return false;
                }
            }
            groupsStop |= stopHere;
        }
        return true;
    }

    /// <summary>Fades the drawn alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds (of real time when <paramref name="ignoreTimeScale"/>).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var renderer = CanvasRenderer;
        var from = renderer.Alpha;
        StartFade(duration, ignoreTimeScale, t => renderer.Alpha = from + (alpha - from) * t);
    }

    /// <summary>Fades the drawn tint to <paramref name="target"/> over <paramref name="duration"/> seconds; without <paramref name="useAlpha"/> the tint's alpha stays.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var renderer = CanvasRenderer;
        var from = renderer.Color;
        if (!useAlpha) target = target with { A = from.A };
        StartFade(duration, ignoreTimeScale, t => renderer.Color = new Color(
            from.R + (target.R - from.R) * t, from.G + (target.G - from.G) * t, from.B + (target.B - from.B) * t, from.A + (target.A - from.A) * t));
    }

    private void StartFade(float duration, bool ignoreTimeScale, Action<float> apply)
    {
        if (_fade is not null) { StopRoutine(_fade); _fade = null; }
        if (!(duration > 0f) || !IsActiveAndEnabled)
        {
            apply(1f);
            return;
        }
        _fade = StartRoutine(Fade(duration, ignoreTimeScale, apply));
    }

    private IEnumerator Fade(float duration, bool ignoreTimeScale, Action<float> apply)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            var clock = Engine.Clock;
            elapsed += ignoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
            apply(Math.Clamp(elapsed / duration, 0f, 1f));
        }
        _fade = null;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (GetComponent<CanvasRenderer>() is null) SceneObject.AddComponent<CanvasRenderer>();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _canvasKnown = false;
        SetAllDirty();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (LayoutRebuilder.HasLayoutParentOrSelf(RectTransform)) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <inheritdoc />
    public virtual void OnRectTransformDimensionsChange()
    {
        if (IsActiveAndEnabled) SetVerticesDirty();
    }

    /// <inheritdoc />
    public virtual void OnTransformParentChanged()
    {
        _canvasKnown = false;
        if (IsActiveAndEnabled) SetAllDirty();
    }
}
