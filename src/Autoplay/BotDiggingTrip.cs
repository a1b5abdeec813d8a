/*
 * Runs one trip in the digging car as a phase machine. WantsToStart picks a car, mine and ore and
 * sets the first phase, then Tick is called each frame and returns true until the trip ends. Tick
 * never moves anything itself: it writes Hands and SteerDirection on the context, sets goals for
 * the walker or presses a screen button. Phases change only through Begin, which restarts the
 * phase clock and counters, and a running trip ends only through Finish, which counts it and
 * starts the pause. A player found still seated joins at the Exit phase.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;

namespace Stackyard.Autoplay;

/// <summary>
/// A trip with the digging car: walk up to the car and press ENTER, steer to the nearest ore and drive
/// through it until it is gone, drive back to the mine, brake, press EXIT and take a few of the mine's diamonds
/// at its TAKE plate. Everything goes through the stick and the two screen buttons.
/// </summary>
public sealed class BotDiggingTrip : IBotActivity
{
    public const int MaxTrips = 2;
    /// <summary>
    /// Counted in game seconds from the end of a trip, whether it went through or was cut short.
    /// </summary>
    const float TripPause = 90f;
    const float WalkLimit = 60f;
    const float DriveLimit = 60f;
    const float ExitLimit = 10f;
    const float TakeLimit = 15f;
    const float TakeSettle = 2f;
    const int DiamondsToTake = 4;
    /// <summary>
    /// Metres from the parking point at which the push on the stick starts to fall; see Drive.
    /// </summary>
    const float SlowDownDistance = 12f;
    const float ParkDistance = 2.5f;
    const float StandingSpeed = 0.3f;
    const float StuckSpeed = 0.5f;
    const float StuckSeconds = 1.5f;
    const float ReverseSeconds = 1.2f;
    const float TurnSlowlyAngle = 25f;
    const float TurningPush = 0.3f;
    /// <summary>The car stops this far south of the mine's TAKE plate, clear of the building.</summary>
    static readonly Vector3 ParkOffset = new(0f, 0f, -4.5f);

    /// <summary>
    /// Listed in the order a full trip runs through them.
    /// </summary>
    enum Phase { WalkToCar, DriveToOre, DriveBack, Brake, Exit, TakeDiamonds }

    Phase _phase;
    float _phaseStart;
    float _stuckFor;
    /// <summary>
    /// Game seconds of backing off still to go; while above zero, Drive ignores its target.
    /// </summary>
    float _reverseLeft;
    /// <summary>
    /// True once Brake has let go of the stick for its one frame.
    /// </summary>
    bool _released;
    /// <summary>
    /// Starts well below zero so that the first press need not wait: at clock 0 the gap is already
    /// 10 seconds.
    /// </summary>
    float _lastPress = -10f;
    float _loadChangedAt;
    int _lastLoad;
    /// <summary>
    /// Taken again at each Begin, so in TakeDiamonds it is the amount carried when that phase
    /// began.
    /// </summary>
    int _diamondsAtStart;
    /// <summary>
    /// Cut-short trips count too, and the seated start ignores the limit, so this can rise past
    /// MaxTrips.
    /// </summary>
    int _trips;
    float _nextTry;
    Vehicle? _car;
    DiamondOre? _ore;
    Mine? _mine;

    public string Name => "digging trip with the car";

    /// <summary>Ores the car has finished off in this run.</summary>
    public int OresDug { get; private set; }
    public int Trips => _trips;

    /// <summary>
    /// Besides answering, this stores the car, mine and ore and enters the first phase, so a true
    /// answer must be followed by Tick.
    /// </summary>
    public bool WantsToStart(BotContext context)
    {
        var player = context.Senses.Player;
        // Still seated after a trip that was cut short: get out before anything else.
        if (player != null && player.vehicle != null && !player.vehicle.IsDestroyed && player.IsActiveAndEnabled)
        {
            // This branch comes before the trip limit, the pause and the load check, since none of
            // them may keep the player sitting in the car.
            _car = player.vehicle;
            _mine = FindMine(context.Runtime);
            Begin(context, Phase.Exit);
            return true;
        }
        if (_trips >= MaxTrips || context.Clock < _nextTry) return false;
        if (player == null || player.IsInsideVehicle() || !player.IsActiveAndEnabled) return false;
        // With room on the back for the diamonds at the end.
        var load = context.Senses.Load;
        // At least half the capacity must be free: with a capacity of 9, 4 free places refuse the
        // trip (8 < 9) and 5 allow it.
        if (load == null || load.AvailableSpace * 2 < load.Capacity) return false;
        _car = FindCar(context.Runtime);
        _mine = FindMine(context.Runtime);
        // Only proves that there is an ore to dig; Begin chooses again from where the car stands
        // when the drive starts.
        _ore = _car != null ? NearestOre(context.Runtime, _car.Transform.Position) : null;
        if (_car == null || _mine == null || _ore == null || EnterButton(context.Runtime) == null) return false;
        Begin(context, Phase.WalkToCar);
        return true;
    }

    /// <summary>
    /// One frame of the trip. The checks ahead of the switch hold for every phase, and each phase
    /// has its own time limit, so none can hold the bot for good.
    /// </summary>
    public bool Tick(BotContext context)
    {
        var player = context.Senses.Player;
        if (player == null || _car == null || _car.IsDestroyed) return Finish(context, "the car is gone");
        // A lost mine does not end the trip while the player is seated, because the car still has
        // to be left first.
        if ((_mine == null || _mine.IsDestroyed) && !player.IsInsideVehicle()) return Finish(context, "the mine is gone");
        float inPhase = context.Clock - _phaseStart;
        switch (_phase)
        {
            case Phase.WalkToCar:
                if (player.IsInsideVehicle())
                {
                    Begin(context, Phase.DriveToOre);
                    return true;
                }
                if (inPhase > WalkLimit) return Finish(context, "could not reach the car");
                var carAt = _car.Transform.Position;
                context.Walker.SetGoal(carAt, new Bounds(carAt, new Vector3(3f, 2f, 3f)));
                context.Hands = BotHands.Walk;
                var enter = EnterButton(context.Runtime);
                // The press is tried last, after the visibility and the one-second gap, and the
                // phase moves on only once the player is really inside.
                if (enter != null && enter.IsVisible() && PressReady(context) && context.Press(ButtonOf(enter.Button)))
                {
                    _lastPress = context.Clock;
                    if (context.Log) Log.Info($"[BOT] {context.Clock:0.0} s: pressed ENTER by the car at {Round(carAt)}.");
                }
                return true;

            case Phase.DriveToOre:
                // Begin leaves the ore null when none is left; the car then turns back without
                // counting one. A destroyed target counts as dug.
                if (_ore == null || _ore.IsDestroyed || _ore.SceneObject.IsDestroyed)
                {
                    if (_ore != null)
                    {
                        OresDug++;
                        if (context.Log) Log.Info($"[BOT] {context.Clock:0.0} s: the car dug an ore to the ground ({OresDug} so far).");
                    }
                    Begin(context, Phase.DriveBack);
                    return true;
                }
                if (inPhase > DriveLimit)
                {
                    if (context.Log) Log.Info($"[BOT] {context.Clock:0.0} s: the ore at {Round(_ore.Transform.Position)} is still there; driving back.");
                    Begin(context, Phase.DriveBack);
                    return true;
                }
                Drive(context, _ore.Transform.Position, slowDown: false);
                return true;

            case Phase.DriveBack:
                var park = ParkPoint();
                // Running out of time also leads to Brake, so the car is stopped and left wherever
                // it has got to.
                if (inPhase > DriveLimit || Flat(_car.Transform.Position - park).Length() < ParkDistance)
                {
                    Begin(context, Phase.Brake);
                    return true;
                }
                Drive(context, park, slowDown: true);
                return true;

            case Phase.Brake:
                var car = _car.CarController;
                // A car without a controller reads as standing still and goes straight on to Exit.
                float speed = car?.ForwardVelocity ?? 0f;
                if (MathF.Abs(speed) < StandingSpeed || inPhase > ExitLimit)
                {
                    Begin(context, Phase.Exit);
                    return true;
                }
                // Let go for a frame, so the next pull back brakes instead of turning.
                if (!_released)
                {
                    _released = true;
                    context.Hands = BotHands.Hold;
                    return true;
                }
                // Pulls against the nose only while rolling forward; at zero or backward speed the
                // same pull would drive the car in reverse, so the stick is let go.
                if (speed > 0f)
                {
                    context.Hands = BotHands.Steer;
                    context.SteerDirection = -Flat(_car.Transform.Forward);
                }
                else context.Hands = BotHands.Hold;
                return true;

            case Phase.Exit:
                context.Hands = BotHands.Hold;
                if (!player.IsInsideVehicle())
                {
                    if (context.Log) Log.Info($"[BOT] {context.Clock:0.0} s: out of the car at {Round(player.Transform.Position)}.");
                    Begin(context, Phase.TakeDiamonds);
                    return true;
                }
                // Finish returns false with the player still seated, and the first check in
                // WantsToStart then takes up Exit again without waiting for the pause.
                if (inPhase > ExitLimit) return Finish(context, "could not get out of the car yet");
                var exit = ExitButton(context.Runtime);
                if (exit != null && exit.IsVisible() && PressReady(context) && context.Press(ButtonOf(exit.Button)))
                {
                    _lastPress = context.Clock;
                    if (context.Log) Log.Info($"[BOT] {context.Clock:0.0} s: pressed EXIT.");
                }
                return true;

            case Phase.TakeDiamonds:
                if (_mine == null || _mine.IsDestroyed) return Finish(context, "the mine is gone");
                var zone = _mine.WithdrawPoint?.InteractionLocation;
                var load = context.Senses.Load;
                if (zone == null || load == null || !BotSenses.TryTriggerArea(zone.SceneObject, out var area)) return Finish(context, "the mine has no TAKE plate");
                int held = load.Count;
                if (held != _lastLoad)
                {
                    _lastLoad = held;
                    _loadChangedAt = context.Clock;
                }
                context.Walker.SetGoal(area.Center, area);
                context.Hands = BotHands.Walk;
                bool there = context.Walker.Arrived(player.Transform.Position);
                // A few are enough for a site's bill; a back full of diamonds would leave no room for the rest.
                var diamond = Stackyard.Game.Core.GameManager.Instance?.diamond;
                // With 3 diamonds carried when the phase began, this turns true at 7.
                bool enough = load.GetAmount(diamond) >= _diamondsAtStart + DiamondsToTake;
                bool nothingMore = enough || load.AvailableSpace <= 0 || _mine.Inventory == null || _mine.Inventory.Count == 0;
                // The && binds first: standing at the plate is needed for the first two reasons,
                // while the time limit ends the phase wherever the player is.
                if (there && (nothingMore || context.Clock - _loadChangedAt > TakeSettle) || inPhase > TakeLimit)
                {
                    int diamonds = load.GetAmount(diamond);
                    if (context.Log) Log.Info($"[BOT] {context.Clock:0.0} s: took diamonds at the mine: carrying {diamonds}.");
                    return Finish(context, null);
                }
                return true;
        }
        return Finish(context, null);
    }

    /// <summary>
    /// Unlike WantsToStart, this ignores the pause and the load: a trip that is merely waiting is
    /// not settled. Only whether an ore exists matters, so the distance is measured from the
    /// origin.
    /// </summary>
    public bool Settled(BotContext context) =>
        _trips >= MaxTrips || FindCar(context.Runtime) == null || FindMine(context.Runtime) == null
        || NearestOre(context.Runtime, Vector3.Zero) == null;

    /// <summary>Steers the car towards <paramref name="target"/>; a car that stands still against something backs off first.</summary>
    void Drive(BotContext context, Vector3 target, bool slowDown)
    {
        var car = _car!.CarController;
        var from = _car.Transform.Position;
        var toward = Flat(target - from);
        float distance = toward.Length();
        // Normalizing a zero-length direction would give NaN, so a car right on its target lets go
        // instead.
        if (distance < 1e-3f || car == null)
        {
            context.Hands = BotHands.Hold;
            return;
        }
        float speed = car.ForwardVelocity;
        // Grinding an ore slows the car on purpose; that is not being stuck.
        bool digging = car.effect < 1f;
        if (_reverseLeft > 0f)
        {
            _reverseLeft -= context.DeltaTime;
            context.Hands = BotHands.Steer;
            context.SteerDirection = -Flat(_car.Transform.Forward);
            return;
        }
        // Only an unbroken standstill adds up; one frame of movement or digging sets it back to
        // zero.
        _stuckFor = MathF.Abs(speed) < StuckSpeed && !digging ? _stuckFor + context.DeltaTime : 0f;
        if (_stuckFor > StuckSeconds)
        {
            _stuckFor = 0f;
            _reverseLeft = ReverseSeconds;
            // A released stick first, so the pull back reverses.
            context.Hands = BotHands.Hold;
            return;
        }
        // At 6 metres the push is 0.5, and below 3.6 metres it stays at 0.3, so the car keeps
        // rolling until it is within ParkDistance.
        float push = slowDown ? Math.Clamp(distance / SlowDownDistance, 0.3f, 1f) : 1f;
        // A fast car turns wide and would circle a target beside it for good: turn slowly, then go.
        if (MathF.Abs(Vehicle.SignedAngle(_car.Transform.Forward, toward)) > TurnSlowlyAngle) push = MathF.Min(push, TurningPush);
        context.Hands = BotHands.Steer;
        context.SteerDirection = Vector3.Normalize(toward) * push;
    }

    /// <summary>
    /// Clearing the timers here keeps a half-finished back-off or release in one phase from leaking
    /// into the next.
    /// </summary>
    void Begin(BotContext context, Phase phase)
    {
        _phase = phase;
        _phaseStart = context.Clock;
        _stuckFor = 0f;
        _reverseLeft = 0f;
        _released = false;
        _lastLoad = context.Senses.Load?.Count ?? 0;
        _diamondsAtStart = context.Senses.Load?.GetAmount(Stackyard.Game.Core.GameManager.Instance?.diamond) ?? 0;
        _loadChangedAt = context.Clock;
        if (phase == Phase.DriveToOre && _car != null)
        {
            _ore = NearestOre(context.Runtime, _car.Transform.Position);
            if (context.Log && _ore != null) Log.Info($"[BOT] {context.Clock:0.0} s: driving to the ore at {Round(_ore.Transform.Position)}.");
        }
    }

    /// <summary>
    /// Returns false so that Tick can end the activity with it; a null reason marks a trip that ran
    /// to its end.
    /// </summary>
    bool Finish(BotContext context, string? why)
    {
        _trips++;
        _nextTry = context.Clock + TripPause;
        if (why != null && context.Log) Log.Info($"[BOT] {context.Clock:0.0} s: digging trip cut short: {why}.");
        context.Walker.ClearGoal();
        return false;
    }

    /// <summary>
    /// ENTER and EXIT share this gap, and Begin does not reset it.
    /// </summary>
    bool PressReady(BotContext context) => context.Clock - _lastPress > 1f;

    /// <summary>
    /// A trip reaches DriveBack only from WalkToCar, which needs a mine, so _mine is set here.
    /// Without a plate the mine's own position is used: one at x 10, z 20 gives 10, 15.5.
    /// </summary>
    Vector3 ParkPoint()
    {
        var zone = _mine!.WithdrawPoint?.InteractionLocation;
        var at = zone != null ? zone.Transform.Position : _mine.Transform.Position;
        return Flat(at + ParkOffset);
    }

    static Vehicle? FindCar(Runtime runtime)
    {
        foreach (var car in Registry<Vehicle>.Of(runtime))
            if (car.CarController != null) return car;
        return null;
    }

    static Mine? FindMine(Runtime runtime)
    {
        foreach (var mine in Registry<Mine>.Of(runtime))
            if (mine.WithdrawPoint != null && mine.SceneObject.ActiveInHierarchy) return mine;
        return null;
    }

    static DiamondOre? NearestOre(Runtime runtime, Vector3 from)
    {
        DiamondOre? best = null;
        float bestDistance = float.MaxValue;
        foreach (var ore in Registry<DiamondOre>.Of(runtime))
        {
            // An ore with no chunks left can still be registered and would give the car nothing to
            // dig.
            if (ore.ChunksLeft == 0) continue;
            float d = Vector3.Distance(ore.Transform.Position, from);
            if (d >= bestDistance) continue;
            best = ore;
            bestDistance = d;
        }
        return best;
    }

    static EnterVehicleButton? EnterButton(Runtime runtime) => Registry<EnterVehicleButton>.Of(runtime).First;

    static ExitVehicleButton? ExitButton(Runtime runtime) => Registry<ExitVehicleButton>.Of(runtime).First;

    static Button? ButtonOf(SceneObject? obj) => obj?.GetComponent<Button>();

    /// <summary>
    /// Drops the height, so that distances and steering stay on the ground plane.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static string Round(Vector3 p) => $"{p.X:0.0}, {p.Z:0.0}";
}
