/*
 * Checks the registry that creates characters, files them by team and answers who is an enemy of
 * whom. Except for the last test, the world starts without a player, so the teams hold only what a
 * test spawns; the tests then spawn, remove or destroy units and compare the answers. Enemies are
 * asked for by team number or by character, as a new list, into a given list, or as the nearest
 * one. Order matters in these answers: teams in the order they first registered, units in spawn
 * order.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Characters;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Characters;

public sealed class UnitRegistryTests : IDisposable
{
    readonly CharacterWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Spawns from the player template, which files under team 0, or the enemy template, which
    /// files under team 1. A refused spawn returns null and would fail here, so tests that expect
    /// one call the registry directly.
    /// </summary>
    Character Spawn(bool player, Vector3 position = default)
    {
        var template = player ? _world.PlayerTemplate : _world.EnemyTemplate;
        return _world.Registry.Spawn(template, position)!.GetComponent<Character>()!;
    }

    [Fact]
    public void A_spawned_character_knows_its_registry_and_is_filed_under_its_team()
    {
        _world.Start(withPlayer: false);

        var enemy = Spawn(player: false, new Vector3(3, 0, 4));

        Assert.Same(_world.Registry, enemy.spawnManager);
        Assert.Equal(new[] { enemy }, _world.Registry.allTeams[1]);
        Assert.Equal(new Vector3(3, 0, 4), enemy.Transform.Position);
        Assert.Equal(Quaternion.Identity, enemy.Transform.Rotation);
    }

    [Theory]
    [InlineData(3f, 4f, 3f, 4f)]       // on the walkable ground
    [InlineData(25f, 0f, 10f, 0f)]     // off its edge: onto the edge
    [InlineData(109f, 0f, 10f, 0f)]    // 99 units away: still within reach
    [InlineData(130f, 0f, 130f, 0f)]   // more than 100 units away: where it was asked
    public void A_character_is_placed_on_the_nearest_walkable_point_within_100_units(float x, float z, float ex, float ez)
    {
        // The area is 20 by 20 around the origin, so its edge is at X = 10 and the reach is
        // measured from there: 109 is 99 units off and gets moved, 130 is 120 units off and stays.
        _world.Start(withPlayer: false, extra: _ =>
            new SceneObject("Ground").AddComponent<Stackyard.Engine.Navigation.NavigationArea>().size = new Vector3(20, 0, 20));

        var enemy = Spawn(player: false, new Vector3(x, 0, z));

        Assert.Equal(new Vector3(ex, 0, ez), enemy.Transform.Position, new VectorTolerance(0.05f));
    }

    /// <summary>
    /// One component that is not finite is enough for a refusal, so each row spoils a different
    /// axis.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 0f, float.NegativeInfinity)]
    public void A_spawn_at_no_place_is_refused_naming_the_spawn_and_creates_nothing(float x, float y, float z)
    {
        _world.Start(withPlayer: false);
        // Inactive characters are counted too, so one that was created and merely switched off
        // would not go unnoticed.
        int before = _world.Runtime.FindObjectsOfType<Character>(includeInactive: true).Count;

        Assert.Null(_world.Registry.Spawn(_world.EnemyTemplate, new Vector3(x, y, z)));

        Assert.Equal(before, _world.Runtime.FindObjectsOfType<Character>(includeInactive: true).Count);
        Assert.Empty(_world.Registry.GetAllEnemies(0));
        Assert.Contains(_world.Host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(_world.EnemyTemplate!.Path) && e.Message.Contains("at no place"));
    }

    [Fact]
    public void Enemies_come_team_by_team_in_the_order_teams_first_registered_each_in_spawn_order()
    {
        _world.Start(withPlayer: false);
        var first = Spawn(player: false);
        var player = Spawn(player: true);
        var second = Spawn(player: false);

        // Nobody is on team 7, so it sees everyone. Team 1 registered first, which puts both its
        // units ahead of the player, although the player was spawned between them.
        Assert.Equal(new[] { first, second, player }, _world.Registry.GetAllEnemies(7));
        Assert.Equal(new[] { player }, _world.Registry.GetAllEnemies(first));
        Assert.Equal(new[] { first, second }, _world.Registry.GetAllEnemies(0));
    }

    [Fact]
    public void A_team_that_never_registered_sees_everyone_and_the_only_team_sees_nobody()
    {
        _world.Start(withPlayer: false);
        var a = Spawn(player: false);
        var b = Spawn(player: false);

        // An unknown team number has no units of its own to leave out, so both are returned; team
        // 1, the only one present, has no opponents.
        Assert.Equal(new[] { a, b }, _world.Registry.GetAllEnemies(42));
        Assert.Empty(_world.Registry.GetAllEnemies(1));
    }

    [Fact]
    public void Removing_a_unit_keeps_the_order_of_the_others_and_the_team_list()
    {
        _world.Start(withPlayer: false);
        var a = Spawn(player: false);
        var b = Spawn(player: false);
        var c = Spawn(player: false);

        _world.Registry.RemoveUnit(b);
        // Removing a unit a second time, or removing null, must neither throw nor take out another
        // unit.
        _world.Registry.RemoveUnit(b);
        _world.Registry.RemoveUnit(null);

        Assert.Equal(new[] { a, c }, _world.Registry.GetAllEnemies(0));
        _world.Registry.RemoveUnit(a);
        _world.Registry.RemoveUnit(c);
        // A team that has lost its last unit keeps its key with an empty list, so reading it by
        // number still works.
        Assert.True(_world.Registry.allTeams.ContainsKey(1));
        Assert.Empty(_world.Registry.allTeams[1]);
    }

    [Fact]
    public void A_unit_destroyed_without_dying_is_never_handed_out_as_an_enemy()
    {
        _world.Start(withPlayer: false);
        var gone = Spawn(player: false);
        var staying = Spawn(player: false);

        // No RemoveUnit is called here: the registry has to notice the destroyed unit itself. The
        // step lets the destruction take effect, and afterwards the team's own list no longer
        // holds the unit either.
        SceneObject.Destroy(gone.SceneObject);
        _world.Step();

        Assert.Equal(new[] { staying }, _world.Registry.GetAllEnemies(0));
        Assert.Equal(new[] { staying }, _world.Registry.allTeams[1]);
    }

    [Fact]
    public void Enemies_into_a_list_are_the_same_characters_and_cost_nothing_per_question()
    {
        _world.Start(withPlayer: false);
        var enemy = Spawn(player: false);
        var player = Spawn(player: true);
        var gone = Spawn(player: false);
        // Starts with the player already in it, to show that the call replaces the old contents
        // instead of adding to them.
        var into = new List<Character> { player };

        // This form returns the number of enemies found and writes them into the caller's list.
        Assert.Equal(2, _world.Registry.GetAllEnemies(0, into));
        Assert.Equal(new[] { enemy, gone }, into);
        SceneObject.DestroyImmediate(gone.SceneObject);   // within the frame: skipped at once
        Assert.Equal(1, _world.Registry.GetAllEnemies(player, into));
        Assert.Equal(new[] { enemy }, into);
        Assert.Equal(new[] { player }, _world.Registry.GetAllEnemies(enemy));

        // Takes the lowest of up to three rounds of 100 calls, so a single unrelated allocation
        // does not fail the test, while a cost per call would appear in each round.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3 && fewest > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) _world.Registry.GetAllEnemies(enemy, into);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void The_nearest_enemy_is_of_another_team_the_first_of_equals_and_never_one_that_left()
    {
        _world.Start(withPlayer: false);
        var far = Spawn(player: false, new Vector3(0, 0, 9));
        // Both lie at distance 5, since 3² + 4² = 25, so the one spawned first has to win. The
        // friend at distance 1 is closer but belongs to the asking team 0.
        var tieFirst = Spawn(player: false, new Vector3(3, 0, 4));
        var tieSecond = Spawn(player: false, new Vector3(-3, 0, 4));
        var friend = Spawn(player: true, new Vector3(0, 0, 1));
        _world.Step();

        Assert.Same(tieFirst, _world.Registry.GetNearestEnemy(0, Vector3.Zero, out float d));
        Assert.Equal(5f, d, 1e-4f);
        // Asked by character, the search uses that unit's own team, so the only candidate left is
        // the player's side.
        Assert.Same(friend, _world.Registry.GetNearestEnemy(tieFirst, out d));

        // A death or a spawn within the frame is seen at once.
        _world.Registry.RemoveUnit(tieFirst);
        Assert.Same(tieSecond, _world.Registry.GetNearestEnemy(0, Vector3.Zero, out _));
        var nearer = Spawn(player: false, new Vector3(0, 0, 2));
        Assert.Same(nearer, _world.Registry.GetNearestEnemy(0, Vector3.Zero, out _));
        SceneObject.DestroyImmediate(nearer.SceneObject);
        SceneObject.DestroyImmediate(tieSecond.SceneObject);
        Assert.Same(far, _world.Registry.GetNearestEnemy(0, Vector3.Zero, out _));
        _world.Registry.RemoveUnit(far);
        Assert.Null(_world.Registry.GetNearestEnemy(0, Vector3.Zero, out d));
        // With no enemy left the distance is infinite, so a comparison such as "closer than" fails
        // without a separate null check.
        Assert.Equal(float.PositiveInfinity, d);
    }

    [Fact]
    public void Enemies_spawned_on_the_ring_stand_20_to_26_units_from_the_origin()
    {
        _world.Start(withPlayer: false);
        var distances = new List<float>();
        // There are seven whole radii from 20 to 26. If they are drawn evenly, 200 spawns miss a
        // given one with a chance of (6/7)^200, about 4 in 10^14, so the checks for both ends are
        // dependable.
        for (int i = 0; i < 200; i++)
        {
            var p = _world.Registry.SpawnEnemy()!.Transform.Position;
            Assert.Equal(0f, p.Y);
            distances.Add(new Vector2(p.X, p.Z).Length());
        }

        Assert.All(distances, d => Assert.InRange(d, 20f - 1e-3f, 26f + 1e-3f));
        // Whole-number radii, the farthest one included.
        Assert.All(distances, d => Assert.Equal(MathF.Round(d), d, 1e-3f));
        Assert.Contains(distances, d => MathF.Abs(d - 26f) < 1e-3f);
        Assert.Contains(distances, d => MathF.Abs(d - 20f) < 1e-3f);
    }

    [Fact]
    public void Spawning_without_a_template_creates_nothing_and_says_so()
    {
        _world.Start(withPlayer: false);

        Assert.Null(_world.Registry.Spawn(null, Vector3.Zero));
        // SpawnEnemy takes its template from this field, so clearing it leads to the same refusal
        // as passing null to Spawn.
        _world.Registry.enemyTemplate = null;
        Assert.Null(_world.Registry.SpawnEnemy());

        Assert.Contains(_world.Game.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("without a template"));
        Assert.Empty(_world.Registry.GetAllEnemies(0));
    }

    [Fact]
    public void Enemies_asked_for_no_character_are_none()
    {
        _world.Start(withPlayer: false);
        Spawn(player: false);

        // An enemy is present, so the empty result shows that null is not treated like an unknown
        // team, which would see everyone.
        Assert.Empty(_world.Registry.GetAllEnemies((Character?)null));
    }

    [Fact]
    public void At_start_the_registry_creates_the_player_at_the_origin_with_the_joystick_and_the_camera_on_it()
    {
        _world.Start();

        var player = _world.Player;
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.Same(_world.Joystick, player.Joystick);
        Assert.Same(player.Transform, _world.Runtime.FindObjectOfType<Stackyard.Engine.Rendering.FollowCamera>()!.followTarget);
        // Asking for team 1 returns the player alone, which shows that the start filed it under a
        // different team.
        Assert.Equal(new[] { player.GetComponent<Character>() }, _world.Registry.GetAllEnemies(1));
    }
}
