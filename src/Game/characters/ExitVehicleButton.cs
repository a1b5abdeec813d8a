using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Characters;

/// <summary>The screen button that puts the player back on the ground beside the car; shown while seated.</summary>
public class ExitVehicleButton : Component
{
    [Serialized] SceneObject? button;

    public SceneObject? Button { get => button; set => button = value; }

    protected override void OnStart()
    {
        if (button == null) Log.Error($"ExitVehicleButton '{Name}': no button is set; the player cannot leave a car.");
        else if (FindPlayer()?.IsInsideVehicle() != true) HideButton();
    }

    public bool IsVisible() => button != null && !button.IsDestroyed && button.ActiveSelf;

    public void ShowButton()
    {
        if (button != null && !button.IsDestroyed) button.SetActive(true);
    }

    public void HideButton()
    {
        if (button != null && !button.IsDestroyed) button.SetActive(false);
    }

    /// <summary>Bound to the button's press. The engine stops only when the player actually got out.</summary>
    public void OnExitButtonClicked()
    {
        var player = FindPlayer();
        if (player == null || !player.IsInsideVehicle()) return;
        player.ExitVehicle();
        if (!player.IsInsideVehicle()) SoundsManager.Play(SoundType.ENGINE_STOP);
    }

    PlayerController? FindPlayer() => PlayerController.Of(SceneObject.Runtime);
}
