/*
 * Fires single bullets from the game's templates at dummies and walls and checks damage, explosion
 * sounds, lifetime and pooling. Targets are placed and, where there are any, the world is stepped
 * once before the shot. Fire then takes a bullet from its template's pool and sets its direction,
 * and further stepping lets it fly. Bullets belong to team 0 unless told otherwise, so raiders are
 * enemies and soldiers are friends. Damage is read as the hit points missing from a dummy.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Characters;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Combat;

public sealed class BulletTests : IDisposable
{
    /// <summary>
    /// Height of every shot. The walls here reach from 0 to 2, so a level shot at 1.1 meets them.
    /// </summary>
    static readonly Vector3 Chest = new(0, 1.1f, 0);
    readonly CombatWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_rocket_on_a_wall_hurts_both_enemies_beside_it_and_booms()
    {
        _world.Start();
        // The wall's near face is at x = 7.5 and it spans z from -1 to 1. The rocket passes
        // between the two raiders 2.2 to either side, so only the blast can hurt them, and the one
        // 5 away must be out of its reach.
        _world.Wall(new Vector3(8, 1, 0), new Vector3(1, 2, 2));
        var left = _world.Dummy(raider: true, new Vector3(7, 0, 2.2f));
        var right = _world.Dummy(raider: true, new Vector3(7, 0, -2.2f));
        var beyond = _world.Dummy(raider: true, new Vector3(7, 0, 5f));
        _world.Step();

        var rocket = _world.Fire("Rocket", Chest, Vector3.UnitX);
        _world.StepSeconds(1f);

        Assert.True(CombatWorld.Gone(rocket));
        Assert.Equal((20f, 20f, 0f), (CombatWorld.Hurt(left), CombatWorld.Hurt(right), CombatWorld.Hurt(beyond)));
        Assert.Equal(1, _world.Sounds(SoundType.EXPLOSION));
        Assert.NotNull(_world.Runtime.FindByName("Explosion"));
    }

    [Fact]
    public void A_rocket_on_an_enemy_hurts_it_once_and_each_neighbour_once_without_a_boom()
    {
        _world.Start();
        // Neighbour, friend and the raider behind all stand 2 from the one struck. Equal damage of
        // 20 shows that the struck raider does not take the direct hit and the blast on top of
        // each other, and that the blast spares its own team.
        var hit = _world.Dummy(raider: true, new Vector3(6, 0, 0));
        var neighbour = _world.Dummy(raider: true, new Vector3(6, 0, 2));
        var behind = _world.Dummy(raider: true, new Vector3(8, 0, 0));
        var friend = _world.Dummy(raider: false, new Vector3(6, 0, -2));
        _world.Step();

        _world.Fire("Rocket", Chest, Vector3.UnitX);
        _world.StepSeconds(1f);

        Assert.Equal((20f, 20f, 20f), (CombatWorld.Hurt(hit), CombatWorld.Hurt(neighbour), CombatWorld.Hurt(behind)));
        Assert.Equal(0f, CombatWorld.Hurt(friend));
        // The explosion sound belongs to hitting level geometry; a rocket that strikes an enemy
        // does its area damage without it.
        Assert.Equal(0, _world.Sounds(SoundType.EXPLOSION));
    }

    [Fact]
    public void A_bullet_flies_through_a_friend_and_hits_the_enemy_behind()
    {
        _world.Start();
        // Stands right in the line of fire, so the bullet can reach the raider at 9 only by
        // passing through.
        var friend = _world.Dummy(raider: false, new Vector3(4, 0, 0));
        var enemy = _world.Dummy(raider: true, new Vector3(9, 0, 0));
        _world.Step();

        _world.Fire("RifleBullet", Chest, Vector3.UnitX);
        _world.StepSeconds(1f);

        Assert.Equal((0f, 5f), (CombatWorld.Hurt(friend), CombatWorld.Hurt(enemy)));
    }

    [Fact]
    public void A_bullet_flies_through_the_trigger_zone_of_a_finished_building()
    {
        _world.Start();
        var zone = _world.Wall(new Vector3(4, 1, 0), new Vector3(2, 2, 2));
        // The box spans x from 3 to 5 across the rocket's path. Solid, it would set off the
        // explosion sound as a wall does; as a trigger it must let the rocket through to the
        // raider.
        zone.GetComponent<Stackyard.Engine.Physics.BoxCollider>()!.isTrigger = true;
        var enemy = _world.Dummy(raider: true, new Vector3(9, 0, 0));
        _world.Step();

        _world.Fire("Rocket", Chest, Vector3.UnitX);
        _world.StepSeconds(1f);

        Assert.Equal(20f, CombatWorld.Hurt(enemy));
        Assert.Equal(0, _world.Sounds(SoundType.EXPLOSION));
    }

    /// <summary>
    /// At 60 frames a second, a speed of 900 covers 15 units per frame, more than the 12 to the
    /// raider, so testing only the bullet's position each frame would miss it. At 20 the flight
    /// takes about 0.6 s, within the time stepped.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(150f)]
    [InlineData(900f)]
    public void However_fast_a_bullet_flies_it_never_passes_through_a_target(float speed)
    {
        _world.Start();
        var enemy = _world.Dummy(raider: true, new Vector3(12, 0, 0));
        _world.Step();

        var bullet = _world.Fire("RifleBullet", Chest, Vector3.UnitX);
        // Set after Setup and before the first step, so the whole flight runs at this speed.
        bullet.speed = speed;
        _world.StepSeconds(1.2f);

        Assert.Equal(5f, CombatWorld.Hurt(enemy));
    }

    [Fact]
    public void A_bullet_that_hits_nothing_is_gone_after_two_seconds_and_a_plain_bullet_stops_at_a_wall()
    {
        _world.Start();
        _world.Wall(new Vector3(0, 1, 6), new Vector3(4, 2, 1));
        var enemyBehindWall = _world.Dummy(raider: true, new Vector3(0, 0, 9));
        _world.Step();

        var intoWall = _world.Fire("RifleBullet", Chest, Vector3.UnitZ);
        var away = _world.Fire("RifleBullet", Chest, -Vector3.UnitZ);
        // Long enough for the first bullet to reach the wall face at z = 5.5. At 60 frames a
        // second the other bullet is then 0.33 s old, still flying at 1.83 s and gone by 2.43 s,
        // which brackets the two-second life.
        _world.Step(20);
        Assert.True(CombatWorld.Gone(intoWall));
        Assert.Equal(0f, CombatWorld.Hurt(enemyBehindWall));

        _world.StepSeconds(1.5f);
        Assert.False(CombatWorld.Gone(away));
        _world.StepSeconds(0.6f);
        Assert.True(CombatWorld.Gone(away));
    }

    [Fact]
    public void Spent_bullets_and_blasts_go_back_to_their_pools_and_are_taken_again()
    {
        _world.Start();
        _world.Wall(new Vector3(3, 1, 0), new Vector3(1, 2, 4));
        _world.Step();

        // Each rocket has a full second to hit the wall and return to its pool before the next is
        // fired, so twenty shots need just one rocket. A second blast is allowed for.
        for (int i = 0; i < 20; i++)
        {
            _world.Fire("Rocket", Chest, Vector3.UnitX);
            _world.StepSeconds(1f);
        }

        var rockets = _world.Runtime.Assets.Load<Template>("Weapons/Bullets/Rocket")!.Pool;
        var blasts = _world.Runtime.Assets.Load<Template>("Weapons/Explosion")!.Pool;
        Assert.Equal(20, _world.Sounds(SoundType.EXPLOSION));
        Assert.Equal(1, rockets.MadeCount);
        Assert.InRange(blasts.MadeCount, 1, 2);
    }

    [Fact]
    public void An_explosive_bullet_brings_its_blast_and_the_blast_plays_without_making_another()
    {
        _world.Start();
        _world.Wall(new Vector3(3, 1, 0), new Vector3(1, 2, 4));
        _world.Step();
        // The pool is read straight after Fire with no step between, so the blast has to be made
        // while the rocket is being readied, not on impact.
        var blasts = _world.Runtime.Assets.Load<Template>("Weapons/Explosion")!.Pool;

        _world.Fire("Rocket", Chest, Vector3.UnitX);
        Assert.Equal((1, 1), (blasts.MadeCount, blasts.IdleCount));   // made with the rocket, waiting unseen
        _world.StepSeconds(0.5f);
        Assert.Equal(1, _world.Sounds(SoundType.EXPLOSION));
        Assert.Equal((1, 0), (blasts.MadeCount, blasts.IdleCount));   // the waiting one went off
    }

    [Fact]
    public void A_wobbling_bullet_settles_onto_its_line_and_flies_level()
    {
        _world.Start();
        // The upward part of the direction is dropped: (0, 0.5, 1) becomes a level flight along z.
        // The stored direction need not have length 1, so it is normalised before comparing.
        var bullet = _world.Fire("MiniBullet", Chest, new Vector3(0, 0.5f, 1));
        Assert.Equal(Vector3.UnitZ, bullet.direction / bullet.direction.Length());

        _world.StepSeconds(1f);

        Assert.True(bullet.rollAmount < 0.3f);
        Assert.InRange(bullet.Transform.Position.Z, 30f, 40f);
        // Had the slope of 0.5 been kept, the bullet would be at least 15 too high by now. The 1.5
        // allowed covers only what is left of the wobble.
        Assert.InRange(MathF.Abs(bullet.Transform.Position.X) + MathF.Abs(bullet.Transform.Position.Y - Chest.Y), 0f, 1.5f);
    }
}
