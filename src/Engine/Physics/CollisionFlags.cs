namespace Stackyard.Engine.Physics;

/// <summary>Which sides of a moving capsule touched something during one move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
