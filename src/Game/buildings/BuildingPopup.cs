using Stackyard.Engine.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Buildings;

/// <summary>
/// Base of the popups opened for a building. The popup trigger creates the popup from its template and calls
/// <see cref="Setup"/> once; popups that show more override it and call it first.
/// </summary>
public class BuildingPopup : Component
{
    public Building? building;
    public List<ResourceInventorySystem> inventories = new();

    public virtual void Setup(Building? building, List<ResourceInventorySystem>? inventories)
    {
        if (building == null) Log.Warning($"{GetType().Name} '{Name}': set up without a building.");
        this.building = building;
        // A missing list becomes an empty one, so popups can walk it without checking.
        this.inventories = inventories ?? new List<ResourceInventorySystem>();
    }

    /// <summary>Bound to the popup's close button: hides it; the zone's opener shows again on the next entry.</summary>
    public void Close()
    {
        Ui.SoundsManager.Play(Ui.SoundType.CLICK);
        SceneObject.SetActive(false);
    }
}
