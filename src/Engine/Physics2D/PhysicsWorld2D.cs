using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// The 2D colliders of one engine and the queries on them: point tests, ray casts and shape casts with a
/// layer mask, nearest hit first (ties in the order the colliders joined). Shapes are read from the
/// transforms at the moment of each query. There are no bodies and no motion: once per fixed step the world
/// finds which colliders touch (outlines touching count) and raises the enter and exit events of the pairs
/// that began or stopped touching, exits first, each list in a fixed order. Colliders of one object never
/// make a pair.
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly GameEngine _engine;
    private readonly List<Collider2D?> _colliders = new();
    private int _holes;
    private Dictionary<(int, int), Contact> _contacts = new();
    private Dictionary<(int, int), Contact> _nextContacts = new();
    private readonly List<Collider2D> _live = new();
    private readonly List<Contact> _events = new();
    private readonly List<Behaviour> _handlers = new();

    internal PhysicsWorld2D(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The number of colliders taking part.</summary>
    public int Count => _colliders.Count - _holes;

    /// <summary>The number of pairs of colliders touching at the last fixed step.</summary>
    public int ContactCount => _contacts.Count;

    internal void Add(Collider2D c)
    {
        if (c._worldSlot >= 0) return;
        // A collider switched off and on again between fixed steps leaves a hole each time; close them before
        // they outnumber the colliders, so queries never walk a list mostly made of holes.
        if (_holes > 0 && _holes >= _colliders.Count / 2) Compact();
        c._worldSlot = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider2D c)
    {
        if (c._worldSlot < 0) return;
        _colliders[c._worldSlot] = null;
        c._worldSlot = -1;
        _holes++;
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < _colliders.Count; read++)
        {
            var c = _colliders[read];
            if (c is null) continue;
            c._worldSlot = write;
            _colliders[write++] = c;
        }
        _colliders.RemoveRange(write, _colliders.Count - write);
        _holes = 0;
    }

    private static bool Passes(Collider2D c, int layerMask, bool includeTriggers) =>
        c.IsActiveAndEnabled && (includeTriggers || !c.IsTrigger) && Layers.Contains(layerMask, c.SceneObject.Layer);

    /// <summary>The nearest collider a ray from <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="distance"/>, or null.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        if (!TryUnit(direction, out var d) || !(distance >= 0f)) return null;
        RaycastHit2D? best = null;
        var reach = distance;
        foreach (var c in _colliders)
        {
            if (c is null || !Passes(c, layerMask, includeTriggers)) continue;
            var shape = c.Refresh();
            // A strictly nearer hit replaces the best, so on a tie the collider that joined first stays.
            if (!Geometry2D.RayMeetsBounds(shape, origin, d, reach)) continue;
            if (!Geometry2D.Raycast(shape, origin, d, reach, out var t, out var normal)) continue;
            if (best is { } b && t >= b.Distance) continue;
            best = new RaycastHit2D(c, origin + d * t, normal, t);
            reach = t;
        }
        return best;
    }

    /// <summary>Every collider a ray meets within <paramref name="distance"/>, nearest first; a ray starting inside a collider hits it at distance 0. A zero direction meets nothing.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        if (!TryUnit(direction, out var d) || !(distance >= 0f)) return [];
        var hits = new List<RaycastHit2D>();
        foreach (var c in _colliders)
        {
            if (c is null || !Passes(c, layerMask, includeTriggers)) continue;
            var shape = c.Refresh();
            if (!Geometry2D.RayMeetsBounds(shape, origin, d, distance)) continue;
            if (!Geometry2D.Raycast(shape, origin, d, distance, out var t, out var normal)) continue;
            hits.Add(new RaycastHit2D(c, origin + d * t, normal, t));
        }
        return Sorted(hits);
    }

    /// <summary>The first collider (in joining order) that holds the world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        foreach (var c in _colliders)
            if (c is not null && Passes(c, layerMask, includeTriggers) && Geometry2D.Contains(c.Refresh(), point)) return c;
        return null;
    }

    /// <summary>Every collider that holds the world point, in joining order.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        var found = new List<Collider2D>();
        foreach (var c in _colliders)
            if (c is not null && Passes(c, layerMask, includeTriggers) && Geometry2D.Contains(c.Refresh(), point)) found.Add(c);
        return found.ToArray();
    }

    internal RaycastHit2D[] CastAll(Collider2D self, Vector2 direction, float distance, int layerMask, bool includeTriggers)
    {
        if (!TryUnit(direction, out var d) || !(distance >= 0f)) return [];
        var moving = self.Refresh();
        var hits = new List<RaycastHit2D>();
        foreach (var c in _colliders)
        {
            if (c is null || ReferenceEquals(c, self) || !Passes(c, layerMask, includeTriggers)) continue;
            if (!Geometry2D.Cast(moving, d, distance, c.Refresh(), out var t, out var point, out var normal)) continue;
            hits.Add(new RaycastHit2D(c, point, normal, t));
        }
        return Sorted(hits);
    }

    private static bool TryUnit(Vector2 direction, out Vector2 unit)
    {
        var length = direction.Length();
        unit = length > 0f && float.IsFinite(length) ? direction / length : Vector2.Zero;
        return length > 0f && float.IsFinite(length);
    }

    // A stable order: equal distances keep the joining order.
    private static RaycastHit2D[] Sorted(List<RaycastHit2D> hits) => hits.OrderBy(h => h.Distance).ToArray();

    /// <summary>Finds the touching pairs and raises the events of those that began or ended since the last step.</summary>
    internal void Step()
    {
        Compact();
        _live.Clear();
        foreach (var c in _colliders)
        {
            if (c is null || !c.IsActiveAndEnabled) continue;
            if (c.Refresh().IsEmpty) continue;
            _live.Add(c);
        }
        // Sweep along x: only pairs whose boxes overlap on x are looked at closely.
        var order = Enumerable.Range(0, _live.Count).OrderBy(i => _live[i].Refresh().Min.X).ToArray();
        _nextContacts.Clear();
        for (var i = 0; i < order.Length; i++)
        {
            var a = _live[order[i]];
            var shapeA = a.Refresh();
            for (var j = i + 1; j < order.Length; j++)
            {
                var b = _live[order[j]];
                var shapeB = b.Refresh();
                if (shapeB.Min.X > shapeA.Max.X) break;
                if (ReferenceEquals(a.SceneObject, b.SceneObject) || !Geometry2D.Overlaps(shapeA, shapeB)) continue;
                var first = a.InstanceId < b.InstanceId ? a : b;
                var second = ReferenceEquals(first, a) ? b : a;
                var key = (first.InstanceId, second.InstanceId);
                _nextContacts[key] = _contacts.TryGetValue(key, out var known)
                    ? known
                    : new Contact(key, first, second, first.IsTrigger || second.IsTrigger);
            }
        }
        _events.Clear();
        foreach (var (key, contact) in _contacts)
            if (!_nextContacts.ContainsKey(key)) _events.Add(contact);
        var exits = _events.Count;
        foreach (var (key, contact) in _nextContacts)
            if (!_contacts.ContainsKey(key)) _events.Add(contact);
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        _events.Sort(0, exits, Contact.Order);
        _events.Sort(exits, _events.Count - exits, Contact.Order);
        var pending = _events.ToArray();
        for (var i = 0; i < pending.Length; i++) Deliver(pending[i], enter: i >= exits);
    }

    private void Deliver(Contact contact, bool enter)
    {
        Send(contact.A, contact.B, contact.IsTrigger, enter);
        Send(contact.B, contact.A, contact.IsTrigger, enter);
    }

    private void Send(Collider2D own, Collider2D other, bool trigger, bool enter)
    {
        var obj = own.SceneObject;
        if (obj.IsDestroyed) return;
        _handlers.Clear();
        foreach (var component in obj.Components)
            if (component is Behaviour b and IContactHandler2D) _handlers.Add(b);
        var collision = trigger ? null : new Collision2D(other, own);
        foreach (var b in _handlers.ToArray())
        {
            if (b.IsDestroyed || !b._awake) continue;
            var handler = (IContactHandler2D)b;
            try
            {
                if (trigger && enter) handler.OnTriggerEnter2D(other);
                else if (trigger) handler.OnTriggerExit2D(other);
                else if (enter) handler.OnCollisionEnter2D(collision!);
                else handler.OnCollisionExit2D(collision!);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
            }
        }
    }

    private sealed record Contact((int, int) Key, Collider2D A, Collider2D B, bool IsTrigger)
    {
        public static readonly IComparer<Contact> Order = Comparer<Contact>.Create((x, y) => x.Key.CompareTo(y.Key));
    }
}
