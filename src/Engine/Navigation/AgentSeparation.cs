using System.Numerics;

namespace Stackyard.Engine.Navigation;

/// <summary>
/// Keeps agents from walking through each other: after the agents have moved, every pair that overlaps
/// (closer than the sum of their radii on the ground) is pushed apart, each by half the overlap, never onto
/// blocked ground. Neighbours are found through a hash of cells (2 units, or the widest pair's reach) rebuilt each frame into arrays that
/// only grow, so a crowd costs a few comparisons per agent and no allocation.
/// </summary>
internal sealed class AgentSeparation
{
    const float MinBucket = 2f;
    // No agent is pushed further than this in one frame, so a crowd spawned on one spot unfolds over a few
    // frames instead of scattering at once.
    const float MaxPush = 0.25f;

    NavigationAgent[] _agents = Array.Empty<NavigationAgent>();
    Vector3[] _position = Array.Empty<Vector3>();
    Vector3[] _push = Array.Empty<Vector3>();
    int[] _cellX = Array.Empty<int>(), _cellZ = Array.Empty<int>(), _next = Array.Empty<int>();
    int[] _head = Array.Empty<int>();
    int _count;
    float _bucket = MinBucket;

    public void Run(List<NavigationAgent> all, NavigationGrid grid, float dt)
    {
        if (!(dt > 0f) || all.Count < 2 || grid.CellCount == 0) return;
        Gather(all);
        if (_count < 2) return;
        Bucket();
        for (int i = 0; i < _count; i++)
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int cx = _cellX[i] + dx, cz = _cellZ[i] + dz;
                    for (int j = _head[Slot(cx, cz)]; j >= 0; j = _next[j])
                        if (j > i && _cellX[j] == cx && _cellZ[j] == cz) Separate(i, j);
                }
        for (int i = 0; i < _count; i++)
        {
            var push = _push[i];
            float len = push.Length();
            if (len < 1e-5f) continue;
            if (len > MaxPush) push *= MaxPush / len;
            var to = _position[i] + push;
            // Along the wall when straight through it is blocked.
            if (grid.WalkableCellAt(to) < 0)
            {
                var alongX = _position[i] + new Vector3(push.X, 0f, 0f);
                var alongZ = _position[i] + new Vector3(0f, 0f, push.Z);
                if (grid.WalkableCellAt(alongX) >= 0) push = new Vector3(push.X, 0f, 0f);
                else if (grid.WalkableCellAt(alongZ) >= 0) push = new Vector3(0f, 0f, push.Z);
                else continue;
            }
            _agents[i].Nudge(push);
        }
        Array.Clear(_agents, 0, _count); // hold no agent past the frame
    }

    void Gather(List<NavigationAgent> all)
    {
        if (_agents.Length < all.Count)
        {
            int n = Math.Max(all.Count, _agents.Length * 2);
            _agents = new NavigationAgent[n];
            _position = new Vector3[n];
            _push = new Vector3[n];
            _cellX = new int[n]; _cellZ = new int[n]; _next = new int[n];
        }
        _count = 0;
        // A bucket as wide as the widest pair can reach, so neighbours are always in the 3 x 3 around.
        _bucket = MinBucket;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Separates && all[i].radius * 2f > _bucket && float.IsFinite(all[i].radius)) _bucket = all[i].radius * 2f;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (!a.Separates || !(a.radius > 0f) || !float.IsFinite(a.radius)) continue;
            var p = a.SimulatedPosition;
            int k = _count++;
            _agents[k] = a;
            _position[k] = p;
            _push[k] = Vector3.Zero;
            _cellX[k] = (int)MathF.Floor(p.X / _bucket);
            _cellZ[k] = (int)MathF.Floor(p.Z / _bucket);
        }
    }

    void Bucket()
    {
        int size = 16;
        while (size < _count * 2) size <<= 1;
        if (_head.Length != size) _head = new int[size];
        Array.Fill(_head, -1);
        for (int i = 0; i < _count; i++)
        {
            int s = Slot(_cellX[i], _cellZ[i]);
            _next[i] = _head[s];
            _head[s] = i;
        }
    }

    int Slot(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)(_head.Length - 1));

    void Separate(int i, int j)
    {
        var a = _agents[i]; var b = _agents[j];
        var d = _position[i] - _position[j];
        d.Y = 0f;
        float reach = a.radius + b.radius;
        float dist2 = d.LengthSquared();
        if (dist2 >= reach * reach) return;
        float dist = MathF.Sqrt(dist2);
        // Two agents on the very same spot part along a direction fixed by their order.
        var n = dist > 1e-4f ? d / dist : new Vector3(MathF.Cos(i * 2.4f), 0f, MathF.Sin(i * 2.4f));
        var half = n * ((reach - dist) * 0.5f);
        _push[i] += half;
        _push[j] -= half;
    }
}
