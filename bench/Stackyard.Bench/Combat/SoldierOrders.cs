using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Characters;
using Stackyard.Game.Units;

namespace Stackyard.Bench.Combat;

/// <summary>
/// Orders for the game's soldier template in the combat bench, as a barracks gives them: every 0.2 s it
/// chases the target its attack system picked while that one stands at or beyond its weapon's range less 2,
/// and otherwise walks to its post; each frame it moves the unit. The post is where the soldier would stand
/// following a player who walks towards the enemy camp: it moves on towards <see cref="advanceTo"/> while the
/// soldier sees no enemy, and holds while it fights.
/// </summary>
public sealed class SoldierOrders : Component
{
    const float RethinkSeconds = 0.2f;
    const float InsideRange = 2f;

    public Vector3 post;
    public Vector3 advanceTo;
    public float advanceSpeed = 3f;

    AIMovementSystem? _movement;
    CharacterAttackSystem? _attack;
    CharacterHealthSystem? _health;
    readonly WaitSeconds _rethink = new(RethinkSeconds);

    protected internal override void OnStart()
    {
        _movement = GetComponent<AIMovementSystem>();
        _attack = GetComponent<CharacterAttackSystem>();
        _health = GetComponent<CharacterHealthSystem>();
        _health?.OnCharacterDied.Subscribe(OnDied);
        StartRoutine(UpdateTargets());
    }

    protected internal override void OnDestroy() => _health?.OnCharacterDied.Unsubscribe(OnDied);

    protected internal override void Update() => _movement?.Move();

    void OnDied(Character character) => _attack?.StopAttacking();

    IEnumerator UpdateTargets()
    {
        while (_health == null || _health.IsAlive)
        {
            var target = _attack?.AttackTarget;
            var weapon = _attack?.ActiveWeapon;
            if (target == null)
            {
                var toGo = advanceTo - post;
                float step = advanceSpeed * RethinkSeconds;
                post = toGo.Length() <= step ? advanceTo : post + Vector3.Normalize(toGo) * step;
            }
            if (_movement != null)
            {
                if (target != null && weapon?.Config != null
                    && Vector3.Distance(target.Position, Transform.Position) >= weapon.Config.range - InsideRange)
                    _movement.SetMovementTarget(target, false);
                else _movement.SetMovementLocation(post, false);
            }
            yield return _rethink;
        }
    }
}
