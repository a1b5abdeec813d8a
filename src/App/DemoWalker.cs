using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;

namespace Stackyard.App;

/// <summary>Walks a demo character round a circle and bobs it a little, so the demo is not a still picture.</summary>
public sealed class DemoWalker : Component
{
    public Vector3 centre;
    public float radius = 4f;
    /// <summary>Radians of the circle per second.</summary>
    public float speed = 0.35f;
    public float phase;
    /// <summary>The player's walker: the joystick (drag, arrows or WASD) takes over while it is pushed.</summary>
    public bool steerable;
    public float walkSpeed = 5f;

    FloatingJoystick? _stick;

    protected override void Update()
    {
        if (steerable && Steer()) return;
        phase += Time.DeltaTime * speed;
        var p = centre + new Vector3(MathF.Cos(phase), 0, MathF.Sin(phase)) * radius;
        var ahead = new Vector3(-MathF.Sin(phase), 0, MathF.Cos(phase));
        p.Y = MathF.Abs(MathF.Sin(phase * radius * 3f)) * 0.06f;
        Transform.Position = p;
        Transform.Rotation = Rotations.LookRotation(ahead);
    }

    bool Steer()
    {
        _stick ??= SceneObject.Runtime.FindObjectOfType<FloatingJoystick>();
        if (_stick == null || _stick.Direction.LengthSquared() < 1e-4f) return false;
        // The camera looks along +z, so the stick's up is the world's forward.
        var move = new Vector3(_stick.Direction.X, 0, _stick.Direction.Y);
        Transform.Position += move * walkSpeed * Time.DeltaTime;
        Transform.Rotation = Rotations.LookRotation(move);
        centre = Transform.Position - new Vector3(MathF.Cos(phase), 0, MathF.Sin(phase)) * radius;
        return true;
    }
}
