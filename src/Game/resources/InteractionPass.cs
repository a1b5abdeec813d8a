/*
 * Holds the zones a carrier is cleared for; InteractionPoint consults it when a carrier without a
 * PlayerController enters.
 */
using Stackyard.Engine.Core;

namespace Stackyard.Game.Resources;

/// <summary>The zones a computer-controlled carrier may use; the player needs none.</summary>
public class InteractionPass : Component
{
    readonly List<InteractionPoint> pointsWithClearance = new();

    public IReadOnlyList<InteractionPoint> PointsWithClearance => pointsWithClearance;

    public void AddClearance(InteractionPoint? point)
    {
        // One entry per zone, so a single Remove revokes the clearance however often it was
        // granted.
        if (point != null && !pointsWithClearance.Contains(point)) pointsWithClearance.Add(point);
    }

    /// <summary>
    /// Affects later entries only: a carrier already registered with the zone's relocator is not
    /// unregistered here.
    /// </summary>
    public void RemoveClearance(InteractionPoint? point)
    {
        if (point != null) pointsWithClearance.Remove(point);
    }

    public bool HasPassForPoint(InteractionPoint? point) => point != null && pointsWithClearance.Contains(point);
}
