using Stackyard.Engine.Rendering;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Geometry of the drawn shapes at two levels of detail, each centred in the unit cube its shape is defined
/// in. Shapes that cover few pixels get the coarse level: software GL pays per triangle, and there are
/// thousands of items and characters. Capsules have no geometry of their own: they are drawn as a cylinder
/// and two spheres so a tall capsule keeps round caps.
/// </summary>
internal sealed class ShapeMeshes
{
    public const int Shapes = 6;
    public const int Levels = 3;

    readonly ShapeGeometry[] _geometry = new ShapeGeometry[Shapes * Levels];
    readonly ShapeGeometry[] _caps = new ShapeGeometry[Levels];
    readonly ShapeGeometry[] _tubes = new ShapeGeometry[Levels];

    public ShapeMeshes()
    {
        var box = MeshFactory.Box();
        var plane = MeshFactory.Plane();
        int[] rings = { 9, 5, 3 }, segments = { 18, 10, 6 };
        for (int lod = 0; lod < Levels; lod++)
        {
            Set(MeshShape.Box, lod, box);
            Set(MeshShape.Sphere, lod, MeshFactory.Sphere(rings[lod], segments[lod]));
            Set(MeshShape.Cylinder, lod, MeshFactory.Cylinder(segments[lod]));
            Set(MeshShape.Cone, lod, MeshFactory.Cone(segments[lod]));
            Set(MeshShape.Plane, lod, plane);
            Set(MeshShape.Capsule, lod, box);
            _caps[lod] = MeshFactory.Hemisphere(Math.Max(2, rings[lod] / 2 + 1), segments[lod]);
            _tubes[lod] = MeshFactory.Cylinder(segments[lod], capped: false);
        }
    }

    /// <summary>Level of detail for a shape whose bounding radius covers this many pixels.</summary>
    public static int LevelFor(float radiusPixels) => radiusPixels > 45f ? 0 : radiusPixels > 14f ? 1 : 2;

    public ShapeGeometry Get(MeshShape shape, int lod) => _geometry[(int)shape * Levels + lod];

    /// <summary>Half-sphere for capsule ends.</summary>
    public ShapeGeometry Cap(int lod) => _caps[lod];

    /// <summary>Open cylinder between a capsule's caps: its end discs would lie hidden under them.</summary>
    public ShapeGeometry Tube(int lod) => _tubes[lod];

    void Set(MeshShape shape, int lod, ShapeGeometry g) => _geometry[(int)shape * Levels + lod] = g;
}
