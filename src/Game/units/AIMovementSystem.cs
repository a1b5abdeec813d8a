using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Navigation;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Characters;

namespace Stackyard.Game.Units;

/// <summary>
/// Walks a computer-controlled unit on the walkable grid through its navigation agent. Its controller says
/// where to go; this plans the path, drives "IsWalking" and "Speed", and turns the unit about the vertical
/// axis towards where it walks or what it fights. Dead units stand for good and their agent is gone.
/// </summary>
public class AIMovementSystem : CharacterMovementSystem
{
    const float TurnSeconds = 0.3f;
    const float FacingDeadZone = 0.1f;
    const float SameHeading = 0.99999f;
    const float StoppedSpeed = 0.5f;

    CharacterAttackSystem? _attackSystem;
    readonly List<Rigidbody> _allRigidbodies = new();
    readonly List<Collider> _allBodyColliders = new();
    [Serialized] NavigationAgent? _agent;
    Transform? _movementTarget;

    readonly NavigationPath _path = new();
    Tween _turn;
    Vector3 _turnFacing;
    bool _warnedNoAgent;

    public NavigationAgent? Agent => _agent != null && !_agent.IsDestroyed ? _agent : null;
    public Transform? MovementTarget => _movementTarget;
    public IReadOnlyList<Rigidbody> AllRigidbodies => _allRigidbodies;
    public IReadOnlyList<Collider> AllBodyColliders => _allBodyColliders;

    protected override void OnStart()
    {
        _attackSystem = GetComponent<CharacterAttackSystem>();
        CollectRagdoll();
        _agent ??= GetComponent<NavigationAgent>();
        var agent = Agent;
        if (agent != null)
        {
            // Facing is ours (look tweens); the agent only carries the body along its path.
            agent.updateRotation = false;
            agent.updatePosition = true;
            agent.speed = _maxSpeed;
            agent.acceleration = _acceleration;
            agent.autoBraking = true;
        }
        else WarnNoAgent();
        SetMovementTarget(Transform, false);
        base.OnStart();
    }

    /// <summary>Goes to where <paramref name="movementTarget"/> stands now and faces it while walking.</summary>
    public void SetMovementTarget(Transform? movementTarget, bool destroyOnInvalidPath)
    {
        if (!_isActivated) return;
        _movementTarget = movementTarget;
        if (movementTarget == null || movementTarget.SceneObject.IsDestroyed) return;
        Plan(movementTarget.Position, destroyOnInvalidPath);
    }

    /// <summary>Goes to the point (at the unit's own height); an unreachable point leaves it standing, or kills it when asked.</summary>
    public void SetMovementLocation(Vector3 movementPosition, bool destroyOnInvalidPath)
    {
        _movementTarget = null;
        if (!_isActivated) return;
        Plan(movementPosition, destroyOnInvalidPath);
    }

    public override void Move()
    {
        var agent = Agent;
        if (!_isActivated || agent == null) return;
        var desired = agent.DesiredVelocity;
        SetAnimator(desired);
        _character?.Animator?.SetFloat("Speed", agent.speed > 0f ? agent.Velocity.Length() / agent.speed : 0f);

        Transform? target = null;
        if (_movementTarget != null && !_movementTarget.SceneObject.IsDestroyed && desired.LengthSquared() > 0f)
            target = _movementTarget;
        else if (_attackSystem != null && _attackSystem.AttackTarget != null)
            target = _attackSystem.AttackTarget;
        LookAtTarget(target);
    }

    /// <summary>True once the unit stands: it reached its last destination, was told to stay, or is dead.</summary>
    public override bool IsReadyForAction()
    {
        // The dead unit's agent is gone: it simply stands.
        if (_healthSystem != null && !_healthSystem.IsAlive) return true;
        var agent = Agent;
        return agent == null || agent.IsStopped;
    }

    /// <summary>Whether a complete path leads from the unit to the point.</summary>
    public bool CanMoveTo(Vector3 position)
    {
        var agent = Agent;
        return agent != null && agent.CalculatePath(position, _path) == NavigationPathStatus.Complete;
    }

    /// <summary>Whether the unit moves slower than a walk (the attack system lets it fire then).</summary>
    public bool IsSlowerThanWalk
    {
        get
        {
            var agent = Agent;
            return agent == null || agent.Velocity.LengthSquared() < StoppedSpeed * StoppedSpeed;
        }
    }

    /// <summary>Puts the unit at the point at once.</summary>
    public override void WarpTo(Vector3 position)
    {
        Agent?.Warp(position);
        Transform.Position = position;
    }

    /// <summary>The dead unit stops and loses its agent; every later request is ignored.</summary>
    public override void OnCharacterKilled(Character character)
    {
        _isActivated = false;
        var agent = Agent;
        if (agent == null) return;
        agent.IsStopped = true;
        agent.ResetPath();
        SceneObject.Destroy(agent);
        _agent = null;
    }

    /// <summary>Hits do not push units.</summary>
    public override void ApplyForce(Vector3 initialBulletPosition, float knockPower) { }

    void Plan(Vector3 point, bool destroyOnInvalidPath)
    {
        var agent = Agent;
        if (agent == null) { WarnNoAgent(); return; }
        var own = Transform.Position;
        Vector3 destination;
        if (PlanPath(agent, new Vector3(point.X, own.Y, point.Z)) != NavigationPathStatus.Invalid)
        {
            destination = _path.End;
            agent.SetPath(_path);
        }
        else
        {
            if (destroyOnInvalidPath)
            {
                _healthSystem?.Kill();
                if (!_isActivated) return;
            }
            destination = own;
            agent.ResetPath();
        }
        agent.IsStopped = Vector3.Distance(destination, own) <= agent.stoppingDistance;
    }

    // One place for path planning, so a cheaper planner can take over without touching the rules above.
    NavigationPathStatus PlanPath(NavigationAgent agent, Vector3 goal) => agent.CalculatePath(goal, _path);

    /// <summary>Turns towards the target (at the unit's own height), else towards the end of its path, else keeps its heading.</summary>
    public void LookAtTarget(Transform? target)
    {
        var t = Transform;
        var own = t.Position;
        Vector3 point;
        if (target != null) point = new Vector3(target.Position.X, own.Y, target.Position.Z);
        else if (Agent is { HasPath: true } agent && agent.Path.CornerCount > 0) point = agent.Path.End;
        else
        {
            // Nothing to face: keep the current heading.
            TurnTowards(t.Forward);
            return;
        }
        var to = point - own;
        if (to.Length() <= FacingDeadZone) return;
        TurnTowards(to);
    }

    /// <summary>
    /// A 0.3 s look turn about the vertical axis. A turn already heading the same way goes on, and a unit
    /// already facing that way is left alone, so asking every frame costs nothing once it faces.
    /// </summary>
    void TurnTowards(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f) return;
        direction = Vector3.Normalize(direction);
        var t = Transform;
        var forward = t.Forward;
        forward.Y = 0f;
        var heading = _turn.IsActive ? _turnFacing : forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Zero;
        if (Vector3.Dot(direction, heading) > SameHeading) return;
        t.KillTweens();
        _turnFacing = direction;
        _turn = t.TweenLookAt(t.Position + direction, TurnSeconds, Vector3.UnitY, yawOnly: true);
    }

    // The ragdoll rests inert and out of the way while the unit lives; death lets it fall.
    void CollectRagdoll()
    {
        _allRigidbodies.Clear();
        _allBodyColliders.Clear();
        foreach (var body in GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            _allRigidbodies.Add(body);
            body.isKinematic = true;
            if (body.SceneObject == SceneObject) continue;
            var collider = body.GetComponent<Collider>();
            if (collider == null) continue;
            _allBodyColliders.Add(collider);
            collider.Enabled = false;
        }
    }

    void WarnNoAgent()
    {
        if (_warnedNoAgent) return;
        _warnedNoAgent = true;
        Log.Warning($"AIMovementSystem on '{Name}': no NavigationAgent; the unit cannot walk.");
    }
}
