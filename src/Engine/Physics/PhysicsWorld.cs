using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>
/// Colliders, triggers and bodies of one runtime, stepped once per fixed step: queued exits are delivered,
/// rigid bodies move, colliders whose placement changed are found by comparing cached matrices, and trigger
/// contacts are updated through the broadphase grids, then enter/stay/exit callbacks go out.
///
/// Trigger rule: a contact exists while a trigger collider overlaps another collider (trigger or solid) of a
/// different object, unless both objects are static geometry (static never moves against static, and a
/// building's own zone would otherwise report its own walls). Neither side needs a rigid body, so a zone on a
/// static building sees the player's character controller, agents' colliders, wagons and tweened items.
/// Callbacks go to the live components on each collider's own object, with the other collider. When a
/// collider is disabled, deactivated or destroyed its contacts end at once and the exits are delivered at
/// the start of the next physics step, to whichever components are still live then.
///
/// Solid contact: rigid bodies, character controllers and cars are blocked by the ground plane at
/// <see cref="GroundHeight"/> and by non-trigger colliders on static objects. Bodies do not collide with
/// each other.
/// </summary>
public sealed class PhysicsWorld
{
    public const float DefaultCellSize = 4f;

    readonly Runtime _runtime;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    readonly SpatialHash _triggers;
    readonly SpatialHash _staticSolids;
    readonly SpatialHash _movingSolids;
    readonly TriggerContacts _contacts = new();
    readonly List<Collider> _moved = new();
    readonly List<Collider> _candidates = new();
    readonly List<Collider> _solidScratch = new();
    readonly List<TriggerEvent> _events = new();
    List<TriggerEvent> _pendingExits = new();
    List<TriggerEvent> _deliveringExits = new();
    int _stamp;
    int _nextId = 1;
    bool _delivering;

    internal PhysicsWorld(Runtime runtime, float cellSize = DefaultCellSize)
    {
        _runtime = runtime;
        _triggers = new SpatialHash(cellSize);
        _staticSolids = new SpatialHash(cellSize);
        _movingSolids = new SpatialHash(cellSize);
    }

    /// <summary>Acceleration of bodies that use gravity and of falling character controllers.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Height of the ground plane under everything.</summary>
    public float GroundHeight { get; set; }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;
    public int TriggerContactCount => _contacts.Count;
    internal Runtime Runtime => _runtime;

    // ----------------------------------------------------------- registration

    internal void Add(Collider c)
    {
        if (c.World != null) return;
        c.World = this;
        c.Id = _nextId++;
        if (_nextId == int.MaxValue) _nextId = 1;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        c.RefreshShape(force: true);
        c.Category = c.CurrentCategory;
        c.CachedStatic = c.SceneObject.IsStatic;
        Grid(c.Category).Insert(c);
        c.JustAdded = true;
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        Grid(c.Category).Remove(c);
        int last = _colliders.Count - 1;
        var tail = _colliders[last];
        _colliders[c.Index] = tail;
        tail.Index = c.Index;
        _colliders.RemoveAt(last);
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var k = _contacts[i];
            if (k.A != c && k.B != c) continue;
            _pendingExits.Add(new TriggerEvent(TriggerPhase.Exit, k.A, k.B));
            _pendingExits.Add(new TriggerEvent(TriggerPhase.Exit, k.B, k.A));
            _contacts.RemoveAt(i);
        }
        c.World = null;
        c.Index = -1;
        c.JustAdded = false;
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.BodyIndex >= 0) return;
        b.BodyIndex = _bodies.Count;
        _bodies.Add(b);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.BodyIndex < 0) return;
        int last = _bodies.Count - 1;
        var tail = _bodies[last];
        _bodies[b.BodyIndex] = tail;
        tail.BodyIndex = b.BodyIndex;
        _bodies.RemoveAt(last);
        b.BodyIndex = -1;
    }

    // ------------------------------------------------------------------ step

    internal void Step(float dt)
    {
        if (_delivering) return; // a callback cannot run a step inside a step
        DeliverPendingExits();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, this);
        RefreshPlacements();
        UpdateContacts();
        DeliverEvents();
    }

    void RefreshPlacements()
    {
        _moved.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            bool changed = c.RefreshShape(force: false) | c.JustAdded;
            c.JustAdded = false;
            var category = c.CurrentCategory;
            bool isStatic = c.SceneObject.IsStatic;
            if (category != c.Category)
            {
                Grid(c.Category).Remove(c);
                c.Category = category;
                Grid(category).Insert(c);
                changed = true;
            }
            else if (changed) Grid(category).Update(c);
            if (isStatic != c.CachedStatic) { c.CachedStatic = isStatic; changed = true; }
            c.Moved = changed;
            if (changed) _moved.Add(c);
        }
    }

    void UpdateContacts()
    {
        for (int m = 0; m < _moved.Count; m++)
        {
            var c = _moved[m];
            _candidates.Clear();
            int stamp = ++_stamp;
            _triggers.Query(c.CachedBounds, stamp, _candidates);
            if (c.isTrigger)
            {
                _staticSolids.Query(c.CachedBounds, stamp, _candidates);
                _movingSolids.Query(c.CachedBounds, stamp, _candidates);
            }
            for (int i = 0; i < _candidates.Count; i++)
            {
                var o = _candidates[i];
                if (o == c || !Qualifies(c, o) || _contacts.Contains(c, o)) continue;
                if (!ShapeMath.Overlaps(c.Shape, o.Shape)) continue;
                _contacts.Add(c, o);
                _events.Add(new TriggerEvent(TriggerPhase.Enter, c, o));
                _events.Add(new TriggerEvent(TriggerPhase.Enter, o, c));
            }
        }

        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var k = _contacts[i];
            if (k.Fresh) { _contacts.ClearFresh(i); continue; }
            if ((k.A.Moved || k.B.Moved) && (!Qualifies(k.A, k.B) || !ShapeMath.Overlaps(k.A.Shape, k.B.Shape)))
            {
                _contacts.RemoveAt(i);
                _events.Add(new TriggerEvent(TriggerPhase.Exit, k.A, k.B));
                _events.Add(new TriggerEvent(TriggerPhase.Exit, k.B, k.A));
                continue;
            }
            _events.Add(new TriggerEvent(TriggerPhase.Stay, k.A, k.B));
            _events.Add(new TriggerEvent(TriggerPhase.Stay, k.B, k.A));
        }
    }

    static bool Qualifies(Collider a, Collider b) =>
        (a.isTrigger || b.isTrigger)
        && a.SceneObject != b.SceneObject
        && !(a.SceneObject.IsStatic && b.SceneObject.IsStatic);

    // -------------------------------------------------------------- delivery

    void DeliverPendingExits()
    {
        if (_pendingExits.Count == 0) return;
        // Swap buffers: exits queued by these callbacks wait for the next step.
        (_pendingExits, _deliveringExits) = (_deliveringExits, _pendingExits);
        _delivering = true;
        try
        {
            for (int i = 0; i < _deliveringExits.Count; i++) Deliver(_deliveringExits[i]);
        }
        finally
        {
            _deliveringExits.Clear();
            _delivering = false;
        }
    }

    void DeliverEvents()
    {
        _delivering = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                // A stay for a contact that a callback already ended is dropped; its exit is queued.
                if (e.Phase == TriggerPhase.Stay && (e.Self.World != this || e.Other.World != this || !_contacts.Contains(e.Self, e.Other)))
                    continue;
                Deliver(e);
            }
        }
        finally
        {
            _events.Clear();
            _delivering = false;
        }
    }

    static void Deliver(in TriggerEvent e)
    {
        var obj = e.Self.SceneObject;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try
            {
                switch (e.Phase)
                {
                    case TriggerPhase.Enter: c.OnTriggerEnter(e.Other); break;
                    case TriggerPhase.Stay: c.OnTriggerStay(e.Other); break;
                    default: c.OnTriggerExit(e.Other); break;
                }
            }
            catch (Exception ex)
            {
                Runtime.ReportFailure(c, e.Phase == TriggerPhase.Enter ? "OnTriggerEnter" : e.Phase == TriggerPhase.Stay ? "OnTriggerStay" : "OnTriggerExit", ex);
            }
        }
    }

    // --------------------------------------------------------------- queries

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled colliders that overlap the sphere and
    /// returns their number. Placements are those of the last physics step.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        if (!float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z))
        {
            Log.Warning($"Physics.OverlapSphere: centre {center} or radius {radius} is not a finite number; nothing found.");
            return 0;
        }
        radius = MathF.Max(radius, 0f);
        var bounds = new Bounds(center, new Vector3(radius * 2f));
        _candidates.Clear();
        int stamp = ++_stamp;
        if (includeTriggers) _triggers.Query(bounds, stamp, _candidates);
        _staticSolids.Query(bounds, stamp, _candidates);
        _movingSolids.Query(bounds, stamp, _candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (ShapeMath.OverlapsSegment(c.Shape, center, center, radius)) results.Add(c);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>Allocating form of <see cref="OverlapSphere(Vector3, float, List{Collider}, bool)"/> for tools.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, includeTriggers);
        return list.ToArray();
    }

    /// <summary>The static solids whose bounds meet <paramref name="bounds"/>, into a scratch list owned by the world.</summary>
    internal List<Collider> StaticSolidsNear(in Bounds bounds)
    {
        _solidScratch.Clear();
        _staticSolids.Query(bounds, ++_stamp, _solidScratch);
        return _solidScratch;
    }

    SpatialHash Grid(ColliderCategory category) => category switch
    {
        ColliderCategory.Trigger => _triggers,
        ColliderCategory.StaticSolid => _staticSolids,
        _ => _movingSolids,
    };
}
