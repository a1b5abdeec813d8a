/*
 * Checks the per-runtime lookup of the player and of the unit registry through their static Of
 * methods, with Instance and Carriers.FindPlayerStack giving the same answers. The tests disable,
 * destroy and replace the filed objects and ask again without stepping a frame, so an entry must
 * change at the moment its object does. The last test runs two worlds side by side to show that
 * entries are kept apart by runtime.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Characters;

/// <summary>The player and the unit registry are filed when made: found with no walk, enabled or not, and gone with them.</summary>
public sealed class FindingThePlayerTests : IDisposable
{
    readonly CharacterWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_player_is_found_while_a_camera_visit_has_switched_its_controller_off()
    {
        _world.Start();
        var player = _world.Player;

        // Only the component is disabled; its object stays active, and the lookup must not depend
        // on the enabled flag.
        player.Enabled = false;

        Assert.Same(player, PlayerController.Of(_world.Runtime));
        Assert.Same(player, PlayerController.Instance);
        Assert.Same(player.GetComponent<ResourceInventorySystem>(), Carriers.FindPlayerStack(_world.Runtime, out var found));
        Assert.Same(player.SceneObject, found);
    }

    [Fact]
    public void A_destroyed_player_is_gone_at_once_and_a_new_one_takes_its_place()
    {
        _world.Start();
        var first = _world.Player;

        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Null(PlayerController.Of(_world.Runtime));
        Assert.Null(Carriers.FindPlayerStack(_world.Runtime, out _));

        // Spawned straight from the registry, so _world.Registry.player plays no part: the new
        // player files itself.
        var second = _world.Registry.Spawn(_world.PlayerTemplate, default)!.GetComponent<PlayerController>();
        Assert.Same(second, PlayerController.Of(_world.Runtime));
    }

    [Fact]
    public void An_older_player_going_leaves_the_newer_one_filed()
    {
        _world.Start();
        var first = _world.Player;
        var second = _world.Registry.Spawn(_world.PlayerTemplate, default)!.GetComponent<PlayerController>();

        // The older player goes after the newer one was filed, so its removal must clear the entry
        // only if it still points at itself; clearing it blindly would lose the second player.
        SceneObject.DestroyImmediate(first.SceneObject);

        Assert.Same(second, PlayerController.Of(_world.Runtime));
    }

    [Fact]
    public void The_unit_registry_is_the_scene_s_own_until_it_is_destroyed()
    {
        // Without a player, the registry is filed on its own account.
        _world.Start(withPlayer: false);
        Assert.Same(_world.Registry, SpawnManager.Of(_world.Runtime));
        Assert.Same(_world.Registry, SpawnManager.Instance);

        SceneObject.DestroyImmediate(_world.Registry.SceneObject);

        Assert.Null(SpawnManager.Of(_world.Runtime));
    }

    [Fact]
    public void Two_worlds_never_see_each_other_s_player_or_registry()
    {
        _world.Start();
        using var other = new CharacterWorld();
        other.Start();

        // The first world is asked after the second has started, which would show an entry
        // overwritten by the later world.
        Assert.Same(_world.Player, PlayerController.Of(_world.Runtime));
        Assert.Same(other.Player, PlayerController.Of(other.Runtime));
        Assert.Same(other.Registry, SpawnManager.Of(other.Runtime));
        Assert.Same(_world.Registry, SpawnManager.Of(_world.Runtime));
    }
}
