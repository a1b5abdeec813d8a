using Stackyard.Engine.Core;

namespace Stackyard.Bench;

/// <summary>The interface of the render bench: counters, buttons, joystick, labels over the units.</summary>
internal static class BenchInterface
{
    public static void Build(Runtime rt) { }
}
