using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Ui;

/// <summary>
/// A building's popup zone: stepping in shows the shared opener button for this building, stepping out hides
/// it and closes the popup. The popup is made once, when the zone is first enabled, under the interface layer
/// tagged "PopupContainer", set up for the building and kept hidden until opened.
/// </summary>
public sealed class UITrigger : Component
{
    public const string PopupContainerTag = "PopupContainer";

    public Building? building;
    public List<ResourceInventorySystem> allInventories = new();
    public Template? UITemplate;

    Transform? popupContainer;
    SceneObject? UI;
    PopupOpener? popupOpener;
    bool _setUp;

    /// <summary>This building's popup, made when the zone was first enabled.</summary>
    public SceneObject? Popup => UI != null && !UI.IsDestroyed ? UI : null;

    protected override void OnEnable()
    {
        if (_setUp) return;
        _setUp = true;
        popupOpener = SceneObject.Runtime.FindObjectOfType<PopupOpener>(includeInactive: true);
        if (popupOpener == null) Log.Warning($"UITrigger '{Name}': there is no popup opener in the scene; the popup cannot be opened.");
        popupContainer = SceneObject.FindWithTag(PopupContainerTag, includeInactive: true)?.Transform;
        if (popupContainer == null)
        {
            Log.Error($"UITrigger '{Name}': no object is tagged \"{PopupContainerTag}\"; there is no popup for this building.");
            return;
        }
        if (UITemplate == null)
        {
            Log.Error($"UITrigger '{Name}': no popup template is set.");
            return;
        }
        UI = UITemplate.Instantiate(popupContainer);
        if (UI == null) return;
        var popup = UI.GetComponent<BuildingPopup>();
        if (popup == null) Log.Warning($"UITrigger '{Name}': the popup '{UI.Name}' has no BuildingPopup.");
        else popup.Setup(building, allInventories);
        UI.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (popupOpener != null && !popupOpener.IsDestroyed && popupOpener.Trigger == this) popupOpener.HideButton();
        // The popup lives under the interface layer, not under the building, so it goes with its zone.
        if (UI != null && !UI.IsDestroyed) SceneObject.Destroy(UI);
        UI = null;
    }

    public void OpenPopup()
    {
        if (UI != null && !UI.IsDestroyed && !UI.ActiveSelf) UI.SetActive(true);
    }

    public void ClosePopup()
    {
        if (UI != null && !UI.IsDestroyed && UI.ActiveSelf) UI.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        popupOpener?.ShowButton(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        if (popupOpener != null && !popupOpener.IsDestroyed) popupOpener.HideButton();
        ClosePopup();
    }

    static bool IsPlayer(Collider other) => other != null && !other.IsDestroyed && other.SceneObject.GetComponent<PlayerController>() != null;
}
