using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Navigation;
using Stackyard.Game.Characters;

namespace Stackyard.Bench.Combat;

/// <summary>
/// A plain armed unit for the combat bench, doing what the game's armed units do each frame: the nearest
/// living enemy within 20 (kept within 25) is the target; every re-plan interval it chases a target that
/// stands further than its range less 2, stops short of one nearer, and marches on its army's rally point
/// while nobody is in sight; standing still with a target in range it fires at its rate, with a magazine
/// and a reload.
/// </summary>
public sealed class StandInFighter : Component
{
    public float detectionRange = 20f;
    public float forgetRange = 25f;
    public float range = 12f;
    public float attackRate = 2f;
    public int clipSize = 6;
    public float reloadTime = 1.5f;
    public float replanInterval = 1f;
    public float damage = 10f;
    public float bulletSpeed = 60f;
    /// <summary>Where the army marches while nobody is in sight.</summary>
    public Vector3 rally;

    readonly NavigationPath _path = new();
    Character? _character;
    CharacterHealthSystem? _health;
    NavigationAgent? _agent;
    Character? _target;
    float _nextPlan;
    float _nextShot;
    int _ammo;

    public Character? Target => _target;

    protected internal override void OnStart()
    {
        _character = GetComponent<Character>();
        _health = GetComponent<CharacterHealthSystem>();
        _agent = GetComponent<NavigationAgent>();
        _ammo = clipSize;
    }

    protected internal override void Update()
    {
        if (_character == null || _health == null || _agent == null) return;
        if (!_health.IsAlive)
        {
            if (_agent.Enabled) _agent.Enabled = false;
            return;
        }
        ChooseTarget();
        float now = Time.GameTime;
        if (now >= _nextPlan)
        {
            _nextPlan = now + replanInterval;
            Plan();
        }
        Fire(now);
    }

    // The nearest living enemy within detection; else the current target while it is the nearest within
    // the forget range.
    void ChooseTarget()
    {
        var registry = _character!.spawnManager;
        if (registry == null) { _target = null; return; }
        var nearest = registry.GetNearestEnemy(_character, out float dist);
        if (nearest != null && dist <= detectionRange) _target = nearest;
        else if (!(nearest != null && nearest == _target && dist <= forgetRange)) _target = null;
    }

    void Plan()
    {
        var agent = _agent!;
        var here = Transform.Position;
        Vector3 goal;
        if (_target != null)
        {
            var at = _target.Transform.Position;
            goal = Vector3.Distance(at, here) >= range - 2f ? at : here;
        }
        else goal = rally;
        goal.Y = here.Y;
        if (agent.CalculatePath(goal, _path) == NavigationPathStatus.Invalid)
        {
            agent.IsStopped = true;
            return;
        }
        agent.SetPath(_path);
        agent.IsStopped = Vector3.Distance(_path.End, here) <= agent.stoppingDistance;
    }

    void Fire(float now)
    {
        if (_target == null || now < _nextShot || _agent!.Velocity.Length() >= 0.5f) return;
        var to = _target.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.Length() > range || to.LengthSquared() < 1e-6f) return;
        var heading = Vector3.Normalize(to);
        Transform.Rotation = Rotations.LookRotation(heading);
        if (_ammo <= 0)
        {
            _ammo = clipSize;
            _nextShot = now + reloadTime;
            return;
        }
        _ammo--;
        var pool = StandInBulletPool.Shared;
        pool?.Fire(Transform.Position + new Vector3(0f, 1.2f, 0f) + heading * 0.7f, heading, bulletSpeed, damage, _character!.teamID);
        _nextShot = now + 1f / attackRate;
    }
}
