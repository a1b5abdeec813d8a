using System.Numerics;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// A shape's triangles rearranged so neighbouring faces share corners yet each face still shows its own flat
/// shade: GL fills a flat triangle with the colour of its last corner, so every face gets a last corner of
/// its own (copied where a corner is already taken by a face turned another way) and the other corners are
/// shared. Software GL processes each corner it is handed, so this sends far fewer than three per triangle.
/// </summary>
internal sealed class FacetedGeometry
{
    /// <summary>Corners; a corner is the last one of triangles of one face direction only.</summary>
    public readonly Vector3[] Positions;
    /// <summary>Three per triangle, in the source's order and winding, the colour-giving corner last.</summary>
    public readonly ushort[] Indices;

    FacetedGeometry(Vector3[] positions, ushort[] indices)
    {
        Positions = positions;
        Indices = indices;
    }

    public static FacetedGeometry From(ShapeGeometry g)
    {
        var positions = new List<Vector3>(g.Positions);
        // The face direction each corner gives its colour for, once taken.
        var owner = new List<Vector3?>(new Vector3?[positions.Count]);
        var indices = new ushort[g.Indices.Length];
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            int a = g.Indices[t], b = g.Indices[t + 1], c = g.Indices[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.Zero;
            // Turning the corners round keeps the winding. The last corner is one this face direction already
            // owns, else a free one, so free corners stay for the faces that still need them.
            int turn = -1;
            for (int k = 0; k < 3 && turn < 0; k++)
                if (owner[g.Indices[t + (k + 2) % 3]] is { } taken && Vector3.Dot(taken, n) > 0.9999f) turn = k;
            for (int k = 0; k < 3 && turn < 0; k++)
                if (owner[g.Indices[t + (k + 2) % 3]] == null) turn = k;
            if (turn < 0)
            {
                positions.Add(positions[c]);
                owner.Add(null);
                c = positions.Count - 1;
                turn = 0;
            }
            int[] corners = { a, b, c };
            int first = corners[turn % 3], second = corners[(turn + 1) % 3], last = corners[(turn + 2) % 3];
            owner[last] = n;
            indices[t] = (ushort)first;
            indices[t + 1] = (ushort)second;
            indices[t + 2] = (ushort)last;
        }
        return new FacetedGeometry(positions.ToArray(), indices);
    }
}
