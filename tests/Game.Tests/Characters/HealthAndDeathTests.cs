/*
 * Checks how hit points, the death event and the timed removal of a body follow from GetDamaged
 * and Kill. StartedEnemy makes an enemy of 30 points, records its hits and deaths in two lists and
 * steps once, because damage counts only after that first step. Tests of the time before birth use
 * _world.Enemy directly and leave the step out. Outcomes are read from the health system, the
 * recorded events, the unit registry and, for the death sequence, the body's own components.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Characters;

public sealed class HealthAndDeathTests : IDisposable
{
    readonly CharacterWorld _world = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so both lists start empty and
    /// hold only that case's events.
    /// </summary>
    readonly List<HitPointState> _hits = new();
    readonly List<Character> _deaths = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A started enemy of 30 hit points whose events are recorded.</summary>
    CharacterHealthSystem StartedEnemy(Vector3? position = null)
    {
        var health = _world.Enemy(position ?? new Vector3(5, 0, 5));
        // Subscribed before the first step, so an announcement made at the start would be recorded
        // too; the exact lists expected below therefore also prove that there is none.
        health.CharacterHitpointChangedEvent.Subscribe(_hits.Add);
        health.OnCharacterDied.Subscribe(_deaths.Add);
        _world.Step();
        return health;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(1000f)]
    [InlineData(float.PositiveInfinity)]
    public void A_hit_of_the_remaining_points_or_more_brings_them_to_zero_removes_the_bar_and_kills(float damage)
    {
        _world.Start();
        var health = StartedEnemy();
        var bar = health.healthUI!;

        health.GetDamaged(damage);
        _world.Step();

        Assert.Equal(0f, health.CurrentHP);
        Assert.Equal(new[] { new HitPointState(0f, 30f) }, _hits);
        Assert.True(bar.IsDestroyed);
        Assert.False(health.IsAlive);
        Assert.Equal(new[] { health.GetComponent<Character>()! }, _deaths);
    }

    [Fact]
    public void Each_hit_announces_the_points_left_and_damage_is_subtracted_unchanged()
    {
        _world.Start();
        var health = StartedEnemy();

        health.GetDamaged(7.5f);
        health.GetDamaged(0f);
        health.GetDamaged(12.25f);

        // 30 - 7.5 = 22.5, then 22.5 again for the zero hit, which is announced although nothing
        // changed, then 22.5 - 12.25 = 10.25. These values are exact in binary, so no tolerance is
        // needed.
        Assert.Equal(new[] { new HitPointState(22.5f, 30f), new HitPointState(22.5f, 30f), new HitPointState(10.25f, 30f) }, _hits);
        Assert.True(health.IsAlive);
        Assert.Empty(_deaths);
    }

    [Fact]
    public void Damage_before_the_start_step_or_after_death_changes_nothing_and_announces_nothing()
    {
        _world.Start();
        var health = _world.Enemy(new Vector3(5, 0, 5));
        health.CharacterHitpointChangedEvent.Subscribe(_hits.Add);

        // No frame has run since the spawn, so the enemy is not born yet and the hit must be
        // dropped, not saved for later.
        health.GetDamaged(10f);
        Assert.False(health.HasBorn);
        _world.Step();
        Assert.Equal(30f, health.CurrentHP);

        health.Kill();
        health.GetDamaged(10f);

        // Kill ends the life without touching the points, so 30 remain, and the later hit must not
        // lower them.
        Assert.Equal(30f, health.CurrentHP);
        Assert.Empty(_hits);
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_negative_or_unreadable_hit_is_refused_with_a_log_line(float damage)
    {
        _world.Start();
        var health = StartedEnemy();

        health.GetDamaged(damage);

        Assert.Equal(30f, health.CurrentHP);
        Assert.Empty(_hits);
        Assert.True(_world.Game.Logs.Contains("is not a hit", LogLevel.Warning));
    }

    [Fact]
    public void Hit_points_set_by_a_spawner_before_the_first_frame_are_the_start_values()
    {
        _world.Start();
        var health = _world.Enemy(new Vector3(5, 0, 5));

        // Must come before the first step, as a spawner would do it; the value becomes both the
        // current points and the maximum, giving 7 of 7.
        health.SetHitpointsExternally(7);
        _world.Step();

        Assert.Equal((7f, 7f), (health.CurrentHP, health.MaxHP));
    }

    [Fact]
    public void Handlers_of_the_death_asking_the_registry_no_longer_find_the_dying_character()
    {
        _world.Start();
        var health = StartedEnemy();
        var dying = health.GetComponent<Character>()!;
        List<Character>? seenByHandler = null;
        // The registry is asked from inside the event, so the character must be taken off its team
        // before the event is raised, not after.
        health.OnCharacterDied.Subscribe(_ => seenByHandler = _world.Registry.GetAllEnemies(0));

        health.GetDamaged(30f);

        Assert.NotNull(seenByHandler);
        Assert.DoesNotContain(dying, seenByHandler);
        Assert.Empty(_world.Registry.allTeams[1]);
    }

    [Fact]
    public void A_character_dies_once_however_often_it_is_killed()
    {
        _world.Start();
        var health = StartedEnemy();

        health.Kill();
        health.Kill();
        health.GetDamaged(100f);
        // Three seconds on, the body is still sinking and not yet removed, so the last Kill
        // reaches a dead character that still exists.
        _world.StepSeconds(3f);
        health.Kill();

        Assert.Single(_deaths);
        Assert.Single(_world.Runtime.Haptics.Requests, HapticPattern.Success);
    }

    [Fact]
    public void A_character_without_a_bar_dies_the_same_way()
    {
        _world.Start();
        var health = StartedEnemy();
        SceneObject.DestroyImmediate(health.healthUI!.SceneObject);
        // The reference is cleared as well as the object destroyed, so the death code meets a null
        // bar and must go on without it.
        health.healthUI = null;

        health.GetDamaged(31f);

        Assert.False(health.IsAlive);
        Assert.Single(_deaths);
    }

    [Fact]
    public void The_death_sequence_greys_lies_two_seconds_falls_sinks_five_and_removes_the_body()
    {
        _world.Start();
        var health = StartedEnemy();
        var obj = health.SceneObject;
        // Stands in for a ragdoll limb: a child with its own body and collider, held kinematic
        // until the fall.
        var ragdoll = new SceneObject(_world.Runtime, "Limb");
        ragdoll.Transform.SetParent(obj.Transform, false);
        var limb = ragdoll.AddComponent<Rigidbody>();
        limb.isKinematic = true;
        limb.useGravity = false;
        var limbCollider = ragdoll.AddComponent<SphereCollider>();
        // Collected before the death, so the colour check covers the parts the living character
        // had.
        var renderers = obj.GetComponentsInChildren<MeshRenderer>();
        var animator = health.GetComponent<Character>()!.Animator!;
        Assert.True(animator.GetBool("IsAlive"));
        Assert.InRange(animator.GetInteger("DeathAnimation"), 0, 2);

        health.Kill();

        Assert.False(animator.GetBool("IsAlive"));
        Assert.True(animator.IsPlaying($"Death{animator.GetInteger("DeathAnimation")}"));
        Assert.False(limbCollider.Enabled);
        _world.Step();
        Assert.Null(obj.GetComponent<CapsuleCollider>()); // the body's own collider is gone, the limb's stays
        Assert.NotNull(ragdoll.GetComponent<SphereCollider>());

        // The checks below follow a clock from the kill: about 0.37 s grey, 1.87 s still lying,
        // 2.12 s limbs released, 4.62 s sinking, 7.22 s removed. They stand on both sides of the
        // changes at 2 s and 7 s, so changing a duration in the sequence means moving these steps
        // too.
        _world.StepSeconds(0.35f);
        // What shows is grey (a muzzle flash that was out at the moment of death has gone out since).
        Assert.All(renderers.Where(r => r.SceneObject.ActiveInHierarchy), r => Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1f), r.color));
        Assert.True(limb.isKinematic);

        _world.StepSeconds(1.5f);
        Assert.True(limb.isKinematic);
        // The body has not begun to sink while it lies.
        Assert.Equal(0f, obj.Transform.Position.Y);

        _world.StepSeconds(0.25f);
        Assert.False(limb.isKinematic);
        Assert.True(limb.useGravity);

        _world.StepSeconds(2.5f);
        // Partway through the five seconds of sinking the body is below the ground but less than
        // one unit deep.
        Assert.InRange(obj.Transform.Position.Y, -0.99f, -0.01f);
        Assert.False(obj.IsDestroyed);

        _world.StepSeconds(2.6f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Teams_other_than_the_own_are_enemies()
    {
        _world.Start();
        var health = StartedEnemy();

        Assert.False(health.IsEnemy(1));
        Assert.True(health.IsEnemy(0));
        // Enmity is plain inequality with the own team, 1 here, so even a negative number that no
        // team uses counts as an enemy.
        Assert.True(health.IsEnemy(-3));
    }
}
