using Stackyard.Engine.Core;

namespace Stackyard.Game.Buildings;

/// <summary>
/// The lab building. Its vehicle appears once the lab stands on the ground: a lab dropped into place after
/// construction shows it when it lands, a lab placed at start shows it at once. A vehicle that drives
/// (<see cref="releaseCar"/>) leaves the building when it appears: a landed building is static, and a car
/// under it would count as part of the scenery.
/// </summary>
public class TechLab : Component
{
    /// <summary>Below this world height the lab counts as landed.</summary>
    public const float LandedHeight = 0.02f;

    /// <summary>The lab's vehicle, hidden until the lab has landed.</summary>
    public SceneObject? car;
    /// <summary>The vehicle leaves the building when it appears, so it can drive away.</summary>
    public bool releaseCar;

    protected override void OnStart()
    {
        // A lab still in the air keeps its vehicle out of sight, whatever the template says.
        if (car != null && !IsLanded) car.SetActive(false);
    }

    protected override void Update()
    {
        if (car == null || car.IsDestroyed || car.ActiveSelf || !IsLanded) return;
        if (releaseCar) car.Transform.SetParent(null, worldPositionStays: true);
        car.SetActive(true);
    }

    public bool IsLanded => Transform.Position.Y < LandedHeight;
}
