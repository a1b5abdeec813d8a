using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Navigation;

/// <summary>
/// A* over the grid (8 neighbours, no corner cutting, octile distance) followed by line-of-sight smoothing, so
/// a path keeps only the corners where it must turn. Its buffers are sized once per grid; a query allocates
/// nothing. Cells are stamped with a search number instead of being cleared between queries. A filter adds
/// the cost of the boxes it avoids to the cells under them, and smoothing then keeps out of those boxes too.
/// </summary>
internal sealed class NavigationSearch
{
    const float Diagonal = 1.41421356f;
    // Weighted A*: leaning on the distance estimate expands far fewer cells among obstacles. The raw cell path
    // may then be up to this factor longer than the shortest; after smoothing it measures about 2 % longer
    // on the bench map, for less than half the search time.
    const float HeuristicWeight = 1.5f;

    float[] _g = Array.Empty<float>();
    int[] _parent = Array.Empty<int>();
    int[] _stamp = Array.Empty<int>();
    int[] _heapIndex = Array.Empty<int>();
    int[] _heap = Array.Empty<int>();
    float[] _heapF = Array.Empty<float>();   // keys beside the heap's cells, so sifting reads one array
    int[] _cells = Array.Empty<int>();
    float[] _extra = Array.Empty<float>();
    int[] _extraStamp = Array.Empty<int>();
    int _heapCount;
    int _search;
    NavigationFilter? _filter;   // the filter of the running query, only while it runs

    public int LastExpanded { get; private set; }
    /// <summary>Grid searches run so far (a straight walk needs none).</summary>
    public int Searches { get; private set; }

    /// <summary>Sizes the buffers for a grid of <paramref name="n"/> cells; a grid of the same size keeps them.</summary>
    public void Ensure(int n)
    {
        if (_g.Length == n) return;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _heapIndex = new int[n];
        _heap = new int[n];
        _heapF = new float[n];
        _cells = new int[n];
        _extra = new float[n];
        _extraStamp = new int[n];
        _search = 0;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a smoothed path from <paramref name="startPoint"/> (in cell
    /// <paramref name="start"/>) to <paramref name="endPoint"/> (in cell <paramref name="goal"/>). The cells must
    /// share a region. Returns false only if the search found no way (which the regions rule out).
    /// </summary>
    public bool Find(NavigationGrid grid, int start, Vector3 startPoint, int goal, Vector3 endPoint, List<Vector3> corners,
        NavigationFilter? filter = null)
    {
        corners.Clear();
        _filter = filter == null || filter.IsEmpty ? null : filter;
        try
        {
            if (start == goal || Clear(grid, startPoint, endPoint))
            {
                corners.Add(startPoint);
                corners.Add(endPoint);
                return true;
            }
            Searches++;
            int count = Search(grid, start, goal);
            if (count == 0) return false;
            Smooth(grid, count, startPoint, endPoint, corners);
            return true;
        }
        finally { _filter = null; }
    }

    int Search(NavigationGrid grid, int start, int goal)
    {
        Ensure(grid.CellCount);
        if (++_search == int.MaxValue)
        {
            Array.Clear(_stamp);
            Array.Clear(_extraStamp);
            _search = 1;
        }
        if (_filter != null) MarkAvoided(grid, _filter);
        bool costs = _filter != null;
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        _heapCount = 0;
        Open(start, -1, 0f, Heuristic(start % w, start / w, gx, gz));
        int expanded = 0;
        while (_heapCount > 0)
        {
            int c = Pop();
            expanded++;
            if (c == goal) break;
            int x = c % w, z = c / w;
            float gc = _g[c];
            int moves = grid.Moves[c];
            for (int k = 0; k < 8; k++)
            {
                if ((moves & (1 << k)) == 0) continue;
                int nx = x + NavigationGrid.Dx[k], nz = z + NavigationGrid.Dz[k];
                int ni = nz * w + nx;
                float ng = gc + (k < 4 ? 1f : Diagonal);
                if (costs && _extraStamp[ni] == _search) ng += _extra[ni];
                if (_stamp[ni] == _search)
                {
                    if (ng >= _g[ni] || _heapIndex[ni] < 0) continue;
                    _g[ni] = ng;
                    _parent[ni] = c;
                    int hi = _heapIndex[ni];
                    _heapF[hi] = ng + Heuristic(nx, nz, gx, gz);
                    Up(hi);
                }
                else Open(ni, c, ng, ng + Heuristic(nx, nz, gx, gz));
            }
        }
        LastExpanded = expanded;
        if (_stamp[goal] != _search) return 0;

        int n = 0;
        for (int c = goal; c >= 0; c = _parent[c]) _cells[n++] = c;
        Array.Reverse(_cells, 0, n);
        return n;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Diagonal) * HeuristicWeight;
    }

    // Keeps the start, each corner where the straight line from the last kept point stops being walkable,
    // and the end.
    void Smooth(NavigationGrid grid, int count, Vector3 startPoint, Vector3 endPoint, List<Vector3> corners)
    {
        corners.Add(startPoint);
        var anchor = startPoint;
        int lastVisible = 0;
        for (int k = 1; k < count; k++)
        {
            var target = k == count - 1 ? endPoint : grid.Center(_cells[k]);
            if (Clear(grid, anchor, target)) { lastVisible = k; continue; }
            // lastVisible is k - 1 here, a neighbour of k, so the new anchor sees k.
            anchor = grid.Center(_cells[lastVisible]);
            corners.Add(anchor);
            lastVisible = k;
        }
        corners.Add(endPoint);
    }

    // ---------------------------------------------------------------- avoided boxes

    void MarkAvoided(NavigationGrid grid, NavigationFilter filter)
    {
        float cs = grid.CellSize;
        for (int b = 0; b < filter.Avoid.Count; b++)
        {
            var box = filter.Avoid[b];
            int x0 = Math.Max(0, grid.CellX(box.Min.X)), x1 = Math.Min(grid.Width - 1, grid.CellX(box.Max.X));
            int z0 = Math.Max(0, grid.CellZ(box.Min.Z)), z1 = Math.Min(grid.Depth - 1, grid.CellZ(box.Max.Z));
            for (int z = z0; z <= z1; z++)
            {
                float pz = grid.OriginZ + (z + 0.5f) * cs;
                if (pz < box.Min.Z || pz > box.Max.Z) continue;
                for (int x = x0; x <= x1; x++)
                {
                    float px = grid.OriginX + (x + 0.5f) * cs;
                    if (px < box.Min.X || px > box.Max.X) continue;
                    int i = grid.Index(x, z);
                    _extraStamp[i] = _search;
                    _extra[i] = filter.AvoidCost;
                }
            }
        }
    }

    // A straight leg is kept when it stays on walkable cells and does not cut into an avoided box that
    // neither of its ends lies in (the search went round that box for a reason).
    bool Clear(NavigationGrid grid, Vector3 a, Vector3 b)
    {
        if (!grid.LineWalkable(a, b)) return false;
        var filter = _filter;
        if (filter == null) return true;
        for (int i = 0; i < filter.Avoid.Count; i++)
        {
            var box = filter.Avoid[i];
            if (InBox(box, a) || InBox(box, b)) continue;
            if (SegmentHitsBox(a, b, box)) return false;
        }
        return true;
    }

    static bool InBox(in Bounds box, Vector3 p) =>
        p.X >= box.Min.X && p.X <= box.Max.X && p.Z >= box.Min.Z && p.Z <= box.Max.Z;

    static bool SegmentHitsBox(Vector3 a, Vector3 b, in Bounds box)
    {
        float t0 = 0f, t1 = 1f;
        return Clip(a.X, b.X - a.X, box.Min.X, box.Max.X, ref t0, ref t1)
            && Clip(a.Z, b.Z - a.Z, box.Min.Z, box.Max.Z, ref t0, ref t1);
    }

    static bool Clip(float p, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-6f) return p >= lo && p <= hi;
        float ta = (lo - p) / d, tb = (hi - p) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    // ---------------------------------------------------------------- open set: an indexed binary heap on f

    void Open(int cell, int parent, float g, float f)
    {
        _stamp[cell] = _search;
        _g[cell] = g;
        _parent[cell] = parent;
        int i = _heapCount++;
        _heap[i] = cell;
        _heapF[i] = f;
        _heapIndex[cell] = i;
        Up(i);
    }

    int Pop()
    {
        int top = _heap[0];
        _heapIndex[top] = -1;
        if (--_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapF[0] = _heapF[_heapCount];
            _heapIndex[_heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    void Up(int i)
    {
        int cell = _heap[i];
        float f = _heapF[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapF[p] <= f) break;
            int pc = _heap[p];
            _heap[i] = pc; _heapF[i] = _heapF[p]; _heapIndex[pc] = i;
            i = p;
        }
        _heap[i] = cell; _heapF[i] = f; _heapIndex[cell] = i;
    }

    void Down(int i)
    {
        int cell = _heap[i];
        float f = _heapF[i];
        int n = _heapCount;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int m = r < n && _heapF[r] < _heapF[l] ? r : l;
            if (_heapF[m] >= f) break;
            int mc = _heap[m];
            _heap[i] = mc; _heapF[i] = _heapF[m]; _heapIndex[mc] = i;
            i = m;
        }
        _heap[i] = cell; _heapF[i] = f; _heapIndex[cell] = i;
    }
}
