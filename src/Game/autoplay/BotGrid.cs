using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;

namespace Stackyard.Game.Autoplay;

/// <summary>
/// The ground as the bot sees it: square cells, blocked where a solid collider stands in a walker's way, and
/// a shortest-path search over them. It reads every solid collider, not only static ones, because the
/// buildings that drop onto finished sites are ordinary objects the walkable grid of the engine does not see.
/// All storage is kept and reused, so searching and rebuilding allocate nothing once the grid has its size.
/// </summary>
public sealed class BotGrid
{
    /// <summary>Edge of one cell in world units.</summary>
    public float CellSize = 0.5f;
    /// <summary>Distance kept from solids: the player's radius and a little room.</summary>
    public float Clearance = 0.6f;
    /// <summary>Solids lower than this are walked over; solids starting higher are walked under.</summary>
    public float StepHeight = 0.3f;
    public float HeadHeight = 1.9f;
    /// <summary>Extra cost of walking one cell through a zone the bot wants to keep out of.</summary>
    public float AvoidCost = 6f;

    const int MaxSide = 480;
    static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    float _originX, _originZ;
    int _width, _depth;
    byte[] _blocked = Array.Empty<byte>();
    float[] _g = Array.Empty<float>();
    int[] _from = Array.Empty<int>();
    int[] _seen = Array.Empty<int>();
    int[] _closed = Array.Empty<int>();
    int[] _heap = Array.Empty<int>();
    float[] _heapKey = Array.Empty<float>();
    int[] _reverse = Array.Empty<int>();
    int _heapCount;
    int _stamp;
    readonly List<Collider> _colliders = new();

    public int Width => _width;
    public int Depth => _depth;
    public int SolidCount { get; private set; }

    /// <summary>Marks the cells of <paramref name="area"/> (x and z) blocked where solids stand; <paramref name="ignore"/> is the walker itself.</summary>
    public void Rebuild(Runtime runtime, Bounds area, Transform? ignore)
    {
        var min = area.Min;
        var max = area.Max;
        float cell = CellSize;
        int width = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / cell) + 1, 1, MaxSide);
        int depth = Math.Clamp((int)MathF.Ceiling((max.Z - min.Z) / cell) + 1, 1, MaxSide);
        _originX = min.X;
        _originZ = min.Z;
        Resize(width, depth);
        Array.Clear(_blocked, 0, width * depth);

        int solids = 0;
        runtime.FindObjectsOfType(_colliders);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!IsObstacle(c, ignore)) continue;
            var b = c.WorldBounds;
            if (b.Max.Y <= StepHeight || b.Min.Y >= HeadHeight) continue;
            // The ground and other floors wide as the map are not obstacles.
            if (b.Size.X > 60f && b.Size.Z > 60f) continue;
            solids++;
            Block(b.Min.X - Clearance, b.Min.Z - Clearance, b.Max.X + Clearance, b.Max.Z + Clearance);
        }
        _colliders.Clear();
        SolidCount = solids;
    }

    /// <summary>Whether the point is on a free cell of the grid.</summary>
    public bool IsFree(Vector3 p)
    {
        int x = CellX(p.X), z = CellZ(p.Z);
        return InRange(x, z) && _blocked[z * _width + x] == 0;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to the free cell nearest <paramref name="to"/> and writes its
    /// corners (straightened, the start left out) into <paramref name="corners"/>. Cells inside any of the
    /// <paramref name="avoid"/> boxes cost more, so the path goes round zones when it can.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, List<Bounds> avoid)
    {
        corners.Clear();
        if (_width == 0) return false;
        int start = NearestFree(from);
        int goal = NearestFree(to);
        if (start < 0 || goal < 0) return false;
        if (start == goal) { corners.Add(to); return true; }

        _stamp++;
        _heapCount = 0;
        _g[start] = 0f;
        _from[start] = -1;
        _seen[start] = _stamp;
        Push(start, Heuristic(start, goal));
        bool found = false;
        while (_heapCount > 0)
        {
            int current = Pop();
            if (_closed[current] == _stamp) continue;
            _closed[current] = _stamp;
            if (current == goal) { found = true; break; }
            int cx = current % _width, cz = current / _width;
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + Dx[k], nz = cz + Dz[k];
                if (!InRange(nx, nz)) continue;
                int n = nz * _width + nx;
                if (_blocked[n] != 0 || _closed[n] == _stamp) continue;
                // No corner cutting past a blocked cell.
                if (k >= 4 && (_blocked[cz * _width + nx] != 0 || _blocked[nz * _width + cx] != 0)) continue;
                float step = k >= 4 ? 1.41421356f : 1f;
                if (avoid.Count > 0 && InAny(avoid, nx, nz)) step += AvoidCost;
                float g = _g[current] + step;
                if (_seen[n] == _stamp && g >= _g[n]) continue;
                _seen[n] = _stamp;
                _g[n] = g;
                _from[n] = current;
                Push(n, g + Heuristic(n, goal));
            }
        }
        if (!found) return false;
        WriteCorners(start, goal, to, corners, avoid.Count > 0 ? avoid : null);
        return true;
    }

    /// <summary>Whether a straight walk between the points crosses only free cells.</summary>
    public bool IsLineFree(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            int x = CellX(a.X + dx * t), z = CellZ(a.Z + dz * t);
            if (!InRange(x, z) || _blocked[z * _width + x] != 0) return false;
        }
        return true;
    }

    static bool IsObstacle(Collider c, Transform? ignore)
    {
        if (c.isTrigger || c is CharacterController) return false;
        if (ignore != null && (c.Transform == ignore || c.Transform.IsChildOf(ignore))) return false;
        var body = c.AttachedRigidbody;
        return body == null || body.isKinematic;
    }

    void WriteCorners(int start, int goal, Vector3 to, List<Vector3> corners, List<Bounds>? avoid)
    {
        int count = 0;
        for (int c = goal; c >= 0; c = _from[c]) _reverse[count++] = c;
        // _reverse holds goal .. start; walk it from the start and keep a corner only where the straight line
        // from the last kept one would hit a solid (or newly enter an avoided zone).
        var anchor = Center(start);
        int last = count - 1;
        for (int i = count - 2; i >= 0; i--)
        {
            var next = i == 0 ? to : Center(_reverse[i]);
            if (IsLineFree(anchor, next) && (avoid == null || !CrossesAvoided(anchor, next, avoid))) continue;
            var corner = Center(_reverse[i + 1]);
            if (i + 1 != last) corners.Add(corner);
            anchor = corner;
            last = i + 1;
        }
        corners.Add(IsFree(to) ? to : Center(goal));
    }

    bool CrossesAvoided(Vector3 a, Vector3 b, List<Bounds> avoid)
    {
        for (int i = 0; i < avoid.Count; i++)
        {
            var box = avoid[i];
            bool aIn = InXZ(box, a), bIn = InXZ(box, b);
            if (aIn || bIn) continue;
            if (SegmentHitsBox(a, b, box)) return true;
        }
        return false;
    }

    static bool SegmentHitsBox(Vector3 a, Vector3 b, Bounds box)
    {
        float t0 = 0f, t1 = 1f;
        if (!Clip(a.X, b.X - a.X, box.Min.X, box.Max.X, ref t0, ref t1)) return false;
        return Clip(a.Z, b.Z - a.Z, box.Min.Z, box.Max.Z, ref t0, ref t1);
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

    static bool InXZ(in Bounds box, Vector3 p) =>
        p.X >= box.Min.X && p.X <= box.Max.X && p.Z >= box.Min.Z && p.Z <= box.Max.Z;

    bool InAny(List<Bounds> boxes, int x, int z)
    {
        float wx = _originX + (x + 0.5f) * CellSize, wz = _originZ + (z + 0.5f) * CellSize;
        var p = new Vector3(wx, 0f, wz);
        for (int i = 0; i < boxes.Count; i++) if (InXZ(boxes[i], p)) return true;
        return false;
    }

    int NearestFree(Vector3 p)
    {
        int x0 = Math.Clamp(CellX(p.X), 0, _width - 1), z0 = Math.Clamp(CellZ(p.Z), 0, _depth - 1);
        if (_blocked[z0 * _width + x0] == 0) return z0 * _width + x0;
        // Rings of growing size around the cell; the first free cell by distance wins.
        for (int r = 1; r < 24; r++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;
                    int x = x0 + dx, z = z0 + dz;
                    if (!InRange(x, z) || _blocked[z * _width + x] != 0) continue;
                    float d = dx * dx + dz * dz;
                    if (d < bestD) { bestD = d; best = z * _width + x; }
                }
            if (best >= 0) return best;
        }
        return -1;
    }

    void Block(float minX, float minZ, float maxX, float maxZ)
    {
        int x0 = Math.Max(0, CellX(minX)), x1 = Math.Min(_width - 1, CellX(maxX));
        int z0 = Math.Max(0, CellZ(minZ)), z1 = Math.Min(_depth - 1, CellZ(maxZ));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                // A cell is blocked when its centre lies inside the grown box.
                float cx = _originX + (x + 0.5f) * CellSize, cz = _originZ + (z + 0.5f) * CellSize;
                if (cx >= minX && cx <= maxX && cz >= minZ && cz <= maxZ) _blocked[z * _width + x] = 1;
            }
    }

    void Resize(int width, int depth)
    {
        _width = width;
        _depth = depth;
        int n = width * depth;
        if (_blocked.Length >= n) return;
        _blocked = new byte[n];
        _g = new float[n];
        _from = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _reverse = new int[n];
        _heap = new int[n * 4];
        _heapKey = new float[n * 4];
        _stamp = 0;
    }

    Vector3 Center(int index) =>
        new(_originX + (index % _width + 0.5f) * CellSize, 0f, _originZ + (index / _width + 0.5f) * CellSize);

    float Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % _width - b % _width), dz = Math.Abs(a / _width - b / _width);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    int CellX(float x) => (int)MathF.Floor((x - _originX) / CellSize);
    int CellZ(float z) => (int)MathF.Floor((z - _originZ) / CellSize);
    bool InRange(int x, int z) => (uint)x < (uint)_width && (uint)z < (uint)_depth;

    void Push(int cell, float key)
    {
        if (_heapCount >= _heap.Length) return; // a full heap only makes the search give up early
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
    }

    int Pop()
    {
        int top = _heap[0];
        int lastCell = _heap[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= lastKey) break;
            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heap[i] = lastCell;
        _heapKey[i] = lastKey;
        return top;
    }
}
