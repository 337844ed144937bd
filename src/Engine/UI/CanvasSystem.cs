using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// The UI side of one engine: its live canvases and the one canvas rebuild per frame. The rebuild runs in
/// the frame's canvas-rebuild phase, in this order: canvas scalers set their canvases' scale factors; root
/// canvases place themselves over the screen or their camera's view; layout rebuilds for every marked
/// layout root; then every graphic marked dirty rebuilds its mesh and runs its node's mesh effects in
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
    private bool _rebuilding;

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
            RebuildLayouts();
            RebuildGraphics();
        }
        finally
        {
            _rebuilding = false;
        }
    }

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
