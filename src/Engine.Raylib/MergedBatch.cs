using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Many placed shapes merged into a few big dynamic meshes, rebuilt every frame: each shape's vertices are
/// placed on the CPU and the lot goes out in one draw per 65 000 vertices. On software GL this beats
/// instancing several times over, because the cost there is per draw and per instance, not per vertex.
/// Chunks are sized to what the frames ask: a frame that spills into a second chunk has its set remade as one
/// chunk that holds it, so memory follows the scene instead of the largest batch there could be.
/// </summary>
internal sealed class MergedBatch : IDisposable
{
    // 16-bit indices reach 65 535 vertices.
    const int MaxChunkVertices = 65000;
    const int FirstChunkVertices = 4096;

    sealed class Chunk
    {
        public Mesh Mesh;
        public int VertexRoom;
        public int IndexRoom;
        public int Vertices;
        public int Indices;
    }

    // Two sets of meshes, used on alternate frames: writing into a buffer the previous frame still draws from
    // would make the driver wait for that frame to finish.
    readonly List<Chunk>[] _sets = { new(), new() };
    List<Chunk> _chunks;
    int _set;
    readonly bool _withUvs;
    int _current;
    // The most any frame has asked for; a set is remade to hold it.
    int _peakVertices, _peakIndices;
    int _refits;

    public MergedBatch(bool withUvs)
    {
        _withUvs = withUvs;
        _chunks = _sets[0];
    }

    public int Shapes { get; private set; }

    /// <summary>The bytes of every chunk made so far: its arrays here and its buffers in the driver, which software GL keeps in memory too (texture coordinates there only, unless the batch keeps them).</summary>
    public long HeldBytes
    {
        get
        {
            long bytes = 0;
            foreach (var set in _sets)
                foreach (var c in set)
                    bytes += c.VertexRoom * (3 * 4 + 4 + 2 * 4) * 2L + c.IndexRoom * 2 * 2L - (_withUvs ? 0 : c.VertexRoom * 2 * 4L);
            return bytes;
        }
    }
    /// <summary>Lit shapes drop the faces turned away from the eye while they are added.</summary>
    public bool CullBackFaces;
    /// <summary>Flushes GL after each draw, so software GL rasterizes it while the next is being set up.</summary>
    public bool HandOverEachDraw;
    public int Triangles
    {
        get
        {
            int t = 0;
            for (int i = 0; i < _chunks.Count; i++) t += _chunks[i].Indices / 3;
            return t;
        }
    }

    public void Clear()
    {
        NotePeak(_chunks);
        _set ^= 1;
        _chunks = _sets[_set];
        FitToPeak(_chunks);
        for (int i = 0; i < _chunks.Count; i++) { _chunks[i].Vertices = 0; _chunks[i].Indices = 0; }
        _current = 0;
        Shapes = 0;
    }

    /// <summary>
    /// Adds <paramref name="g"/> placed by <paramref name="place"/> (a raylib-space placement applied to
    /// row vectors, System.Numerics style) in one colour, unlit, with its texture coordinates when the batch
    /// keeps them (the contact shadows).
    /// </summary>
    public unsafe void Add(ShapeGeometry g, in Matrix4x4 place, Raylib_cs.Color color)
    {
        var chunk = Room(g.Positions.Length, g.Indices.Length);
        var mesh = chunk.Mesh;
        int v0 = chunk.Vertices;
        var pos = (Vector3*)mesh.Vertices + v0;
        var col = (Raylib_cs.Color*)mesh.Colors + v0;
        var src = g.Positions;
        for (int i = 0; i < src.Length; i++)
        {
            pos[i] = Vector3.Transform(src[i], place);
            col[i] = color;
        }
        if (_withUvs)
        {
            var uv = (Vector2*)mesh.TexCoords + v0;
            var srcUv = g.Uvs;
            for (int i = 0; i < srcUv.Length; i++) uv[i] = srcUv[i];
        }
        var idx = (ushort*)mesh.Indices + chunk.Indices;
        var srcI = g.Indices;
        for (int i = 0; i < srcI.Length; i++) idx[i] = (ushort)(srcI[i] + v0);
        chunk.Vertices += src.Length;
        chunk.Indices += srcI.Length;
        Shapes++;
    }

    /// <summary>
    /// Adds <paramref name="g"/> placed by <paramref name="place"/> (raylib space, row vectors), each face lit
    /// flat on the CPU. Corners are shared between faces (see <see cref="FacetedGeometry"/>); each face's
    /// shade goes on the corner that gives it its colour.
    /// </summary>
    public unsafe void AddLit(ShapeGeometry g, in Matrix4x4 place, Core.Color color, in SceneLighting light)
    {
        var f = g.Faceted;
        var src = f.Positions;
        var srcI = f.Indices;
        var chunk = Room(src.Length, srcI.Length);
        var mesh = chunk.Mesh;
        int v0 = chunk.Vertices;
        var pos = (Vector3*)mesh.Vertices + v0;
        var col = (Raylib_cs.Color*)mesh.Colors + v0;
        var idx = (ushort*)mesh.Indices + chunk.Indices;
        for (int i = 0; i < src.Length; i++) pos[i] = Vector3.Transform(src[i], place);
        var albedo = new Vector3(color.R, color.G, color.B);
        byte alpha = (byte)(Math.Clamp(color.A, 0f, 1f) * 255f + 0.5f);
        float haze = light.HazeAt(place.Translation);
        var eye = light.Eye;
        int written = 0;
        for (int i = 0; i < srcI.Length; i += 3)
        {
            int ia = srcI[i], ib = srcI[i + 1], ic = srcI[i + 2];
            var a = pos[ia];
            var n = Vector3.Cross(pos[ib] - a, pos[ic] - a);
            // Faces turned away from the eye are dropped here: software GL pays for every triangle it is
            // handed, even the ones it would cull itself.
            if (CullBackFaces && Vector3.Dot(n, eye - a) <= 0f) continue;
            float len = n.Length();
            if (len < 1e-12f) continue;
            var rgb = Vector3.Clamp(light.Shade(albedo, n / len, haze), Vector3.Zero, Vector3.One) * 255f;
            col[ic] = new Raylib_cs.Color((byte)(rgb.X + 0.5f), (byte)(rgb.Y + 0.5f), (byte)(rgb.Z + 0.5f), alpha);
            *idx++ = (ushort)(v0 + ia); *idx++ = (ushort)(v0 + ib); *idx++ = (ushort)(v0 + ic);
            written += 3;
        }
        chunk.Vertices += src.Length;
        chunk.Indices += written;
        Shapes++;
    }

    /// <summary>Uploads and draws what was added; returns the draws made.</summary>
    public unsafe int Draw(Material material)
    {
        int draws = 0;
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.Indices == 0) continue;
            var m = c.Mesh;
            RL.UpdateMeshBuffer(m, Mesh.VboIdIndexVertices, m.Vertices, c.Vertices * sizeof(Vector3), 0);
            RL.UpdateMeshBuffer(m, Mesh.VboIdIndexColors, m.Colors, c.Vertices * 4, 0);
            if (_withUvs) RL.UpdateMeshBuffer(m, Mesh.VboIdIndexTexCoords, m.TexCoords, c.Vertices * sizeof(Vector2), 0);
            RL.UpdateMeshBuffer(m, Mesh.VboIdIndexIndices, m.Indices, c.Indices * sizeof(ushort), 0);
            m.TriangleCount = c.Indices / 3;
            RL.DrawMesh(m, material, Matrix4x4.Identity);
            if (HandOverEachDraw) GlFlush.Now();
            draws++;
        }
        return draws;
    }

    Chunk Room(int vertices, int indices)
    {
        while (true)
        {
            if (_current == _chunks.Count)
            {
                // A spill: twice the last chunk, and at least the shape.
                int room = _chunks.Count == 0 ? FirstChunkVertices : 2 * _chunks[^1].VertexRoom;
                _chunks.Add(NewChunk(Math.Max(room, vertices), Math.Max(2 * room, indices)));
            }
            var c = _chunks[_current];
            if (c.Vertices + vertices <= c.VertexRoom && c.Indices + indices <= c.IndexRoom) return c;
            _current++;
        }
    }

    void NotePeak(List<Chunk> set)
    {
        int vertices = 0, indices = 0;
        foreach (var c in set) { vertices += c.Vertices; indices += c.Indices; }
        _peakVertices = Math.Max(_peakVertices, vertices);
        _peakIndices = Math.Max(_peakIndices, indices);
    }

    /// <summary>
    /// A set that spilled into more chunks than its load needs is remade as few chunks that hold the most any
    /// frame asked for, with room to spare: a quarter more, doubled each time a remade set spills again.
    /// </summary>
    void FitToPeak(List<Chunk> set)
    {
        long spare = (1L << Math.Min(_refits, 2)) * _peakVertices / 4;
        int vertices = (int)Math.Min(int.MaxValue / 2, _peakVertices + spare);
        int indices = (int)Math.Min(int.MaxValue / 2, _peakIndices + spare * _peakIndices / Math.Max(1, _peakVertices));
        int chunks = (vertices + MaxChunkVertices - 1) / MaxChunkVertices;
        if (set.Count <= chunks) return;
        _refits++;
        foreach (var c in set) RL.UnloadMesh(c.Mesh);
        set.Clear();
        for (int i = 0; i < chunks; i++) set.Add(NewChunk(vertices / chunks + 1, indices / chunks + 3));
    }

    internal int ChunkCount => _sets[0].Count + _sets[1].Count;

    Chunk NewChunk(int vertices, int indices)
    {
        vertices = Math.Min(vertices, MaxChunkVertices);
        indices = (indices + 2) / 3 * 3;
        var mesh = new Mesh(vertices, indices / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        // raylib gives every mesh a coordinate buffer in the driver; only a batch that fills it keeps a copy here.
        if (_withUvs) mesh.AllocTexCoords();
        mesh.AllocIndices();
        RL.UploadMesh(ref mesh, true);
        return new Chunk { Mesh = mesh, VertexRoom = vertices, IndexRoom = indices };
    }

    public void Dispose()
    {
        foreach (var set in _sets)
        {
            foreach (var c in set) RL.UnloadMesh(c.Mesh);
            set.Clear();
        }
    }
}
