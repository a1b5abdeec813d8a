using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Resources;
using Stackyard.Game.Ui;
using Stackyard.Game.Units;

namespace Stackyard.Game.Characters;

/// <summary>
/// The character's weapons, of which at most one is active. While the character stands it fights the
/// nearest living enemy within its detection range: it turns to it and fires the weapon's bullets at the
/// weapon's rate, with a magazine and a reload pause. A target that drifts out of detection range stays the
/// target while it is within the forget range and still the nearest. The dead stand down at once.
/// </summary>
public class CharacterAttackSystem : Component
{
    public const string SaveKeySuffix = "_equipedWeapon";

    /// <summary>Remember the equipped weapon in the preference store under <see cref="saveID"/> + "_equipedWeapon".</summary>
    public bool saveState;
    public string? saveID;
    /// <summary>The weapon to equip when nothing is stored (and nothing else equipped one first).</summary>
    public string? defaultID;
    public float detectionRange = 20f;
    public float forgetRange = 25f;
    [Serialized] List<Weapon?> _weapons = new();
    Weapon? _activeWeapon;
    Character? _character;
    Transform? _attackTarget;
    bool _isSystemActive = true;
    public int ammoCount;

    CharacterHealthSystem? _healthSystem;
    CharacterHealthSystem? _targetHealth;
    CharacterMovementSystem? _movementSystem;
    PlayerController? _player;
    SpawnManager? _registry;
    bool _isPlayer;
    bool _shooting;
    readonly WaitSeconds _shotWait = new(1f);
    readonly WaitSeconds _reloadWait = new(1f);

    public IReadOnlyList<Weapon?> Weapons => _weapons;
    public Weapon? ActiveWeapon => _activeWeapon != null && !_activeWeapon.IsDestroyed ? _activeWeapon : null;
    public bool IsSystemActive => _isSystemActive;

    /// <summary>The enemy being fought; none while there is no target.</summary>
    public Transform? AttackTarget
    {
        get => _attackTarget != null && !_attackTarget.SceneObject.IsDestroyed ? _attackTarget : null;
        set
        {
            _attackTarget = value;
            _targetHealth = value?.SceneObject.GetComponent<CharacterHealthSystem>();
        }
    }

    protected override void OnStart()
    {
        _character = GetComponent<Character>();
        // A weapon equipped before this start (the player's research) stays: the default is only for the unarmed.
        if (ActiveWeapon == null)
        {
            string id = defaultID ?? "";
            if (saveState) id = Prefs.GetString(SaveKey, id);
            EquipWeapon(id);
        }
        StartRoutine(Attack());
    }

    /// <summary>
    /// Holds the first weapon whose id matches and fills its magazine; an empty or unknown id leaves the
    /// character unarmed.
    /// </summary>
    public virtual void EquipWeapon(string? weaponID)
    {
        if (string.IsNullOrEmpty(weaponID))
        {
            Disarm();
            return;
        }
        Weapon? found = null;
        for (int i = 0; i < _weapons.Count; i++)
        {
            var w = _weapons[i];
            if (w == null || w.IsDestroyed || w.Config == null || w.Config.weaponID != weaponID) continue;
            found = w;
            break;
        }
        if (found == null)
        {
            Log.Warning($"CharacterAttackSystem on '{Name}': no weapon '{weaponID}' among its {_weapons.Count}; the character is unarmed.");
            Disarm();
            return;
        }
        HideActive();
        _activeWeapon = found;
        found.SceneObject.SetActive(true);
        if (saveState) Prefs.SetString(SaveKey, weaponID);
        ammoCount = found.Config!.clipSize;
        Animator()?.SetBool("IsArmed", true);
        BulletFactory.Ready(found.Config.bulletTemplate, SceneObject.Runtime);
    }

    public void Disarm()
    {
        HideActive();
        _activeWeapon = null;
        Animator()?.SetBool("IsArmed", false);
        if (saveState) Prefs.SetString(SaveKey, "");
    }

    public void StopAttacking() => _isSystemActive = false;

    public void StartAttacking() => _isSystemActive = true;

    /// <summary>
    /// Whether the character may fire now. The player fires while the stick is idle (no drag, no keys, no
    /// steering from outside); a walking unit fires once it is slower than a walk; a turret always may; anything
    /// else never fires.
    /// </summary>
    public bool IsStopped()
    {
        var movement = _movementSystem ?? GetComponent<CharacterMovementSystem>();
        switch (movement)
        {
            case PlayerMovementSystem:
                _player ??= GetComponent<PlayerController>();
                var stick = _player?.Joystick;
                return stick == null || stick.IsDestroyed || (!stick.IsDragging && !stick.IsKeyboardActive && !stick.HasOverride);
            case AIMovementSystem ai:
                return ai.IsSlowerThanWalk;
            case TurretMovementSystem:
                // A turret always stands where it was built.
                return true;
            default:
                return false;
        }
    }

    /// <summary>Runs for the character's life; each pass picks the target and fires at most one shot.</summary>
    public IEnumerator Attack()
    {
        _isPlayer = Carriers.IsPlayer(SceneObject);
        while (GetComponent<CharacterMovementSystem>() == null || GetComponent<Character>() == null)
            yield return null;
        _movementSystem = GetComponent<CharacterMovementSystem>();
        _character ??= GetComponent<Character>();
        _healthSystem = GetComponent<CharacterHealthSystem>();

        while (true)
        {
            if (IsDead())
            {
                StandDown();
                yield break;
            }
            var weapon = ActiveWeapon;
            if (!_isSystemActive || weapon?.Config == null || !IsStopped())
            {
                SetShooting(false);
                yield return Wait.EndOfFrame;
                continue;
            }
            var config = weapon.Config;

            var nearest = NearestLivingEnemy(out float distance);
            if (_targetHealth != null && !_targetHealth.IsAlive) AttackTarget = null;
            if (nearest != null && distance <= detectionRange) AttackTarget = nearest.Transform;
            else if (nearest == null || distance > forgetRange || nearest.Transform != AttackTarget)
            {
                AttackTarget = null;
                SetShooting(false);
                yield return Wait.EndOfFrame;
                continue;
            }
            if (distance > config.range)
            {
                SetShooting(false);
                yield return Wait.EndOfFrame;
                continue;
            }

            Transform.KillTweens();
            FaceAtOnce(nearest.Transform.Position);
            SetShooting(true);

            if (ammoCount <= 0)
            {
                _reloadWait.Duration = MathF.Max(0f, config.reloadTime);
                yield return _reloadWait;
                ammoCount = config.clipSize;
                continue;
            }
            ammoCount--;
            yield return Wait.EndOfFrame;
            if (IsDead()) continue;

            Fire(weapon, config);
            _shotWait.Duration = config.baseAttackRate > 0f ? 1f / config.baseAttackRate : 1f;
            yield return _shotWait;
        }
    }

    string SaveKey => (saveID ?? "") + SaveKeySuffix;

    bool IsDead() => _healthSystem != null && !_healthSystem.IsDestroyed && !_healthSystem.IsAlive;

    // The dead hold no target and fire no more; their death tweens are left alone.
    void StandDown()
    {
        AttackTarget = null;
        SetShooting(false);
    }

    void Fire(Weapon weapon, WeaponConfig config)
    {
        SoundsManager.Play(SoundType.GUNSHOT);
        var haptics = SceneObject.Runtime.Haptics;
        if (_isPlayer) haptics.Play(HapticPattern.Medium);
        weapon.ShowFlash();
        var tip = weapon.GunTip != null && !weapon.GunTip.SceneObject.IsDestroyed ? weapon.GunTip.Position : weapon.Transform.Position;
        var bullet = BulletFactory.Make(config.bulletTemplate, tip);
        if (bullet != null)
        {
            bullet.Registry = Registry();
            bullet.Setup(Transform.Forward, _character?.teamID ?? 0);
        }
        haptics.Play(HapticPattern.Light);
    }

    /// <summary>
    /// The nearest registered enemy that lives, in one exact pass that allocates nothing; among equally near
    /// ones the first in the registry's order wins.
    /// </summary>
    Character? NearestLivingEnemy(out float distance)
    {
        distance = float.PositiveInfinity;
        var registry = Registry();
        if (registry == null || _character == null) return null;
        var found = registry.GetNearestEnemy(_character.teamID, Transform.Position, out distance);
        if (found == null) return null;
        var health = found.GetComponent<CharacterHealthSystem>();
        // The registry lets the dead go as they die; one still listed dead is looked past the slow way.
        return health == null || health.IsAlive ? found : NearestLivingByHand(registry, out distance);
    }

    Character? NearestLivingByHand(SpawnManager registry, out float distance)
    {
        var own = Transform.Position;
        int team = _character!.teamID;
        Character? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (var pair in registry.allTeams)
        {
            if (pair.Key == team) continue;
            var members = pair.Value;
            for (int i = 0; i < members.Count; i++)
            {
                var c = members[i];
                if (c == null || c.IsDestroyed || c.SceneObject.IsDestroyed) continue;
                float sq = Vector3.DistanceSquared(c.Transform.Position, own);
                if (sq >= bestSq) continue;
                var health = c.GetComponent<CharacterHealthSystem>();
                if (health != null && !health.IsAlive) continue;
                best = c;
                bestSq = sq;
            }
        }
        distance = best != null ? MathF.Sqrt(bestSq) : float.PositiveInfinity;
        return best;
    }

    SpawnManager? Registry()
    {
        if (_registry != null && !_registry.IsDestroyed) return _registry;
        _registry = _character?.spawnManager ?? SpawnManager.Of(SceneObject.Runtime);
        return _registry;
    }

    void FaceAtOnce(Vector3 point)
    {
        var to = point - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-8f) Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(to));
    }

    void SetShooting(bool shooting)
    {
        if (_shooting == shooting) return;
        _shooting = shooting;
        Animator()?.SetBool("IsShooting", shooting);
    }

    void HideActive()
    {
        for (int i = 0; i < _weapons.Count; i++)
        {
            var w = _weapons[i];
            if (w != null && !w.IsDestroyed && w != _activeWeapon) w.SceneObject.SetActive(false);
        }
        if (_activeWeapon != null && !_activeWeapon.IsDestroyed) _activeWeapon.SceneObject.SetActive(false);
    }

    Stackyard.Engine.Rendering.Animator? Animator()
    {
        _character ??= GetComponent<Character>();
        return _character?.Animator;
    }
}
