using Stackyard.Engine.Core;

namespace Stackyard.Game.Characters;

/// <summary>
/// The character's weapons. Until the weapons arrive a character holds none and fights nobody; what the
/// movement systems read, the enemy being fought, is already here.
/// </summary>
public class CharacterAttackSystem : Component
{
    Transform? _attackTarget;

    /// <summary>The enemy being fought; none while there is no target.</summary>
    public Transform? AttackTarget
    {
        get => _attackTarget != null && !_attackTarget.SceneObject.IsDestroyed ? _attackTarget : null;
        set => _attackTarget = value;
    }

    /// <summary>Equips the weapon with this id; without weapons the character stays unarmed.</summary>
    public virtual void EquipWeapon(string weaponID) { }
}
