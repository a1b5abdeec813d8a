/*
 * Shows or hides one screen button and, on its press, hands over to PlayerController.EnterVehicle,
 * which itself searches for the nearest car and seats the player.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Characters;

/// <summary>The screen button that puts the player into the nearest car; the cars show and hide it.</summary>
public class EnterVehicleButton : Component
{
    [Serialized] SceneObject? button;

    public SceneObject? Button { get => button; set => button = value; }

    protected override void OnStart()
    {
        if (button == null) Log.Error($"EnterVehicleButton '{Name}': no button is set; the player cannot get into a car.");
        else if (!Vehicle.AnyWithinReach(SceneObject.Runtime, PlayerPosition())) HideButton();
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

    /// <summary>Bound to the button's press.</summary>
    public void OnEnterButtonClicked()
    {
        SoundsManager.Play(SoundType.ENGINE_START);
        var player = FindPlayer();
        if (player == null) return;
        HideButton();
        player.EnterVehicle();
    }

    /// <summary>
    /// Looked up afresh on each call, so no player reference is held here; a player whose
    /// controller is disabled is found too.
    /// </summary>
    PlayerController? FindPlayer() => PlayerController.Of(SceneObject.Runtime);

    System.Numerics.Vector3 PlayerPosition()
    {
        var player = FindPlayer();
        // With no player, float.MaxValue on each axis stands for a place out of reach of the cars,
        // so OnStart hides the button.
        return player != null ? player.Transform.Position : new System.Numerics.Vector3(float.MaxValue);
    }
}
