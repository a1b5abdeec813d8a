namespace Stackyard.Engine.Rendering;

/// <summary>
/// The procedural shapes a <see cref="MeshRenderer"/> draws. Each fills a unit cube centred on the renderer
/// (scaled by its size): box 1 x 1 x 1, sphere of diameter 1, cylinder and cone of diameter 1 and height 1
/// along y (the cone's tip up), capsule of diameter 1 and height 1 along y (half-spheres included; a taller
/// size stretches the middle, not the caps), plane 1 x 1 lying in x/z facing up.
/// </summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}
