using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>
/// A capsule mover for walking characters. <see cref="Move"/> moves it by a motion, sliding along the
/// non-trigger colliders of static objects (buildings, rocks, barriers) and standing on the ground plane;
/// <see cref="SimpleMove"/> takes a velocity for this frame and adds gravity. It is also a solid collider, so
/// trigger zones see it walk in and out. The capsule stands on the object's origin by default
/// (<see cref="Collider.center"/> half its height up). Disabled, it neither moves nor touches anything.
/// </summary>
public sealed class CharacterController : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    float _fallSpeed;
    bool _warnedInactive;
    bool _warnedInput;

    public CharacterController()
    {
        center = new Vector3(0f, 1f, 0f);
    }

    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>Velocity of the last move (its actual displacement over the frame time).</summary>
    public Vector3 Velocity { get; private set; }

    internal override WorldShape BuildShape(in Matrix4x4 m) => WorldShape.Capsule(m, center, radius, height, 1);

    internal override void ShapeParameters(out Vector3 p0, out Vector4 p1)
    {
        p0 = center;
        p1 = new Vector4(radius, height, 1f, 3f);
    }

    /// <summary>Moves by <paramref name="motion"/> (world units, this frame) with collisions; no gravity.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
        {
            if (!_warnedInactive) { _warnedInactive = true; Log.Warning($"CharacterController on '{Name}': Move called while disabled; ignored."); }
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            if (!_warnedInput) { _warnedInput = true; Log.Warning($"CharacterController on '{Name}': motion {motion} is not a finite vector; not moved."); }
            return CollisionFlags.None;
        }
        var world = SceneObject.Runtime.Physics;
        var t = Transform;
        var shape = BuildShape(t.LocalToWorldMatrix);
        var flags = StaticSweep.Move(world, SceneObject, shape.A, shape.B, shape.Radius, motion, out var moved);
        t.Position += moved;
        float dt = SceneObject.Runtime.Time.DeltaTime;
        Velocity = dt > 0f ? moved / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>
    /// Moves at <paramref name="speed"/> (per second; its height is ignored) for this frame, falling under
    /// gravity while not grounded. Returns whether it stands on something afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!IsActiveAndEnabled) { Move(speed); return false; }
        var runtime = SceneObject.Runtime;
        float dt = runtime.Time.DeltaTime;
        float g = runtime.Physics.Gravity.Y;
        // Standing still keeps pressing down a little, so the contact below is felt every frame.
        _fallSpeed = IsGrounded ? g * dt : _fallSpeed + g * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (IsGrounded) _fallSpeed = 0f;
        return IsGrounded;
    }

    /// <summary>Puts the controller at <paramref name="position"/> at once, without collisions, and stops its fall.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        _fallSpeed = 0f;
        Velocity = Vector3.Zero;
    }
}
