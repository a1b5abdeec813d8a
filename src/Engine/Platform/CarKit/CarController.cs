using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Platform.CarKit;

/// <summary>
/// An arcade car, driven in physics steps: the motor input (-1..1) accelerates it along its forward axis (a
/// motor against the direction of travel brakes first, then reverses), the steering input (-1..1) turns it
/// about the world up axis in proportion to its speed, and <see cref="effect"/> scales its drive (acceleration
/// and top speed; 0.1 while it digs through ore). It stands on the ground plane and is blocked by static solid
/// colliders, losing the speed it pushed into them; its body is a capsule lying along its length, taken from
/// the first solid collider on its object.
/// </summary>
public sealed class CarController : Component
{
    public float maxSpeed = 18f;
    public float maxReverseSpeed = 6f;
    public float acceleration = 12f;
    public float brakeDeceleration = 25f;
    public float rollingDeceleration = 4f;
    /// <summary>Degrees per second at full steering once the car rolls at <see cref="fullSteerSpeed"/> or faster.</summary>
    public float turnRate = 120f;
    public float fullSteerSpeed = 4f;
    public float effect = 1f;

    float _steer;
    float _motor;
    float _speed;
    float _fallSpeed;
    bool _warned;

    /// <summary>Steering, -1 (full left) .. 1 (full right).</summary>
    public float SteerInput
    {
        get => _steer;
        set => _steer = ClampInput(value, nameof(SteerInput));
    }

    /// <summary>Motor, -1 (full reverse) .. 1 (full forward).</summary>
    public float MotorInput
    {
        get => _motor;
        set => _motor = ClampInput(value, nameof(MotorInput));
    }

    /// <summary>Signed speed along the car's forward axis, units per second.</summary>
    public float ForwardVelocity => _speed;

    public Vector3 Velocity => Transform.Forward * _speed + new Vector3(0f, _fallSpeed, 0f);

    /// <summary>Stops the car where it stands.</summary>
    public void Halt()
    {
        _speed = 0f;
        _fallSpeed = 0f;
    }

    protected internal override void FixedUpdate()
    {
        var runtime = SceneObject.Runtime;
        float dt = runtime.Time.DeltaTime;
        if (dt <= 0f) return;
        float drive = effect;
        if (!float.IsFinite(drive) || drive < 0f)
        {
            Warn($"CarController on '{Name}': effect {effect} is not a number of zero or more; driving with 1.");
            drive = 1f;
        }

        UpdateSpeed(dt, drive);
        var t = Transform;
        float yaw = _steer * turnRate * Math.Clamp(_speed / MathF.Max(fullSteerSpeed, 0.01f), -1f, 1f) * dt;
        if (yaw != 0f) t.Rotate(Vector3.UnitY, yaw, Space.World);

        var forward = t.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        _fallSpeed += runtime.Physics.Gravity.Y * dt;
        var motion = forward * (_speed * dt) + new Vector3(0f, _fallSpeed * dt, 0f);

        Body(out var a, out var b, out float radius);
        var flags = StaticSweep.Move(runtime.Physics, SceneObject, a, b, radius, motion, out var moved);
        t.Position += moved;
        if ((flags & CollisionFlags.Below) != 0) _fallSpeed = 0f;
        if ((flags & CollisionFlags.Sides) != 0)
        {
            // Keep only the part of the speed that the obstacle let through.
            float through = Vector3.Dot(new Vector3(moved.X, 0f, moved.Z), forward) / dt;
            if (MathF.Abs(through) < MathF.Abs(_speed)) _speed = MathF.Abs(through) < 0.01f ? 0f : through;
        }
    }

    void UpdateSpeed(float dt, float drive)
    {
        float top = maxSpeed * drive, reverseTop = maxReverseSpeed * drive;
        if (_motor > 0f && _speed < -0.01f || _motor < 0f && _speed > 0.01f)
        {
            _speed = Toward(_speed, 0f, brakeDeceleration * MathF.Abs(_motor) * dt);
            return;
        }
        if (_motor != 0f)
        {
            float target = _motor > 0f ? top * _motor : reverseTop * _motor;
            float rate = _speed * MathF.Sign(target) > MathF.Abs(target) ? brakeDeceleration : acceleration * drive;
            _speed = Toward(_speed, target, rate * dt);
        }
        else _speed = Toward(_speed, 0f, rollingDeceleration * dt);
    }

    void Body(out Vector3 a, out Vector3 b, out float radius)
    {
        var t = Transform;
        Collider? collider = null;
        var list = SceneObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && !c.isTrigger && c.IsActiveAndEnabled) { collider = c; break; }
        if (collider == null)
        {
            a = b = t.Position + new Vector3(0f, 0.5f, 0f);
            radius = 0.5f;
            return;
        }
        var s = collider.BuildShape(t.LocalToWorldMatrix);
        if (s.Kind != ShapeKind.Box)
        {
            a = s.A; b = s.B; radius = s.Radius;
            return;
        }
        // A box becomes a capsule along its longer ground axis, as wide as the box and reaching its ends.
        var h = s.HalfExtents;
        bool alongZ = h.Z >= h.X;
        float half = alongZ ? h.Z : h.X;
        radius = MathF.Min(alongZ ? h.X : h.Z, h.Y);
        radius = MathF.Max(radius, 0.05f);
        var axis = alongZ ? s.AxisZ : s.AxisX;
        float reach = MathF.Max(0f, half - radius);
        var mid = s.Center - s.AxisY * (h.Y - radius);
        a = mid - axis * reach;
        b = mid + axis * reach;
    }

    static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    float ClampInput(float value, string what)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, -1f, 1f);
        Warn($"CarController on '{Name}': {what} {value} is not a number; using 0.");
        return 0f;
    }

    void Warn(string message)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning(message);
    }
}
