namespace Stackyard.Engine.Physics;

/// <summary>Where a collider sits in its broadphase grid: a range of cells, or the list of oversized colliders.</summary>
internal struct GridSlot
{
    public int MinX, MinZ, MaxX, MaxZ;
    public bool Oversize;
    public bool InGrid;
}
