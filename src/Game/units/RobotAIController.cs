using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Units;

/// <summary>
/// A robot that hauls White between buildings. Every 5 seconds it learns the zones open to workers that give
/// or take White (and holds clearance for exactly those); every frame, empty-handed it walks to the best zone
/// that has White to give, and holding White it walks to the best zone with room for it. Best is the lowest
/// priority value, then the nearest. It carries one item at a time and delivers as soon as it holds any.
/// </summary>
public class RobotAIController : Component
{
    public const float RefreshSeconds = 5f;

    Character? _character;
    AIMovementSystem? _movementSystem;
    CharacterHealthSystem? _healthSystem;
    ResourceInventorySystem? _inventorySystem;
    InteractionPass? _interactionPass;
    readonly List<ResourceRelocator> _depositRelocators = new();
    readonly List<ResourceRelocator> _withdrawRelocators = new();
    readonly List<ResourceRelocator> _availableDepositRelocators = new();
    readonly List<ResourceRelocator> _availableWithdrawRelocators = new();
    public ResourceRelocator? closestDeposit;
    public ResourceRelocator? closestWithdraw;
    public bool hasTarget;
    public int activePrio;

    public IReadOnlyList<ResourceRelocator> DepositRelocators => _depositRelocators;
    public IReadOnlyList<ResourceRelocator> WithdrawRelocators => _withdrawRelocators;
    public ResourceInventorySystem? Inventory => _inventorySystem;

    protected override void OnStart()
    {
        _character = GetComponent<Character>();
        _movementSystem = GetComponent<AIMovementSystem>();
        _healthSystem = GetComponent<CharacterHealthSystem>();
        _inventorySystem = GetComponent<ResourceInventorySystem>();
        _interactionPass = GetComponent<InteractionPass>();
        if (_inventorySystem != null && !_inventorySystem.initialized) _inventorySystem.SetupInventory();
        _depositRelocators.Clear();
        _withdrawRelocators.Clear();
        StartRoutine(UpdateRelocators());
        StartRoutine(Work());
    }

    protected override void Update()
    {
        if (!Alive() || _healthSystem is { HasBorn: false }) return;
        _character?.Animator?.SetBool("IsCarrying", WhiteHeld() > 0);
        _movementSystem?.Move();
    }

    public IEnumerator UpdateRelocators()
    {
        yield return Wait.EndOfFrame;
        var pause = new WaitSeconds(RefreshSeconds);
        while (true)
        {
            RefreshRelocators();
            yield return pause;
            yield return null;
        }
    }

    /// <summary>Relearns the zones it may use and holds clearance for exactly those.</summary>
    public void RefreshRelocators()
    {
        for (int i = 0; i < _depositRelocators.Count; i++) _interactionPass?.RemoveClearance(_depositRelocators[i].InteractionLocation);
        for (int i = 0; i < _withdrawRelocators.Count; i++) _interactionPass?.RemoveClearance(_withdrawRelocators[i].InteractionLocation);
        _depositRelocators.Clear();
        _withdrawRelocators.Clear();
        var white = GameManager.Instance?.white;
        foreach (var zone in Registry<ResourceRelocator>.Of(SceneObject.Runtime))
        {
            if (!zone.CanWorkerUseAsInventory || !IsWhite(zone.Resource, white)) continue;
            if (zone.InteractionType == ResourceRelocator.InteractionTypeEnum.GetResourcesFromInteractors) _depositRelocators.Add(zone);
            else if (zone.InteractionType == ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors) _withdrawRelocators.Add(zone);
        }
        for (int i = 0; i < _depositRelocators.Count; i++) _interactionPass?.AddClearance(_depositRelocators[i].InteractionLocation);
        for (int i = 0; i < _withdrawRelocators.Count; i++) _interactionPass?.AddClearance(_withdrawRelocators[i].InteractionLocation);
    }

    public IEnumerator Work()
    {
        while (true)
        {
            if (Alive()) Decide();
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>One frame's choice of where to go.</summary>
    public void Decide()
    {
        if (_movementSystem == null) return;
        var white = GameManager.Instance?.white;
        int held = WhiteHeld();
        if (held <= 0)
        {
            Filter(_withdrawRelocators, _availableWithdrawRelocators, white, withdraw: true);
            closestWithdraw = Nearest(_availableWithdrawRelocators);
            if (closestWithdraw != null) GoTo(closestWithdraw);
        }
        else
        {
            // Holding any White means delivering: a robot with room for two would otherwise take a second
            // item in the zone and stand there for good.
            Filter(_depositRelocators, _availableDepositRelocators, white, withdraw: false);
            closestDeposit = Nearest(_availableDepositRelocators);
            if (closestDeposit != null) GoTo(closestDeposit);
        }
        if (!hasTarget && _movementSystem.Agent is { IsStopped: false }) _movementSystem.SetMovementTarget(Transform, false);
    }

    void GoTo(ResourceRelocator zone)
    {
        hasTarget = true;
        var point = zone.InteractionLocation != null ? zone.InteractionLocation.Transform.Position : zone.Transform.Position;
        _movementSystem!.SetMovementLocation(point, false);
    }

    /// <summary>
    /// The zones that can serve now (holding White to give, or with room to take) and share the best (lowest)
    /// priority among those.
    /// </summary>
    void Filter(List<ResourceRelocator> all, List<ResourceRelocator> into, ResourceConfig? white, bool withdraw)
    {
        into.Clear();
        int best = int.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            var zone = all[i];
            if (zone == null || zone.IsDestroyed || !zone.IsActiveAndEnabled) continue;
            var stack = zone.Inventory;
            if (stack == null || stack.IsDestroyed) continue;
            if (withdraw ? stack.GetAmount(white) < 1 : stack.AvailableSpace <= 0) continue;
            if (zone.Priority < best)
            {
                best = zone.Priority;
                into.Clear();
            }
            if (zone.Priority == best) into.Add(zone);
        }
        if (into.Count > 0) activePrio = best;
    }

    ResourceRelocator? Nearest(List<ResourceRelocator> zones)
    {
        var own = Transform.Position;
        ResourceRelocator? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < zones.Count; i++)
        {
            float d = Vector3.Distance(zones[i].Transform.Position, own);
            if (d >= bestDistance) continue;
            best = zones[i];
            bestDistance = d;
        }
        return best;
    }

    int WhiteHeld()
    {
        if (_inventorySystem == null) return 0;
        var white = GameManager.Instance?.white;
        return white != null ? _inventorySystem.GetAmount(white) : 0;
    }

    static bool IsWhite(ResourceConfig? kind, ResourceConfig? white) =>
        kind != null && white != null && string.Equals(kind.resourceName, white.resourceName, StringComparison.Ordinal);

    bool Alive() => _healthSystem == null || _healthSystem.IsAlive;
}
