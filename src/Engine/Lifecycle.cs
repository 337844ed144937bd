namespace Engine;

/// <summary>
/// Drives behaviour callbacks: waking, enabling, starting, the per-frame lists, and deferred destroys.
/// Every callback runs inside a catch; a failure is logged and the engine goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly FrameList _update = new(FrameListKind.Update);
    private readonly FrameList _late = new(FrameListKind.Late);
    private readonly FrameList _fixed = new(FrameListKind.Fixed);
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<SceneObject> _scratch = new();

    public Lifecycle(GameEngine engine)
    {
        _engine = engine;
    }

    public int UpdateCount => _update.LiveCount;

    // ---- activation ----

    /// <summary>Recomputes active-in-hierarchy for <paramref name="obj"/>'s subtree and delivers the callbacks.</summary>
    public void RefreshActivity(SceneObject obj)
    {
        var target = obj.ActiveSelf && (obj.Parent?._activeInHierarchy ?? true);
        if (target == obj._activeInHierarchy) return;
        // Flags first for the whole subtree, callbacks after: a callback sees a consistent hierarchy.
        var changed = RentList();
        Collect(obj, changed);
        foreach (var o in changed) o._activeInHierarchy = target;
        foreach (var o in changed)
        {
            if (o.IsDestroyed || o._activeInHierarchy != target) continue;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b) continue;
                if (target) Activate(b);
                else if (b._live) Disable(b);
                if (o._activeInHierarchy != target) break;
            }
        }
        ReturnList(changed);
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Children)
            if (child.ActiveSelf) Collect(child, into);
    }

    /// <summary>Wakes the behaviour if it never woke, then enables it if it is enabled.</summary>
    public void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b._awake)
        {
            b._awake = true;
            try { b.CallAwake(); }
            catch (Exception e) { _engine.Log.Exception(e); }
        }
        if (b.Enabled && !b._live && !b.IsDestroyed && b.SceneObject._activeInHierarchy) Enable(b);
    }

    public void Enable(Behaviour b)
    {
        if (b._live) return;
        b._live = true;
        try { b.CallOnEnable(); }
        catch (Exception e) { _engine.Log.Exception(e); }
        if (!b._live || b.IsDestroyed) return;
        if (!b._started)
        {
            if (!b._startQueued)
            {
                b._startQueued = true;
                _startQueue.Add(b);
            }
        }
        else
        {
            Register(b);
        }
    }

    public void Disable(Behaviour b)
    {
        if (!b._live) return;
        b._live = false;
        Unregister(b);
        try { b.CallOnDisable(); }
        catch (Exception e) { _engine.Log.Exception(e); }
    }

    private void Register(Behaviour b)
    {
        if ((b._callbacks & BehaviourCallbacks.Update) != 0) _update.Add(b);
        if ((b._callbacks & BehaviourCallbacks.LateUpdate) != 0) _late.Add(b);
        if ((b._callbacks & BehaviourCallbacks.FixedUpdate) != 0) _fixed.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        _update.Remove(b);
        _late.Remove(b);
        _fixed.Remove(b);
    }

    // ---- frame passes ----

    /// <summary>Starts every behaviour that became active and enabled since the last start pass.</summary>
    public void RunStarts()
    {
        // Behaviours enabled by a start callback start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b._startQueued = false;
            if (b.IsDestroyed || !b._live || b._started) continue;
            b._started = true;
            try { b.CallStart(); }
            catch (Exception e) { _engine.Log.Exception(e); }
            if (b._live && !b.IsDestroyed) Register(b);
        }
        _startQueue.Clear();
    }

    public void RunUpdates() => Run(_update);

    public void RunLateUpdates() => Run(_late);

    public void RunFixedUpdates() => Run(_fixed);

    private void Run(FrameList list)
    {
        var items = list.Items;
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var b = items[i];
            if (b is null) continue;
            try
            {
                switch (list.Kind)
                {
                    case FrameListKind.Update: b.CallUpdate(); break;
                    case FrameListKind.Late: b.CallLateUpdate(); break;
                    default: b.CallFixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
            }
        }
        list.Compact();
    }

    // ---- destroy ----

    public void QueueDestroy(EngineObject obj)
    {
        obj._destroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys everything asked for during the frame, including what their destroy callbacks ask for.</summary>
    public void RunDestroys()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var tree = RentList();
        CollectAll(obj, tree);
        // A callback may move part of the tree out from under the object (a list handing its cells back to a
        // pool); what was moved lives on, so it is neither switched off nor told it is destroyed.
        foreach (var o in tree)
        {
            if (!o._activeInHierarchy || !IsWithin(o, obj)) continue;
            o._activeInHierarchy = false;
            // Indexed: a disable callback may add a component to its own object, which then goes with it.
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b && b._live) Disable(b);
        }
        foreach (var o in tree)
        {
            if (!IsWithin(o, obj)) continue;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b && b._awake && !b.IsDestroyed) CallOnDestroy(b);
        }
        // Callbacks may have added children; everything under the object now goes.
        tree.Clear();
        CollectAll(obj, tree);
        obj.DetachForDestroy();
        foreach (var o in tree)
        {
            o.IsDestroyed = true;
            o._activeInHierarchy = false;
            foreach (var c in o.Components) MarkDestroyed(c);
            if (o.RoutineCount > 0) _engine.Routines.StopOwnedBy(o);
        }
        // Watchers run once the whole tree reads as destroyed, so none of them sees a half-gone tree.
        foreach (var o in tree)
        {
            foreach (var c in o.Components) c.RaiseDestroyed();
            o.RaiseDestroyed();
        }
        ReturnList(tree);
    }

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b._live) Disable(b);
            if (b._awake) CallOnDestroy(b);
        }
        MarkDestroyed(c);
        c.SceneObject.RemoveComponent(c);
        c.RaiseDestroyed();
    }

    private void CallOnDestroy(Behaviour b)
    {
        try { b.CallOnDestroy(); }
        catch (Exception e) { _engine.Log.Exception(e); }
    }

    private void MarkDestroyed(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            b._live = false;
            Unregister(b);
        }
        if (c.RoutineCount > 0) _engine.Routines.StopOwnedBy(c);
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p._parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private static void CollectAll(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Children) CollectAll(child, into);
    }

    // ---- application events ----

    public void Broadcast(Action<Behaviour> deliver)
    {
        var targets = new List<Behaviour>();
        _engine.Scenes.ForEachObject(o =>
        {
            foreach (var c in o.Components)
                if (c is Behaviour b && b._awake && !b.IsDestroyed) targets.Add(b);
        });
        foreach (var b in targets)
        {
            if (b.IsDestroyed) continue;
            try { deliver(b); }
            catch (Exception e) { _engine.Log.Exception(e); }
        }
    }

    // Activation and destroy can nest (a callback that deactivates another tree), so lists are pooled, not shared.
    private readonly Stack<List<SceneObject>> _listPool = new();

    private List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>();

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }
}
