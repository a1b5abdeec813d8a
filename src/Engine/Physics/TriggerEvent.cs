namespace Stackyard.Engine.Physics;

internal enum TriggerPhase { Enter, Stay, Exit }

/// <summary>One trigger callback waiting to be delivered to the components of <see cref="Self"/>'s object.</summary>
internal readonly record struct TriggerEvent(TriggerPhase Phase, Collider Self, Collider Other);
