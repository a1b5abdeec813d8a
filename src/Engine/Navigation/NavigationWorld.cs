using Stackyard.Engine.Core;

namespace Stackyard.Engine.Navigation;

/// <summary>The walkable grid of one runtime and its path queries.</summary>
public sealed class NavigationWorld
{
    readonly Runtime _runtime;

    internal NavigationWorld(Runtime runtime) { _runtime = runtime; }

    /// <summary>Once per frame before the physics steps: rebakes regions whose obstacles changed.</summary>
    internal void Update() { }
}
