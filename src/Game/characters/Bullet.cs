using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Characters;

/// <summary>
/// A shot in flight. It flies straight along the ground (with an optional wobble that fades), hurts the first
/// enemy it touches and, when explosive, every other enemy around the impact; it bursts on static level
/// geometry and vanishes after two seconds if it hits nothing. Friends, zones and loose things are flown
/// through. The path between two frames is swept, so a fast bullet never skips over a target.
/// </summary>
public class Bullet : Component
{
    public const float Lifetime = 2f;

    /// <summary>Flight direction on the ground, set at setup.</summary>
    public Vector3 direction;
    /// <summary>Units per second along the bullet's forward axis.</summary>
    public float speed = 20f;
    /// <summary>Initial wobble amplitude; 0 flies straight.</summary>
    public float rollAmount;
    /// <summary>Wobble frequency in radians per second of game time.</summary>
    public float rollFrequency = 1f;
    public Template? AOEEffectTemplate;
    public int teamID;
    public float damage = 1f;
    /// <summary>Set at the first impact; later contacts are ignored.</summary>
    public bool bulletConsumed;
    /// <summary>Where the bullet started.</summary>
    public Vector3 shotAt;
    public float knockAmount = 4f;
    public bool hasAOE;
    public float AOERange = 3f;

    float _templateRoll;
    float _lifeLeft;
    readonly List<RaycastHit> _touched = new(8);
    readonly List<CharacterHealthSystem> _victims = new(8);
    readonly List<Character> _enemies = new(16);

    /// <summary>The unit registry whose characters the explosion looks through; the scene's one when unset.</summary>
    public SpawnManager? Registry { get; set; }

    protected override void OnCreate()
    {
        _templateRoll = rollAmount;
        // An explosive bullet brings its blast into the effect's pool, so a volley makes no effects mid-fight.
        if (hasAOE && AOEEffectTemplate != null) AOEEffectTemplate.Pool.Fill(AOEEffectTemplate.Pool.MadeCount + 1);
    }

    /// <summary>Starts the flight from where the bullet stands, along <paramref name="direction"/> flattened onto the ground.</summary>
    public void Setup(Vector3 direction, int teamID)
    {
        shotAt = Transform.Position;
        this.teamID = teamID;
        this.direction = new Vector3(direction.X, 0f, direction.Z);
        if (this.direction.Length() > 0.1f) Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(this.direction));
        bulletConsumed = false;
        rollAmount = _templateRoll;
        _lifeLeft = Lifetime;
    }

    protected override void Update()
    {
        if (bulletConsumed) return;
        float dt = Time.DeltaTime;
        _lifeLeft -= dt;
        if (_lifeLeft <= 0f)
        {
            BulletFactory.Release(SceneObject);
            return;
        }
        var t = Transform;
        var from = t.Position;
        if (rollAmount > 0f)
        {
            rollAmount += dt * -2f * rollAmount;
            float phase = Time.GameTime * rollFrequency;
            t.Position += (t.Up * MathF.Sin(phase) + t.Right * MathF.Cos(phase)) * (rollAmount * dt);
        }
        t.Position += t.Forward * ((speed - rollAmount) * dt);
        Sweep(from, t.Position);
    }

    protected override void OnTriggerEnter(Collider other) => Impact(other);

    /// <summary>What happens when the bullet touches <paramref name="other"/>; see the class summary.</summary>
    public void Impact(Collider other)
    {
        if (bulletConsumed || other == null || other.IsDestroyed || other.SceneObject == SceneObject) return;
        if (IsLevelGeometry(other))
        {
            bulletConsumed = true;
            if (hasAOE)
            {
                if (AOEEffectTemplate != null)
                {
                    BulletFactory.MakeEffect(AOEEffectTemplate, Transform.Position);
                    SoundsManager.Play(SoundType.EXPLOSION);
                }
                AreaDamage(null);
            }
            BulletFactory.Release(SceneObject);
            return;
        }
        var health = other.SceneObject.GetComponentInParent<CharacterHealthSystem>();
        var movement = other.SceneObject.GetComponentInParent<CharacterMovementSystem>();
        if (health == null || movement == null || !health.IsEnemy(teamID)) return;

        health.GetDamaged(damage);
        var push = Transform.Position - shotAt;
        movement.ApplyForce(push.LengthSquared() > 1e-12f ? Vector3.Normalize(push) : Vector3.Zero, knockAmount);
        bulletConsumed = true;
        if (hasAOE)
        {
            if (AOEEffectTemplate != null) BulletFactory.MakeEffect(AOEEffectTemplate, Transform.Position);
            AreaDamage(health);
        }
        BulletFactory.Release(SceneObject);
    }

    // Static, solid level geometry stops bullets; trigger zones on it do not.
    static bool IsLevelGeometry(Collider c)
    {
        if (c.isTrigger) return false;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject.IsStatic) return true;
        return false;
    }

    /// <summary>
    /// Every living, started enemy of the shooter's team closer than <see cref="AOERange"/> on the ground
    /// (the shot flies at chest height over their feet) takes the damage once; <paramref name="skip"/>, hit
    /// directly, is not hurt twice.
    /// </summary>
    void AreaDamage(CharacterHealthSystem? skip)
    {
        var registry = Registry;
        if (registry == null || registry.IsDestroyed) registry = Registry = SpawnManager.Of(SceneObject.Runtime);
        if (registry == null) return;
        var centre = Transform.Position;
        // Gathered first: a death below takes the victim out of the registry's lists.
        _victims.Clear();
        registry.GetAllEnemies(teamID, _enemies);
        for (int i = 0; i < _enemies.Count; i++)
        {
            var c = _enemies[i];
            var p = c.Transform.Position;
            float dx = p.X - centre.X, dz = p.Z - centre.Z;
            if (dx * dx + dz * dz >= AOERange * AOERange) continue;
            var health = c.GetComponent<CharacterHealthSystem>();
            if (health == null || health == skip || !health.IsAlive || !health.HasBorn) continue;
            _victims.Add(health);
        }
        _enemies.Clear();
        var ground = new Vector3(centre.X, 0f, centre.Z);
        for (int i = 0; i < _victims.Count; i++)
        {
            var health = _victims[i];
            health.GetDamaged(damage);
            health.GetComponent<CharacterMovementSystem>()?.ApplyForce(ground, knockAmount);
        }
        _victims.Clear();
    }

    // What the bullet flew through this frame, nearest first, meets it where it touched; physics would only
    // see it where it stands at the next step.
    void Sweep(Vector3 from, Vector3 to)
    {
        var travel = to - from;
        float length = travel.Length();
        if (length <= 1e-5f) return;
        var direction = travel / length;
        SceneObject.Runtime.Physics.SphereCastAll(from, TriggerRadius(), direction, _touched, length, includeTriggers: false);
        for (int i = 0; i < _touched.Count && !bulletConsumed; i++)
        {
            var hit = _touched[i];
            if (hit.collider == null || hit.collider.SceneObject == SceneObject) continue;
            Transform.Position = from + direction * hit.distance;
            Impact(hit.collider);
        }
        if (!bulletConsumed) Transform.Position = to;
        _touched.Clear();
    }

    float TriggerRadius()
    {
        var sphere = GetComponent<SphereCollider>();
        float r = sphere != null ? sphere.radius * MathF.Abs(Transform.LocalScale.X) : 0.2f;
        return MathF.Max(r, 0.05f);
    }
}
