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
/// the start of the next physics step, to whichever components are still live then. A small trigger that
/// moved further than its own size in one step (a bullet) is also tested along its path.
///
/// Change detection: every collider's placement is compared each step, except static solids, which are
/// meant never to move and are re-read an eighth at a time (and at once when a mover's query meets them).
///
/// Solid contact: rigid bodies, character controllers and cars are blocked by the ground plane at
/// <see cref="GroundHeight"/> and by non-trigger colliders on static objects (an object is static when it or
/// one above it is marked so, and the mark may change at run time). Bodies do not collide with each other.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float DefaultCellSize = 4f;
    public const int AllLayers = -1;
    const int StaticSlices = 8;
    // The longest flight swept in one step: 160 units/s over the longest frame (0.25 s). A bullet moved in
    // the frame update crosses a whole frame's distance between two steps.
    const float MaxSweep = 40f;

    readonly Runtime _runtime;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    readonly SpatialHash _triggers;
    readonly SpatialHash _staticSolids;
    readonly SpatialHash _movingSolids;
    readonly TriggerContacts _contacts = new();
    readonly List<Collider> _moved = new();
    readonly List<Collider> _pendingAdds = new();
    readonly List<Collider> _candidates = new();
    readonly List<Collider> _solidScratch = new();
    readonly List<TriggerEvent> _events = new();
    readonly List<SweptTouch> _sweptTouches = new();
    List<TriggerEvent> _pendingExits = new();
    List<TriggerEvent> _deliveringExits = new();
    int _staticSlice;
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
    internal int StaticSolidCount => _staticSolids.Count;
    internal int CellCount => _triggers.CellCount + _staticSolids.CellCount + _movingSolids.CellCount;
    public int BodyCount => _bodies.Count;
    public int TriggerContactCount => _contacts.Count;
    internal Runtime Runtime => _runtime;

    // ----------------------------------------------------------- registration

    /// <remarks>
    /// Filing in the grid waits for the next step or query, so the fields that code sets right after adding
    /// a collider (size, trigger flag) are already in place when it is first looked at.
    /// </remarks>
    internal void Add(Collider c)
    {
        if (c.World != null) return;
        c.World = this;
        c.Id = _nextId++;
        if (_nextId == int.MaxValue) _nextId = 1;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        c.Slot.InGrid = false;
        c.ForceMoved = true;
        _pendingAdds.Add(c);
    }

    void FileNewColliders()
    {
        if (_pendingAdds.Count == 0) return;
        for (int i = 0; i < _pendingAdds.Count; i++)
        {
            var c = _pendingAdds[i];
            if (c.World != this || c.Slot.InGrid) continue;
            c.RefreshShape(force: true);
            c.Category = c.CurrentCategory;
            c.CachedStatic = c.SceneObject.IsStaticInHierarchy;
            Grid(c.Category).Insert(c);
        }
        _pendingAdds.Clear();
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        if (c.Category == ColliderCategory.StaticSolid && c.Slot.InGrid) WakeBodiesOn(c.CachedBounds);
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
        c.ForceMoved = false;
    }

    /// <summary>
    /// The collider's object became static or stopped being so: it moves to its new grid at once, so a mover's
    /// very next query meets (or no longer meets) it, and its contacts are looked at again in the next step.
    /// </summary>
    internal void OnStaticChanged(Collider c)
    {
        if (c.World != this) return;
        c.ForceMoved = true;
        if (!c.Slot.InGrid) return; // filed with its new category when its first step comes
        var category = c.CurrentCategory;
        if (category == c.Category) return;
        if (c.Category == ColliderCategory.StaticSolid) WakeBodiesOn(c.CachedBounds);
        Grid(c.Category).Remove(c);
        c.Category = category;
        c.RefreshShape(force: false);
        Grid(category).Insert(c);
    }

    /// <summary>Bodies asleep on a static solid that goes away must fall, not hang in the air.</summary>
    void WakeBodiesOn(Bounds support)
    {
        support.Extents += new Vector3(1f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsSleeping && support.Contains(b.Transform.Position)) b.WakeUp();
        }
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
        FileNewColliders();
        _moved.Clear();
        // Static solids are meant never to move, so only a slice of them is re-read each step (all of them
        // within StaticSlices steps); queries by movers refresh the ones they meet at once.
        int slice = _staticSlice = (_staticSlice + 1) % StaticSlices;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Category == ColliderCategory.StaticSolid && !c.ForceMoved && (c.Id % StaticSlices) != slice) { c.Moved = false; continue; }
            bool changed = c.RefreshShape(force: false) | c.ForceMoved;
            c.ForceMoved = false;
            var category = c.CurrentCategory;
            bool isStatic = c.SceneObject.IsStaticInHierarchy;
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
            var bounds = c.CachedBounds;
            bool swept = Swept(c, out float sweepRadius);
            if (swept)
            {
                var back = c.PreviousCenter - bounds.Center;
                bounds = Bounds.FromMinMax(Vector3.Min(bounds.Min, bounds.Min + back), Vector3.Max(bounds.Max, bounds.Max + back));
            }
            _triggers.Query(bounds, stamp, _candidates);
            if (c.isTrigger)
            {
                _staticSolids.Query(bounds, stamp, _candidates);
                _movingSolids.Query(bounds, stamp, _candidates);
            }
            _sweptTouches.Clear();
            for (int i = 0; i < _candidates.Count; i++)
            {
                var o = _candidates[i];
                if (o == c || !Qualifies(c, o) || _contacts.Contains(c, o)) continue;
                bool touches = ShapeMath.Overlaps(c.Shape, o.Shape)
                    || (swept && ShapeMath.OverlapsSegment(o.Shape, c.PreviousCenter, c.CachedBounds.Center, sweepRadius));
                if (!touches) continue;
                if (swept) { _sweptTouches.Add(new SweptTouch(PathDistance(c, o, sweepRadius), o)); continue; }
                Enter(c, o);
            }
            // What a fast trigger flew through is met in the order it flew, so a bullet hits the wall before
            // the target behind it.
            if (_sweptTouches.Count > 1) _sweptTouches.Sort(SweptTouch.Nearest);
            for (int i = 0; i < _sweptTouches.Count; i++) Enter(c, _sweptTouches[i].Other);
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

    void Enter(Collider c, Collider o)
    {
        _contacts.Add(c, o);
        _events.Add(new TriggerEvent(TriggerPhase.Enter, c, o));
        _events.Add(new TriggerEvent(TriggerPhase.Enter, o, c));
    }

    /// <summary>How far along its last move a swept trigger first touched <paramref name="o"/>.</summary>
    static float PathDistance(Collider c, Collider o, float radius)
    {
        var from = c.PreviousCenter;
        var move = c.CachedBounds.Center - from;
        float travel = move.Length();
        if (travel < 1e-6f) return 0f;
        return ShapeCast.Cast(o.Shape, from, move / travel, radius, travel, out float t, out _, out _) ? t : travel;
    }

    readonly struct SweptTouch : IComparable<SweptTouch>
    {
        public readonly float Distance;
        public readonly Collider Other;
        public SweptTouch(float distance, Collider other) { Distance = distance; Other = other; }
        public int CompareTo(SweptTouch other) => Distance.CompareTo(other.Distance);
        // Through a comparison, as RaycastHit.Nearest says why.
        public static readonly Comparison<SweptTouch> Nearest = static (a, b) => a.CompareTo(b);
    }

    /// <summary>
    /// A small trigger that moved further than its own size in one step (a bullet) is also tested along the
    /// path it took, as a capsule as thick as its thinnest side, so it cannot skip over what it flew through.
    /// A jump longer than <see cref="MaxSweep"/> is a placement, not a flight, and is not swept.
    /// </summary>
    static bool Swept(Collider c, out float radius)
    {
        var e = c.CachedBounds.Extents;
        radius = MathF.Min(e.X, MathF.Min(e.Y, e.Z));
        if (!c.isTrigger) return false;
        float travel2 = Vector3.DistanceSquared(c.PreviousCenter, c.CachedBounds.Center);
        return travel2 > radius * radius && travel2 < MaxSweep * MaxSweep;
    }

    static bool Qualifies(Collider a, Collider b) =>
        (a.isTrigger || b.isTrigger)
        && a.SceneObject != b.SceneObject
        && !(a.SceneObject.IsStaticInHierarchy && b.SceneObject.IsStaticInHierarchy);

    // -------------------------------------------------------------- delivery

    void DeliverPendingExits()
    {
        if (_pendingExits.Count == 0) return;
        // Swap buffers: exits queued by these callbacks wait for the next step.
        (_pendingExits, _deliveringExits) = (_deliveringExits, _pendingExits);
        _delivering = true;
        try
        {
            for (int i = 0; i < _deliveringExits.Count; i++) _deliveringExits[i].Deliver();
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
                e.Deliver();
            }
        }
        finally
        {
            _events.Clear();
            _delivering = false;
        }
    }

    // --------------------------------------------------------------- queries

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled colliders that overlap the sphere and
    /// returns their number. Placements are those of the last physics step. <paramref name="layerMask"/> keeps
    /// colliders whose object's layer bit is set (all layers by default).
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true, int layerMask = AllLayers)
    {
        results.Clear();
        if (!float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z))
        {
            Log.Warning($"Physics.OverlapSphere: centre {center} or radius {radius} is not a finite number; nothing found.");
            return 0;
        }
        radius = MathF.Max(radius, 0f);
        FileNewColliders();
        var bounds = new Bounds(center, new Vector3(radius * 2f));
        _candidates.Clear();
        int stamp = ++_stamp;
        if (includeTriggers) _triggers.Query(bounds, stamp, _candidates);
        _staticSolids.Query(bounds, stamp, _candidates);
        _movingSolids.Query(bounds, stamp, _candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!InLayers(c, layerMask)) continue;
            if (ShapeMath.OverlapsSegment(c.Shape, center, center, radius)) results.Add(c);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>Allocating form of <see cref="OverlapSphere(Vector3, float, List{Collider}, bool)"/> for tools.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = true, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, includeTriggers, layerMask);
        return list.ToArray();
    }

    static bool InLayers(Collider c, int mask)
    {
        int layer = c.SceneObject.Layer;
        return mask == AllLayers || (layer >= 0 && layer < 32 && (mask & (1 << layer)) != 0);
    }

    /// <summary>The static solids whose bounds meet <paramref name="bounds"/>, into a scratch list owned by the world.</summary>
    /// <remarks>
    /// Movers run between steps too (a controller moves in the frame update), so each solid found is brought
    /// up to date here; one that stopped being a static solid is left out until the next step re-files it.
    /// </remarks>
    internal List<Collider> StaticSolidsNear(in Bounds bounds)
    {
        FileNewColliders();
        _solidScratch.Clear();
        _staticSolids.Query(bounds, ++_stamp, _solidScratch);
        int w = 0;
        for (int i = 0; i < _solidScratch.Count; i++)
        {
            var c = _solidScratch[i];
            if (c.CurrentCategory != ColliderCategory.StaticSolid) continue;
            if (c.RefreshShape(force: false))
            {
                c.ForceMoved = true;
                _staticSolids.Update(c);
            }
            _solidScratch[w++] = c;
        }
        _solidScratch.RemoveRange(w, _solidScratch.Count - w);
        return _solidScratch;
    }

    SpatialHash Grid(ColliderCategory category) => category switch
    {
        ColliderCategory.Trigger => _triggers,
        ColliderCategory.StaticSolid => _staticSolids,
        _ => _movingSolids,
    };
}
