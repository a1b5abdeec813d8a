using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Ui;

/// <summary>
/// A screen button that opens the popup of the zone the player stands in. The zone entered last owns it;
/// stepping out of any zone of its kind hides it.
/// </summary>
public abstract class PopupButton<TZone> : Component where TZone : PopupZone
{
    [Serialized] protected SceneObject? button;
    protected TZone? _trigger;

    /// <summary>The zone whose popup a press would open; none while hidden or once it is gone.</summary>
    public TZone? Trigger => _trigger != null && !_trigger.IsDestroyed ? _trigger : null;

    /// <summary>The button's object, shown and hidden.</summary>
    public SceneObject? Button { get => button; set => button = value; }

    protected override void OnStart()
    {
        if (button == null) Log.Error($"{GetType().Name} '{Name}': no button is set; its popups cannot be opened.");
        else if (_trigger == null) button.SetActive(false);
    }

    public bool IsVisible() => button != null && !button.IsDestroyed && button.ActiveSelf;

    public void ShowButton(TZone trigger)
    {
        _trigger = trigger;
        if (button != null && !button.IsDestroyed) button.SetActive(true);
    }

    public void HideButton()
    {
        _trigger = null;
        if (button != null && !button.IsDestroyed) button.SetActive(false);
    }

    /// <summary>A zone that goes takes the button with it when it owns it.</summary>
    internal void Forget(TZone trigger)
    {
        if (_trigger == trigger) HideButton();
    }

    /// <summary>Bound to the button's press.</summary>
    public void OnButtonClickedButtonClicked()
    {
        var trigger = Trigger;
        if (trigger == null)
        {
            // A zone destroyed while the button showed counts as none.
            _trigger = null;
            return;
        }
        SoundsManager.Play(SoundType.CLICK);
        trigger.OpenPopup();
        HideButton();
    }
}
