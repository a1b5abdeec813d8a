using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Ui;

/// <summary>
/// A zone on the map whose popup opens through a shared screen button: stepping in shows the button for this
/// zone, stepping out hides it and closes the popup. The popup is made once, when the zone is first enabled,
/// under the interface layer tagged "PopupContainer" (<see cref="PopupLayer"/>), set up by the zone and kept
/// hidden until opened.
/// </summary>
public abstract class PopupZone : Component
{
    public const string PopupContainerTag = PopupLayer.ContainerTag;

    public Template? UITemplate;

    protected Transform? popupContainer;
    protected SceneObject? UI;
    bool _setUp;

    /// <summary>This zone's popup, made when the zone was first enabled.</summary>
    public SceneObject? Popup => UI != null && !UI.IsDestroyed ? UI : null;

    protected override void OnEnable()
    {
        if (_setUp) return;
        _setUp = true;
        FindOpener();
        string asker = $"{GetType().Name} '{Name}'";
        popupContainer = PopupLayer.Container(asker);
        if (popupContainer == null) return;
        var popup = PopupLayer.Make<BuildingPopup>(UITemplate, popupContainer, asker, hidden: true);
        if (popup == null) return;
        UI = popup.SceneObject;
        SetUpPopup(popup);
    }

    protected override void OnDestroy()
    {
        ForgetOpener();
        // The popup lives under the interface layer, not under the zone, so it goes with its zone.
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
        if (IsPlayer(other)) ShowOpener();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        HideOpener();
        ClosePopup();
    }

    /// <summary>Finds the screen button this kind of zone uses.</summary>
    protected abstract void FindOpener();

    /// <summary>Hands the new popup what it shows.</summary>
    protected abstract void SetUpPopup(BuildingPopup popup);

    protected abstract void ShowOpener();

    protected abstract void HideOpener();

    /// <summary>The zone goes: its button goes with it when this zone owns it.</summary>
    protected abstract void ForgetOpener();

    static bool IsPlayer(Collider other) => other != null && !other.IsDestroyed && Carriers.IsPlayer(other.SceneObject);
}
