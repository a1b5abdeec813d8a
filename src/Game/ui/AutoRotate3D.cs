using Stackyard.Engine.Core;

namespace Stackyard.Game.Ui;

/// <summary>Spins its object about its own forward, up and right axes in turn, each taken after the previous turn.</summary>
public sealed class AutoRotate3D : Component
{
    public float rotationSpeedX;
    public float rotationSpeedY;
    public float rotationSpeedZ;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Transform.Rotate(Transform.Forward, rotationSpeedX * dt, Space.World);
        Transform.Rotate(Transform.Up, rotationSpeedY * dt, Space.World);
        Transform.Rotate(Transform.Right, rotationSpeedZ * dt, Space.World);
    }
}
