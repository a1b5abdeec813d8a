using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Ui;

/// <summary>
/// The one screen button that opens the popup of the building zone the player stands in. The zone entered
/// last owns it; stepping out of any zone hides it.
/// </summary>
public sealed class PopupOpener : Component
{
    [Serialized] SceneObject? button;
    UITrigger? _trigger;

    /// <summary>The trigger whose popup a press would open; none while hidden or once it is gone.</summary>
    public UITrigger? Trigger => _trigger != null && !_trigger.IsDestroyed ? _trigger : null;

    protected override void OnStart()
    {
        if (button == null) Log.Error($"PopupOpener '{Name}': no button is set; building popups cannot be opened.");
        else if (_trigger == null) button.SetActive(false);
    }

    public bool IsVisible() => button != null && !button.IsDestroyed && button.ActiveSelf;

    public void ShowButton(UITrigger trigger)
    {
        _trigger = trigger;
        if (button != null && !button.IsDestroyed) button.SetActive(true);
    }

    public void HideButton()
    {
        _trigger = null;
        if (button != null && !button.IsDestroyed) button.SetActive(false);
    }

    /// <summary>Bound to the button's press.</summary>
    public void OnButtonClickedButtonClicked()
    {
        var trigger = Trigger;
        if (trigger == null)
        {
            // A trigger destroyed while the button showed counts as none.
            _trigger = null;
            return;
        }
        SoundsManager.Play(SoundType.CLICK);
        trigger.OpenPopup();
        HideButton();
    }
}
