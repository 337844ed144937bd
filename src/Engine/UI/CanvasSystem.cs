using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// The UI side of one engine: its live canvases and the one canvas rebuild per frame. The rebuild runs in
/// the frame's canvas-rebuild phase, in this order: canvas scalers set their canvases' scale factors; root
/// canvases place themselves over the screen or their camera's view; elements registered for layout rebuild
/// get their pre-layout stage; layout rebuilds for every marked layout root; those elements get their
/// post-layout stage and their layout-complete call; then every graphic marked dirty rebuilds its mesh and runs its node's mesh effects in
/// component order. With nothing marked and nothing moved, a rebuild does no mesh or layout work and
/// allocates nothing.
/// </summary>
public sealed class CanvasSystem
{
    private static readonly ConditionalWeakTable<GameEngine, CanvasSystem> Systems = new();

    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<CanvasScaler> _scalers = new();
    private readonly List<Graphic> _dirtyGraphics = new();
    private readonly List<RectTransform> _layoutRoots = new();
    private readonly List<DrawEntry> _drawEntries = new();
    private readonly List<ICanvasElement> _layoutElements = new();
    private static readonly Comparison<DrawEntry> DrawOrder = CompareDrawEntries;
    private bool _rebuilding;

    private readonly record struct DrawEntry(Canvas Canvas, int Group, float CameraDepth, int Order, int Sequence);

    private CanvasSystem(GameEngine engine)
    {
        _engine = engine;
        engine.AddFrameCallback(FramePhase.CanvasRebuild, Rebuild);
    }

    /// <summary>The canvas system of <paramref name="engine"/>, made (and hooked into its frame) on first use.</summary>
    public static CanvasSystem Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new CanvasSystem(e));
    }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>How many graphic meshes have been rebuilt so far.</summary>
    public long MeshRebuildCount { get; private set; }

    /// <summary>How many layout roots have been rebuilt so far.</summary>
    public long LayoutRebuildCount { get; private set; }

    /// <summary>The number of graphics waiting for their mesh rebuild.</summary>
    public int PendingGraphicCount => _dirtyGraphics.Count;

    /// <summary>True while the rebuild runs.</summary>
    public bool IsRebuilding => _rebuilding;

    /// <summary>
    /// Fills <paramref name="into"/> with the live canvases that start a drawing order of their own, in the order
    /// they are drawn: canvases of cameras that draw into a render texture, then camera canvases on the screen by
    /// camera depth, then overlay canvases; within each, by sorting order, ties in the order they were enabled.
    /// </summary>
    public void GetDrawOrder(List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        _drawEntries.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsSortingRoot) continue;
            var camera = c.RootCanvas.EventCamera;
            var group = camera is null ? 2 : IsOffScreen(c) ? 0 : 1;
            _drawEntries.Add(new DrawEntry(c, group, camera?.Depth ?? 0f, c.SortingOrder, i));
        }
        _drawEntries.Sort(DrawOrder);
        foreach (var e in _drawEntries) into.Add(e.Canvas);
        _drawEntries.Clear();
    }

    /// <summary>Whether a canvas is drawn into a render texture rather than onto the screen.</summary>
    public static bool IsOffScreen(Canvas canvas) => canvas.RootCanvas.EventCamera?.TargetTexture is { IsReleased: false };

    private static int CompareDrawEntries(DrawEntry a, DrawEntry b)
    {
        var c = a.Group.CompareTo(b.Group);
        if (c == 0) c = a.CameraDepth.CompareTo(b.CameraDepth);
        if (c == 0) c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddScaler(CanvasScaler scaler)
    {
        if (!_scalers.Contains(scaler)) _scalers.Add(scaler);
    }

    internal void RemoveScaler(CanvasScaler scaler) => _scalers.Remove(scaler);

    internal void QueueGraphic(Graphic graphic)
    {
        if (graphic._queued) return;
        graphic._queued = true;
        _dirtyGraphics.Add(graphic);
    }

    /// <summary>Has <paramref name="element"/> called in the layout stages of the next canvas rebuild (once however often it is registered).</summary>
    public void RegisterForLayoutRebuild(ICanvasElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!_layoutElements.Contains(element)) _layoutElements.Add(element);
    }

    internal void QueueLayout(RectTransform root)
    {
        if (!_layoutRoots.Contains(root)) _layoutRoots.Add(root);
    }

    /// <summary>Runs the canvas rebuild now (the frame loop calls it once per frame).</summary>
    public void Rebuild()
    {
        if (_rebuilding) return;
        _rebuilding = true;
        try
        {
            for (var i = 0; i < _scalers.Count; i++) Guard(_scalers[i], static s => s.Apply());
            for (var i = 0; i < _canvases.Count; i++) Guard(_canvases[i], static c => c.Place());
            RunElements(CanvasUpdate.Prelayout);
            RebuildLayouts();
            RunElements(CanvasUpdate.PostLayout);
            for (var i = 0; i < _layoutElements.Count; i++) Guard(_layoutElements[i], static e => { if (IsLive(e)) e.LayoutComplete(); });
            _layoutElements.Clear();
            RebuildGraphics();
        }
        finally
        {
            _rebuilding = false;
        }
    }

    private void RunElements(CanvasUpdate stage)
    {
        // The post-layout work of one element may register another; it joins this same pass.
        for (var i = 0; i < _layoutElements.Count; i++)
        {
            var e = _layoutElements[i];
            if (!IsLive(e)) continue;
            try { e.Rebuild(stage); }
            catch (Exception ex) { _engine.Log.Exception(ex); }
        }
    }

    private static bool IsLive(ICanvasElement e) => e is not Component c || !c.IsDestroyed;

    private void RebuildLayouts()
    {
        // Layout may mark more roots (nested groups); they join this same pass.
        for (var i = 0; i < _layoutRoots.Count; i++)
        {
            var root = _layoutRoots[i];
            if (root.IsDestroyed || !root.SceneObject.ActiveInHierarchy) continue;
            LayoutRebuildCount++;
            Guard(root, static r => LayoutRebuilder.Rebuild(r));
        }
        _layoutRoots.Clear();
    }

    private void RebuildGraphics()
    {
        // A rebuild may mark other graphics dirty (a rebuilt font atlas); they are rebuilt in this same pass.
        for (var i = 0; i < _dirtyGraphics.Count; i++)
        {
            var g = _dirtyGraphics[i];
            g._queued = false;
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            MeshRebuildCount++;
            Guard(g, static x => x.Rebuild());
        }
        _dirtyGraphics.Clear();
    }

    private void Guard<T>(T target, Action<T> action)
    {
        try { action(target); }
        catch (Exception e) { _engine.Log.Exception(e); }
    }
}
