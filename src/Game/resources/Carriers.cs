using Stackyard.Engine.Core;

namespace Stackyard.Game.Resources;

/// <summary>
/// The one question "is this the player / a carrier", asked by items, stacks, zones, sites and every building
/// that takes from or gives to whoever stands in it.
/// </summary>
public static class Carriers
{
    // The player's controller files itself here when it is made and takes itself out when it goes, so the player
    // is found whether or not its controller is enabled, and nothing walks the scene for it.
    static readonly ServiceSlot<IPlayerCarrier> _player = new();

    /// <summary>The object is the player (it carries the player's controller, enabled or not).</summary>
    public static bool IsPlayer(SceneObject? obj) => obj != null && !obj.IsDestroyed && obj.GetComponent<IPlayerCarrier>() != null;

    /// <summary>
    /// The object is the player or a part of it (a collider on a child, such as a ride's): for zones that react
    /// to the player coming near rather than take from its stack (barriers, rewarded buildings).
    /// </summary>
    public static bool IsPlayerOrPartOf(SceneObject? obj) => obj != null && !obj.IsDestroyed && obj.GetComponentInParent<IPlayerCarrier>() != null;

    /// <summary>The player's side of the object, or none for any other object.</summary>
    public static IPlayerCarrier? Player(SceneObject? obj) => obj == null || obj.IsDestroyed ? null : obj.GetComponent<IPlayerCarrier>();

    /// <summary>The object's stack when it is the player, otherwise none.</summary>
    public static ResourceInventorySystem? PlayerStack(SceneObject? obj) =>
        IsPlayer(obj) ? obj!.GetComponent<ResourceInventorySystem>() : null;

    /// <summary>The object's stack when it carries one (the player, a worker, a wagon), otherwise none.</summary>
    public static ResourceInventorySystem? Stack(SceneObject? obj) =>
        obj == null || obj.IsDestroyed ? null : obj.GetComponent<ResourceInventorySystem>();

    /// <summary>
    /// The player of the runtime, whether or not its controller is enabled (a camera visit switches it off), or
    /// none while there is no player.
    /// </summary>
    public static IPlayerCarrier? PlayerIn(Runtime runtime) =>
        _player.Of(runtime) is Component { IsDestroyed: false } carrier && !carrier.SceneObject.IsDestroyed ? (IPlayerCarrier)carrier : null;

    /// <summary>The player's stack in the runtime, or none while there is no player.</summary>
    public static ResourceInventorySystem? FindPlayerStack(Runtime runtime, out SceneObject? player)
    {
        var carrier = PlayerIn(runtime) as Component;
        player = carrier?.SceneObject;
        return carrier?.GetComponent<ResourceInventorySystem>();
    }

    /// <summary>The player's controller is made: from now on it is the runtime's player.</summary>
    public static void PlayerMade(Runtime runtime, IPlayerCarrier player) => _player.Set(runtime, player);

    /// <summary>The player's controller is gone; a newer player stays filed.</summary>
    public static void PlayerGone(Runtime runtime, IPlayerCarrier player) => _player.Clear(runtime, player);
}
