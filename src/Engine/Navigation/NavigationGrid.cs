using System.Numerics;

namespace Stackyard.Engine.Navigation;

/// <summary>
/// The walkable cells: a square grid over the navigation areas with a walkable flag, a ground height and a
/// connected-region label per cell. Regions use the same moves as the path search (8 neighbours, no cutting
/// across a blocked corner), so two cells share a label exactly when a path joins them.
/// </summary>
internal sealed class NavigationGrid
{
    public const int NoRegion = -1;

    public float CellSize { get; private set; } = 0.5f;
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public int CellCount => Width * Depth;

    public byte[] Walkable = Array.Empty<byte>();
    public float[] Height = Array.Empty<float>();
    public int[] Region = Array.Empty<int>();
    /// <summary>Per cell, bit k set when the move in direction k is allowed (see <see cref="CanStep"/>).</summary>
    public byte[] Moves = Array.Empty<byte>();
    int[] _queue = Array.Empty<int>();

    public void Setup(float originX, float originZ, int width, int depth, float cellSize)
    {
        OriginX = originX; OriginZ = originZ; CellSize = cellSize;
        Width = width; Depth = depth;
        int n = width * depth;
        if (Walkable.Length != n)
        {
            Walkable = new byte[n];
            Height = new float[n];
            Region = new int[n];
            Moves = new byte[n];
            _queue = new int[n];
        }
        else
        {
            Array.Clear(Walkable);
            Array.Clear(Height);
        }
    }

    public bool InRange(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;
    public int Index(int x, int z) => z * Width + x;
    public bool IsWalkable(int x, int z) => InRange(x, z) && Walkable[z * Width + x] != 0;

    public int CellX(float worldX) => (int)MathF.Floor((worldX - OriginX) / CellSize);
    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - OriginZ) / CellSize);

    public Vector3 Center(int index)
    {
        int x = index % Width, z = index / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, Height[index], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>
    /// The point of the cell nearest to <paramref name="p"/>, at the cell's ground height. It stays a hair
    /// inside the cell, so a point on the border of blocked ground still reads as walkable.
    /// </summary>
    public Vector3 ClosestPointInCell(int index, Vector3 p)
    {
        int x = index % Width, z = index / Width;
        float inset = CellSize * 1e-3f;
        float x0 = OriginX + x * CellSize + inset, z0 = OriginZ + z * CellSize + inset;
        float span = CellSize - 2f * inset;
        return new Vector3(Math.Clamp(p.X, x0, x0 + span), Height[index], Math.Clamp(p.Z, z0, z0 + span));
    }

    /// <summary>Index of the walkable cell under the point, or -1.</summary>
    public int WalkableCellAt(Vector3 p)
    {
        int x = CellX(p.X), z = CellZ(p.Z);
        return IsWalkable(x, z) ? Index(x, z) : -1;
    }

    /// <summary>
    /// The cell holding the nearest point to <paramref name="p"/> within <paramref name="maxDistance"/>
    /// (straight-line, height included), optionally only in <paramref name="region"/>; -1 if none.
    /// Rings of cells are searched outwards and the search ends once a ring cannot hold anything nearer.
    /// </summary>
    public int Nearest(Vector3 p, float maxDistance, int region, out Vector3 point)
    {
        point = p;
        if (CellCount == 0 || !(maxDistance >= 0f)) return -1;
        int cx = CellX(p.X), cz = CellZ(p.Z);
        if (IsWalkable(cx, cz))
        {
            int here = Index(cx, cz);
            float dy = MathF.Abs(Height[here] - p.Y);
            if ((region == NoRegion || Region[here] == region) && dy <= maxDistance && dy < CellSize)
            {
                point = new Vector3(p.X, Height[here], p.Z);
                return here;
            }
        }
        // Clamp far-away indices so int arithmetic stays sane; the ring bound below still holds.
        cx = Math.Clamp(cx, -Width - 2, 2 * Width + 2);
        cz = Math.Clamp(cz, -Depth - 2, 2 * Depth + 2);
        int rMin = Math.Max(Math.Max(-cx, cx - (Width - 1)), Math.Max(-cz, cz - (Depth - 1)));
        if (rMin < 0) rMin = 0;
        int rMax = Math.Max(Math.Max(cx, Width - 1 - cx), Math.Max(cz, Depth - 1 - cz));
        float maxSq = maxDistance * maxDistance;
        float bestSq = float.PositiveInfinity;
        int best = -1;
        for (int r = rMin; r <= rMax; r++)
        {
            float bound = (r - 1) * CellSize;
            if (bound > 0f && (bound * bound > bestSq || bound * bound > maxSq)) break;
            int z0 = cz - r, z1 = cz + r, x0 = cx - r, x1 = cx + r;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Depth - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                if (edgeRow)
                {
                    for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Width - 1); x++) Consider(x, z);
                }
                else
                {
                    if (x0 >= 0 && x0 < Width) Consider(x0, z);
                    if (x1 != x0 && x1 >= 0 && x1 < Width) Consider(x1, z);
                }
            }
        }
        if (best < 0 || bestSq > maxSq) return -1;
        point = ClosestPointInCell(best, p);
        return best;

        void Consider(int x, int z)
        {
            int i = z * Width + x;
            if (Walkable[i] == 0 || (region != NoRegion && Region[i] != region)) return;
            float d = Vector3.DistanceSquared(ClosestPointInCell(i, p), p);
            if (d < bestSq) { bestSq = d; best = i; }
        }
    }

    /// <summary>
    /// Works out the allowed moves of the cells in the index range (grown by one, since a cell's moves depend
    /// on its neighbours) and labels the connected walkable regions of the whole grid.
    /// </summary>
    public void Relink(int x0, int z0, int x1, int z1)
    {
        x0 = Math.Max(0, x0 - 1); z0 = Math.Max(0, z0 - 1);
        x1 = Math.Min(Width - 1, x1 + 1); z1 = Math.Min(Depth - 1, z1 + 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int m = 0;
                if (Walkable[z * Width + x] != 0)
                    for (int k = 0; k < 8; k++) if (CanStep(x, z, k)) m |= 1 << k;
                Moves[z * Width + x] = (byte)m;
            }
        LabelRegions();
    }

    void LabelRegions()
    {
        int n = CellCount;
        for (int i = 0; i < n; i++) Region[i] = NoRegion;
        int label = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (Walkable[seed] == 0 || Region[seed] != NoRegion) continue;
            int head = 0, tail = 0;
            _queue[tail++] = seed;
            Region[seed] = label;
            while (head < tail)
            {
                int c = _queue[head++];
                int x = c % Width, z = c / Width;
                int moves = Moves[c];
                for (int k = 0; k < 8; k++)
                {
                    if ((moves & (1 << k)) == 0) continue;
                    int ni = (z + Dz[k]) * Width + x + Dx[k];
                    if (Region[ni] != NoRegion) continue;
                    Region[ni] = label;
                    _queue[tail++] = ni;
                }
            }
            label++;
        }
    }

    // Neighbour order: 4 straight moves, then 4 diagonals.
    public static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    public static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>A move from (x, z) in direction k lands on a walkable cell and, diagonally, cuts no blocked corner.</summary>
    public bool CanStep(int x, int z, int k)
    {
        int nx = x + Dx[k], nz = z + Dz[k];
        if (!IsWalkable(nx, nz)) return false;
        if (k < 4) return true;
        return IsWalkable(nx, z) && IsWalkable(x, nz);
    }

    /// <summary>
    /// Whether the straight segment from <paramref name="a"/> to <paramref name="b"/> (on the ground plane)
    /// touches walkable cells only. A segment through a cell corner needs both side cells walkable.
    /// </summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        double ax = (a.X - OriginX) / CellSize, az = (a.Z - OriginZ) / CellSize;
        double bx = (b.X - OriginX) / CellSize, bz = (b.Z - OriginZ) / CellSize;
        int x = (int)Math.Floor(ax), z = (int)Math.Floor(az);
        int ex = (int)Math.Floor(bx), ez = (int)Math.Floor(bz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;
        double dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        double tdx = dx != 0 ? Math.Abs(1.0 / dx) : double.PositiveInfinity;
        double tdz = dz != 0 ? Math.Abs(1.0 / dz) : double.PositiveInfinity;
        double tx = dx != 0 ? (sx > 0 ? (x + 1 - ax) : (ax - x)) * tdx : double.PositiveInfinity;
        double tz = dz != 0 ? (sz > 0 ? (z + 1 - az) : (az - z)) * tdz : double.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (Math.Abs(tx - tz) < 1e-9)
            {
                if (tx > 1.0) break;
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx; z += sz; tx += tdx; tz += tdz;
            }
            else if (tx < tz)
            {
                if (tx > 1.0) break;
                x += sx; tx += tdx;
            }
            else
            {
                if (tz > 1.0) break;
                z += sz; tz += tdz;
            }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }
}
