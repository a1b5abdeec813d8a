using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Characters;

namespace Stackyard.Game.Units;

/// <summary>
/// A turret never walks; it turns its head about the vertical axis towards what it aims at, or back to its
/// own heading when it aims at nothing. The head stops turning when the turret dies.
/// </summary>
public class TurretMovementSystem : CharacterMovementSystem
{
    const float HeadTurnSeconds = 0.1f;
    const float SameHeading = 0.99999f;

    Transform? _movementTarget;
    [Serialized] Transform? _head;

    Tween _headTurn;
    Vector3 _headFacing;

    public Transform? MovementTarget => _movementTarget;
    public Transform? Head { get => _head; set => _head = value; }

    protected override void OnStart()
    {
        if (_isActivated) _movementTarget = null;
        if (_head == null) Log.Warning($"TurretMovementSystem on '{Name}': no head (_head) is set; the turret does not aim.");
        base.OnStart();
    }

    /// <summary>What the head aims at; none turns it back to the turret's heading.</summary>
    public void SetMovementTarget(Transform? movementTarget)
    {
        if (_isActivated) _movementTarget = movementTarget;
    }

    public override bool IsReadyForAction() => true;

    public override void Move()
    {
        if (!_isActivated || _head == null || _head.SceneObject.IsDestroyed) return;
        var target = _movementTarget != null && !_movementTarget.SceneObject.IsDestroyed ? _movementTarget : null;
        var direction = target != null ? target.Position - _head.Position : Transform.Forward;
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f) return;
        direction = Vector3.Normalize(direction);

        // One head turn at a time: a turn already heading this way goes on instead of another one piling up.
        var forward = _head.Forward;
        forward.Y = 0f;
        var heading = _headTurn.IsActive ? _headFacing : forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Zero;
        if (Vector3.Dot(direction, heading) > SameHeading) return;
        if (_headTurn.IsActive) _headTurn.Kill();
        _headFacing = direction;
        _headTurn = _head.TweenLookAt(_head.Position + direction, HeadTurnSeconds, Vector3.UnitY, yawOnly: true);
    }

    public override void OnCharacterKilled(Character character)
    {
        _isActivated = false;
        if (_headTurn.IsActive) _headTurn.Kill();
    }
}
