using Stackyard.Engine.Input;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Ui;

/// <summary>
/// Opens the map of the world: from its button at the top of the screen, from M or from the gamepad's back
/// button (<see cref="GameKeys"/>) while nothing else is open or holds the game; M or the back button close it
/// again, as do Esc and its close button. The popup is made once, hidden, under the popup layer.
/// </summary>
public sealed class WorldMap : Component
{
    public Template? popupTemplate;

    WorldMapPopup? _popup;

    public WorldMapPopup? Popup => _popup;
    public bool IsOpen => _popup != null && !_popup.IsDestroyed && _popup.IsOpen;

    protected override void OnStart()
    {
        var layer = PopupLayer.Container(nameof(WorldMap));
        if (layer != null) _popup = PopupLayer.Make<WorldMapPopup>(popupTemplate, layer, nameof(WorldMap), hidden: true, name: "WorldMap");
    }

    protected override void Update()
    {
        var runtime = SceneObject.Runtime;
        var input = runtime.Input;
        // The map action: M and the gamepad's back button unless the player chose others; not while a key box
        // of the settings waits for a key.
        if (runtime.Ui.CapturingKeys || !input.GetActionDown(InputAction.Map)) return;
        if (IsOpen)
        {
            // Only the map on top: the key does not reach through an ad or the settings over it.
            if (runtime.Ui.OpenPopup?.SceneObject == _popup!.SceneObject) _popup.Close();
        }
        else Open();
    }

    /// <summary>Bound to the map button; nothing happens while another popup is open or something holds the game.</summary>
    public void Open()
    {
        var runtime = SceneObject.Runtime;
        if (_popup == null || _popup.IsDestroyed || IsOpen || runtime.Ui.OpenPopup != null || runtime.Time.Pause.IsPaused) return;
        SoundsManager.Play(SoundType.CLICK);
        _popup.Open();
    }

    public void Close() => _popup?.Close();
}
