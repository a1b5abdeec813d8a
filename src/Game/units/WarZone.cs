using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Tarn.Core;

namespace Stackyard.Game.Units;

/// <summary>
/// A camp of enemies that shows itself at a progression value, one enemy per spawn location. The number still
/// to defeat is kept per level under "warzone{zoneID}_{level}", so a half-cleared camp keeps its losses across
/// restarts; clearing it advances progression once, removes the camp and asks for the "AfterWar"
/// interstitial. An infinite zone brings each dead enemy back at its own location 15 s later and never ends.
/// </summary>
public class WarZone : Component
{
    public const string KeyFormat = "warzone{0}_{1}";
    public const string InterstitialPlacement = "AfterWar";
    public const float RespawnSeconds = 15f;
    public const float RespawnEffectHeight = 0.7f;

    public int revealAt;
    public List<Transform?> spawnLocations = new();
    public string zoneID = "";
    public SpawnManager? spawner;
    public Template? respawnEffect;
    public List<SceneObject?> units = new();
    public int enemyLeft;
    public bool created;
    public bool infiniteZone;

    // The location each enemy in units was made at, kept beside it, so a respawn goes back to its own place.
    readonly List<int> _unitLocations = new();
    readonly List<int> _goneLocations = new();
    GameManager? _manager;
    string _key = "";
    Routine? _check;
    ProgressionGate? _gate;

    /// <summary>The preference key of the count for this zone in the current level.</summary>
    public string StorageKey => _key;

    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"WarZone '{Name}': there is no game manager; the camp stays as it is.");
            return;
        }
        _gate = new ProgressionGate(this, revealAt, UpdateState)
        {
            Visit = ProgressionGate.CameraVisit.Checkout,
            VisitWhen = ProgressionGate.VisitMoment.ExactlyAtThreshold,
            Reached = _ => MakeCamp(),
        };
        if (!_gate.Allowed(manager)) return;
        _manager = manager;
        spawner ??= SpawnManager.Of(SceneObject.Runtime);
        units.Clear();
        _unitLocations.Clear();
        _key = string.Format(System.Globalization.CultureInfo.InvariantCulture, KeyFormat, zoneID, manager.dataManager.levelData.Value.level);
        // A count below 0 (a damaged store) means the camp was cleared.
        enemyLeft = Math.Max(0, Prefs.GetInt(_key, LocationCount));
        _gate.Begin(manager, checkNow: true);
    }

    protected override void OnDestroy() => _gate?.End();

    /// <summary>At start and on every progression change until its value: hidden below it, else the enemies are made once.</summary>
    public void UpdateState(int progress)
    {
        if (SceneObject.IsDestroyed || _manager == null) return;
        _gate?.Check(progress);
    }

    // The camp's value is reached: its enemies are made, once.
    void MakeCamp()
    {
        if (created || SceneObject.IsDestroyed) return;
        if (spawner == null || spawner.IsDestroyed)
        {
            Log.Error($"WarZone '{Name}': no unit registry (spawner) is set or in the scene; no enemies are made.");
            return;
        }
        created = true;
        int count = Math.Min(enemyLeft, LocationCount);
        for (int i = 0; i < count; i++) SpawnAt(i);
        if (units.Count == 0)
        {
            // Cleared in an earlier run: no progression is given again.
            Kill();
            return;
        }
        StartCheck();
    }

    /// <summary>Removes the camp.</summary>
    public void Kill() => SceneObject.Destroy(SceneObject);

    /// <summary>Every frame: counts the living enemies, saves the count, and ends the camp when none is left.</summary>
    public IEnumerator CheckUnits()
    {
        while (true)
        {
            if (infiniteZone)
            {
                _goneLocations.Clear();
                for (int i = units.Count - 1; i >= 0; i--)
                {
                    if (!IsGoneOrDead(units[i])) continue;
                    _goneLocations.Add(_unitLocations[i]);
                    units.RemoveAt(i);
                    _unitLocations.RemoveAt(i);
                }
                for (int i = 0; i < _goneLocations.Count; i++) StartRoutine(RespawnAfter(RespawnSeconds, _goneLocations[i]));
            }
            else
            {
                for (int i = units.Count - 1; i >= 0; i--)
                {
                    if (!IsGoneOrDead(units[i])) continue;
                    units.RemoveAt(i);
                    _unitLocations.RemoveAt(i);
                }
                if (enemyLeft != units.Count)
                {
                    enemyLeft = units.Count;
                    Prefs.SetInt(_key, enemyLeft);
                }
                if (enemyLeft == 0)
                {
                    Cleared();
                    yield break;
                }
            }
            yield return null;
        }
    }

    /// <summary>After <paramref name="time"/> seconds an enemy comes back at location <paramref name="index"/>, with the effect above it.</summary>
    public IEnumerator RespawnAfter(float time, int index)
    {
        yield return Wait.Seconds(time);
        if (LocationCount == 0 || spawner == null || spawner.IsDestroyed) yield break;
        int location = ((index % LocationCount) + LocationCount) % LocationCount;
        var enemy = SpawnAt(location);
        if (enemy == null || respawnEffect == null) yield break;
        var at = spawnLocations[location];
        if (at != null) respawnEffect.Instantiate(at.Position + Vector3.UnitY * RespawnEffectHeight, Quaternion.Identity);
    }

    int LocationCount => spawnLocations.Count;

    SceneObject? SpawnAt(int location)
    {
        var at = spawnLocations[location];
        if (at == null || at.SceneObject.IsDestroyed)
        {
            Log.Warning($"WarZone '{Name}': spawn location {location} is missing; no enemy is made there.");
            return null;
        }
        var enemy = spawner!.SpawnEnemy(at.Position);
        if (enemy == null) return null;
        units.Add(enemy);
        _unitLocations.Add(location);
        return enemy;
    }

    // Kept: hiding stops the count, and the camp shown again counts again.
    void StartCheck() => _check ??= StartKeptRoutine(CheckUnits);

    void Cleared()
    {
        Log.Info($"[WAR] Zone '{zoneID}' cleared.");
        _manager?.Progress();
        Kill();
        TarnCore.AdManager.ShowInterstitial(InterstitialPlacement, null);
    }

    static bool IsGoneOrDead(SceneObject? unit)
    {
        if (unit == null || unit.IsDestroyed) return true;
        var health = unit.GetComponent<CharacterHealthSystem>();
        return health != null && !health.IsAlive;
    }
}
