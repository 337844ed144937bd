using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Called on a node's components when its rectangle changed size or place within its pivot space.</summary>
public interface IRectTransformDimensionsHandler
{
    /// <summary>The node's rectangle has new dimensions.</summary>
    void OnRectTransformDimensionsChange();
}

/// <summary>Called on the components of a subtree whose top moved to another parent.</summary>
public interface ITransformParentChangedHandler
{
    /// <summary>The node or one of its ancestors has a new parent.</summary>
    void OnTransformParentChanged();
}

/// <summary>
/// The placement of a UI node: a rectangle positioned relative to its parent's rectangle. Anchors (min and
/// max, normalized in the parent's rectangle) mark a reference area; <see cref="SizeDelta"/> is how much
/// larger the rectangle is than that area, and <see cref="AnchoredPosition"/> is the pivot's offset from
/// the pivot-weighted anchor point. A parent without a rectangle counts as a zero-size rectangle at its origin.
/// The rectangle's own settings are its truth: the local position follows from them, and setting the local
/// position moves the anchored position to match.
/// </summary>
public class RectTransform : Transform, ITemplateFilledHandler
{
    /// <summary>Called with a rectangle whose driven properties must be applied again.</summary>
    public delegate void DrivenPropertiesCallback(RectTransform driven);

    /// <summary>An axis of the rectangle.</summary>
    public enum Axis
    {
        /// <summary>x.</summary>
        Horizontal,
        /// <summary>y.</summary>
        Vertical,
    }

    /// <summary>An edge of the parent's rectangle.</summary>
    public enum Edge
    {
        /// <summary>The left edge (x min).</summary>
        Left,
        /// <summary>The right edge (x max).</summary>
        Right,
        /// <summary>The top edge (y max).</summary>
        Top,
        /// <summary>The bottom edge (y min).</summary>
        Bottom,
    }

    [TemplateField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [TemplateField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [TemplateField] private Vector2 _pivot = new(0.5f, 0.5f);
    [TemplateField] private Vector2 _sizeDelta = new(100f, 100f);
    [TemplateField] private Vector2 _anchoredPosition;

    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private bool _applying;
    private bool _ready;

    /// <summary>The anchor corner with the smallest coordinates, normalized in the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; _anchorMin = value; Refresh(); }
    }

    /// <summary>The anchor corner with the largest coordinates, normalized in the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; _anchorMax = value; Refresh(); }
    }

    /// <summary>The point the rectangle is placed and rotated about, normalized in the rectangle itself.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; _pivot = value; Refresh(); }
    }

    /// <summary>The rectangle's size minus the size of the anchor area.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; _sizeDelta = value; Refresh(); }
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors weighted by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition == value) return; _anchoredPosition = value; Refresh(); }
    }

    /// <summary>The anchored position with the local position's z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, LocalPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            ApplyLocalPosition(new Vector3(LocalPosition.X, LocalPosition.Y, value.Z));
            Refresh();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Refresh();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            Refresh();
        }
    }

    /// <summary>The rectangle in the node's own space, relative to the pivot (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            EnsureReady();
            return _rect;
        }
    }

    /// <summary>The parent's rectangle transform, or null.</summary>
    public RectTransform? ParentRect => SceneObject.Parent?.Transform as RectTransform;

    /// <summary>Fills <paramref name="corners"/> (4 entries) with the rectangle's corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Fills <paramref name="corners"/> (4 entries) with the rectangle's corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The four world corners as a new array: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Gives the rectangle <paramref name="size"/> along <paramref name="axis"/>, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>
    /// Anchors the rectangle to one edge of its parent, <paramref name="inset"/> away from it, with
    /// <paramref name="size"/> along the axis across that edge.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var horizontal = edge is Edge.Left or Edge.Right;
        var far = edge is Edge.Right or Edge.Top;
        var anchor = far ? 1f : 0f;
        var i = horizontal ? 0 : 1;
        var min = _anchorMin; var max = _anchorMax; var delta = _sizeDelta; var pos = _anchoredPosition;
        Set(ref min, i, anchor);
        Set(ref max, i, anchor);
        Set(ref delta, i, size);
        var pivot = i == 0 ? _pivot.X : _pivot.Y;
        Set(ref pos, i, far ? -inset - size * (1f - pivot) : inset + size * pivot);
        _anchorMin = min; _anchorMax = max; _sizeDelta = delta; _anchoredPosition = pos;
        Refresh();
    }

    private static void Set(ref Vector2 v, int i, float value)
    {
        if (i == 0) v.X = value; else v.Y = value;
    }

    /// <summary>Recomputes the rectangle and local position from the settings now (they are kept current anyway).</summary>
    public void ForceUpdateRectTransforms() => Refresh();

    /// <summary>Sets anchors, pivot, size delta and anchored position at once (one recomputation).</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        Refresh();
    }

    private Vector2 ParentSize() => ParentRect?.Rect.Size ?? Vector2.Zero;

    private void EnsureReady()
    {
        if (!_ready) Refresh();
    }

    /// <summary>Recomputes rectangle and local position; tells the node and its children when the rectangle changed.</summary>
    private void Refresh()
    {
        _ready = true;
        var parentRect = ParentRect?.Rect ?? default;
        var size = parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var anchorPoint = parentRect.Position + parentRect.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var local = anchorPoint + _anchoredPosition;
        var current = LocalPosition;
        if (current.X != local.X || current.Y != local.Y) ApplyLocalPosition(new Vector3(local, current.Z));
        if (rect == _rect) return;
        _rect = rect;
        NotifyDimensionsChanged();
    }

    private void NotifyDimensionsChanged()
    {
        var obj = SceneObject;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRectTransformDimensionsHandler h && !components[i].IsDestroyed) h.OnRectTransformDimensionsChange();
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Transform is RectTransform child) child.Refresh();
        }
    }

    private void ApplyLocalPosition(Vector3 value)
    {
        _applying = true;
        try { LocalPosition = value; }
        finally { _applying = false; }
    }

    /// <inheritdoc />
    protected internal override void OnPlacementChanged()
    {
        if (_applying) return;
        // Someone set the local position directly: the anchored position follows it.
        var parentRect = ParentRect?.Rect ?? default;
        var anchorPoint = parentRect.Position + parentRect.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var p = LocalPosition;
        _anchoredPosition = new Vector2(p.X, p.Y) - anchorPoint;
    }

    /// <inheritdoc />
    protected internal override void OnHierarchyChanged()
    {
        Refresh();
        NotifyParentChanged(SceneObject);
    }

    private static void NotifyParentChanged(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ITransformParentChangedHandler h && !components[i].IsDestroyed) h.OnTransformParentChanged();
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) NotifyParentChanged(children[i]);
    }

    /// <inheritdoc />
    protected internal override void OnCreated() => Refresh();

    void ITemplateFilledHandler.OnTemplateFilled()
    {
        _rect = default;
        Refresh();
    }
}
