/*
 * Checks the life of an enemy camp: spawning, the stored count of enemies left, clearing, hiding
 * and the endless variant. Each test builds a camp with four locations through WarWorld, kills
 * units through their health systems and steps frames so the zone can react before anything is
 * asserted. Stored values have to be set before Start, because the camp is built then. Restart
 * loads the scene again on the same store and runs the same builders, which shows what persists.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Characters;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.War;

public sealed class WarZoneTests : IDisposable
{
    /// <summary>
    /// Neighbours are 4 units apart and the checks allow 0.6, so an enemy can match only one
    /// location.
    /// </summary>
    static readonly Vector3[] Four = { new(-6, 0, 20), new(-2, 0, 20), new(2, 0, 20), new(6, 0, 20) };
    const string Key = "warzonecamp_0";

    readonly WarWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Includes inactive objects, since a hidden camp must still be found; the result is null once
    /// the camp has been removed.
    /// </summary>
    WarZone Zone => _world.Runtime.FindObjectOfType<WarZone>(includeInactive: true)!;

    void Start(bool infinite = false, int revealAt = 0)
    {
        _world.With(() => WarWorld.Camp("camp", revealAt, infinite, Four)).Start();
    }

    static void KillAll(IEnumerable<SceneObject?> units, int count)
    {
        // ToList fixes the victims before the first kill, because a death can take a unit out of
        // the list being walked.
        foreach (var u in units.Take(count).ToList()) u!.GetComponent<CharacterHealthSystem>()!.Kill();
    }

    [Fact]
    public void Four_locations_and_no_stored_count_give_four_enemies_and_three_killed_then_a_restart_give_one_at_the_first_location()
    {
        Start();
        Assert.Equal(4, Zone.units.Count);
        Assert.Equal(4, Zone.enemyLeft);
        for (int i = 0; i < 4; i++)
        {
            var p = Zone.units[i]!.Transform.Position;
            Assert.True(Vector3.Distance(new Vector3(p.X, 0, p.Z), Four[i]) < 0.6f, $"enemy {i} at {p}");
        }

        // Spares the enemy at the first location and kills the other three, so the stored count
        // should be 1.
        KillAll(Zone.units.Skip(1), 3);
        _world.Step(2);
        Assert.Equal(1, _world.Runtime.Prefs.GetInt(Key, -1));

        _world.Restart();
        Assert.Single(Zone.units);
        var at = Zone.units[0]!.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z), Four[0]) < 0.6f, $"the one left stands at {at}");
        // Counts the whole raider team, so an enemy left over from before the restart would show
        // up too.
        Assert.Single(_world.Team(1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]   // a damaged store: below 0 counts as cleared
    public void A_camp_stored_as_cleared_is_removed_when_it_would_appear_and_gives_no_progression(int stored)
    {
        // Cleared in an earlier run, which gave its step then.
        _world.Runtime.Prefs.SetInt(Key, stored);
        // Starts at step 1, so a camp that wrongly paid out again would show as 2.
        _world.Runtime.Prefs.SetString(Stackyard.Game.Core.Data.ProgressionData.Key, """{"progression":1}""");
        Start();
        Assert.Null(_world.Runtime.FindObjectOfType<WarZone>(includeInactive: true));
        Assert.Empty(_world.Team(1));
        Assert.Equal(1, _world.Manager.Progression);
        Assert.Empty(_world.Ads.Interstitials);
    }

    [Fact]
    public void The_last_kill_advances_progression_once_asks_for_one_after_war_interstitial_and_stores_zero()
    {
        Start();
        KillAll(Zone.units, 3);
        _world.Step(2);
        // Three of four dead must not give the step yet.
        Assert.Equal(0, _world.Manager.Progression);
        KillAll(Zone.units, 1);
        // Thirty frames rather than two, so a repeated step or a second interstitial would have
        // time to appear.
        _world.Step(30);

        Assert.Equal(1, _world.Manager.Progression);
        Assert.Equal(new[] { "AfterWar" }, _world.Ads.Interstitials);
        Assert.Equal(0, _world.Runtime.Prefs.GetInt(Key, -1));
        Assert.Null(_world.Runtime.FindObjectOfType<WarZone>(includeInactive: true));

        // The stored zero has to keep the rebuilt camp from returning or paying again.
        _world.Restart();
        Assert.Equal(1, _world.Manager.Progression);
        Assert.Empty(_world.Team(1));
    }

    [Fact]
    public void A_camp_hidden_and_shown_again_goes_on_counting_and_is_cleared_once()
    {
        Start();
        KillAll(Zone.units, 1);
        _world.Step(2);
        // The last three die while the camp is inactive. Progression stays at 0 until it is shown
        // again, when the deaths have to be counted: 1 + 3 = 4, cleared once.
        Zone.SceneObject.SetActive(false);
        KillAll(Zone.units, 3);
        _world.Step(2);
        Assert.Equal(0, _world.Manager.Progression);

        Zone.SceneObject.SetActive(true);
        _world.Step(2);
        Assert.Equal(1, _world.Manager.Progression);
        Assert.Equal(new[] { "AfterWar" }, _world.Ads.Interstitials);
    }

    [Fact]
    public void A_camp_below_its_value_hides_and_makes_its_enemies_when_progression_reaches_it()
    {
        Start(revealAt: 1);
        Assert.False(Zone.SceneObject.ActiveSelf);
        Assert.Empty(_world.Team(1));
        // Moves progression from 0 to the camp's value of 1; one frame later the camp is active
        // with its four enemies.
        _world.Manager.Progress();
        _world.Step();
        Assert.True(Zone.SceneObject.ActiveSelf);
        Assert.Equal(4, _world.Team(1).Count);
    }

    [Fact]
    public void An_infinite_zone_brings_an_enemy_back_at_its_own_location_fifteen_seconds_later_and_never_advances()
    {
        _world.With(() =>
        {
            var zone = WarWorld.Camp("camp", 0, true, Four);
            zone.respawnEffect = _world.Runtime.Assets.Load<Template>("Progression/Puff");
        }).Start();
        // The enemy at the third location dies first, then the first: each comes back where it stood.
        KillAll(Zone.units.Skip(2), 1);
        _world.Step();
        // The dead leave the list, which now holds locations one, two and four, so Take(1) is the
        // enemy at the first.
        KillAll(Zone.units.Take(1), 1);
        // Just short of the fifteen seconds, so only the two survivors are listed; one more second
        // brings both of the dead back.
        _world.StepSeconds(14.5f);
        Assert.Equal(2, Zone.units.Count);
        _world.StepSeconds(1f);

        Assert.Equal(4, Zone.units.Count);
        // The survivors keep indexes 0 and 1 and the returned enemies are appended, so Skip(2)
        // picks out the new ones.
        var back = Zone.units.Skip(2).Select(u => u!.Transform.Position).ToList();
        Assert.Contains(back, p => Vector3.Distance(new Vector3(p.X, 0, p.Z), Four[2]) < 0.6f);
        Assert.Contains(back, p => Vector3.Distance(new Vector3(p.X, 0, p.Z), Four[0]) < 0.6f);
        var bursts = _world.Runtime.AllObjects(includeInactive: false).Where(o => o.Name == "Puff").ToList();
        Assert.Equal(2, bursts.Count);
        // The burst is placed 0.7 above the location itself.
        Assert.Contains(bursts, b => Vector3.Distance(b.Transform.Position, Four[2] + new Vector3(0, 0.7f, 0)) < 1e-3f);

        // Even with all four dead at once an infinite zone is not cleared: no step, no
        // interstitial and no stored count.
        KillAll(Zone.units, 4);
        _world.StepSeconds(20f);
        Assert.Equal(0, _world.Manager.Progression);
        Assert.Empty(_world.Ads.Interstitials);
        Assert.False(_world.Runtime.Prefs.HasKey(Key));
    }
}
