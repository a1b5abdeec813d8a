/*
 * Plays out a turret built at its site and the raider's behaviour inside a small WarWorld scene.
 * Each test runs on its own world, since xUnit makes a new instance of the class per test, and
 * Dispose tears that world down. Scene objects are registered or spawned first, then frames are
 * stepped, and only then is the result read. The distance rule is a plain static function and is
 * checked without starting the scene.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.War;

public sealed class TurretAndRaiderTests : IDisposable
{
    readonly WarWorld _world = new();

    public void Dispose() => _world.Dispose();

    TurretSpawner Site => _world.Find<TurretSpawner>();

    /// <summary>
    /// The site is built inside the With callback because builders run while the scene starts.
    /// Start then steps two frames, after which Site.Turret can be read.
    /// </summary>
    void StartWithTurret()
    {
        _world.With(() =>
        {
            var site = new SceneObject("TurretSite").AddComponent<TurretSpawner>();
            site.Transform.Position = new Vector3(0, 0, 10);
            site.TurretTemplate = _world.Runtime.Assets.Load<Template>("Characters/Turret");
        }).Start();
    }

    [Fact]
    public void A_turret_stands_at_its_site_faces_ahead_without_a_target_aims_at_a_raider_fires_and_stops_at_death()
    {
        StartWithTurret();
        var turret = Site.Turret!;
        Assert.Same(Site.Transform, turret.Transform.Parent);
        Assert.Equal(Vector3.Zero, turret.Transform.LocalPosition);
        Assert.Contains(turret.GetComponent<Character>()!, _world.Team(0));
        var head = turret.GetComponent<TurretMovementSystem>()!.Head!;
        // Half a second with no enemy about: a dot product above 0.999 allows the head under 3
        // degrees of drift from +Z.
        _world.StepSeconds(0.5f);
        Assert.True(Vector3.Dot(head.Forward, Vector3.UnitZ) > 0.999f);

        // The raider stands 8 units along +X from the site, so the head has to turn a quarter
        // circle. With 1000 hp it should outlast the shooting; a dead target could take no more
        // damage and the last comparison would prove nothing.
        var raider = _world.Combat.Dummy(raider: true, new Vector3(8, 0, 10), hp: 1000);
        _world.StepSeconds(1.5f);
        var aim = head.Forward;
        // The flattened vector is not normalised, so pitch shortens it: a head more than about 8
        // degrees off, sideways or up and down, fails.
        Assert.True(Vector3.Dot(new Vector3(aim.X, 0, aim.Z), Vector3.UnitX) > 0.99f, $"the head aims along {aim}");
        Assert.True(CombatHurt(raider) > 0f, "the turret fired");

        turret.GetComponent<CharacterHealthSystem>()!.Kill();
        _world.StepSeconds(0.5f);   // shots already flying land
        float hurt = CombatHurt(raider);
        // Two seconds is longer than the 1.5 in which the living turret both turned and fired, so
        // unchanged damage means it has stopped.
        _world.StepSeconds(2f);
        Assert.False(turret.GetComponent<CharacterAttackSystem>()!.IsSystemActive);
        Assert.Equal(hurt, CombatHurt(raider));
    }

    static float CombatHurt(CharacterHealthSystem h) => h.MaxHP - h.CurrentHP;

    /// <summary>
    /// With range 13 the limit is 13 - 2 = 11, and the comparison is strict: 11 stays, 11.01 walks,
    /// 5 stays.
    /// </summary>
    [Theory]
    [InlineData(11f, 13f, false)]   // exactly range - 2: fire from here
    [InlineData(11.01f, 13f, true)]
    [InlineData(5f, 13f, false)]
    public void A_unit_walks_closer_only_while_its_target_is_farther_than_two_inside_its_range(float distance, float range, bool walks)
    {
        Assert.Equal(walks, EnemyAIController.ShouldClose(distance, range));
    }

    /// <summary>
    /// At -40 the raider is already past the left edge yet still drawn, so the cut-off lies between
    /// 40 and 60 pixels outside it.
    /// </summary>
    [Theory]
    [InlineData(-60f, false)]
    [InlineData(-40f, true)]
    [InlineData(640f, true)]
    public void A_raider_hides_its_body_and_bar_well_off_the_screen_and_shows_them_back_inside(float screenX, bool visible)
    {
        _world.Start();
        var camera = Overhead();
        var raider = _world.Combat.Dummy(raider: true, Vector3.Zero);
        raider.GetComponent<EnemyAIController>()!.Enabled = true;
        // Movement is off so the raider stays where it is placed, while its controller runs and
        // updates the hidden flag.
        raider.GetComponent<AIMovementSystem>()!.Enabled = false;
        var ground = camera.ScreenPointToRay(new Vector2(screenX, camera.PixelHeight * 0.5f));
        // Solves Origin.Y + t * Direction.Y = 0 for the point where the pixel's ray meets the
        // ground. An origin at height 20 with a slope of -0.5 gives t = 40.
        float t = -ground.Origin.Y / ground.Direction.Y;
        raider.Transform.Position = ground.Origin + ground.Direction * t;
        _world.Step(2);

        Assert.Equal(!visible, raider.GetComponent<EnemyAIController>()!.hidden);
        Assert.All(raider.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(visible, r.Enabled));
        Assert.All(raider.GetComponentsInChildren<Canvas>(includeInactive: true), c => Assert.Equal(visible, c.Enabled));
    }

    /// <summary>
    /// Call after Start. The follow script is turned off first, or it could move the camera away
    /// from the fixed position; the rotation is kept.
    /// </summary>
    Camera Overhead()
    {
        var camera = _world.Combat.World.Camera;
        camera.GetComponent<FollowCamera>()!.Enabled = false;
        camera.Transform.Position = new Vector3(0, 20, -15);
        return camera;
    }

    [Fact]
    public void A_raider_behind_the_camera_is_hidden()
    {
        _world.Start();
        var camera = Overhead();
        var raider = _world.Combat.Dummy(raider: true, Vector3.Zero);
        raider.GetComponent<EnemyAIController>()!.Enabled = true;
        raider.GetComponent<AIMovementSystem>()!.Enabled = false;
        // A point behind the camera on its view axis can still project to the middle of the
        // screen, so checking screen coordinates alone would take this raider for visible.
        raider.Transform.Position = camera.Transform.Position - camera.Transform.Forward * 5f;
        _world.Step(2);
        Assert.True(raider.GetComponent<EnemyAIController>()!.hidden);
    }
}
