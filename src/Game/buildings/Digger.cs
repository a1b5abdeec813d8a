using Stackyard.Engine.Core;
using Stackyard.Engine.Platform.CarKit;

namespace Stackyard.Game.Buildings;

/// <summary>
/// Marks the player's digging car: an ore it drives into loses <see cref="power"/> of strength per second of
/// contact, and slows the car through its <see cref="car"/> while it grinds.
/// </summary>
public class Digger : Component
{
    /// <summary>Strength removed per second of contact.</summary>
    public float power = 10f;
    /// <summary>The car whose drive the ore slows while it is dug.</summary>
    public CarController? car;

    protected override void OnCreate() => car ??= GetComponent<CarController>();
}
