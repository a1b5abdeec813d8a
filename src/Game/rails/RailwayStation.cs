using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;

using Stackyard.Game.Resources;

using Stackyard.Game.Buildings;

namespace Stackyard.Game.Rails;

/// <summary>
/// A wagon's stop beside the track that serves a building standing elsewhere: its own relocator, for trains
/// only, works on the stack behind one of the building's zones, found by the zone's name, with the zone's kind
/// and direction. Until that zone is there and open (its building not built yet, a shop kind not on sale yet)
/// the station is switched off, so a wagon passes it; it looks again every 0.2 s.
/// </summary>
public class RailwayStation : Component
{
    public const float LookInterval = 0.2f;

    /// <summary>The name of the building's zone whose stack this station serves.</summary>
    public string zoneName = "";
    /// <summary>The station's own relocator; the one on this object when not set.</summary>
    public ResourceRelocator? relocator;

    readonly WaitSeconds _look = new(LookInterval);
    Routine? _linking;
    ResourceRelocator? _zone;
    bool _reported;

    /// <summary>The building zone served now; none while it is missing or closed.</summary>
    public ResourceRelocator? Zone => _zone;

    protected override void OnCreate()
    {
        relocator ??= GetComponent<ResourceRelocator>();
        if (relocator == null) return;
        // Carriers reach the building through its own zone; this one is the track's.
        relocator.CanTrainInteract = true;
        relocator.CanPlayerInteract = false;
        relocator.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (relocator == null)
        {
            Log.Error($"Railway station '{Name}' has no relocator; wagons pass it.");
            return;
        }
        // Kept: hiding stops it, and the station shown again looks for its zone again.
        _linking ??= StartKeptRoutine(Link);
    }

    protected override void OnDisable() => Unlink();

    public IEnumerator Link()
    {
        while (true)
        {
            if (_zone != null && !Open(_zone)) Unlink();
            if (_zone == null && Find() is { } zone)
            {
                _zone = zone;
                relocator!.Inventory = zone.Inventory;
                relocator.Resource = zone.Resource;
                relocator.InteractionType = zone.InteractionType;
                relocator.Enabled = true;
            }
            yield return _look;
        }
    }

    ResourceRelocator? Find()
    {
        foreach (var candidate in Registry<ResourceRelocator>.Of(SceneObject.Runtime))
        {
            if (candidate == relocator || candidate.Name != zoneName || !Open(candidate)) continue;
            return candidate;
        }
        if (!_reported && zoneName.Length == 0)
        {
            _reported = true;
            Log.Error($"Railway station '{Name}' names no building zone; wagons pass it.");
        }
        return null;
    }

    void Unlink()
    {
        _zone = null;
        if (relocator != null && !relocator.IsDestroyed) relocator.Enabled = false;
    }

    static bool Open(ResourceRelocator zone) =>
        !zone.IsDestroyed && zone.IsActiveAndEnabled && zone.Inventory != null && !zone.Inventory.IsDestroyed && zone.Resource != null;
}
