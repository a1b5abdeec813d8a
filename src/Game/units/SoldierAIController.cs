using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Characters;

namespace Stackyard.Game.Units;

/// <summary>
/// Drives a barracks soldier: every 0.2 s it chases the enemy its attack system picked while that one is
/// farther than two units inside its weapon's range, and otherwise keeps to its place: its own spot around
/// the transform it follows, or its formation slot at its barracks. It fires only once it stands still.
/// </summary>
public class SoldierAIController : Component
{
    public const float RethinkSeconds = 0.2f;
    public const float OffsetRange = 3f;

    AIMovementSystem? _movementSystem;
    CharacterHealthSystem? _healthSystem;
    CharacterAttackSystem? _attackSystem;
    Recruiter? _group;
    Transform? _follow;
    public Vector3 offset;

    readonly WaitSeconds _rethink = new(RethinkSeconds);

    /// <summary>The barracks that made the soldier.</summary>
    public Recruiter? Group { get => _group; set => _group = value; }

    /// <summary>The transform the soldier follows; none keeps it in formation.</summary>
    public Transform? Follow { get => _follow; set => _follow = value; }

    protected override void OnStart()
    {
        var random = SceneObject.Runtime.Random;
        offset = Vector3.UnitZ * random.Range(-OffsetRange, OffsetRange) + Vector3.UnitX * random.Range(-OffsetRange, OffsetRange);
        _movementSystem = GetComponent<AIMovementSystem>();
        _healthSystem = GetComponent<CharacterHealthSystem>();
        _attackSystem = GetComponent<CharacterAttackSystem>();
        _healthSystem?.OnCharacterDied.Subscribe(OnCharacterDied);
        StartRoutine(UpdateTargets());
    }

    protected override void OnDestroy() => _healthSystem?.OnCharacterDied.Unsubscribe(OnCharacterDied);

    protected override void Update() => _movementSystem?.Move();

    public void OnCharacterDied(Character character) => _attackSystem?.StopAttacking();

    /// <summary>Every 0.2 s while the soldier lives: chase a target out of reach, or keep to its place.</summary>
    public IEnumerator UpdateTargets()
    {
        while (_healthSystem == null || _healthSystem.IsAlive)
        {
            if (_movementSystem != null)
            {
                var target = _attackSystem?.AttackTarget;
                var weapon = _attackSystem?.ActiveWeapon;
                if (target != null && weapon?.Config != null
                    && EnemyAIController.ShouldClose(Vector3.Distance(target.Position, Transform.Position), weapon.Config.range))
                    _movementSystem.SetMovementTarget(target, false);
                else if (_follow != null && !_follow.SceneObject.IsDestroyed)
                    _movementSystem.SetMovementLocation(_follow.Position + offset, false);
                else if (_group != null && !_group.IsDestroyed)
                    _movementSystem.SetMovementLocation(_group.SlotOf(SceneObject), false);
            }
            yield return _rethink;
        }
    }
}
