using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Ui;

/// <summary>
/// A building's popup zone: stepping in shows the shared opener button for this building, stepping out hides
/// it and closes the popup. The popup is set up for the building and its stacks.
/// </summary>
public sealed class UITrigger : PopupZone
{
    public Building? building;
    public List<ResourceInventorySystem> allInventories = new();

    PopupOpener? popupOpener;

    protected override void FindOpener()
    {
        popupOpener = SceneObject.Runtime.FindObjectOfType<PopupOpener>(includeInactive: true);
        if (popupOpener == null) Log.Warning($"UITrigger '{Name}': there is no popup opener in the scene; the popup cannot be opened.");
    }

    protected override void SetUpPopup(BuildingPopup popup) => popup.Setup(building, allInventories);

    protected override void ShowOpener() => popupOpener?.ShowButton(this);

    protected override void HideOpener()
    {
        if (popupOpener != null && !popupOpener.IsDestroyed) popupOpener.HideButton();
    }

    protected override void ForgetOpener()
    {
        if (popupOpener != null && !popupOpener.IsDestroyed) popupOpener.Forget(this);
    }
}
