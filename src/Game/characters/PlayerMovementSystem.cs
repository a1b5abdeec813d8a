using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Tweens;

namespace Stackyard.Game.Characters;

/// <summary>
/// Walks the player on the ground plane: it speeds up to <see cref="CharacterMovementSystem.MaxSpeed"/> and
/// keeps that speed until <see cref="StopMovement"/>, so the stick's deflection alone scales the velocity.
/// The player turns to where it walks, or, standing, to what it fights.
/// </summary>
public class PlayerMovementSystem : CharacterMovementSystem
{
    const float TurnSeconds = 0.05f;
    const float TurnThreshold = 0.1f;
    const float SameHeading = 0.99999f;

    CharacterController? _characterController;
    CharacterAttackSystem? _attackSystem;
    Vector3 _direction;
    bool _warnedNoController;
    Tween _turn;
    Vector3 _turnFacing;

    public CharacterController? CharacterController => _characterController;
    /// <summary>The wanted direction, length 0..1.</summary>
    public Vector3 Direction => _direction;

    protected override void OnStart()
    {
        _characterController = GetComponent<CharacterController>();
        _attackSystem = GetComponent<CharacterAttackSystem>();
        base.OnStart();
    }

    public void SetDirection(Vector3 direction)
    {
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z))
        {
            Log.Warning($"PlayerMovementSystem on '{Name}': direction {direction} is not a number; standing still.");
            direction = Vector3.Zero;
        }
        _direction = direction;
    }

    /// <summary>One movement step; the controller calls it each frame.</summary>
    public override void Move()
    {
        if (!_isActivated) return;
        _speed = MathF.Min(_maxSpeed, _speed + _acceleration * Time.DeltaTime);
        var velocity = _speed * _direction;

        MoveBody(velocity);
        var p = Transform.Position;
        if (p.Y != 0f) Transform.Position = new Vector3(p.X, 0f, p.Z); // the player always walks on y = 0

        SetAnimator(velocity);
        float length = velocity.Length();
        _character?.Animator?.SetFloat("Speed", _maxSpeed > 0f ? length / _maxSpeed : 0f);
        Face(velocity, length);
    }

    /// <summary>The player stands: speed and direction zero, animations idle. Acceleration starts again from 0.</summary>
    public void StopMovement()
    {
        _speed = 0f;
        _direction = Vector3.Zero;
        Move();
    }

    public override void WarpTo(Vector3 position)
    {
        if (_characterController == null)
        {
            Transform.Position = position;
            return;
        }
        bool wasEnabled = _characterController.Enabled;
        _characterController.Enabled = false;
        _characterController.Warp(position);
        _characterController.Enabled = wasEnabled;
    }

    public void ActivateMonoWheel()
    {
        _character ??= GetComponent<Character>();
        _character?.Animator?.SetBool("HasMonoWheel", true);
    }

    /// <summary>The dead player no longer moves.</summary>
    public override void OnCharacterKilled(Character character)
    {
        _isActivated = false;
        if (_characterController != null) _characterController.Enabled = false;
    }

    void MoveBody(Vector3 velocity)
    {
        if (_characterController != null && !_characterController.IsDestroyed)
        {
            // A controller switched off (riding, dying) leaves the body where it is.
            if (_characterController.IsActiveAndEnabled) _characterController.SimpleMove(velocity);
            return;
        }
        if (!_warnedNoController)
        {
            _warnedNoController = true;
            Log.Warning($"PlayerMovementSystem on '{Name}': no CharacterController; the player moves without collisions.");
        }
        Transform.Position += velocity * Time.DeltaTime;
    }

    void Face(Vector3 velocity, float length)
    {
        if (length > 0f)
        {
            if (length > TurnThreshold) TurnTowards(velocity);
            else Transform.KillTweens();
            return;
        }
        var target = _attackSystem?.AttackTarget;
        if (target != null) TurnTowards(target.Position - Transform.Position);
    }

    /// <summary>
    /// A 0.05 s look-at turn. A turn already heading the same way goes on, and a player already facing it is
    /// left alone: restarting the turn every frame would only ever cover part of the way.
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
        _turn = t.TweenLookAt(t.Position + direction, TurnSeconds, yawOnly: true);
    }
}
