namespace Stackyard.Engine.Physics;

/// <summary>How a force given to a rigid body changes its velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration, applied over one physics step (mass does not matter).</summary>
    Acceleration,
    /// <summary>A kick of momentum, at once (mass matters).</summary>
    Impulse,
    /// <summary>A change of velocity, at once (mass does not matter).</summary>
    VelocityChange,
}
