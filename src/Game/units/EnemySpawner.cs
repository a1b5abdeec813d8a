using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;

namespace Stackyard.Game.Units;

/// <summary>
/// Sends endless waves of enemies around itself once its progression value is reached: each wave 1.1 times
/// as many as the last (up to 25) with 1.2 times the hit points (up to 10), and a 30 s rest after a wave is
/// beaten. The zone marker, a child, shows while a wave is on. Nothing of it is saved: a restart begins
/// again with the first wave.
/// </summary>
public class EnemySpawner : Component
{
    public const float CheckSeconds = 0.5f;
    public const float RestSeconds = 30f;
    public const float MaxWave = 25f;
    public const float MaxHitPoints = 10f;
    public const float WaveGrowth = 1.1f;
    public const float HitPointGrowth = 1.2f;
    public const int MinRadius = 3;
    public const int MaxRadius = 9;

    public SpawnManager? spawnManager;
    public int revealAtProgression;
    public int totalSpawn;
    public SceneObject? zone;
    float _spawnAmount;
    float _enemyHP = 1f;
    bool _waveSpawnRequired = true;
    readonly List<SceneObject?> _allEnemies = new();

    readonly WaitSeconds _check = new(CheckSeconds);
    readonly WaitSeconds _rest = new(RestSeconds);
    ProgressionGate? _gate;

    public float SpawnAmount { get => _spawnAmount; set => _spawnAmount = value; }
    public float EnemyHP { get => _enemyHP; set => _enemyHP = value; }
    public IReadOnlyList<SceneObject?> AllEnemies => _allEnemies;

    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"EnemySpawner '{Name}': there is no game manager; no waves come.");
            return;
        }
        _gate = new ProgressionGate(this, revealAtProgression, CheckStatus, zone);
        if (!_gate.Allowed(manager)) return;
        spawnManager ??= SpawnManager.Of(SceneObject.Runtime);
        if (zone == null || IsSelfOrAbove(zone))
        {
            // Hiding the spawner's own object would stop its waves for good.
            Log.Error($"EnemySpawner '{Name}': its zone marker must be a child object; no waves come.");
            return;
        }
        _enemyHP = 1f;
        _spawnAmount = totalSpawn;
        // Below its value the zone marker is hidden; the waves wait for it to show.
        _gate.Begin(manager);
        StartRoutine(SpawnEnemies());
    }

    protected override void OnDestroy()
    {
        _gate?.End();
        for (int i = 0; i < _allEnemies.Count; i++) Health(_allEnemies[i])?.OnCharacterDied.Unsubscribe(OnEnemyDied);
    }

    /// <summary>From its progression value on the zone shows and waves begin.</summary>
    public void CheckStatus(int progression) => _gate?.Check(progression);

    public void OnEnemyDied(Character enemy)
    {
        if (enemy == null) return;
        _allEnemies.Remove(enemy.SceneObject);
        Health(enemy.SceneObject)?.OnCharacterDied.Unsubscribe(OnEnemyDied);
    }

    /// <summary>The next wave's size and hit points: 1.1 and 1.2 times this one's, up to 25 and 10.</summary>
    public void GrowWave()
    {
        _spawnAmount = MathF.Min(_spawnAmount * WaveGrowth, MaxWave);
        _enemyHP = MathF.Min(_enemyHP * HitPointGrowth, MaxHitPoints);
    }

    /// <summary>Every 0.5 s: while the zone shows, a wave when one is due, or the rest after a beaten one.</summary>
    public IEnumerator SpawnEnemies()
    {
        while (true)
        {
            yield return _check;
            if (zone == null || zone.IsDestroyed || !zone.ActiveSelf) continue;
            if (_waveSpawnRequired)
            {
                _waveSpawnRequired = false;
                SpawnWave();
                continue;
            }
            // Enemies destroyed without dying count as beaten too, or the wave would never end.
            _allEnemies.RemoveAll(e => e == null || e.IsDestroyed);
            if (_allEnemies.Count > 0) continue;
            zone.SetActive(false);
            yield return _rest;
            GrowWave();
            if (zone != null && !zone.IsDestroyed) zone.SetActive(true);
            _waveSpawnRequired = true;
        }
    }

    void SpawnWave()
    {
        if (spawnManager == null || spawnManager.IsDestroyed)
        {
            Log.Error($"EnemySpawner '{Name}': no unit registry (spawnManager); the wave is not made.");
            return;
        }
        var random = SceneObject.Runtime.Random;
        int hp = (int)Math.Round(_enemyHP, MidpointRounding.ToEven);
        var centre = Transform.Position;
        for (int i = 0; i < _spawnAmount; i++)
        {
            float angle = random.Range(0f, MathF.PI * 2f);
            int radius = random.Range(MinRadius, MaxRadius + 1);
            var enemy = spawnManager.SpawnEnemy(centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
            if (enemy == null) continue;
            var health = enemy.GetComponent<CharacterHealthSystem>();
            health?.SetHitpointsExternally(hp);
            health?.OnCharacterDied.Subscribe(OnEnemyDied);
            _allEnemies.Add(enemy);
        }
        Log.Info($"[WAR] Wave of {_allEnemies.Count} enemies with {hp} hit points at '{Name}'.");
    }

    bool IsSelfOrAbove(SceneObject obj)
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject == obj) return true;
        return false;
    }

    static CharacterHealthSystem? Health(SceneObject? obj) =>
        obj == null || obj.IsDestroyed ? null : obj.GetComponent<CharacterHealthSystem>();
}
