using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>Colliders, triggers and bodies of one runtime; stepped once per fixed step.</summary>
public sealed class PhysicsWorld
{
    readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    internal void Step(float dt) { }
}
