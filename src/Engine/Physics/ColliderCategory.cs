namespace Stackyard.Engine.Physics;

/// <summary>Which broadphase grid a collider lives in; each query only looks at the grids it needs.</summary>
internal enum ColliderCategory
{
    Trigger,
    StaticSolid,
    MovingSolid,
}
