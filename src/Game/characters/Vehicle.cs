using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Platform.CarKit;
using Stackyard.Game.Core;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Characters;

/// <summary>
/// A car the player can sit in. While the player walks within <see cref="EnterDistance"/> of any car the enter
/// button shows; inside, the player controller hands it the joystick direction each frame and it turns that
/// into the car kit's steering and motor. A frame in which nobody steers leaves the car without input, so a
/// camera visit never drives it off on its last input. While the engine runs, the "Engine" loop's pitch
/// follows the forward speed.
/// </summary>
public class Vehicle : Component
{
    public const float EnterDistance = 3f;
    public const int CameraZoomProgression = 17;
    public const string EngineLoop = "Engine";

    /// <summary>Where the player sits.</summary>
    public Transform? seat;
    /// <summary>Where the player is put down on leaving, facing its rotation.</summary>
    public Transform? exit;

    [Serialized] CarController? carController;
    PlayerController? player;
    EnterVehicleButton? enterButton;
    bool running;

    int _drivenFrame = -1;
    int _lookForButtonAt;

    /// <summary>The last direction handed over by the player controller (world, length 0..1).</summary>
    public Vector3 DriveDirection { get; private set; }
    public CarController? CarController => carController != null && !carController.IsDestroyed ? carController : null;
    public bool IsRunning => running;

    protected override void OnStart()
    {
        carController ??= GetComponent<CarController>() ?? GetComponentInChildren<CarController>();
        if (carController == null) Log.Warning($"Vehicle '{Name}': no CarController; it cannot be driven.");
        FindPlayer();
        FindEnterButton();
        var manager = GameManager.Instance;
        if (manager != null && manager.Progression > CameraZoomProgression) manager.CameraZoomTo(Transform.Position);
    }

    protected override void Update()
    {
        var p = FindPlayer();
        if (p != null && !p.IsInsideVehicle())
        {
            var button = FindEnterButton();
            if (button != null)
            {
                // Every car answers the same question, so two cars never fight over the one button.
                bool near = AnyWithinReach(SceneObject.Runtime, p.Transform.Position);
                if (near && !button.IsVisible()) button.ShowButton();
                else if (!near && button.IsVisible()) button.HideButton();
            }
        }
        if (running)
        {
            var car = CarController;
            SoundsManager.SetPitch(EngineLoop, EnginePitch(car?.ForwardVelocity ?? 0f));
        }
    }

    protected override void LateUpdate()
    {
        if (_drivenFrame == Time.FrameCount) return;
        var car = CarController;
        if (car == null) return;
        DriveDirection = Vector3.Zero;
        car.SteerInput = 0f;
        car.MotorInput = 0f;
    }

    /// <summary>The stick as steering and motor: a stick pulled back behind a slow car reverses straight back.</summary>
    public virtual void Drive(Vector3 direction)
    {
        _drivenFrame = Time.FrameCount;
        DriveDirection = direction;
        var car = CarController;
        if (car == null) return;
        Inputs(Transform.Forward, direction, car.MotorInput, out float steer, out float motor);
        car.SteerInput = steer;
        car.MotorInput = motor;
    }

    public void StartEngine() => running = true;

    public void StopEngine() => running = false;

    /// <summary>The kit's inputs for a stick <paramref name="direction"/> on a car facing <paramref name="forward"/>.</summary>
    public static void Inputs(Vector3 forward, Vector3 direction, float currentMotor, out float steer, out float motor)
    {
        float angle = SignedAngle(forward, direction);
        if (MathF.Abs(angle) > 135f && currentMotor < 0.25f)
        {
            steer = 0f;
            motor = -1f;
            return;
        }
        steer = angle / 180f;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        motor = Math.Clamp(flat.Length(), 0f, 1f);
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> about the world up axis; right is positive.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to)
    {
        from.Y = 0f;
        to.Y = 0f;
        if (from.LengthSquared() < 1e-10f || to.LengthSquared() < 1e-10f) return 0f;
        var right = new Vector3(from.Z, 0f, -from.X);
        return MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, from)) * 180f / MathF.PI;
    }

    /// <summary>The engine loop's pitch at a forward speed.</summary>
    public static float EnginePitch(float forwardVelocity) => Math.Clamp(forwardVelocity / 10f + 1f, 0.5f, 2.5f);

    /// <summary>
    /// The nearest enabled car within <see cref="EnterDistance"/> of the point on the ground plane (a car settling
    /// on its wheels is no farther away), or none.
    /// </summary>
    public static Vehicle? NearestWithinReach(Runtime runtime, Vector3 point)
    {
        Vehicle? best = null;
        float bestDistance = float.MaxValue;
        foreach (var car in Registry<Vehicle>.Of(runtime))
        {
            var offset = car.Transform.Position - point;
            float d = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
            if (d > EnterDistance || d >= bestDistance) continue;
            best = car;
            bestDistance = d;
        }
        return best;
    }

    public static bool AnyWithinReach(Runtime runtime, Vector3 point) => NearestWithinReach(runtime, point) != null;

    PlayerController? FindPlayer()
    {
        if (player != null && !player.IsDestroyed) return player;
        player = PlayerController.Of(SceneObject.Runtime);
        return player;
    }

    EnterVehicleButton? FindEnterButton()
    {
        if (enterButton != null && !enterButton.IsDestroyed) return enterButton;
        // A scene without the button is walked for it about once a second, not every frame.
        if (Time.FrameCount < _lookForButtonAt) return null;
        _lookForButtonAt = Time.FrameCount + 60;
        enterButton = SceneObject.Runtime.FindObjectOfType<EnterVehicleButton>(includeInactive: true);
        return enterButton;
    }
}
