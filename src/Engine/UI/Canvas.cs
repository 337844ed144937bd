using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where a root canvas places itself.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels: world space is screen space (origin bottom-left, y up).</summary>
    ScreenSpaceOverlay,
    /// <summary>On a plane in front of a camera, filling its view; drawn through that camera.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree (or a nested part of one with its own sorting). A root canvas drives its own
/// rectangle: it covers the screen, or the view of its camera at <see cref="PlaneDistance"/>, at
/// <see cref="ScaleFactor"/> screen pixels per canvas unit. A canvas below another canvas is a plain rectangle
/// that may draw in its own order (<see cref="OverrideSorting"/>, <see cref="SortingOrder"/>).
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Called when the canvases are about to be drawn.</summary>
    public delegate void WillRenderCallback();

    [TemplateField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [TemplateField] private float _scaleFactor = 1f;

    /// <summary>The camera of a camera-mode canvas (the overlay mode is used while it is null).</summary>
    public Camera? WorldCamera;

    /// <summary>The distance in front of the camera at which a camera-mode canvas lies.</summary>
    public float PlaneDistance = 100f;

    /// <summary>Drawing order among canvases: lower draws first; ties keep hierarchy order.</summary>
    public int SortingOrder;

    /// <summary>Whether a nested canvas draws in its own <see cref="SortingOrder"/> instead of inline in its parent's tree.</summary>
    public bool OverrideSorting;

    /// <summary>Whether graphics snap their rectangles and glyphs to whole screen pixels.</summary>
    public bool PixelPerfect;

    /// <summary>Sprite pixels per canvas unit that count as one to one (100 by default).</summary>
    public float ReferencePixelsPerUnit = 100f;

    private Vector2 _appliedSize = new(-1f, -1f);
    private Vector3 _appliedPosition;
    private Quaternion _appliedRotation;
    private float _appliedScale = -1f;

    /// <summary>Where a root canvas places itself.</summary>
    public RenderMode RenderMode
    {
        get => IsRootCanvas ? _renderMode : RootCanvas._renderMode;
        set { _renderMode = value; Place(); }
    }

    /// <summary>Screen pixels per canvas unit; nested canvases answer their root's. Set on a root canvas (or by a canvas scaler).</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the scale factor must be positive");
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            Place();
            // Glyphs are made at the scale, and pixel snapping depends on it: every graphic below rebuilds.
            if (IsActiveAndEnabled) MarkGraphicsDirty(SceneObject);
        }
    }

    /// <summary>The canvas's rectangle transform.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enclosing canvas, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var p = SceneObject.Parent; p is not null; p = p.Parent)
            {
                var c = p.GetComponent<Canvas>();
                if (c is not null && c.Enabled) return c;
            }
            return null;
        }
    }

    /// <summary>True when no enabled canvas encloses this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The outermost enclosing canvas (this one for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c is not null; c = c.ParentCanvas) root = c;
            return root;
        }
    }

    /// <summary>The camera that draws this canvas's tree, or null for an overlay canvas.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceCamera && root.WorldCamera is { } cam && cam.IsActiveAndEnabled ? cam : null;
        }
    }

    /// <summary>Whether this canvas starts a drawing order of its own (a root, or a nested canvas that overrides sorting).</summary>
    public bool IsSortingRoot => IsRootCanvas || OverrideSorting;

    /// <summary>The sorting order this canvas draws in: its own when it starts an order, else its parent's.</summary>
    public int EffectiveSortingOrder => IsSortingRoot ? SortingOrder : ParentCanvas!.EffectiveSortingOrder;

    /// <summary>The size in pixels of what the canvas is drawn onto (the screen, or its camera's target).</summary>
    public Vector2 RenderingDisplaySize
    {
        get
        {
            var cam = EventCamera;
            return cam is not null ? new Vector2(cam.PixelWidth, cam.PixelHeight) : Display.Of(Engine).Size;
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Transform is not global::Engine.UI.RectTransform) throw new InvalidOperationException("a canvas needs a rectangle transform on '" + Name + "'");
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        CanvasSystem.Of(Engine).AddCanvas(this);
        // A canvas on screen takes pointer input: the event system is made with the first one.
        EventSystems.EventSystem.Of(Engine);
        _appliedScale = -1f;
        Place();
    }

    /// <inheritdoc />
    protected override void OnDisable() => CanvasSystem.Of(Engine).RemoveCanvas(this);

    private static void MarkGraphicsDirty(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) g.SetVerticesDirty();
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) MarkGraphicsDirty(children[i]);
    }

    /// <summary>Places a root canvas over the screen or its camera's view; does nothing when nothing changed.</summary>
    internal void Place()
    {
        if (!IsActiveAndEnabled || !IsRootCanvas) return;
        var rt = RectTransform;
        var scale = _scaleFactor;
        var cam = EventCamera;
        Vector2 size;
        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (cam is null)
        {
            size = Display.Of(Engine).Size;
            position = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
            rotation = Quaternion.Identity;
            worldScale = scale;
        }
        else
        {
            size = new Vector2(cam.PixelWidth, cam.PixelHeight);
            var camTransform = cam.Transform;
            rotation = camTransform.Rotation;
            position = camTransform.Position + Vector3.Transform(Vector3.UnitZ, rotation) * PlaneDistance;
            worldScale = scale * cam.WorldUnitsPerPixel(PlaneDistance);
        }
        if (size == _appliedSize && position == _appliedPosition && rotation == _appliedRotation && worldScale == _appliedScale) return;
        _appliedSize = size;
        _appliedPosition = position;
        _appliedRotation = rotation;
        _appliedScale = worldScale;
        var unscaled = size / scale;
        rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), unscaled, unscaled * 0.5f);
        var parent = rt.Parent;
        if (parent is null)
        {
            rt.SetLocalPlacement(position, rotation, new Vector3(worldScale));
        }
        else
        {
            rt.WorldPosition = position;
            rt.Rotation = rotation;
            var ps = parent.LossyScale;
            rt.LocalScale = new Vector3(worldScale / ps.X, worldScale / ps.Y, worldScale / ps.Z);
        }
    }
}
