/*
 * Checks how an enemy spawner sizes its waves, places them, rests between them and waits for
 * progression. Most tests call Start, which puts one spawner and its marker into a WarWorld, then
 * step time and count the members of team 1. The growth test instead drives a loose spawner by
 * calling GrowWave itself, so no time passes there.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Characters;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.War;

public sealed class EnemySpawnerTests : IDisposable
{
    static readonly Vector3 At = new(0, 0, 20);

    readonly WarWorld _world = new();

    public void Dispose() => _world.Dispose();

    EnemySpawner Spawner => _world.Find<EnemySpawner>();

    void Start(int totalSpawn, int revealAt = 0, bool markerIsSelf = false)
    {
        _world.With(() =>
        {
            var spawner = new SceneObject("Spawner").AddComponent<EnemySpawner>();
            spawner.Transform.Position = At;
            spawner.totalSpawn = totalSpawn;
            spawner.revealAtProgression = revealAt;
            // The marker is normally a child, which can be hidden while the spawner stays active.
            if (markerIsSelf) spawner.zone = spawner.SceneObject;
            else
            {
                spawner.zone = new SceneObject("Marker");
                spawner.zone.Transform.SetParent(spawner.Transform, worldPositionStays: false);
            }
        }).Start();
    }

    [Fact]
    public void Waves_grow_by_a_tenth_up_to_25_enemies_and_by_a_fifth_up_to_10_hit_points()
    {
        var spawner = new SceneObject(_world.Runtime, "Loose").AddComponent<EnemySpawner>();
        spawner.SpawnAmount = 5f;
        spawner.EnemyHP = 1f;
        var sizes = new List<int>();
        var hps = new List<int>();
        for (int wave = 0; wave < 60; wave++)
        {
            // The sizes run 5, 5.5, 6.05, 6.655, 7.32 and are rounded up to 5, 6, 7, 7, 8. Hit
            // points run 1, 1.2, 1.44, 1.73 and go to the nearest whole number: 1, 1, 1, 2. The
            // limits are reached after 17 and 13 growths, well within the 60 waves.
            sizes.Add((int)MathF.Ceiling(spawner.SpawnAmount));
            hps.Add((int)Math.Round(spawner.EnemyHP, MidpointRounding.ToEven));
            spawner.GrowWave();
        }
        Assert.Equal(new[] { 5, 6, 7, 7, 8 }, sizes.Take(5));
        Assert.Equal(new[] { 1, 1, 1, 2, 2, 2, 3 }, hps.Take(7));
        Assert.Equal(25, sizes.Max());
        Assert.Equal(10, hps.Max());
        Assert.Equal(25f, spawner.SpawnAmount);
        Assert.Equal(10f, spawner.EnemyHP);
    }

    [Fact]
    public void A_wave_rings_the_spawner_a_beaten_wave_rests_30_seconds_and_the_next_is_bigger()
    {
        Start(totalSpawn: 5);
        _world.StepSeconds(0.6f);
        var wave = _world.Team(1);
        Assert.Equal(5, wave.Count);
        foreach (var enemy in wave)
        {
            var p = enemy.Transform.Position;
            // Measured on the ground, so an enemy's height does not count towards the ring.
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(At.X, At.Z));
            Assert.InRange(d, 2.5f, 9.5f);
            Assert.Equal(1f, enemy.GetComponent<CharacterHealthSystem>()!.MaxHP);
        }

        // Four die; the fifth is destroyed without dying, which still beats the wave.
        foreach (var enemy in wave.Take(4)) enemy.GetComponent<CharacterHealthSystem>()!.Kill();
        SceneObject.Destroy(wave[4].SceneObject);
        _world.StepSeconds(1f);
        Assert.False(Spawner.zone!.ActiveSelf);
        _world.StepSeconds(29f);
        // Thirty seconds after the wave fell nobody is there yet; 1.5 s later the next one stands,
        // with 5 x 1.1 = 5.5 rounded up to 6.
        Assert.Empty(_world.Team(1));
        _world.StepSeconds(1.5f);

        Assert.True(Spawner.zone!.ActiveSelf);
        Assert.Equal(6, _world.Team(1).Count);
    }

    [Fact]
    public void A_spawner_below_its_value_hides_its_marker_and_spawns_nothing_until_progression_reaches_it()
    {
        Start(totalSpawn: 3, revealAt: 1);
        // A revealed spawner has its wave out within 0.6 s, so three empty seconds are not mere
        // delay.
        _world.StepSeconds(3f);
        Assert.False(Spawner.zone!.ActiveSelf);
        Assert.Empty(_world.Team(1));
        _world.Manager.Progress();
        _world.StepSeconds(1f);
        Assert.Equal(3, _world.Team(1).Count);
    }

    /// <summary>
    /// Hiding a marker that is the spawner's own object would switch the spawner off with it, so
    /// this setup is logged as an error and the object stays active.
    /// </summary>
    [Fact]
    public void A_spawner_whose_marker_is_its_own_object_says_so_and_stays_visible()
    {
        Start(totalSpawn: 3, markerIsSelf: true);
        _world.StepSeconds(2f);
        Assert.True(Spawner.SceneObject.ActiveSelf);
        Assert.True(_world.Game.Logs.Contains("its zone marker must be a child object", Stackyard.Engine.Core.LogLevel.Error));
    }
}
