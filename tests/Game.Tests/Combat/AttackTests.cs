/*
 * Exercises a soldier's CharacterAttackSystem inside a stepped game world: choosing and dropping
 * targets, firing rhythm, turning, death, equipping and steady-state allocation. xUnit builds a
 * new instance for every case, so each one gets a fresh CombatWorld and disposes it afterwards. A
 * test starts the world first, places units, then advances time itself through Step, StepSeconds
 * or ShotTimes, and only then reads the shooter's state. Most opponents are dummies that neither
 * walk nor fire, which leaves the shooter as the one thing under test.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Characters;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Combat;

public sealed class AttackTests : IDisposable
{
    readonly CombatWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A soldier at the origin holding a weapon of the given range, against raiders that do not fight back.</summary>
    CharacterAttackSystem Shooter(float range = 30f, float rate = 2f, int clip = 100, float reload = 1f)
    {
        // The unit gets a fresh config in its first weapon slot, so the loaded weapon asset stays
        // untouched. The config must be in place before EquipWeapon, which finds the weapon by its
        // id.
        var shooter = _world.Unit(raider: false, Vector3.Zero);
        var weapon = shooter.Weapons[0]!;
        weapon.Config = new WeaponConfig
        {
            weaponID = "test",
            bulletTemplate = _world.Config("SoldierRifle").bulletTemplate,
            baseAttackRate = rate,
            clipSize = clip,
            reloadTime = reload,
            range = range,
        };
        shooter.EquipWeapon("test");
        return shooter;
    }

    /// <summary>
    /// The boundary is inclusive: 20 is seen and 20.05 is not. The default weapon range of 30 lies
    /// beyond both distances, so only detection can make the difference.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(20.05f, false)]
    public void An_enemy_exactly_at_the_detection_range_becomes_the_target(float distance, bool targeted)
    {
        _world.Start();
        var shooter = Shooter();
        var raider = _world.Dummy(raider: true, new Vector3(distance, 0, 0));

        _world.Step(3);

        Assert.Equal(targeted, shooter.AttackTarget == raider.Transform);
    }

    /// <summary>
    /// Both distances are well inside the detection range of 20, so the raider is targeted either
    /// way, and only the weapon's range of 12 decides whether shots follow.
    /// </summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(12.05f, false)]
    public void An_enemy_exactly_at_the_weapons_range_is_fired_at(float distance, bool fired)
    {
        _world.Start();
        var shooter = Shooter(range: 12f);
        _world.Dummy(raider: true, new Vector3(0, 0, distance));

        var shots = _world.ShotTimes(shooter, 1f);

        Assert.Equal(fired, shots.Count > 0);
        Assert.NotNull(shooter.AttackTarget);
    }

    /// <summary>
    /// At two shots a second the gaps are 0.5 s, and the reload adds 1.5 s to the third gap.
    /// Counted from the first shot, the shots fall at about 0, 0.5, 1, 3 and 3.5 s, so five fit
    /// into the 5 s window.
    /// </summary>
    [Fact]
    public void A_magazine_of_three_puts_the_reload_between_the_third_and_the_fourth_shot()
    {
        _world.Start();
        var shooter = Shooter(rate: 2f, clip: 3, reload: 1.5f);
        _world.Dummy(raider: true, new Vector3(5, 0, 0));

        var shots = _world.ShotTimes(shooter, 5f);

        Assert.True(shots.Count >= 5, $"{shots.Count} shots");
        Assert.Equal(0.5f, shots[1] - shots[0], 0.02f);
        Assert.Equal(0.5f, shots[2] - shots[1], 0.02f);
        // Shot times are read once per frame, so the reload gap may run over 2 s by up to two and
        // a half frames but may not fall short of it.
        Assert.InRange(shots[3] - shots[2], 0.5f + 1.5f - 0.001f, 0.5f + 1.5f + 2.5f * Frame);
        Assert.Equal(0.5f, shots[4] - shots[3], 0.02f);
    }

    const float Frame = Characters.CharacterWorld.Frame;

    [Fact]
    public void The_nearest_enemy_is_chosen_exactly_and_a_nearer_one_takes_over()
    {
        _world.Start();
        var shooter = Shooter();
        // The farther raider is placed first, so order of creation cannot explain why the nearer
        // one wins. They stand in different directions, only 0.4 apart in distance.
        var far = _world.Dummy(raider: true, new Vector3(10.6f, 0, 0));
        var near = _world.Dummy(raider: true, new Vector3(0, 0, -10.2f));
        _world.Step(2);
        Assert.Same(near.Transform, shooter.AttackTarget);

        // With the nearer raider dead, the survivor must become the target within 0.6 s.
        near.Kill();
        _world.StepSeconds(0.6f);
        Assert.Same(far.Transform, shooter.AttackTarget);
    }

    /// <summary>
    /// Being found and being kept use different limits. The raider is found at 15, kept at 24
    /// although that is beyond the detection range of 20, and dropped at 25.5. The weapon reaches
    /// 30, so its range plays no part.
    /// </summary>
    [Fact]
    public void A_target_that_drifts_out_of_detection_stays_until_it_leaves_the_forget_range()
    {
        _world.Start();
        var shooter = Shooter(range: 30f);
        var raider = _world.Dummy(raider: true, new Vector3(15, 0, 0));
        _world.Step(2);

        raider.Transform.Position = new Vector3(24, 0, 0);
        _world.StepSeconds(0.6f);
        Assert.Same(raider.Transform, shooter.AttackTarget);

        raider.Transform.Position = new Vector3(25.5f, 0, 0);
        _world.StepSeconds(0.6f);
        Assert.Null(shooter.AttackTarget);
    }

    [Fact]
    public void A_shooter_turns_about_the_vertical_axis_only()
    {
        _world.Start();
        var shooter = Shooter();
        var raider = _world.Dummy(raider: true, new Vector3(6, 0, 6));
        // Aiming straight at this point would tilt the forward vector to about (0.67, 0.33, 0.67),
        // since the distance is 9. The assertions below want an upright body and a level (0.71, 0,
        // 0.71).
        raider.Transform.Position = new Vector3(6, 3, 6); // standing on a roof

        _world.Step(3);

        var up = shooter.Transform.Up;
        Assert.Equal(1f, up.Y, 4);
        var forward = Vector3.Normalize(shooter.Transform.Forward);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)), forward, new Characters.VectorTolerance(0.01f));
    }

    [Fact]
    public void A_dead_shooter_stands_down_at_once_and_its_body_still_sinks_away()
    {
        _world.Start();
        var shooter = Shooter(rate: 10f);
        _world.Dummy(raider: true, new Vector3(5, 0, 0));
        // Ten frames bring the shooter into the middle of its fire, so the kill has something to
        // interrupt. At ten shots a second, any firing after death would show up in the next
        // second.
        _world.Step(10);
        var health = shooter.GetComponent<CharacterHealthSystem>()!;

        health.Kill();
        var shots = _world.ShotTimes(shooter, 1f);
        Assert.Empty(shots);
        Assert.Null(shooter.AttackTarget);
        Assert.False(shooter.GetComponent<Character>()!.Animator!.GetBool("IsShooting"));

        // Adds to the second already stepped by ShotTimes, so the body has about 7.5 s from death
        // to be destroyed.
        _world.StepSeconds(6.5f);
        Assert.True(shooter.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData("soldierrifle", "soldierrifle")]
    [InlineData("laser", "")]
    [InlineData("", "")]
    public void Equipping_keeps_the_first_matching_weapon_or_leaves_the_character_unarmed(string id, string held)
    {
        _world.Start();
        var soldier = _world.Unit(raider: false, Vector3.Zero);
        // Saving is switched on, with its id, before equipping, because the choice is stored under
        // that id plus a suffix.
        soldier.saveState = true;
        soldier.saveID = "Soldier7";

        soldier.EquipWeapon(id);

        Assert.Equal(held, soldier.ActiveWeapon?.Config?.weaponID ?? "");
        // The fallback comes back only if nothing was stored, so this also proves that ending up
        // unarmed is written to the preferences.
        Assert.Equal(held, _world.Runtime.Prefs.GetString("Soldier7_equipedWeapon", "<missing>"));
        Assert.Equal(held != "", soldier.GetComponent<Character>()!.Animator!.GetBool("IsArmed"));
        Assert.Equal(held != "", soldier.Weapons[0]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Armed_units_bring_a_bullet_each_and_a_steady_exchange_of_fire_makes_nothing_new()
    {
        _world.Start(ground: 80f);
        var shooters = new List<CharacterAttackSystem>();
        for (int i = 0; i < 3; i++)
        {
            // A million hit points keep all six units alive, so the exchange of fire goes on
            // undisturbed while it is measured.
            shooters.Add(_world.Unit(raider: false, new Vector3(i * 2f, 0, 0), hp: 1_000_000));
            shooters.Add(_world.Unit(raider: true, new Vector3(i * 2f, 0, 14), hp: 1_000_000));
        }
        _world.Step();
        // Six units share two bullet templates, one per side, hence two pools. Each holds three
        // bullets, all idle before the first shot.
        var pools = shooters.Select(s => s.ActiveWeapon!.Config!.bulletTemplate!.Pool).Distinct().ToList();
        Assert.Equal(2, pools.Count);
        Assert.All(pools, p => Assert.Equal((3, 3), (p.MadeCount, p.IdleCount)));

        _world.StepSeconds(5f);   // well under way: every unit has turned, fired and been hit
        Assert.All(shooters, s => Assert.True(s.GetComponent<CharacterHealthSystem>()!.CurrentHP < 1_000_000));
        Assert.All(pools, p => Assert.Equal(3, p.MadeCount));
        // The recording backend keeps a list of every sound; the game's own keeps none.
        _world.Runtime.Audio.SetBackend(new Stackyard.Engine.Audio.SilentAudioBackend());
        // Keeps the lowest figure of up to five rounds of 120 frames. One round without allocation
        // ends the loop and passes, while something allocated steadily would show in every round.
        long fewest = long.MaxValue;
        // A few rounds: the runtime itself may allocate a little on this thread while it recompiles hot code.
        for (int round = 0; round < 5 && fewest > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world.Step(120);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
