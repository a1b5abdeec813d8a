using System.Numerics;

namespace Stackyard.Engine.Raylib;

/// <summary>The triangles of one unit shape, kept on the CPU and copied, placed, into the frame's merged batches.</summary>
internal sealed record ShapeGeometry(Vector3[] Positions, Vector2[] Uvs, ushort[] Indices)
{
    FacetedGeometry? _faceted;

    /// <summary>The same triangles with corners shared between faces, for flat-lit drawing.</summary>
    public FacetedGeometry Faceted => _faceted ??= FacetedGeometry.From(this);
}
