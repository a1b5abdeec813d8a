using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Input;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Characters;

/// <summary>
/// The player's controller. Each frame it turns the joystick into a direction on the ground as seen from the
/// camera and walks the player, or drives the vehicle the player sits in. At start it puts the saved load back
/// on the player's back and applies the upgrades bought so far.
/// </summary>
public class PlayerController : Component, IPlayerCarrier
{
    public const int RideCapacity = 20;
    public const float EngineLoopDelay = 0.4f;
    public const float ExitSearchRadius = 100f;
    static readonly Vector3 HiddenBody = new(0f, 200f, 0f);

    /// <summary>Ride unlocked: -1 none, 0 monowheel, 1 segway, 2 gravityboard.</summary>
    [Serialized] int monowheelLevel = -1;
    /// <summary>Weapon unlocked: -1 none, 0 to 4.</summary>
    [Serialized] int weaponLevel = -1;
    /// <summary>The vehicle the player sits in; none on foot.</summary>
    public Vehicle? vehicle;
    FloatingJoystick? _joystick;
    Character? _character;
    PlayerMovementSystem? _movementSystem;
    CharacterHealthSystem? _healthSystem;
    CharacterAttackSystem? _attackSystem;
    FollowCamera? _cmBrain;
    /// <summary>The player's own collider, switched off while riding.</summary>
    [Serialized] Collider? _myCollider;
    /// <summary>The visible body.</summary>
    [Serialized] SceneObject? _playerMesh = null;   // set by scene data
    /// <summary>The three ride models on the body: 0 monowheel, 1 segway, 2 gravityboard.</summary>
    [Serialized] List<SceneObject?> _monowheel = new();

    bool _warnedNoMovement;

    public int MonowheelLevel => monowheelLevel;
    public int WeaponLevel => weaponLevel;
    public FloatingJoystick? Joystick => _joystick;
    public PlayerMovementSystem? MovementSystem => _movementSystem;
    public FollowCamera? CameraBrain => _cmBrain;
    public Collider? MyCollider => _myCollider;
    public SceneObject? PlayerMesh => _playerMesh;
    public IReadOnlyList<SceneObject?> RideModels => _monowheel;

    /// <summary>
    /// The player of the current runtime, whether or not its controller is enabled (a camera visit switches it
    /// off); none while there is no player.
    /// </summary>
    public static PlayerController? Instance => Runtime.CurrentOrNull is { } runtime ? Of(runtime) : null;

    /// <summary>The player of <paramref name="runtime"/>, enabled or not; none while there is no player.</summary>
    public static PlayerController? Of(Runtime runtime) => Carriers.PlayerIn(runtime) as PlayerController;

    protected override void OnCreate() => Carriers.PlayerMade(SceneObject.Runtime, this);

    protected override void OnStart()
    {
        _character = GetComponent<Character>();
        _cmBrain = FindCameraBrain();
        _attackSystem = GetComponent<CharacterAttackSystem>();
        _healthSystem = GetComponent<CharacterHealthSystem>();
        _movementSystem = GetComponent<PlayerMovementSystem>();
        _myCollider ??= GetComponent<CharacterController>();

        if (_healthSystem != null)
        {
            // A health system that has not started yet starts full; show what it will hold.
            float max = _healthSystem.MaxHP;
            float current = _healthSystem.HasBorn ? _healthSystem.CurrentHP : max;
            GameEventHandler.PlayerHitpointChangedEvent.Dispatch(new HitPointState(current, max));
            _healthSystem.CharacterHitpointChangedEvent.Subscribe(OnCharacterHPChanged);
            _healthSystem.OnCharacterDied.Subscribe(OnCharacterDied);
        }
        else Log.Warning($"PlayerController on '{Name}': no CharacterHealthSystem; the player's hit points are not shown.");

        StartRoutine(SetupInitialInventory());
        ApplyUpgrades();
    }

    protected override void Update()
    {
        var direction = _joystick != null && !_joystick.IsDestroyed
            ? GetNormalizedDelta(_joystick.Direction, Camera.MainOf(SceneObject.Runtime))
            : Vector3.Zero;
        if (vehicle != null && !vehicle.IsDestroyed)
        {
            vehicle.Drive(direction);
            return;
        }
        if (_movementSystem == null || _movementSystem.IsDestroyed)
        {
            if (!_warnedNoMovement)
            {
                _warnedNoMovement = true;
                Log.Warning($"PlayerController on '{Name}': no PlayerMovementSystem; the player cannot walk.");
            }
            return;
        }
        _movementSystem.SetDirection(direction);
        _movementSystem.Move();
    }

    // The body's clips move the model too; while seated it is put back out of sight after them each frame.
    protected override void LateUpdate()
    {
        if (vehicle != null && _playerMesh != null && !_playerMesh.IsDestroyed) _playerMesh.Transform.LocalPosition = HiddenBody;
    }

    protected override void OnDestroy()
    {
        Carriers.PlayerGone(SceneObject.Runtime, this);
        SavedLoad?.End();
        if (_healthSystem == null) return;
        _healthSystem.CharacterHitpointChangedEvent.Unsubscribe(OnCharacterHPChanged);
        _healthSystem.OnCharacterDied.Unsubscribe(OnCharacterDied);
    }

    /// <summary>The joystick the player is steered with; none leaves the player standing.</summary>
    public void Setup(FloatingJoystick? joystick) => _joystick = joystick;

    /// <summary>
    /// The saved load has been put back on the player's stack (or there was none to put back): from then on the
    /// stack is what the player carries, and the load counters may write it into the record.
    /// </summary>
    public bool LoadRestored { get; private set; }

    /// <summary>The player's saved stack, once the load is back.</summary>
    public SavedStack? SavedLoad { get; private set; }

    /// <summary>True while the player sits in a vehicle.</summary>
    public bool IsInsideVehicle() => vehicle != null;

    void SetBodyColliders(bool on)
    {
        if (_myCollider != null && !_myCollider.IsDestroyed) _myCollider.Enabled = on;
        var controller = GetComponent<CharacterController>();
        if (controller != null) controller.Enabled = on;
    }

    ExitVehicleButton? FindExitButton() => SceneObject.Runtime.FindObjectOfType<ExitVehicleButton>(includeInactive: true);

    /// <summary>
    /// Gets into the nearest car within reach: the engine loop starts, the exit button shows, the camera follows
    /// in physics steps, the body hides and the player sits at the seat, taking no part in transfers or fights.
    /// With no car within reach nothing changes.
    /// </summary>
    public void EnterVehicle()
    {
        if (IsInsideVehicle()) return;
        var car = Vehicle.NearestWithinReach(SceneObject.Runtime, Transform.Position);
        if (car == null)
        {
            Log.Warning($"PlayerController on '{Name}': no car within {Vehicle.EnterDistance} units; the player stays on foot.");
            return;
        }
        SoundsManager.PlayLoop(Vehicle.EngineLoop, SoundType.ENGINE_LOOP, EngineLoopDelay);
        FindExitButton()?.ShowButton();
        _cmBrain ??= FindCameraBrain();
        if (_cmBrain != null) _cmBrain.followInPhysicsSteps = true;
        SetBodyColliders(false);
        if (_playerMesh != null) _playerMesh.Transform.LocalPosition = HiddenBody;
        vehicle = car;
        var seat = car.seat ?? car.Transform;
        Transform.SetParent(car.Transform, worldPositionStays: true);
        Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
        car.StartEngine();
        _attackSystem?.StopAttacking();
    }

    /// <summary>
    /// Gets out at the walkable point nearest the car's exit. With no walkable point within reach of it the
    /// player stays seated and the engine keeps running: nothing changes.
    /// </summary>
    public void ExitVehicle()
    {
        var car = vehicle;
        if (car == null) return;
        var exitPoint = car.exit ?? car.Transform;
        if (!SceneObject.Runtime.Navigation.TrySamplePosition(exitPoint.Position, ExitSearchRadius, out var ground))
        {
            Log.Warning($"PlayerController on '{Name}': no walkable ground within {ExitSearchRadius} units of the exit of '{car.Name}'; the player stays in the car.");
            return;
        }
        SoundsManager.EndLoop(Vehicle.EngineLoop);
        if (!car.IsDestroyed) car.StopEngine();
        Transform.SetParent(null, worldPositionStays: true);
        Transform.SetPositionAndRotation(ground, exitPoint.Rotation);
        vehicle = null;
        FindExitButton()?.HideButton();
        if (_cmBrain != null) _cmBrain.followInPhysicsSteps = false;
        SetBodyColliders(true);
        if (_playerMesh != null) _playerMesh.Transform.LocalPosition = Vector3.Zero;
        if (_monowheel.Count > 0 && _monowheel[0] != null && _monowheel[0]!.ActiveSelf)
            _character?.Animator?.SetBool("HasMonoWheel", true);
        _attackSystem?.StartAttacking();
    }

    /// <summary>
    /// Applies the completed upgrades in completion order. Each step only raises a level, so the best ride
    /// and weapon bought win and running this again changes nothing.
    /// </summary>
    public void ApplyUpgrades()
    {
        var upgrades = GameManager.Instance?.dataManager.characterUpgraderData.Value?.completedUpgrades;
        if (upgrades == null) return;
        for (int i = 0; i < upgrades.Count; i++)
        {
            switch (upgrades[i])
            {
                case "monowheel" when monowheelLevel < 0: ApplyRide(0); break;
                case "segway" when monowheelLevel <= 0: ApplyRide(1); break;
                case "gravityboard" when monowheelLevel <= 1: ApplyRide(2); break;
                case "shotgun" when weaponLevel < 0: ApplyWeapon(0, "shotgun"); break;
                case "assaultrifle" when weaponLevel < 1: ApplyWeapon(1, "assaultrifle"); break;
                case "machinegun" when weaponLevel < 2: ApplyWeapon(2, "machinegun"); break;
                case "minigun" when weaponLevel < 3: ApplyWeapon(3, "minigun"); break;
                case "rocketlauncher" when weaponLevel < 4: ApplyWeapon(4, "rocketlauncher"); break;
            }
        }
    }

    /// <summary>
    /// A stick deflection (x right, y up) as a direction on the ground seen from <paramref name="camera"/>:
    /// up walks away from the camera. Its length is kept. Without a camera the stick maps to world x and z.
    /// </summary>
    public Vector3 GetNormalizedDelta(Vector2 delta, Camera? camera)
    {
        var flat = new Vector3(delta.X, 0f, delta.Y);
        if (camera == null || camera.IsDestroyed) return flat;
        var forward = camera.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f)
        {
            // A camera looking straight down: its up axis is the screen's up on the ground.
            forward = camera.Transform.Up;
            forward.Y = 0f;
            if (forward.LengthSquared() < 1e-8f) return flat;
        }
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return right * delta.X + forward * delta.Y;
    }

    public void OnCharacterHPChanged(HitPointState eventData) => GameEventHandler.PlayerHitpointChangedEvent.Dispatch(eventData);

    /// <summary>The health system restarts the game after the player's death; nothing to do here.</summary>
    public void OnCharacterDied(Character character) { }

    /// <summary>
    /// Puts the saved load back on the player's back: black, then white, then diamond items. What does not fit
    /// stays in the record (kept as names), so a smaller stack never costs the player items.
    /// </summary>
    public IEnumerator SetupInitialInventory()
    {
        var stack = GetComponent<ResourceInventorySystem>();
        if (stack == null)
        {
            Log.Warning($"PlayerController on '{Name}': no ResourceInventorySystem; the saved load is not rebuilt.");
            LoadRestored = true;
            yield break;
        }
        // At least one frame, so the upgrades have set the stack's size before the items go in.
        do yield return null;
        while (!stack.IsDestroyed && !stack.initialized);
        if (GameManager.Instance == null || stack.IsDestroyed)
        {
            LoadRestored = true;
            yield break;
        }
        var saved = new SavedStack(this, stack, new PlayerLoadEntry(), $"PlayerController on '{Name}'");
        if (saved.Begin(stack.Container.Position, immediate: true)) SavedLoad = saved;
        LoadRestored = true;
    }

    void ApplyRide(int level)
    {
        monowheelLevel = level;
        for (int i = 0; i < _monowheel.Count; i++) _monowheel[i]?.SetActive(false);
        if (level < _monowheel.Count && _monowheel[level] != null) _monowheel[level]!.SetActive(true);
        else Log.Warning($"PlayerController on '{Name}': no ride model for level {level}; the ride is not shown.");

        if (_movementSystem != null)
        {
            _movementSystem.MaxSpeed = 7 + level;
            _movementSystem.ActivateMonoWheel();
        }
        var stack = GetComponent<ResourceInventorySystem>();
        if (stack == null) return;
        stack.Capacity = RideCapacity;
        stack.SetupInventory();
    }

    void ApplyWeapon(int level, string weaponID)
    {
        weaponLevel = level;
        _attackSystem?.EquipWeapon(weaponID);
    }

    FollowCamera? FindCameraBrain()
    {
        var main = Camera.MainOf(SceneObject.Runtime);
        return main?.GetComponent<FollowCamera>() ?? Registry<FollowCamera>.Of(SceneObject.Runtime).First;
    }
}
