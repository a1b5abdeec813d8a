using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Game.Ui;

/// <summary>Spins its object about its own up axis (loose pickups).</summary>
public sealed class AutoRotate : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 90f;

    protected override void Update() => Transform.Rotate(Transform.Up, rotationSpeed * Time.DeltaTime, Space.World);
}
