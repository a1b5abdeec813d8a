using Stackyard.Engine.Core;

namespace Stackyard.Engine.Navigation;

/// <summary>
/// Ground a path should keep out of where it can, without being barred from it: entering a cell whose centre
/// lies in one of <see cref="Avoid"/>'s boxes (on x and z) costs <see cref="AvoidCost"/> more than a cell of
/// open ground, and the straightened path does not cut into a box it went round. A path that starts or ends in
/// a box, or has no other way, still goes through. Keep one filter and refill its list; a query with it
/// allocates nothing.
/// </summary>
public sealed class NavigationFilter
{
    public readonly List<Bounds> Avoid = new();
    /// <summary>Extra cost of one cell inside an avoided box, in cells of open ground.</summary>
    public float AvoidCost = 6f;

    internal bool IsEmpty => Avoid.Count == 0 || !(AvoidCost > 0f);
}
