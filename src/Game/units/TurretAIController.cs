using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Game.Characters;

namespace Stackyard.Game.Units;

/// <summary>
/// Drives a turret: each frame its head turns towards what its attack system fights (or back to the
/// turret's own heading), and the attack system fires from where it stands. A dead turret stops firing and
/// its head stops turning.
/// </summary>
public class TurretAIController : Component
{
    TurretMovementSystem? _movementSystem;
    CharacterHealthSystem? _healthSystem;
    CharacterAttackSystem? _attackSystem;

    protected override void OnStart()
    {
        _movementSystem = GetComponent<TurretMovementSystem>();
        _healthSystem = GetComponent<CharacterHealthSystem>();
        _attackSystem = GetComponent<CharacterAttackSystem>();
        _healthSystem?.OnCharacterDied.Subscribe(OnCharacterDied);
        StartRoutine(UpdateTargets());
    }

    protected override void OnDestroy() => _healthSystem?.OnCharacterDied.Unsubscribe(OnCharacterDied);

    protected override void Update()
    {
        if (_movementSystem == null) return;
        if (_healthSystem == null || _healthSystem.IsAlive) _movementSystem.SetMovementTarget(_attackSystem?.AttackTarget);
        _movementSystem.Move();
    }

    public void OnCharacterDied(Character character)
    {
        _attackSystem?.StopAttacking();
        _movementSystem?.SetMovementTarget(null);
    }

    /// <summary>Waits frame by frame while the turret lives.</summary>
    public IEnumerator UpdateTargets()
    {
        while (_healthSystem == null || _healthSystem.IsAlive) yield return null;
    }
}
