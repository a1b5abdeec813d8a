using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>
/// Broadphase: a hash of square cells over the ground plane (x, z). A collider is listed in every cell its
/// bounds cover; one that would cover more than <see cref="MaxCells"/> cells (a huge zone or floor) goes to a
/// short list that every query checks. Cells are kept once made, so a steady world allocates nothing.
/// </summary>
internal sealed class SpatialHash
{
    const int MaxCells = 64;

    readonly float _inverseCell;
    readonly Dictionary<long, List<Collider>> _cells = new();
    readonly List<Collider> _oversize = new();

    public SpatialHash(float cellSize)
    {
        _inverseCell = 1f / cellSize;
    }

    public int CellCount => _cells.Count;

    public void Insert(Collider c)
    {
        ref var slot = ref c.Slot;
        Range(c.CachedBounds, out slot.MinX, out slot.MinZ, out slot.MaxX, out slot.MaxZ, out slot.Oversize);
        slot.InGrid = true;
        if (slot.Oversize) { _oversize.Add(c); return; }
        for (int x = slot.MinX; x <= slot.MaxX; x++)
            for (int z = slot.MinZ; z <= slot.MaxZ; z++)
                Cell(x, z).Add(c);
    }

    public void Remove(Collider c)
    {
        ref var slot = ref c.Slot;
        if (!slot.InGrid) return;
        slot.InGrid = false;
        if (slot.Oversize) { SwapRemove(_oversize, c); return; }
        for (int x = slot.MinX; x <= slot.MaxX; x++)
            for (int z = slot.MinZ; z <= slot.MaxZ; z++)
                if (_cells.TryGetValue(Key(x, z), out var list)) SwapRemove(list, c);
    }

    /// <summary>Moves a collider whose bounds changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        ref var slot = ref c.Slot;
        Range(c.CachedBounds, out int minX, out int minZ, out int maxX, out int maxZ, out bool over);
        if (slot.InGrid && over == slot.Oversize && (over || (minX == slot.MinX && minZ == slot.MinZ && maxX == slot.MaxX && maxZ == slot.MaxZ)))
            return;
        Remove(c);
        Insert(c);
    }

    /// <summary>Adds every collider whose bounds meet <paramref name="bounds"/> and that is not yet marked with <paramref name="stamp"/>.</summary>
    public void Query(in Bounds bounds, int stamp, List<Collider> results)
    {
        for (int i = 0; i < _oversize.Count; i++) Consider(_oversize[i], bounds, stamp, results);
        Range(bounds, out int minX, out int minZ, out int maxX, out int maxZ, out bool over);
        if (over)
        {
            // A query larger than the cell budget: walk the cells that exist instead of the area.
            foreach (var list in _cells.Values)
                for (int i = 0; i < list.Count; i++) Consider(list[i], bounds, stamp, results);
            return;
        }
        for (int x = minX; x <= maxX; x++)
            for (int z = minZ; z <= maxZ; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++) Consider(list[i], bounds, stamp, results);
            }
    }

    static void Consider(Collider c, in Bounds bounds, int stamp, List<Collider> results)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (c.CachedBounds.Intersects(bounds)) results.Add(c);
    }

    List<Collider> Cell(int x, int z)
    {
        long key = Key(x, z);
        if (!_cells.TryGetValue(key, out var list))
        {
            list = new List<Collider>(4);
            _cells.Add(key, list);
        }
        return list;
    }

    void Range(in Bounds b, out int minX, out int minZ, out int maxX, out int maxZ, out bool oversize)
    {
        var min = b.Min; var max = b.Max;
        double fx0 = Math.Floor(min.X * _inverseCell), fz0 = Math.Floor(min.Z * _inverseCell);
        double fx1 = Math.Floor(max.X * _inverseCell), fz1 = Math.Floor(max.Z * _inverseCell);
        // Non-finite or far-out bounds cannot be hashed; the oversize list still finds them.
        bool finite = double.IsFinite(fx0) && double.IsFinite(fz0) && double.IsFinite(fx1) && double.IsFinite(fz1)
            && Math.Abs(fx0) < 1e8 && Math.Abs(fz0) < 1e8 && Math.Abs(fx1) < 1e8 && Math.Abs(fz1) < 1e8;
        if (!finite || (fx1 - fx0 + 1) * (fz1 - fz0 + 1) > MaxCells)
        {
            minX = minZ = maxX = maxZ = 0;
            oversize = true;
            return;
        }
        minX = (int)fx0; minZ = (int)fz0; maxX = (int)fx1; maxZ = (int)fz1;
        oversize = false;
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    static void SwapRemove(List<Collider> list, Collider c)
    {
        int i = list.IndexOf(c);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }
}
