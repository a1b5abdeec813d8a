using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Navigation;

/// <summary>
/// The walkable grid of one runtime, its queries and its agents. The grid covers the enabled
/// <see cref="NavigationArea"/>s in square cells of <see cref="CellSize"/>; a cell is blocked when its centre
/// lies within <see cref="AgentRadius"/> of an obstacle: an enabled, non-trigger collider on a static object
/// (or under one) that stands higher than <see cref="StepHeight"/> above the ground and starts below
/// <see cref="AgentHeight"/>. Areas changing rebake everything; obstacles appearing, disappearing, being
/// destroyed or becoming static or not rebake only the cells around them. Baking happens before the frame's physics, or at once when a
/// query finds the grid out of date.
/// </summary>
public sealed partial class NavigationWorld
{
    /// <summary>Largest grid; bigger areas get coarser cells.</summary>
    public const int MaxCells = 4_000_000;

    sealed class Obstacle
    {
        public Collider Collider = null!;
        public bool Baked;
        public Bounds BakedBounds;
    }

    readonly Runtime _runtime;
    readonly NavigationGrid _grid = new();
    readonly NavigationSearch _search = new();
    readonly List<NavigationArea> _areas = new();
    readonly List<Obstacle> _obstacles = new();
    readonly List<NavigationAgent> _agents = new();
    readonly List<Bounds> _areaRects = new();
    readonly AgentSeparation _separation = new();
    bool _fullDirty = true;
    bool _regionDirty;
    Bounds _dirtyBounds;
    float _cellSize = 0.5f;
    float _agentRadius = 0.5f;

    internal NavigationWorld(Runtime runtime) { _runtime = runtime; }

    public static NavigationWorld Current => Runtime.Current.Navigation;

    /// <summary>Edge of a grid cell in world units.</summary>
    public float CellSize
    {
        get => _cellSize;
        set { if (float.IsFinite(value) && value > 0.01f && value != _cellSize) { _cellSize = value; _fullDirty = true; } }
    }

    /// <summary>Clearance kept from obstacles.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set { if (float.IsFinite(value) && value >= 0f && value != _agentRadius) { _agentRadius = value; _fullDirty = true; } }
    }

    /// <summary>Obstacles lower than this above the ground are walked over (floors, kerbs).</summary>
    public float StepHeight { get; set; } = 0.3f;
    /// <summary>Obstacles starting higher than this above the ground are walked under.</summary>
    public float AgentHeight { get; set; } = 2f;
    /// <summary>How far a path's start or goal may lie from walkable ground and still be mapped onto it.</summary>
    public float SnapDistance { get; set; } = 2f;
    /// <summary>
    /// A goal farther than <see cref="SnapDistance"/> from the ground but within this distance of it (inside a
    /// large building, just off the map) gives a partial path to the nearest reachable point; beyond it, none.
    /// </summary>
    public float GoalSearchDistance { get; set; } = 10f;

    /// <summary>Counts changes of the grid; agents re-check their paths when it moves.</summary>
    public int Version { get; private set; }
    public bool HasGrid { get { EnsureUpToDate(); return _grid.CellCount > 0; } }
    public int GridWidth { get { EnsureUpToDate(); return _grid.Width; } }
    public int GridDepth { get { EnsureUpToDate(); return _grid.Depth; } }
    /// <summary>World x and z of the grid's first cell corner.</summary>
    public Vector2 GridOrigin { get { EnsureUpToDate(); return new Vector2(_grid.OriginX, _grid.OriginZ); } }
    public IReadOnlyList<NavigationAgent> Agents => _agents;
    /// <summary>Cells the last bake filled: the whole grid, or the neighbourhood of what changed.</summary>
    internal int LastBakedCells { get; private set; }
    /// <summary>Cells the last path search expanded (the bench reads it).</summary>
    public int LastSearchExpanded => _search.LastExpanded;

    // ------------------------------------------------------------------ queries

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (straight-line) of the position.</summary>
    public bool TrySamplePosition(Vector3 position, float maxDistance, out Vector3 point)
    {
        point = position;
        if (!IsFinite(position)) { Log.Warning($"Navigation: sample at a non-finite position {position}."); return false; }
        EnsureUpToDate();
        if (_grid.Nearest(position, maxDistance, NavigationGrid.NoRegion, out var p) < 0) return false;
        point = p;
        return true;
    }

    /// <summary>Whether the point stands over a walkable cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureUpToDate();
        return IsFinite(point) && _grid.WalkableCellAt(point) >= 0;
    }

    /// <summary>Whether a straight walk between the points stays on walkable cells.</summary>
    public bool IsLineWalkable(Vector3 from, Vector3 to)
    {
        EnsureUpToDate();
        return IsFinite(from) && IsFinite(to) && _grid.CellCount > 0 && _grid.LineWalkable(from, to);
    }

    public bool IsCellWalkable(int x, int z)
    {
        EnsureUpToDate();
        return _grid.IsWalkable(x, z);
    }

    /// <summary>
    /// Plans a path into <paramref name="path"/> (its storage is reused). The start is mapped onto the nearest
    /// walkable ground within <see cref="SnapDistance"/> (else the path is invalid). A goal on or within
    /// <see cref="SnapDistance"/> of ground reachable from there gives a complete path to that point; a goal on
    /// ground that cannot be reached, or up to <see cref="GoalSearchDistance"/> away from any ground, a partial
    /// path to the reachable point nearest to it; a goal farther from all ground, an invalid one.
    /// </summary>
    public NavigationPathStatus CalculatePath(Vector3 from, Vector3 to, NavigationPath path) => CalculatePath(from, to, path, null);

    /// <summary>
    /// As <see cref="CalculatePath(Vector3, Vector3, NavigationPath)"/>, going round the ground that
    /// <paramref name="filter"/> avoids where it can.
    /// </summary>
    public NavigationPathStatus CalculatePath(Vector3 from, Vector3 to, NavigationPath path, NavigationFilter? filter)
    {
        if (path == null) { Log.Error("Navigation.CalculatePath: no path object given."); return NavigationPathStatus.Invalid; }
        path.Clear();
        if (!IsFinite(from) || !IsFinite(to)) { Log.Warning($"Navigation: path between non-finite points {from} and {to}."); return NavigationPathStatus.Invalid; }
        EnsureUpToDate();
        int start = _grid.Nearest(from, SnapDistance, NavigationGrid.NoRegion, out var startPoint);
        if (start < 0) return NavigationPathStatus.Invalid;
        int goal = _grid.Nearest(to, Math.Max(SnapDistance, GoalSearchDistance), NavigationGrid.NoRegion, out var endPoint);
        if (goal < 0) return NavigationPathStatus.Invalid;
        var status = NavigationPathStatus.Complete;
        int region = _grid.Region[start];
        if (_grid.Region[goal] != region || Vector3.Distance(endPoint, to) > SnapDistance)
        {
            goal = _grid.Nearest(to, float.PositiveInfinity, region, out endPoint);
            status = NavigationPathStatus.Partial;
        }
        if (goal < 0 || !_search.Find(_grid, start, startPoint, goal, endPoint, path.CornerList, filter))
        {
            path.Clear();
            return NavigationPathStatus.Invalid;
        }
        path.Status = status;
        path.Goal = to;
        path.GridVersion = Version;
        return status;
    }

    /// <summary>As <see cref="CalculatePath(Vector3, Vector3, NavigationPath)"/> into a new path.</summary>
    public NavigationPath CalculatePath(Vector3 from, Vector3 to)
    {
        var path = new NavigationPath();
        CalculatePath(from, to, path);
        return path;
    }

    // ------------------------------------------------------------ change tracking

    /// <summary>Rebakes the cells around <paramref name="region"/> before the next query or frame.</summary>
    public void MarkDirty(Bounds region)
    {
        var inflated = Inflate(region);
        if (_regionDirty) { _dirtyBounds.Encapsulate(inflated.Min); _dirtyBounds.Encapsulate(inflated.Max); }
        else { _dirtyBounds = inflated; _regionDirty = true; }
    }

    /// <summary>Rebakes the whole grid before the next query or frame (and looks for obstacles afresh).</summary>
    public void MarkAllDirty() => _fullDirty = true;

    /// <summary>
    /// A collider was enabled or created, or a static one was resized or moved: colliders call this when enabled
    /// so an obstacle made after the last bake is seen; call it after changing a static collider's shape.
    /// Obstacles known to the grid are watched for being switched off, hidden or destroyed without it.
    /// </summary>
    public void NotifyColliderChanged(Collider collider)
    {
        if (collider == null || _fullDirty || !IsStaticObject(collider.SceneObject)) return;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (o.Collider != collider) continue;
            // Known already: it may have been resized or moved since it was baked.
            if (o.Baked && Blocks(collider))
            {
                var now = collider.WorldBounds;
                if (now.Center != o.BakedBounds.Center || now.Extents != o.BakedBounds.Extents)
                {
                    MarkDirty(o.BakedBounds);
                    MarkDirty(now);
                    o.BakedBounds = now;
                }
            }
            return;
        }
        // Its bounds are read at the next poll, after whoever made it has set its size.
        _obstacles.Add(new Obstacle { Collider = collider });
    }

    /// <summary>
    /// The collider's object became static or stopped being so (a building that has landed). A solid that is
    /// now static joins the known obstacles; the next poll bakes it in, or out, around its bounds only.
    /// </summary>
    internal void OnStaticChanged(Collider collider)
    {
        if (_fullDirty || collider.isTrigger || !IsStaticObject(collider.SceneObject)) return;
        for (int i = 0; i < _obstacles.Count; i++)
            if (_obstacles[i].Collider == collider) return;
        _obstacles.Add(new Obstacle { Collider = collider });
    }

    /// <summary>Bakes now if anything changed.</summary>
    public void Rebake() { _fullDirty = true; EnsureUpToDate(); }

    internal void AddArea(NavigationArea area)
    {
        if (!_areas.Contains(area)) _areas.Add(area);
        _fullDirty = true;
    }

    internal void RemoveArea(NavigationArea area)
    {
        if (_areas.Remove(area)) _fullDirty = true;
    }

    internal void AddAgent(NavigationAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void RemoveAgent(NavigationAgent agent) => _agents.Remove(agent);

    /// <summary>Once per frame before the physics steps: rebakes what changed and moves the agents.</summary>
    internal void Update()
    {
        EnsureUpToDate();
        BeginFrameBudget();
        float dt = _runtime.Time.DeltaTime;
        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            try { agent.Step(dt); }
            catch (Exception ex) { Runtime.ReportFailure(agent, "navigation step", ex); }
        }
        _separation.Run(_agents, _grid, dt);
    }

    // ------------------------------------------------------------ for agents

    internal NavigationGrid Grid { get { EnsureUpToDate(); return _grid; } }

    /// <summary>Ground height under the point, or <paramref name="fallback"/> off the grid.</summary>
    internal float GroundHeight(Vector3 p, float fallback)
    {
        int x = _grid.CellX(p.X), z = _grid.CellZ(p.Z);
        if (!_grid.InRange(x, z)) return fallback;
        return _grid.Height[_grid.Index(x, z)];
    }

    // ------------------------------------------------------------------ baking

    // The poll is a few field reads per known obstacle, cheap enough to run before every query, so a barrier
    // destroyed a moment ago is already open to the next path.
    internal void EnsureUpToDate()
    {
        if (!_fullDirty) Poll();
        if (_fullDirty) BakeAll();
        else if (_regionDirty) BakeRegion();
    }

    // Notices obstacles known from the last bake that were switched on or off, hidden, shown or destroyed.
    void Poll()
    {
        for (int i = _obstacles.Count - 1; i >= 0; i--)
        {
            var o = _obstacles[i];
            bool dead = o.Collider.IsDestroyed || o.Collider.SceneObject == null || o.Collider.SceneObject.IsDestroyed;
            bool active = !dead && Blocks(o.Collider);
            if (active != o.Baked)
            {
                if (o.Baked) MarkDirty(o.BakedBounds);
                if (active) { o.BakedBounds = o.Collider.WorldBounds; MarkDirty(o.BakedBounds); }
                o.Baked = active;
            }
            if (dead) _obstacles.RemoveAt(i);
        }
    }

    void BakeAll()
    {
        _fullDirty = false;
        _regionDirty = false;
        DiscoverObstacles();

        bool any = false;
        float minX = 0, minZ = 0, maxX = 0, maxZ = 0;
        for (int i = 0; i < _areas.Count; i++)
        {
            var r = _areas[i].WorldRect;
            if (r.Size.X <= 0f || r.Size.Z <= 0f || !IsFinite(r.Center)) continue;
            if (!any) { minX = r.Min.X; minZ = r.Min.Z; maxX = r.Max.X; maxZ = r.Max.Z; any = true; continue; }
            minX = Math.Min(minX, r.Min.X); minZ = Math.Min(minZ, r.Min.Z);
            maxX = Math.Max(maxX, r.Max.X); maxZ = Math.Max(maxZ, r.Max.Z);
        }
        if (!any)
        {
            _grid.Setup(0, 0, 0, 0, _cellSize);
            Version++;
            return;
        }

        float cs = _cellSize;
        int w, d;
        float ox, oz;
        while (true)
        {
            ox = MathF.Floor(minX / cs) * cs;
            oz = MathF.Floor(minZ / cs) * cs;
            w = Math.Max(1, (int)MathF.Ceiling((maxX - ox) / cs - 1e-4f));
            d = Math.Max(1, (int)MathF.Ceiling((maxZ - oz) / cs - 1e-4f));
            if ((long)w * d <= MaxCells) break;
            cs *= 1.25f;
        }
        if (cs != _cellSize)
            Log.Warning($"Navigation: the areas span {maxX - minX:0.#} x {maxZ - minZ:0.#} units; cells grown from {_cellSize} to {cs:0.###} to stay under {MaxCells} cells.");

        _grid.Setup(ox, oz, w, d, cs);
        // Sized with the grid, so the first path after a bake does not pay for the buffers mid-game.
        _search.Ensure(w * d);
        LastBakedCells = w * d;
        Fill(0, 0, w - 1, d - 1);
        _grid.Relink(0, 0, w - 1, d - 1);
        Version++;
    }

    void BakeRegion()
    {
        _regionDirty = false;
        if (_grid.CellCount == 0) return;
        var min = _dirtyBounds.Min;
        var max = _dirtyBounds.Max;
        int x0 = Math.Max(0, _grid.CellX(min.X)), z0 = Math.Max(0, _grid.CellZ(min.Z));
        int x1 = Math.Min(_grid.Width - 1, _grid.CellX(max.X)), z1 = Math.Min(_grid.Depth - 1, _grid.CellZ(max.Z));
        if (x0 > x1 || z0 > z1) return;
        LastBakedCells = (x1 - x0 + 1) * (z1 - z0 + 1);
        Fill(x0, z0, x1, z1);
        _grid.Relink(x0, z0, x1, z1);
        Version++;
    }

    // Walkable from the areas, then blocked by the obstacles, for the cells in the given index range.
    void Fill(int x0, int z0, int x1, int z1)
    {
        float cs = _grid.CellSize;
        _areaRects.Clear();
        for (int a = 0; a < _areas.Count; a++) _areaRects.Add(_areas[a].WorldRect);
        for (int z = z0; z <= z1; z++)
        {
            float pz = _grid.OriginZ + (z + 0.5f) * cs;
            for (int x = x0; x <= x1; x++)
            {
                float px = _grid.OriginX + (x + 0.5f) * cs;
                int i = _grid.Index(x, z);
                _grid.Walkable[i] = 0;
                for (int a = 0; a < _areaRects.Count; a++)
                {
                    var r = _areaRects[a];
                    if (px < r.Min.X || px > r.Max.X || pz < r.Min.Z || pz > r.Max.Z) continue;
                    if (_grid.Walkable[i] == 0 || r.Center.Y > _grid.Height[i]) _grid.Height[i] = r.Center.Y;
                    _grid.Walkable[i] = 1;
                }
            }
        }

        for (int k = 0; k < _obstacles.Count; k++)
        {
            var o = _obstacles[k];
            if (!o.Baked) continue;
            var b = o.BakedBounds;
            float bx0 = b.Min.X - _agentRadius, bx1 = b.Max.X + _agentRadius;
            float bz0 = b.Min.Z - _agentRadius, bz1 = b.Max.Z + _agentRadius;
            int cx0 = Math.Max(x0, _grid.CellX(bx0)), cx1 = Math.Min(x1, _grid.CellX(bx1));
            int cz0 = Math.Max(z0, _grid.CellZ(bz0)), cz1 = Math.Min(z1, _grid.CellZ(bz1));
            for (int z = cz0; z <= cz1; z++)
            {
                float pz = _grid.OriginZ + (z + 0.5f) * cs;
                if (pz < bz0 || pz > bz1) continue;
                for (int x = cx0; x <= cx1; x++)
                {
                    float px = _grid.OriginX + (x + 0.5f) * cs;
                    if (px < bx0 || px > bx1) continue;
                    int i = _grid.Index(x, z);
                    float ground = _grid.Height[i];
                    if (b.Max.Y > ground + StepHeight && b.Min.Y < ground + AgentHeight) _grid.Walkable[i] = 0;
                }
            }
        }
    }

    void DiscoverObstacles()
    {
        _obstacles.Clear();
        foreach (var obj in _runtime.AllObjects(includeInactive: true))
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Collider c || c.IsDestroyed || !IsStaticObject(obj)) continue;
                var o = new Obstacle { Collider = c, Baked = Blocks(c) };
                if (o.Baked) o.BakedBounds = c.WorldBounds;
                _obstacles.Add(o);
            }
        }
    }

    static bool Blocks(Collider c) => c.IsActiveAndEnabled && !c.isTrigger && IsStaticObject(c.SceneObject);

    static bool IsStaticObject(SceneObject? obj) => obj != null && obj.IsStaticInHierarchy;

    Bounds Inflate(Bounds b)
    {
        float m = _agentRadius + _grid.CellSize;
        b.Extents += new Vector3(m, 0f, m);
        return b;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
