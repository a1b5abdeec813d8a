using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Characters;

/// <summary>
/// Base of every movement system (the player, computer-controlled units, turrets): speed, acceleration and
/// the link to the character's health. Movement stops for good when the character dies; subclasses decide how.
/// </summary>
public class CharacterMovementSystem : Component
{
    protected CharacterHealthSystem? _healthSystem;
    protected Character? _character;
    protected bool _isActivated;
    /// <summary>Speed gained per second, in units per second per second.</summary>
    [Serialized] protected float _acceleration;
    [Serialized] protected float _maxSpeed;
    protected float _speed;

    /// <summary>Speed cap in units per second.</summary>
    public float MaxSpeed { get => _maxSpeed; set => _maxSpeed = value; }
    /// <summary>The current speed in units per second.</summary>
    public float Speed => _speed;
    public bool IsActivated => _isActivated;

    /// <summary>Subclasses take their own components first, then run this.</summary>
    protected override void OnStart()
    {
        _healthSystem = GetComponent<CharacterHealthSystem>();
        _healthSystem?.OnCharacterDied.Subscribe(OnCharacterKilled);
        _character = GetComponent<Character>();
        _speed = 0f;
        _isActivated = true;
    }

    protected override void OnDestroy() => _healthSystem?.OnCharacterDied.Unsubscribe(OnCharacterKilled);

    public virtual void OnCharacterKilled(Character character) { }

    public virtual bool IsReadyForAction() => true;

    /// <summary>Knock-back requests from hits; characters are not pushed.</summary>
    public virtual void ApplyForce(Vector3 shotAt, float knockPower) { }

    public virtual void Move() { }

    public virtual void WarpTo(Vector3 position) { }

    /// <summary>"IsWalking" while the character moves at all.</summary>
    public void SetAnimator(Vector3 disposition) =>
        _character?.Animator?.SetBool("IsWalking", disposition.LengthSquared() > 0f);
}
