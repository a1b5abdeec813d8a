/*
 * Drives raiders in a simulated combat world and checks when they walk, what their death leaves
 * behind and when their bodies are drawn. Each test starts the world, places units, steps game
 * time and then reads the state of the units, since behaviour only shows once frames have run.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Characters;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.Combat;

public sealed class EnemyControllerTests : IDisposable
{
    readonly CombatWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(10f, false)]   // exactly the rifle's range less two: it stands
    [InlineData(10.5f, true)]
    public void A_raider_closes_in_until_its_target_is_two_units_inside_its_range(float distance, bool walks)
    {
        _world.Start(ground: 40f);
        // The target stands at the origin and the raider straight ahead on Z, so its Z is the
        // distance between them and walking makes it smaller.
        var soldier = _world.Dummy(raider: false, Vector3.Zero);
        var raider = _world.Unit(raider: true, new Vector3(0, 0, distance));
        raider.AttackTarget = soldier.Transform;
        raider.StopAttacking();   // keeps the target as set

        _world.StepSeconds(0.5f);

        Assert.Equal(12f, raider.ActiveWeapon!.Config!.range);
        // The 0.05 margin keeps tiny shifts from counting as walking.
        Assert.Equal(walks, raider.Transform.Position.Z < distance - 0.05f);
    }

    [Fact]
    public void A_raider_that_dies_throws_its_loot_and_fires_no_more()
    {
        _world.Start(ground: 40f);
        _world.Dummy(raider: false, Vector3.Zero);
        var raider = _world.Unit(raider: true, new Vector3(0, 0, 8));
        _world.StepSeconds(1f);

        raider.GetComponent<CharacterHealthSystem>()!.Kill();
        _world.Step();

        // The single resource found below is the thrown loot.
        Assert.False(raider.IsSystemActive);
        Assert.Single(_world.Runtime.FindObjectsOfType<Stackyard.Game.Resources.Resource>());
    }

    /// <summary>
    /// The cases bracket the margin beside the screen: 40 units past either edge the body still
    /// shows, 60 past the left edge it is hidden.
    /// </summary>
    [Theory]
    [InlineData(-60f, false)]
    [InlineData(-40f, true)]
    [InlineData(1280f + 40f, true)]
    public void A_raider_well_off_the_screen_hides_its_body(float screenX, bool shown)
    {
        _world.Start();
        var camera = Camera.MainOf(_world.Runtime)!;
        var raider = _world.Unit(raider: true, Vector3.Zero);
        raider.StopAttacking();
        _world.Step();
        raider.Transform.Position = camera.ScreenToWorldPoint(new Vector3(screenX, 360f, 20f));

        // Visibility follows the new position only after a frame has run.
        _world.Step();

        Assert.Equal(!shown, raider.GetComponent<EnemyAIController>()!.hidden);
        Assert.All(raider.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(shown, r.Enabled));
    }
}
