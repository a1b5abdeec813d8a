using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>
/// Ray casts and sphere casts. A cast walks the broadphase cells under its path in order, so a first-hit
/// cast stops at the first cell that starts beyond the nearest touch found so far, and a cast of unlimited
/// length stops where no collider has ever been filed. Placements are those of the last physics step, as
/// for <see cref="OverlapSphere(Vector3, float, List{Collider}, bool, int)"/>. Nothing is allocated.
/// </summary>
public sealed partial class PhysicsWorld
{
    // The state of the cast in progress: casts never nest, so one set of fields serves.
    Vector3 _castOrigin, _castDir, _castInverse;
    float _castRadius, _castLimit, _castBest;
    bool _castTriggers;
    int _castMask, _castStamp;
    List<RaycastHit>? _castAll;
    RaycastHit _castFirst;

    /// <summary>The nearest collider the ray touches within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool includeTriggers = true, int layerMask = AllLayers) =>
        Cast("Raycast", origin, 0f, direction, maxDistance, includeTriggers, layerMask, null, out hit) > 0;

    /// <summary>Every collider the ray touches, into <paramref name="results"/> (cleared first), nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        bool includeTriggers = true, int layerMask = AllLayers) =>
        Cast("RaycastAll", origin, 0f, direction, maxDistance, includeTriggers, layerMask, results, out _);

    /// <summary>The nearest collider a sphere of <paramref name="radius"/> touches when moved from the origin along the direction.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool includeTriggers = true, int layerMask = AllLayers) =>
        Cast("SphereCast", origin, radius, direction, maxDistance, includeTriggers, layerMask, null, out hit) > 0;

    /// <summary>Every collider the moving sphere touches, into <paramref name="results"/> (cleared first), nearest first.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, bool includeTriggers = true, int layerMask = AllLayers) =>
        Cast("SphereCastAll", origin, radius, direction, maxDistance, includeTriggers, layerMask, results, out _);

    int Cast(string name, Vector3 origin, float radius, Vector3 direction, float maxDistance, bool includeTriggers, int layerMask,
        List<RaycastHit>? all, out RaycastHit first)
    {
        first = default;
        if (all == null && name.EndsWith("All", StringComparison.Ordinal))
        {
            Log.Error($"Physics.{name}: no result list given; nothing found.");
            return 0;
        }
        all?.Clear();
        float length = direction.Length();
        if (!IsFinite(origin) || !float.IsFinite(length) || length < 1e-6f || !float.IsFinite(radius) || float.IsNaN(maxDistance))
        {
            Log.Warning($"Physics.{name}: origin {origin}, direction {direction}, radius {radius} or distance {maxDistance} is not usable; nothing found.");
            return 0;
        }
        if (maxDistance < 0f) return 0;
        FileNewColliders();

        _castOrigin = origin;
        _castDir = direction / length;
        _castInverse = new Vector3(Inverse(_castDir.X), Inverse(_castDir.Y), Inverse(_castDir.Z));
        _castRadius = MathF.Max(radius, 0f);
        _castLimit = maxDistance;
        _castBest = maxDistance;
        _castTriggers = includeTriggers;
        _castMask = layerMask;
        _castStamp = ++_stamp;
        _castAll = all;
        _castFirst = default;
        try
        {
            if (includeTriggers) ConsiderOversize(_triggers);
            ConsiderOversize(_staticSolids);
            ConsiderOversize(_movingSolids);
            WalkCells();
        }
        finally { _castAll = null; }

        if (all != null)
        {
            all.Sort(RaycastHit.Nearest);
            return all.Count;
        }
        first = _castFirst;
        return first.collider != null ? 1 : 0;
    }

    /// <summary>Visits the cells under the cast's path on the ground plane in the order the path enters them.</summary>
    void WalkCells()
    {
        float cs = _triggers.CellSize;
        if (!UsedRange(out int ux0, out int uz0, out int ux1, out int uz1)) return;

        var o = _castOrigin; var d = _castDir; float r = _castRadius;
        float inv = 1f / cs;
        // Straight up or down: one column of cells holds everything the cast can meet.
        if (d.X * d.X + d.Z * d.Z < 1e-12f)
        {
            VisitCells(o.X - r, o.X + r, o.Z - r, o.Z + r, inv);
            return;
        }
        // Clip the path to the used cells grown by the radius; beyond them there is nothing to touch.
        float minX = ux0 * cs - r, maxX = (ux1 + 1) * cs + r, minZ = uz0 * cs - r, maxZ = (uz1 + 1) * cs + r;
        float tStart = 0f, tEnd = _castLimit;
        if (!ClipAxis(o.X, d.X, minX, maxX, ref tStart, ref tEnd) || !ClipAxis(o.Z, d.Z, minZ, maxZ, ref tStart, ref tEnd)) return;

        var p = o + d * tStart;
        int x = (int)MathF.Floor(p.X * inv), z = (int)MathF.Floor(p.Z * inv);
        int sx = d.X > 0f ? 1 : -1, sz = d.Z > 0f ? 1 : -1;
        float tdx = MathF.Abs(d.X) > 1e-9f ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float tdz = MathF.Abs(d.Z) > 1e-9f ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        float tx = MathF.Abs(d.X) > 1e-9f ? tStart + ((sx > 0 ? (x + 1) * cs - p.X : p.X - x * cs) / MathF.Abs(d.X)) : float.PositiveInfinity;
        float tz = MathF.Abs(d.Z) > 1e-9f ? tStart + ((sz > 0 ? (z + 1) * cs - p.Z : p.Z - z * cs) / MathF.Abs(d.Z)) : float.PositiveInfinity;
        float enter = tStart;
        // Cells crossed are at most the path's length in cells on each axis, plus the first.
        int guard = 4 + (int)MathF.Min(1e6f, (tEnd - tStart) * inv * 2f);
        while (guard-- > 0)
        {
            if (enter > tEnd || (_castAll == null && enter > _castBest)) return;
            float exit = MathF.Min(MathF.Min(tx, tz), tEnd);
            VisitStretch(enter, exit, inv);
            if (exit >= tEnd) return;
            if (tx < tz) { x += sx; enter = tx; tx += tdx; }
            else { z += sz; enter = tz; tz += tdz; }
        }
    }

    // The cells a sphere covers while its centre runs from enter to exit (for a ray, the cell itself).
    void VisitStretch(float enter, float exit, float inv)
    {
        var a = _castOrigin + _castDir * enter;
        var b = _castOrigin + _castDir * exit;
        float r = _castRadius;
        VisitCells(MathF.Min(a.X, b.X) - r, MathF.Max(a.X, b.X) + r, MathF.Min(a.Z, b.Z) - r, MathF.Max(a.Z, b.Z) + r, inv);
    }

    void VisitCells(float minX, float maxX, float minZ, float maxZ, float inv)
    {
        // Far outside any sensible map the cell numbers would overflow; such a cast meets nothing filed.
        const float Far = 1e8f;
        if (!(minX > -Far && maxX < Far && minZ > -Far && maxZ < Far)) return;
        int x0 = (int)MathF.Floor(minX * inv), x1 = (int)MathF.Floor(maxX * inv);
        int z0 = (int)MathF.Floor(minZ * inv), z1 = (int)MathF.Floor(maxZ * inv);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (_castTriggers) ConsiderAll(_triggers.CellItems(x, z));
                ConsiderAll(_staticSolids.CellItems(x, z));
                ConsiderAll(_movingSolids.CellItems(x, z));
            }
    }

    void ConsiderOversize(SpatialHash grid) => ConsiderAll(grid.Oversize);

    void ConsiderAll(List<Collider>? items)
    {
        if (items == null) return;
        for (int i = 0; i < items.Count; i++) ConsiderCast(items[i]);
    }

    void ConsiderCast(Collider c)
    {
        if (c.QueryStamp == _castStamp) return;
        c.QueryStamp = _castStamp;
        if (c.World != this || (c.isTrigger && !_castTriggers) || !InLayers(c, _castMask)) return;
        float limit = _castAll != null ? _castLimit : _castBest;
        var grow = new Vector3(_castRadius);
        var bounds = c.CachedBounds;
        if (!ShapeCast.EntersBox(bounds.Min - grow, bounds.Max + grow, _castOrigin, _castInverse, limit, out _)) return;
        if (!ShapeCast.Cast(c.Shape, _castOrigin, _castDir, _castRadius, limit, out float t, out var n, out var point)) return;
        var hit = new RaycastHit(c, point, n, t);
        if (_castAll != null) _castAll.Add(hit);
        else if (_castFirst.collider == null || t < _castBest) { _castBest = t; _castFirst = hit; }
    }

    bool UsedRange(out int minX, out int minZ, out int maxX, out int maxZ)
    {
        bool any = false;
        minX = minZ = int.MaxValue; maxX = maxZ = int.MinValue;
        Grow(_staticSolids, ref any, ref minX, ref minZ, ref maxX, ref maxZ);
        Grow(_movingSolids, ref any, ref minX, ref minZ, ref maxX, ref maxZ);
        if (_castTriggers) Grow(_triggers, ref any, ref minX, ref minZ, ref maxX, ref maxZ);
        return any;

        static void Grow(SpatialHash g, ref bool any, ref int minX, ref int minZ, ref int maxX, ref int maxZ)
        {
            if (!g.UsedRange(out int x0, out int z0, out int x1, out int z1)) return;
            any = true;
            minX = Math.Min(minX, x0); minZ = Math.Min(minZ, z0);
            maxX = Math.Max(maxX, x1); maxZ = Math.Max(maxZ, z1);
        }
    }

    static bool ClipAxis(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // A huge finite stand-in for 1/0 keeps the box test free of 0 * infinity.
    static float Inverse(float v) => MathF.Abs(v) > 1e-20f ? 1f / v : 1e30f;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
