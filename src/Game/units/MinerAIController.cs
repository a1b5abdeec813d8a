using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Units;

/// <summary>
/// A miner of one mine. Each frame it decides: holding a diamond, it walks to its mine's deposit zone; else it
/// walks to the nearest loose diamond that workers may pick and takes it within 3 units; with none left it
/// claims the nearest ore no other miner holds and chips it within 2 units. A diamond with no walkable ground
/// near it is left alone for a while. A dead miner stops at once.
/// </summary>
public class MinerAIController : Component
{
    public const float MiningReach = 2f;
    public const float CollectReach = 3f;
    public const float HitPower = 0.5f;
    public const float TerrainSearch = 100f;
    /// <summary>Seconds a diamond with no walkable ground near it is passed over.</summary>
    public const float UnreachableSeconds = 5f;

    [Serialized] SceneObject? _pickAxe = null;   // set by template data
    Character? _character;
    AIMovementSystem? _movementSystem;
    CharacterHealthSystem? _healthSystem;
    ResourceInventorySystem? _inventorySystem;
    InteractionPass? _interactionPass;
    [Serialized] Mine? _workplace;
    public DiamondOre? miningTarget;
    public Resource? collectionTarget;

    readonly Dictionary<Resource, float> _skipUntil = new(ReferenceEqualityComparer.Instance);
    readonly List<Resource> _expired = new();
    bool _warnedNoWorkplace;

    public Mine? Workplace { get => _workplace; set => _workplace = value; }
    public ResourceInventorySystem? Inventory => _inventorySystem;
    /// <summary>Whether the pick-axe swung this frame.</summary>
    public bool IsMining { get; private set; }

    protected override void OnStart()
    {
        _character = GetComponent<Character>();
        _movementSystem = GetComponent<AIMovementSystem>();
        _healthSystem = GetComponent<CharacterHealthSystem>();
        _inventorySystem = GetComponent<ResourceInventorySystem>();
        _interactionPass = GetComponent<InteractionPass>();
        if (_inventorySystem != null && !_inventorySystem.initialized) _inventorySystem.SetupInventory();
        var deposit = _workplace?.DepositPoint?.InteractionLocation;
        if (deposit != null) _interactionPass?.AddClearance(deposit);
        _pickAxe?.SetActive(false);
        StartRoutine(Work());
    }

    protected override void Update()
    {
        if (!Alive() || _healthSystem is { HasBorn: false }) return;
        _character?.Animator?.SetBool("IsCarrying", DiamondsHeld() > 0);
        _movementSystem?.Move();
    }

    public IEnumerator Work()
    {
        while (true)
        {
            if (Alive())
            {
                SetMovementTarget();
                ExecuteAction();
            }
            else StopWorking();
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Chooses where to go this frame.</summary>
    public void SetMovementTarget()
    {
        if (_movementSystem == null) return;
        if (DiamondsHeld() > 0)
        {
            var deposit = _workplace?.DepositPoint?.InteractionLocation;
            if (deposit == null) WarnNoWorkplace();
            _movementSystem.SetMovementTarget(deposit != null ? deposit.Transform : Transform, false);
            ClearTargets();
            return;
        }
        var item = NearestPickable();
        if (item != null)
        {
            if (GetClosestPointOnTerrain(item.Transform.Position) is { } ground)
            {
                _movementSystem.SetMovementLocation(ground, false);
                collectionTarget = item;
                miningTarget = null;
                return;
            }
            // Standing still for an item nobody can reach would freeze the miner: pass it over for a while.
            _skipUntil[item] = Time.GameTime + UnreachableSeconds;
        }
        else
        {
            var ore = NearestFreeOre();
            if (ore != null)
            {
                ore.miner = this;
                if (GetClosestPointOnTerrain(ore.Transform.Position) is { } ground)
                {
                    _movementSystem.SetMovementLocation(ground, false);
                    miningTarget = ore;
                    collectionTarget = null;
                    return;
                }
            }
        }
        _movementSystem.SetMovementTarget(Transform, false);
        ClearTargets();
    }

    /// <summary>Chips the ore or takes the item when near enough.</summary>
    public void ExecuteAction()
    {
        bool hit = false;
        var ore = miningTarget;
        if (ore != null && !ore.IsDestroyed && Vector3.Distance(ore.Transform.Position, Transform.Position) < MiningReach)
        {
            ore.Hit(HitPower, null);
            hit = true;
        }
        ShowMining(hit);

        var item = collectionTarget;
        if (item == null || item.IsDestroyed || _inventorySystem == null) return;
        if (Vector3.Distance(item.Transform.Position, Transform.Position) >= CollectReach) return;
        if (!IsPickable(item)) return;
        // Only an item the stack actually took is marked picked; a refused one stays for someone else.
        if (!_inventorySystem.AddToInventory(item, immediate: false)) return;
        item.IsPicked = true;
        item.canWorkerPick = false;
        collectionTarget = null;
    }

    /// <summary>The walkable point nearest <paramref name="position"/> within 100 units, or none.</summary>
    public Vector3? GetClosestPointOnTerrain(Vector3 position) =>
        SceneObject.Runtime.Navigation.TrySamplePosition(position, TerrainSearch, out var point) ? point : null;

    Resource? NearestPickable()
    {
        PruneSkipped();
        var diamond = GameManager.Instance?.diamond;
        var own = Transform.Position;
        Resource? best = null;
        float bestDistance = float.MaxValue;
        foreach (var item in Registry<Resource>.Of(SceneObject.Runtime))
        {
            if (!IsPickable(item) || !IsKind(item, diamond) || _skipUntil.ContainsKey(item)) continue;
            float d = Vector3.Distance(item.Transform.Position, own);
            if (d >= bestDistance) continue;
            best = item;
            bestDistance = d;
        }
        return best;
    }

    DiamondOre? NearestFreeOre()
    {
        var own = Transform.Position;
        DiamondOre? best = null;
        float bestDistance = float.MaxValue;
        foreach (var ore in Registry<DiamondOre>.Of(SceneObject.Runtime))
        {
            var claim = ore.Miner;
            if (claim != null && !ReferenceEquals(claim, this)) continue;
            float d = Vector3.Distance(ore.Transform.Position, own);
            if (d >= bestDistance) continue;
            best = ore;
            bestDistance = d;
        }
        return best;
    }

    // A loose item lying free, open to workers and held by no stack.
    static bool IsPickable(Resource item) => item.canWorkerPick && !item.IsPicked && item.Holder == null;

    static bool IsKind(Resource item, ResourceConfig? kind) =>
        kind == null || string.Equals(item.KindName, kind.resourceName, StringComparison.Ordinal);

    int DiamondsHeld()
    {
        if (_inventorySystem == null) return 0;
        var diamond = GameManager.Instance?.diamond;
        return diamond != null ? _inventorySystem.GetAmount(diamond) : _inventorySystem.Count;
    }

    void PruneSkipped()
    {
        if (_skipUntil.Count == 0) return;
        float now = Time.GameTime;
        _expired.Clear();
        foreach (var pair in _skipUntil)
            if (pair.Value <= now || pair.Key.IsDestroyed) _expired.Add(pair.Key);
        for (int i = 0; i < _expired.Count; i++) _skipUntil.Remove(_expired[i]);
    }

    void StopWorking()
    {
        ClearTargets();
        ShowMining(false);
    }

    void ShowMining(bool hit)
    {
        if (hit == IsMining && (_pickAxe == null || _pickAxe.ActiveSelf == hit)) return;
        IsMining = hit;
        _character?.Animator?.SetBool("IsMining", hit);
        _pickAxe?.SetActive(hit);
    }

    void ClearTargets()
    {
        miningTarget = null;
        collectionTarget = null;
    }

    bool Alive() => _healthSystem == null || _healthSystem.IsAlive;

    void WarnNoWorkplace()
    {
        if (_warnedNoWorkplace) return;
        _warnedNoWorkplace = true;
        Log.Warning($"MinerAIController on '{Name}': no mine with a deposit zone (Workplace); it keeps what it digs.");
    }
}
