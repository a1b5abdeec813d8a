using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;
using Stackyard.Game.Units;

namespace Stackyard.Game.Buildings;

/// <summary>
/// The miners' home. At every start it puts the saved diamonds back into its stack and sends one new miner
/// out of its house; miners hand in what they dig at the deposit zone and the player takes it at the
/// withdraw zone. The stack is saved every 2.1 seconds and before every write of the preference file (pause
/// and quit included). Each mine keeps its own saved entry (<see cref="SiteID"/>, "defaultMine" unless the
/// scene gives another); two mines on one entry are reported, since they would overwrite each other.
/// </summary>
public class Mine : Component
{
    public const string DefaultSiteID = "defaultMine";
    public const float SaveInterval = 2.1f;
    public const float DoorOpenY = -2.2f;
    public const float DoorSeconds = 0.5f;
    public const float WalkOutDistance = 3f;

    [Serialized] int _sectorNo;
    [Serialized] Template? _workerTemplate = null;   // set by scene data
    [Serialized] Transform? _houseDoor = null;
    [Serialized] Transform? _spawnLocation = null;
    [Serialized] ResourceInventorySystem? _inventory;
    [Serialized] ResourceRelocator? _depositPoint;
    [Serialized] ResourceRelocator? _withdrawPoint;
    [Serialized] List<SceneObject?> _workers = new();
    /// <summary>The saved entry this mine keeps.</summary>
    [Serialized] string _siteID = DefaultSiteID;

    SavedStack? _saved;
    WorkerLoads? _workerLoads;
    int _loggedCount = -1;

    public List<SceneObject?> Workers { get => _workers; set => _workers = value ?? new(); }
    public int SectorNo { get => _sectorNo; set => _sectorNo = value; }
    public ResourceRelocator? DepositPoint { get => _depositPoint; set => _depositPoint = value; }
    public ResourceRelocator? WithdrawPoint { get => _withdrawPoint; set => _withdrawPoint = value; }
    public ResourceInventorySystem? Inventory { get => _inventory; set => _inventory = value; }
    public string SiteID { get => _siteID; set => _siteID = string.IsNullOrEmpty(value) ? DefaultSiteID : value; }

    /// <summary>The saved stack, once the mine has started.</summary>
    public SavedStack? Saved => _saved;

    protected override void OnStart()
    {
        if (GameManager.Instance == null)
        {
            Log.Error($"[MINE] '{Name}': there is no game manager; the stack is neither restored nor saved.");
            return;
        }
        if (string.IsNullOrEmpty(_siteID)) _siteID = DefaultSiteID;
        _inventory ??= GetComponent<ResourceInventorySystem>();
        if (_inventory == null)
            Log.Error($"[MINE] '{Name}' has no stack (_inventory); the saved items stay saved and nothing is stored here.");
        else
        {
            string site = _siteID;
            _saved = new SavedStack(this, _inventory,
                SavedEntry.Names(site, () => GameManager.Instance?.dataManager.mineData,
                    d => d.GetStateFor(site).resources ??= new List<string>()),
                $"[MINE] '{Name}'") { AfterWrite = ReportCount };
            _saved.Begin(Transform.Position, immediate: false, SaveInterval);
        }
        _workerLoads = new WorkerLoads(this, $"[MINE] '{Name}'");
        _workerLoads.Begin(_siteID);
        StartRoutine(CreateWorkerRoutine());
    }

    protected override void OnDestroy()
    {
        _saved?.End();
        _workerLoads?.End();
    }

    /// <summary>Sends one more miner out of the house.</summary>
    public void CreateWorker() => StartRoutine(CreateWorkerRoutine());

    public IEnumerator CreateWorkerRoutine()
    {
        yield return Wait.Seconds(1f);
        if (_houseDoor != null)
        {
            _houseDoor.TweenLocalMoveY(DoorOpenY, DoorSeconds);
            yield return Wait.Seconds(DoorSeconds);
        }
        var spawnPoint = _spawnLocation != null ? _spawnLocation.Position : Transform.Position;
        spawnPoint.Y = 0f;
        var registry = SpawnManager.Of(SceneObject.Runtime);
        SceneObject? worker = null;
        if (registry == null) Log.Error($"[MINE] '{Name}': there is no unit registry (SpawnManager); no miner walks out.");
        else if (_workerTemplate == null) Log.Error($"[MINE] '{Name}' has no worker template (_workerTemplate); no miner walks out.");
        else worker = registry.Spawn(_workerTemplate, spawnPoint);
        if (worker != null)
        {
            // What the miner of this number carried when the game last stopped goes back on its back.
            _workerLoads?.Hand(_workers.Count, worker.GetComponent<ResourceInventorySystem>());
            _workers.Add(worker);
            var miner = worker.GetComponent<MinerAIController>();
            if (miner != null) miner.Workplace = this;
            else Log.Warning($"[MINE] '{Name}': its worker '{worker.Name}' has no MinerAIController; it will not mine.");
            yield return Wait.EndOfFrame;
            if (!worker.IsDestroyed)
                worker.GetComponent<AIMovementSystem>()?.SetMovementLocation(spawnPoint - Vector3.UnitZ * WalkOutDistance, false);
            yield return Wait.Seconds(1.5f);
        }
        if (_houseDoor != null) _houseDoor.TweenLocalMoveY(0f, DoorSeconds);
    }

    /// <summary>Writes the names of the stack's items in stack order (and saved names that did not fit).</summary>
    public void WriteState() => _saved?.Save();

    void ReportCount(IReadOnlyList<string> names)
    {
        if (names.Count == _loggedCount) return;
        _loggedCount = names.Count;
        Log.Info($"[MINE] '{Name}' keeps {_loggedCount} item{(_loggedCount == 1 ? "" : "s")} under '{_siteID}' in \"{MineData.Key}\".");
    }
}
