using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core;

using Stackyard.Game.Resources;

namespace Stackyard.Game.Rails;

/// <summary>
/// The railway's wagon. It shuttles between the second and the second-to-last point, one point per step and one
/// unit of battery charge per step, loading at withdraw points until full and unloading a fair share at each
/// deploy point. Its railway keeps its load and place (in "wagon_data"), so a restart shows the wagon with its
/// load where it stood, going on the way it went.
/// </summary>
public class Wagon : Component
{
    public const float MoveDuration = 0.2f;
    /// <summary>The next decision starts while the move is still finishing.</summary>
    public const float StepPause = 0.1f;
    public const float EnergyPoll = 0.2f;

    /// <summary>+1 towards higher point indices, -1 towards lower.</summary>
    public int direction = 1;
    /// <summary>The point the wagon is moving to or standing at.</summary>
    public int step = 1;
    /// <summary>The point the wagon last reached (it is made on the second).</summary>
    public int at = 1;
    public List<RailwayPoint?> waypoints = new();
    [Serialized] Battery? _battery;

    readonly WaitSeconds _stepPause = new(StepPause);
    readonly WaitSeconds _energyPoll = new(EnergyPoll);
    readonly List<ResourceRelocator> _relocators = new();
    ResourceInventorySystem? _stack;
    Routine? _steps;

    public Battery? Battery => _battery;
    /// <summary>Standing still because the battery has no charge and nothing to charge from.</summary>
    public bool WaitingForCharge { get; private set; }
    /// <summary>The wagon's load.</summary>
    public ResourceInventorySystem? Inventory => _stack ??= GetComponent<ResourceInventorySystem>();

    /// <summary>Takes the railway's points and battery and starts the shuttle.</summary>
    public void Setup(List<RailwayPoint?> points, Battery? battery)
    {
        waypoints = points ?? new List<RailwayPoint?>();
        // A place outside the shuttle's stretch (a damaged record, a shorter track) starts it as a new wagon.
        if (step < 1 || step > waypoints.Count - 2 || at < 0 || at >= waypoints.Count || (direction != 1 && direction != -1))
        {
            step = 1;
            at = 1;
            direction = 1;
        }
        _battery = battery;
        StopRoutine(_steps);
        _steps = StartRoutine(ExecuteWagonStep());
    }

    public IEnumerator ExecuteWagonStep()
    {
        int numberOfDeposit = 0;
        for (int i = 0; i < waypoints.Count; i++)
            if (waypoints[i] is { } p && p.actionType == RailwayPoint.ActionTypes.Deploy) numberOfDeposit++;

        while (true)
        {
            // Move: one unit of charge per step; an empty battery is asked to refill until White arrives.
            while (_battery == null || _battery.IsDestroyed || _battery.charge <= 0)
            {
                if (_battery != null && !_battery.IsDestroyed) _battery.Refill();
                WaitingForCharge = _battery == null || _battery.IsDestroyed || _battery.charge <= 0;
                yield return _energyPoll;
            }
            WaitingForCharge = false;
            _battery.charge--;

            var point = PointAt(step);
            if (point != null)
            {
                Transform.KillTweens();
                Transform.TweenMove(point.Transform.Position, MoveDuration).SetEase(Ease.Linear);
                Transform.TweenRotate(point.Transform.Rotation, MoveDuration).SetEase(Ease.Linear);
            }
            yield return _stepPause;
            at = step;

            var stack = Inventory;
            if (point != null && stack != null)
            {
                switch (point.actionType)
                {
                    case RailwayPoint.ActionTypes.Withdraw:
                        yield return InteractWithInventory(ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors,
                            () => stack.AvailableSpace <= 0);
                        break;
                    case RailwayPoint.ActionTypes.Deploy:
                        {
                            int rest = RestAfterDeploy(stack.Capacity, stack.Capacity - stack.AvailableSpace, numberOfDeposit);
                            yield return InteractWithInventory(ResourceRelocator.InteractionTypeEnum.GetResourcesFromInteractors,
                                () => stack.Capacity - stack.AvailableSpace == rest);
                            break;
                        }
                }
            }

            step += direction;
            if (step == 1) direction = 1;
            if (step == waypoints.Count - 2) direction = -1;
        }
    }

    /// <summary>
    /// How many items stay on the wagon after a deploy stop: one share (capacity / deploy stops, at least 1)
    /// leaves, and less than one more share left over goes too.
    /// </summary>
    public static int RestAfterDeploy(int capacity, int held, int numberOfDeposit)
    {
        int share = numberOfDeposit > 0 ? capacity / numberOfDeposit : capacity;
        // Fewer slots than stops would make the share 0 and the stop endless.
        if (share < 1) share = 1;
        int rest = Math.Max(0, held - share);
        if (rest < share) rest = 0;
        return rest;
    }

    /// <summary>Serves one stop at the nearest station of the kind until the condition holds or nothing more can move.</summary>
    public IEnumerator InteractWithInventory(ResourceRelocator.InteractionTypeEnum interaction, Func<bool> condition)
    {
        var station = GetRelocator(interaction);
        var stack = Inventory;
        if (station == null || stack == null) yield break;

        station.Register(stack);
        while (!condition())
        {
            if (!StationOpen(station)) break;
            if (interaction == ResourceRelocator.InteractionTypeEnum.GetResourcesFromInteractors)
            {
                if (station.Inventory == null || station.Inventory.IsDestroyed || station.Inventory.AvailableSpace <= 0) break;
                // Nothing of the station's kind is on board: waiting would never end.
                if (stack.GetAmount(station.Resource) <= 0) break;
            }
            else if (stack.AvailableSpace <= 0) break;
            // A station switched off and on again between two looks has dropped its carriers: the stop goes on.
            if (!station.Has(stack)) station.Register(stack);
            yield return null;
        }
        if (!station.IsDestroyed) station.Unregister(stack);
    }

    /// <summary>The nearest active station with the interaction that lets trains in, or none.</summary>
    public ResourceRelocator? GetRelocator(ResourceRelocator.InteractionTypeEnum interaction)
    {
        Registry<ResourceRelocator>.Of(SceneObject.Runtime).CopyTo(_relocators);
        for (int i = _relocators.Count - 1; i >= 0; i--)
        {
            var r = _relocators[i];
            if (!r.CanTrainInteract || r.InteractionType != interaction) _relocators.RemoveAt(i);
        }
        return GameExtensions.GetClosestObject(_relocators, Transform.Position);
    }

    RailwayPoint? PointAt(int index)
    {
        if (index < 0 || index >= waypoints.Count) return null;
        var point = waypoints[index];
        return point == null || point.IsDestroyed ? null : point;
    }

    // A station switched off or removed during a stop releases the wagon.
    static bool StationOpen(ResourceRelocator station) => !station.IsDestroyed && station.Enabled && station.SceneObject.ActiveInHierarchy;
}
