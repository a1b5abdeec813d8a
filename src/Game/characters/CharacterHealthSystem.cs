using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Characters;

/// <summary>
/// Hit points of one character. Hits only take points away; at 0 the character dies: it leaves its registry,
/// announces its death, turns grey, lies still for two seconds, sinks into the ground for five and is removed.
/// The player's removal starts the game again from the first scene.
/// </summary>
public class CharacterHealthSystem : Component
{
    public const float DeathPoseSeconds = 2f;
    public const float SinkSeconds = 5f;
    const float GreyingSeconds = 0.3f;
    const float SinkDepth = -1f;
    const int DeathAnimationCount = 3;
    static readonly Vector3 Grey = new(0.3f, 0.3f, 0.3f);

    public TarnGameEvent<Character> OnCharacterDied = new();
    public TarnGameEvent<HitPointState> CharacterHitpointChangedEvent = new();
    /// <summary>The bar above the character, if it has one.</summary>
    public CharacterHealthSystemUI? healthUI;
    bool _hasBorn;
    [Serialized] float _maxHP = 1f;
    Character? _character;
    bool _isAlive = true;
    bool _readyToDestroy;
    float _currentHP = 1f;
    // Kept so a death in a battle of hundreds makes no lists, waits or callbacks of its own.
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    readonly WaitSeconds _pose = new(DeathPoseSeconds);
    Action? _sunk;

    public bool IsAlive { get => _isAlive; set => _isAlive = value; }
    public bool HasBorn { get => _hasBorn; set => _hasBorn = value; }
    public float CurrentHP { get => _currentHP; set => _currentHP = value; }
    public float MaxHP { get => _maxHP; set => _maxHP = value; }

    protected override void OnStart()
    {
        if (!float.IsFinite(_maxHP) || _maxHP <= 0f)
        {
            Log.Warning($"CharacterHealthSystem on '{Name}': maximum hit points {_maxHP} are not usable; using 1.");
            _maxHP = 1f;
        }
        _hasBorn = true;
        _currentHP = _maxHP;
        _character = GetComponent<Character>();
        var animator = _character?.Animator;
        animator?.SetBool("IsAlive", true);
        animator?.SetInteger("DeathAnimation", SceneObject.Runtime.Random.Range(0, DeathAnimationCount));
    }

    protected override void Update()
    {
        if (!_readyToDestroy) return;
        _readyToDestroy = false;
        Transform.KillTweens();
        GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++) Tween.Kill(_renderers[i]);
        _renderers.Clear();
        SceneObject.Destroy(SceneObject);
        if (Carriers.IsPlayer(SceneObject)) SceneObject.Runtime.Scenes.LoadScene(0);
    }

    /// <summary>Sets both current and maximum hit points before the character's first frame; announces nothing.</summary>
    public void SetHitpointsExternally(int hp)
    {
        if (hp <= 0)
        {
            Log.Warning($"CharacterHealthSystem on '{Name}': {hp} hit points given from outside are not usable; keeping {_maxHP}.");
            return;
        }
        _currentHP = _maxHP = hp;
    }

    /// <summary>Every team other than the character's own is hostile.</summary>
    public bool IsEnemy(int teamID)
    {
        var own = _character ?? GetComponent<Character>();
        return own == null || teamID != own.teamID;
    }

    /// <summary>The only way to lose hit points. The dead and the not yet started take no damage.</summary>
    public void GetDamaged(float damage)
    {
        if (!_isAlive || !_hasBorn) return;
        if (float.IsNaN(damage) || damage < 0f)
        {
            // A negative hit would heal and a NaN one would leave the character unkillable.
            Log.Warning($"CharacterHealthSystem on '{Name}': damage {damage} is not a hit; ignored.");
            return;
        }
        _currentHP = MathF.Max(0f, _currentHP - damage);
        CharacterHitpointChangedEvent.Dispatch(new HitPointState(_currentHP, _maxHP));
        if (healthUI != null && !healthUI.IsDestroyed) healthUI.setAmount(_currentHP / _maxHP);
        if (_currentHP != 0f) return;
        if (healthUI != null && !healthUI.IsDestroyed) healthUI.kill();
        Kill();
    }

    /// <summary>Starts the death at once, whatever the hit points. A character dies only once.</summary>
    public void Kill()
    {
        if (!_isAlive) return;
        _character ??= GetComponent<Character>();
        SceneObject.Runtime.Haptics.Play(HapticPattern.Success);
        _isAlive = false;
        _character?.Animator?.SetBool("IsAlive", false);

        // Out of the registry before the event, so handlers asking for enemies no longer see this character.
        _character?.spawnManager?.RemoveUnit(_character);
        if (_character != null) OnCharacterDied.Dispatch(_character);
        else Log.Warning($"CharacterHealthSystem on '{Name}': died without a Character; nobody is told.");

        GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++) TurnGrey(_renderers[i]);
        _renderers.Clear();
        SceneObject.Destroy(GetComponent<Rigidbody>());
        SceneObject.Destroy(GetComponent<Collider>());
        StartRoutine(KillAfter(DeathPoseSeconds));
    }

    /// <summary>The death sequence: colliders off, the death pose, then a ragdoll fall while sinking.</summary>
    public IEnumerator KillAfter(float time)
    {
        GetComponentsInChildren(_colliders, includeInactive: true);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = false;
        _colliders.Clear();
        _pose.Duration = time;
        yield return _pose;
        GetComponentsInChildren(_bodies, includeInactive: true);
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].isKinematic = false;
            _bodies[i].useGravity = true;
        }
        _bodies.Clear();
        Transform.TweenMoveY(SinkDepth, SinkSeconds).OnComplete(_sunk ??= () => _readyToDestroy = true);
    }

    static void TurnGrey(MeshRenderer renderer)
    {
        // Only the colour fades; the renderer stays fully opaque from the start.
        var c = renderer.color;
        renderer.color = new Color(c.R, c.G, c.B, 1f);
        renderer.TweenColor(new Color(Grey.X, Grey.Y, Grey.Z, 1f), GreyingSeconds);
    }
}
