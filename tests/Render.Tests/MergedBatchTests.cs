using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Raylib;
using Stackyard.Render.Tests.Support;
using RlColor = Raylib_cs.Color;

namespace Stackyard.Render.Tests;

/// <summary>The merged batch's chunks follow what the frames ask of them, in a real GL context.</summary>
public sealed class MergedBatchTests
{
    // A strip of quads: 4 corners and 6 indices each.
    static ShapeGeometry Strip(int quads)
    {
        var positions = new Vector3[quads * 4];
        var uvs = new Vector2[quads * 4];
        var indices = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            for (int c = 0; c < 4; c++) positions[q * 4 + c] = new Vector3(q + (c & 1), c >> 1, 0f);
            ushort v = (ushort)(q * 4);
            new ushort[] { v, (ushort)(v + 1), (ushort)(v + 2), (ushort)(v + 2), (ushort)(v + 1), (ushort)(v + 3) }.CopyTo(indices, q * 6);
        }
        return new ShapeGeometry(positions, uvs, indices);
    }

    static long PerVertex(bool withUvs) => (3 * 4 + 4 + 2 * 4) * 2 - (withUvs ? 0 : 2 * 4) + 2 * 2 * 2;

    [SkippableTheory]
    [InlineData(false, 300, 1)]     // a small scene: the first chunk, never remade
    [InlineData(false, 2500, 1)]    // 10 000 corners: spills once, then each set is one chunk that holds it
    [InlineData(true, 2500, 1)]
    [InlineData(false, 20000, 2)]   // 80 000 corners: more than one chunk can hold, so two stay
    public void EachSetEndsWithChunksSizedToTheLoad(bool withUvs, int quadsPerFrame, int chunksPerSet)
    {
        DisplayRequired.OrSkip();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.MakeCurrent();
        using var window = new RaylibBackend();
        window.Open(runtime);
        using var batch = new MergedBatch(withUvs);
        var piece = Strip(50);
        for (int frame = 0; frame < 6; frame++)
        {
            batch.Clear();
            for (int i = 0; i < quadsPerFrame / 50; i++) batch.Add(piece, Matrix4x4.Identity, new RlColor(200, 100, 50, 255));
            Assert.Equal(quadsPerFrame / 50, batch.Shapes);
            Assert.Equal(quadsPerFrame * 2, batch.Triangles);
        }

        Assert.Equal(2 * chunksPerSet, batch.ChunkCount);
        long load = quadsPerFrame * 4L * PerVertex(withUvs);
        // Each set holds the load, with room to spare but not the 65 000 corners a fixed chunk would take.
        Assert.InRange(batch.HeldBytes, 2 * load, chunksPerSet == 1 ? Math.Max(2 * 2 * load, 2 * 4096 * PerVertex(withUvs) * 2) : 4 * load);
    }

    [SkippableFact]
    public void AShapeLargerThanTheFirstChunkGetsAChunkOfItsSize()
    {
        DisplayRequired.OrSkip();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.MakeCurrent();
        using var window = new RaylibBackend();
        window.Open(runtime);
        using var batch = new MergedBatch(withUvs: false);
        batch.Clear();
        batch.Add(Strip(3000), Matrix4x4.Identity, new RlColor(1, 2, 3, 255));
        Assert.Equal(6000, batch.Triangles);
    }
}
