using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>
/// Broadphase: a hash of square cells over the ground plane (x, z). A collider is listed in every cell its
/// bounds cover; one that would cover more than <see cref="MaxCells"/> cells (a huge zone or floor) goes to a
/// short list that every query checks. A cell that empties goes back to a pool and is reused for the next
/// cell that fills, so a world whose movers roam allocates nothing once the pool has grown.
/// </summary>
internal sealed class SpatialHash
{
    const int MaxCells = 64;
    // Cells within this many cells of the origin live in a flat array (a map fits easily); a dictionary
    // holds the rest, so a world of any size works and the common case is a plain index.
    const int Window = 128;
    const int WindowSide = Window * 2;

    sealed class Cell
    {
        public readonly List<Collider> Items = new(8);
        public int X, Z;
        public int LiveIndex;
    }

    readonly float _inverseCell;
    readonly Cell?[] _window = new Cell?[WindowSide * WindowSide];
    readonly Dictionary<long, Cell> _outside = new();
    readonly List<Cell> _live = new();
    readonly Stack<Cell> _pool = new();
    readonly List<Collider> _oversize = new();

    // Every cell ever filled lies within this range (it only grows), so a cast of unlimited length knows
    // where it can stop looking.
    int _usedMinX = int.MaxValue, _usedMinZ = int.MaxValue, _usedMaxX = int.MinValue, _usedMaxZ = int.MinValue;

    public SpatialHash(float cellSize)
    {
        _inverseCell = 1f / cellSize;
        CellSize = cellSize;
    }

    public float CellSize { get; }
    public int CellCount => _live.Count + _pool.Count;
    public int Count { get; private set; }
    /// <summary>Colliders too large for the cells; every query looks at each of them.</summary>
    public List<Collider> Oversize => _oversize;

    /// <summary>The range of cells that have ever held a collider; false while none has.</summary>
    public bool UsedRange(out int minX, out int minZ, out int maxX, out int maxZ)
    {
        minX = _usedMinX; minZ = _usedMinZ; maxX = _usedMaxX; maxZ = _usedMaxZ;
        return _usedMinX <= _usedMaxX;
    }

    /// <summary>The colliders listed in one cell, or none.</summary>
    public List<Collider>? CellItems(int x, int z) => Find(x, z)?.Items;

    public void Insert(Collider c)
    {
        ref var slot = ref c.Slot;
        Range(c.CachedBounds, out slot.MinX, out slot.MinZ, out slot.MaxX, out slot.MaxZ, out slot.Oversize);
        slot.InGrid = true;
        Count++;
        if (slot.Oversize) { _oversize.Add(c); return; }
        if (slot.MinX < _usedMinX) _usedMinX = slot.MinX;
        if (slot.MinZ < _usedMinZ) _usedMinZ = slot.MinZ;
        if (slot.MaxX > _usedMaxX) _usedMaxX = slot.MaxX;
        if (slot.MaxZ > _usedMaxZ) _usedMaxZ = slot.MaxZ;
        for (int x = slot.MinX; x <= slot.MaxX; x++)
            for (int z = slot.MinZ; z <= slot.MaxZ; z++)
                Open(x, z).Items.Add(c);
    }

    public void Remove(Collider c)
    {
        ref var slot = ref c.Slot;
        if (!slot.InGrid) return;
        slot.InGrid = false;
        Count--;
        if (slot.Oversize) { SwapRemove(_oversize, c); return; }
        for (int x = slot.MinX; x <= slot.MaxX; x++)
            for (int z = slot.MinZ; z <= slot.MaxZ; z++)
            {
                var cell = Find(x, z);
                if (cell == null) continue;
                SwapRemove(cell.Items, c);
                if (cell.Items.Count == 0) Close(cell);
            }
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
            // A query larger than the cell budget: walk the cells in use instead of the area.
            for (int k = 0; k < _live.Count; k++)
            {
                var items = _live[k].Items;
                for (int i = 0; i < items.Count; i++) Consider(items[i], bounds, stamp, results);
            }
            return;
        }
        for (int x = minX; x <= maxX; x++)
            for (int z = minZ; z <= maxZ; z++)
            {
                var cell = Find(x, z);
                if (cell == null) continue;
                var items = cell.Items;
                for (int i = 0; i < items.Count; i++) Consider(items[i], bounds, stamp, results);
            }
    }

    static void Consider(Collider c, in Bounds bounds, int stamp, List<Collider> results)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (c.CachedBounds.Intersects(bounds)) results.Add(c);
    }

    Cell? Find(int x, int z)
    {
        uint wx = (uint)(x + Window), wz = (uint)(z + Window);
        if (wx < WindowSide && wz < WindowSide) return _window[wz * WindowSide + wx];
        return _outside.TryGetValue(Key(x, z), out var cell) ? cell : null;
    }

    Cell Open(int x, int z)
    {
        var cell = Find(x, z);
        if (cell != null) return cell;
        cell = _pool.Count > 0 ? _pool.Pop() : new Cell();
        cell.X = x;
        cell.Z = z;
        cell.LiveIndex = _live.Count;
        _live.Add(cell);
        uint wx = (uint)(x + Window), wz = (uint)(z + Window);
        if (wx < WindowSide && wz < WindowSide) _window[wz * WindowSide + wx] = cell;
        else _outside.Add(Key(x, z), cell);
        return cell;
    }

    void Close(Cell cell)
    {
        uint wx = (uint)(cell.X + Window), wz = (uint)(cell.Z + Window);
        if (wx < WindowSide && wz < WindowSide) _window[wz * WindowSide + wx] = null;
        else _outside.Remove(Key(cell.X, cell.Z));
        int last = _live.Count - 1;
        var tail = _live[last];
        _live[cell.LiveIndex] = tail;
        tail.LiveIndex = cell.LiveIndex;
        _live.RemoveAt(last);
        _pool.Push(cell);
    }

    void Range(in Bounds b, out int minX, out int minZ, out int maxX, out int maxZ, out bool oversize)
    {
        var min = b.Min; var max = b.Max;
        float fx0 = MathF.Floor(min.X * _inverseCell), fz0 = MathF.Floor(min.Z * _inverseCell);
        float fx1 = MathF.Floor(max.X * _inverseCell), fz1 = MathF.Floor(max.Z * _inverseCell);
        // Non-finite or far-out bounds cannot be hashed (NaN fails every comparison); the oversize list still finds them.
        bool inRange = fx0 > -1e8f && fz0 > -1e8f && fx1 < 1e8f && fz1 < 1e8f && fx1 >= fx0 && fz1 >= fz0;
        if (!inRange || (fx1 - fx0 + 1) * (fz1 - fz0 + 1) > MaxCells)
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
