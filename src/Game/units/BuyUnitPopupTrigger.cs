using Stackyard.Engine.Core;
using Stackyard.Game.Ui;
using Stackyard.Game.Buildings;

namespace Stackyard.Game.Units;

/// <summary>
/// The robot station's zone: stepping in shows the robot button (<see cref="UnitPopupOpener"/>) for this
/// station, stepping out hides it and closes the popup, which is set up for the station.
/// </summary>
public class BuyUnitPopupTrigger : PopupZone
{
    public UnitRecruiter? _recruiter;
    public UnitPopupOpener? unitPopupOpener;

    public UnitRecruiter? Recruiter => _recruiter;

    protected override void FindOpener()
    {
        unitPopupOpener ??= SceneObject.Runtime.FindObjectOfType<UnitPopupOpener>(includeInactive: true);
        if (unitPopupOpener == null) Log.Warning($"BuyUnitPopupTrigger '{Name}': there is no robot button (UnitPopupOpener) in the scene; the popup cannot be opened.");
    }

    protected override void SetUpPopup(BuildingPopup popup)
    {
        if (popup is BuyUnitPopup robots) robots.Setup(_recruiter);
        else Log.Warning($"BuyUnitPopupTrigger '{Name}': the popup '{popup.Name}' has no BuyUnitPopup.");
    }

    protected override void ShowOpener()
    {
        if (unitPopupOpener != null && !unitPopupOpener.IsDestroyed) unitPopupOpener.ShowButton(this);
    }

    protected override void HideOpener()
    {
        if (unitPopupOpener != null && !unitPopupOpener.IsDestroyed) unitPopupOpener.HideButton();
    }

    protected override void ForgetOpener()
    {
        if (unitPopupOpener != null && !unitPopupOpener.IsDestroyed) unitPopupOpener.Forget(this);
    }

    /// <summary>The popup, which shows the station as it is at each opening.</summary>
    public BuyUnitPopup? PopupView => Popup?.GetComponent<BuyUnitPopup>();
}
