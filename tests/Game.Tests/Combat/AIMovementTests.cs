/*
 * Checks how computer-led units and turrets move: walking to points over walkable ground, avoiding
 * walls, facing a target and ignoring requests when not alive or not started. Movement only
 * advances when Move is called, so Walker attaches a small component that calls it each frame,
 * while the turret test calls it by hand before each step. Tests set a destination or target, step
 * the world, and read the transform, the animator and the navigation agent.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Characters;
using Stackyard.Game.Tests.Characters;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.Combat;

/// <summary>Calls the unit's movement step each frame, as its controller would.</summary>
sealed class MoveEveryFrame : Component
{
    protected override void Update() => GetComponent<AIMovementSystem>()?.Move();
}

public sealed class AIMovementTests : IDisposable
{
    readonly CombatWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A soldier on 20 x 20 ground that fights nobody, driven every frame.</summary>
    AIMovementSystem Walker(Vector3 at, bool started = true)
    {
        var unit = _world.Unit(raider: false, at);
        // Keeps the unit from picking its own fights, so that only the test decides where it goes.
        unit.StopAttacking();
        unit.SceneObject.AddComponent<MoveEveryFrame>();
        // Without this step the unit has not had its first frame yet, the state that the test of
        // early requests needs.
        if (started) _world.Step();
        return unit.GetComponent<AIMovementSystem>()!;
    }

    static Animator AnimatorOf(Component c) => c.GetComponent<Character>()!.Animator!;

    [Fact]
    public void A_unit_walks_to_a_point_facing_its_way_and_stands_there()
    {
        _world.Start(ground: 20f);
        var unit = Walker(new Vector3(-6, 0, 0));

        unit.SetMovementLocation(new Vector3(6, 0, 0), false);
        Assert.False(unit.IsReadyForAction());
        _world.StepSeconds(1.5f);
        Assert.True(AnimatorOf(unit).GetBool("IsWalking"));
        Assert.InRange(AnimatorOf(unit).GetFloat("Speed"), 0.9f, 1.01f);
        Assert.Equal(Vector3.UnitX, unit.Transform.Forward, new VectorTolerance(0.02f));

        _world.StepSeconds(4f);
        // The tolerance leaves room for stopping slightly short of the point; the animator checks
        // below prove that the unit really came to rest.
        Assert.Equal(new Vector3(6, 0, 0), unit.Transform.Position, new VectorTolerance(0.35f));
        Assert.False(AnimatorOf(unit).GetBool("IsWalking"));
        Assert.Equal(0f, AnimatorOf(unit).GetFloat("Speed"), 3);
    }

    [Fact]
    public void A_unit_walks_around_a_static_building_not_through_it()
    {
        _world.Start(ground: 30f);
        _world.Wall(new Vector3(0, 1.5f, 0), new Vector3(4, 3, 8));
        var unit = Walker(new Vector3(-8, 0, 0));
        Assert.True(unit.CanMoveTo(new Vector3(8, 0, 0)));

        unit.SetMovementLocation(new Vector3(8, 0, 0), false);
        for (int i = 0; i < 400; i++)
        {
            _world.Step();
            var p = unit.Transform.Position;
            // Checked on every frame, because the end position alone would not reveal a shortcut.
            // The building covers 2 units to each side in X and 4 in Z, and the extra 0.2 demands
            // some distance from its walls.
            Assert.False(MathF.Abs(p.X) < 2.2f && MathF.Abs(p.Z) < 4.2f, $"inside the building at {p}");
        }
        Assert.Equal(new Vector3(8, 0, 0), unit.Transform.Position, new VectorTolerance(0.35f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unreachable_point_leaves_the_unit_standing_or_kills_it_when_asked(bool destroyOnInvalidPath)
    {
        _world.Start(ground: 20f);
        var unit = Walker(new Vector3(2, 0, 2));
        var health = unit.GetComponent<CharacterHealthSystem>()!;

        // The ground ends at X = 10, so this point lies 70 units beyond it, too far to be replaced
        // by a point on the edge.
        unit.SetMovementLocation(new Vector3(80, 0, 0), destroyOnInvalidPath);
        _world.StepSeconds(1f);

        Assert.Equal(!destroyOnInvalidPath, health.IsAlive);
        Assert.True(unit.IsReadyForAction());
        Assert.Equal(new Vector3(2, 0, 2), unit.Transform.Position, new VectorTolerance(0.01f));
        // A unit killed for its invalid path loses its agent; one that is merely left standing
        // keeps it for later requests.
        Assert.Equal(destroyOnInvalidPath, unit.Agent == null);
    }

    [Fact]
    public void A_point_off_the_ground_but_near_it_is_walked_to_the_nearest_reachable_edge()
    {
        _world.Start(ground: 20f);
        var unit = Walker(new Vector3(0, 0, 0));
        // The point is 5 units past the edge. CanMoveTo answers no for it, yet a movement request
        // is still accepted and led to the nearest edge, so the two answers differ on purpose in
        // this test.
        Assert.False(unit.CanMoveTo(new Vector3(15, 0, 0)));

        unit.SetMovementLocation(new Vector3(15, 0, 0), false);
        _world.StepSeconds(5f);

        Assert.InRange(unit.Transform.Position.X, 9f, 10.01f);
        // Zero velocity shows that the unit has settled at the edge and does not keep pushing
        // towards the point outside.
        Assert.Equal(0f, unit.Agent!.Velocity.Length(), 3);
    }

    [Fact]
    public void Requests_before_the_start_and_after_death_change_nothing()
    {
        _world.Start(ground: 20f);
        var early = Walker(new Vector3(-4, 0, 0), started: false);
        early.SetMovementLocation(new Vector3(-4, 0, 6), false);
        early.SetMovementTarget(_world.Registry.Transform, false);
        _world.StepSeconds(1f);
        Assert.Equal(new Vector3(-4, 0, 0), early.Transform.Position, new VectorTolerance(0.01f));

        var unit = Walker(new Vector3(4, 0, 0));
        unit.GetComponent<CharacterHealthSystem>()!.Kill();
        _world.Step();
        unit.SetMovementLocation(new Vector3(4, 0, 6), false);
        unit.WarpTo(new Vector3(4, 0, 6));
        _world.StepSeconds(1f);
        Assert.True(unit.IsReadyForAction());
        Assert.Null(unit.Agent);
        // The origin is walkable ground, so the refusal comes from the unit being dead and not
        // from the place.
        Assert.False(unit.CanMoveTo(new Vector3(0, 0, 0)));
    }

    [Fact]
    public void A_unit_faces_what_it_fights_about_the_vertical_axis_and_keeps_still_near_its_point()
    {
        _world.Start(ground: 20f);
        var unit = Walker(Vector3.Zero);
        var attack = unit.GetComponent<CharacterAttackSystem>()!;
        var raider = _world.Dummy(raider: true, new Vector3(-5, 0, 0));
        // Raised by 4 units: the expected forward is still level, so the height difference must
        // not tilt the unit.
        raider.Transform.Position = new Vector3(-5, 4, 0);
        attack.AttackTarget = raider.Transform;

        _world.StepSeconds(0.5f);
        Assert.Equal(-Vector3.UnitX, unit.Transform.Forward, new VectorTolerance(0.02f));

        var before = unit.Transform.Rotation;
        // Almost straight overhead, only about 0.07 units away on the ground. So small an offset
        // gives no useful heading, and the rotation has to stay exactly as it was instead of
        // swinging round.
        raider.Transform.Position = new Vector3(0.05f, 4, 0.05f);
        _world.StepSeconds(0.5f);
        Assert.Equal(before, unit.Transform.Rotation);
    }

    [Fact]
    public void Warping_puts_the_unit_there_at_once()
    {
        _world.Start(ground: 20f);
        var unit = Walker(Vector3.Zero);

        unit.WarpTo(new Vector3(5, 0, -3));
        _world.Step();

        Assert.Equal(new Vector3(5, 0, -3), unit.Transform.Position, new VectorTolerance(0.01f));
    }

    [Fact]
    public void A_turret_turns_one_head_at_a_time_and_back_to_its_heading_without_a_target()
    {
        _world.Start();
        var turret = new SceneObject("Turret");
        turret.AddComponent<Character>();
        turret.AddComponent<CharacterHealthSystem>();
        var head = new SceneObject("Head");
        head.Transform.SetParent(turret.Transform, false);
        var aim = turret.AddComponent<TurretMovementSystem>();
        aim.Head = head.Transform;
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(5, 3, 0);
        _world.Step();
        Assert.True(aim.IsReadyForAction());

        aim.SetMovementTarget(target.Transform);
        // Move is called on 30 frames in a row, so the highest count seen shows whether a new turn
        // is started while another is still running.
        int mostTweens = 0;
        for (int i = 0; i < 30; i++)
        {
            aim.Move();
            _world.Step();
            mostTweens = Math.Max(mostTweens, _world.Runtime.Tweens.Count);
        }
        Assert.Equal(1, mostTweens);
        // The target stands 3 units up, but the head ends level along +X: it turns about the
        // vertical axis only.
        Assert.Equal(Vector3.UnitX, head.Transform.Forward, new VectorTolerance(0.01f));

        // Without a target the head returns to the turret's own heading, +Z here, and seven frames
        // have to be enough for the quarter turn.
        aim.SetMovementTarget(null);
        for (int i = 0; i < 7; i++)
        {
            aim.Move();
            _world.Step();
        }
        Assert.Equal(Vector3.UnitZ, head.Transform.Forward, new VectorTolerance(0.01f));
    }
}
