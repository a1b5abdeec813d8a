using System.Numerics;

namespace Stackyard.Engine.Physics;

/// <summary>
/// Where a ray or a swept sphere first touches a collider. <see cref="point"/> lies on the collider's surface,
/// <see cref="normal"/> points out of it, <see cref="distance"/> is how far the ray (or the sphere's centre)
/// travelled. A cast that starts inside a collider touches it at distance 0, at the origin, facing back
/// along the cast. Hits order by distance, so a list of them sorts nearest first.
/// </summary>
public readonly struct RaycastHit : IComparable<RaycastHit>
{
    public readonly Collider collider;
    public readonly Vector3 point;
    public readonly Vector3 normal;
    public readonly float distance;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public int CompareTo(RaycastHit other) => distance.CompareTo(other.distance);

    /// <summary>
    /// Nearest first, for <c>List.Sort</c>: through a comparison the sort is code the start-up warm-up compiles
    /// (<see cref="Core.CodeWarmup"/>); the default sort of a value type picks its sorter by reflection at the
    /// first sort, inside a frame. The order is the same.
    /// </summary>
    public static readonly Comparison<RaycastHit> Nearest = static (a, b) => a.CompareTo(b);

    public override string ToString() => $"RaycastHit({collider?.Name}, {distance:0.###} at {point})";
}
