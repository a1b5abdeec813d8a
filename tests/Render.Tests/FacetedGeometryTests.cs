/*
 * Checks the Faceted form of each MeshFactory shape against the geometry it was made from,
 * triangle by triangle in the same order. Faceted may renumber corners and change which one a
 * triangle starts with, but must keep positions and winding. The last corner of a triangle carries
 * its shade, so triangles may share that corner only if they face the same way.
 */
using System.Numerics;
using Stackyard.Engine.Raylib;

namespace Stackyard.Render.Tests;

/// <summary>Shapes rearranged to share corners between faces must still draw the same triangles, each with its own shade.</summary>
public sealed class FacetedGeometryTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "tube", "cone", "cap", "plane" };

    static ShapeGeometry Make(string name) => name switch
    {
        "box" => MeshFactory.Box(),
        "sphere" => MeshFactory.Sphere(5, 10),
        "cylinder" => MeshFactory.Cylinder(6),
        "tube" => MeshFactory.Cylinder(6, capped: false),
        "cone" => MeshFactory.Cone(6),
        "cap" => MeshFactory.Hemisphere(2, 6),
        _ => MeshFactory.Plane(),
    };

    /// <summary>
    /// The order of the corners sets the sign: (0,0,0), (1,0,0), (0,1,0) gives (0,0,1), and
    /// swapping the last two gives (0,0,-1).
    /// </summary>
    static Vector3 Normal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Normalize(Vector3.Cross(b - a, c - a));

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleKeepsItsCornersAndWinding(string shape)
    {
        var g = Make(shape);
        var f = g.Faceted;
        Assert.Equal(g.Indices.Length, f.Indices.Length);
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            var source = new[] { g.Positions[g.Indices[t]], g.Positions[g.Indices[t + 1]], g.Positions[g.Indices[t + 2]] };
            var turned = new[] { f.Positions[f.Indices[t]], f.Positions[f.Indices[t + 1]], f.Positions[f.Indices[t + 2]] };
            // The same three corners, turned round (never mirrored), so the face still points outwards.
            int k = Array.IndexOf(source, turned[0]);
            Assert.True(k >= 0, $"triangle {t / 3} lost a corner");
            // With source A, B, C and turned B, C, A, k is 1 and every step matches. A mirrored B,
            // A, C fails at i = 1, where C is expected.
            for (int i = 0; i < 3; i++) Assert.Equal(source[(k + i) % 3], turned[i]);
            Assert.True(Vector3.Dot(Normal(source[0], source[1], source[2]), Normal(turned[0], turned[1], turned[2])) > 0.9999f);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AColourCornerServesOneFaceDirectionOnly(string shape)
    {
        var f = Make(shape).Faceted;
        var facing = new Dictionary<int, Vector3>();
        for (int t = 0; t < f.Indices.Length; t += 3)
        {
            int last = f.Indices[t + 2];
            var n = Normal(f.Positions[f.Indices[t]], f.Positions[f.Indices[t + 1]], f.Positions[last]);
            // Two triangles of one flat side may share this corner, as their normals agree.
            if (facing.TryGetValue(last, out var other)) Assert.True(Vector3.Dot(n, other) > 0.9999f, $"corner {last} colours two faces");
            else facing[last] = n;
        }
    }

    [Fact]
    public void SharedCornersAreFarFewerThanThreePerTriangle()
    {
        var box = MeshFactory.Box().Faceted;
        Assert.Equal(36, box.Indices.Length);
        // 36 indices are 12 triangles, so this allows at most one corner per triangle on average.
        Assert.True(box.Positions.Length <= 12, $"{box.Positions.Length} corners for a box");
        var sphere = MeshFactory.Sphere(3, 6).Faceted;
        // Two thirds of the index count is two corners per triangle: 60 indices, or 20 triangles,
        // would need fewer than 40.
        Assert.True(sphere.Positions.Length < sphere.Indices.Length * 2 / 3, $"{sphere.Positions.Length} corners for {sphere.Indices.Length / 3} triangles");
    }
}
