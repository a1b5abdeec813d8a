using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>
/// A body that the physics steps move: velocity, angular velocity, gravity, drag, forces and torques, and
/// contact with the ground plane and static solids. Its shape is the first solid collider on its own object
/// (a small point without one). A kinematic body is moved by code only and ignores forces. A body that has
/// rested for half a second sleeps until something touches its velocity again.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    /// <summary>Share of the speed kept when bouncing off something hit faster than 1 m/s.</summary>
    public float bounciness = 0.2f;
    public float friction = 0.6f;
    /// <summary>Radians per second; keeps a hard kick on a light, thin body from spinning it into a blur.</summary>
    public float maxAngularVelocity = 7f;

    internal int BodyIndex = -1;
    internal Vector3 LinearVelocity;  // the solver works on these directly; the properties wake the body
    internal Vector3 SpinVelocity;
    bool _sleeping;
    int _quietSteps;
    bool _warned;

    public Vector3 Velocity
    {
        get => LinearVelocity;
        set { if (Finite(value, nameof(Velocity))) { LinearVelocity = value; WakeUp(); } }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => SpinVelocity;
        set { if (Finite(value, nameof(AngularVelocity))) { SpinVelocity = value; WakeUp(); } }
    }

    public bool IsSleeping => _sleeping;

    /// <summary>Mass used by the solver: <see cref="mass"/>, or 1 when it is not a positive number.</summary>
    public float EffectiveMass
    {
        get
        {
            if (mass > 0f && float.IsFinite(mass)) return mass;
            Warn($"Rigidbody on '{Name}': mass {mass} is not a positive number; using 1.");
            return 1f;
        }
    }

    protected internal override void OnEnable()
    {
        SceneObject.Runtime.Physics.AddBody(this);
        WakeUp();
    }

    protected internal override void OnDisable() => SceneObject.Runtime.Physics.RemoveBody(this);

    protected internal override void OnReturnToPool()
    {
        LinearVelocity = Vector3.Zero;
        SpinVelocity = Vector3.Zero;
        _quietSteps = 0;
        _sleeping = false;
    }

    public void WakeUp()
    {
        _sleeping = false;
        _quietSteps = 0;
    }

    public void Sleep()
    {
        _sleeping = true;
        LinearVelocity = Vector3.Zero;
        SpinVelocity = Vector3.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Finite(force, nameof(AddForce))) return;
        float dt = SceneObject.Runtime.Time.FixedDeltaTime;
        LinearVelocity += mode switch
        {
            ForceMode.Force => force / EffectiveMass * dt,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / EffectiveMass,
            _ => force,
        };
        WakeUp();
    }

    /// <summary>Turns the body; Force and Impulse go through its inertia, the other modes do not.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Finite(torque, nameof(AddTorque))) return;
        float dt = SceneObject.Runtime.Time.FixedDeltaTime;
        var inertia = new BodyInertia(this, BodyShape.ColliderOf(this));
        SpinVelocity += mode switch
        {
            ForceMode.Force => inertia.ApplyInverse(torque) * dt,
            ForceMode.Impulse => inertia.ApplyInverse(torque),
            ForceMode.Acceleration => torque * dt,
            _ => torque,
        };
        ClampSpin();
        WakeUp();
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>. The strength falls off linearly to zero
    /// at <paramref name="explosionRadius"/> (a radius of 0 pushes with full strength at any distance); a body
    /// beyond the radius is untouched. <paramref name="upwardsModifier"/> lowers the point the push seems to
    /// come from, lifting bodies more.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier)
            || !Finite(explosionPosition, nameof(AddExplosionForce)))
        {
            Warn($"Rigidbody on '{Name}': explosion force {explosionForce} or radius {explosionRadius} is not a finite number; ignored.");
            return;
        }
        var position = Transform.Position;
        float distance = Vector3.Distance(position, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var away = position - from;
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    // ------------------------------------------------------------ simulation

    internal void Integrate(float dt, PhysicsWorld world)
    {
        if (isKinematic)
        {
            _quietSteps = 0;
            _sleeping = false; // made dynamic again later, it starts awake
            return;
        }
        if (_sleeping || !IsActiveAndEnabled) return;
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (!Finite(position, "position"))
        {
            Sleep();
            return;
        }
        if (useGravity) LinearVelocity += world.Gravity * dt;
        LinearVelocity *= 1f / (1f + MathF.Max(drag, 0f) * dt);
        SpinVelocity *= 1f / (1f + MathF.Max(angularDrag, 0f) * dt);
        ClampSpin();

        var collider = BodyShape.ColliderOf(this);
        float invMass = 1f / EffectiveMass;
        // Pieces short enough that a body cannot pass through a wall a quarter unit thick in one of them.
        int pieces = Math.Clamp((int)MathF.Ceiling(LinearVelocity.Length() * dt / 0.2f), 1, 8);
        float h = dt / pieces;
        bool touched = false;
        for (int p = 0; p < pieces; p++)
        {
            position += LinearVelocity * h;
            float spin = SpinVelocity.Length();
            if (spin > 1e-6f)
                rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(SpinVelocity / spin, spin * h) * rotation);
            t.SetPositionAndRotation(position, rotation);
            touched |= BodyContacts.Resolve(this, world, collider, invMass, ref position);
        }
        if (touched && LinearVelocity.LengthSquared() < 0.01f && SpinVelocity.LengthSquared() < 0.02f)
        {
            if (++_quietSteps >= 25) Sleep();
        }
        else _quietSteps = 0;
    }

    internal void ApplyImpulse(Vector3 impulse, Vector3 arm, float invMass, in BodyInertia inertia)
    {
        LinearVelocity += impulse * invMass;
        SpinVelocity += inertia.ApplyInverse(Vector3.Cross(arm, impulse));
    }

    void ClampSpin()
    {
        float max = maxAngularVelocity > 0f ? maxAngularVelocity : 7f;
        float spin = SpinVelocity.Length();
        if (spin > max) SpinVelocity *= max / spin;
    }

    bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Warn($"Rigidbody on '{Name}': {what} got {v}, which is not a finite vector; ignored.");
        return false;
    }

    void Warn(string message)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning(message);
    }
}
