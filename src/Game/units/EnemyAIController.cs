using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;

namespace Stackyard.Game.Units;

/// <summary>
/// Drives an enemy: once a second it walks towards the enemy its attack system has picked while that one is
/// farther than two units inside its weapon's range, then stands so the weapon can fire. It throws its loot
/// and stops fighting when it dies, and hides its renderers and health bar while it is well off the screen
/// (behind the camera counts as off the screen).
/// </summary>
public class EnemyAIController : Component
{
    const float RethinkSeconds = 1f;
    const float InsideRange = 2f;
    const float ScreenMargin = 50f;

    AIMovementSystem? _movementSystem;
    CharacterHealthSystem? _healthSystem;
    CharacterAttackSystem? _attackSystem;
    CharacterDropSystem? _dropSystem;
    readonly List<MeshRenderer> _allRenderers = new();
    readonly List<Canvas> _allCanvases = new();
    public bool hidden;

    readonly WaitSeconds _rethink = new(RethinkSeconds);

    protected override void OnStart()
    {
        _movementSystem = GetComponent<AIMovementSystem>();
        _healthSystem = GetComponent<CharacterHealthSystem>();
        _attackSystem = GetComponent<CharacterAttackSystem>();
        _dropSystem = GetComponent<CharacterDropSystem>();
        _allRenderers.Clear();
        _allRenderers.AddRange(GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        _allCanvases.Clear();
        _allCanvases.AddRange(GetComponentsInChildren<Canvas>(includeInactive: true));
        _healthSystem?.OnCharacterDied.Subscribe(OnCharacterDied);
        StartRoutine(UpdateTargets());
    }

    protected override void OnDestroy() => _healthSystem?.OnCharacterDied.Unsubscribe(OnCharacterDied);

    protected override void Update()
    {
        _movementSystem?.Move();
        HideOffScreen();
    }

    public void OnCharacterDied(Character character)
    {
        PlayStats.RaiderBeaten();
        _dropSystem?.Drop();
        _attackSystem?.StopAttacking();
    }

    /// <summary>Once a second while the enemy lives: close in on the target, or stand.</summary>
    public IEnumerator UpdateTargets()
    {
        while (_healthSystem == null || _healthSystem.IsAlive)
        {
            var target = _attackSystem?.AttackTarget;
            var weapon = _attackSystem?.ActiveWeapon;
            if (_movementSystem != null)
            {
                // A target exactly two units inside the range is close enough: the raider stands and fires.
                if (target != null && weapon?.Config != null
                    && ShouldClose(Vector3.Distance(target.Position, Transform.Position), weapon.Config.range))
                    _movementSystem.SetMovementTarget(target, false);
                else if (!_movementSystem.IsReadyForAction())
                    _movementSystem.SetMovementTarget(Transform, false);
            }
            yield return _rethink;
        }
    }

    /// <summary>
    /// Whether a unit at <paramref name="distance"/> from its target walks closer: only when it is farther than
    /// two units inside the range, so a target standing exactly there is fired at from where the unit stands.
    /// </summary>
    public static bool ShouldClose(float distance, float range) => distance > range - InsideRange;

    void HideOffScreen()
    {
        var camera = Camera.MainOf(SceneObject.Runtime);
        if (camera == null) return;
        var s = camera.WorldToScreenPoint(Transform.Position);
        bool outside = s.Z <= 0f || s.X < -ScreenMargin || s.X > camera.PixelWidth + ScreenMargin
            || s.Y < -ScreenMargin || s.Y > camera.PixelHeight + ScreenMargin;
        if (outside == hidden) return;
        hidden = outside;
        for (int i = 0; i < _allRenderers.Count; i++)
        {
            var r = _allRenderers[i];
            if (r != null && !r.IsDestroyed) r.Enabled = !outside;
        }
        for (int i = 0; i < _allCanvases.Count; i++)
        {
            var c = _allCanvases[i];
            if (c != null && !c.IsDestroyed) c.Enabled = !outside;
        }
    }
}
