/*
 * Checks that the player and enemy templates loaded from the game's content have the components,
 * children and start values that the character code relies on. The first test looks at the
 * template itself, the next two at units made from it in a started world. The last one bypasses
 * the world's own scene setup and loads the registered game scene, so that the wiring of registry,
 * joystick and camera is tested as the content defines it.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Characters;

public sealed class CharacterContentTests : IDisposable
{
    readonly CharacterWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_player_template_carries_the_player_systems_a_stack_on_its_back_and_a_capsule()
    {
        Assert.True(_world.PlayerTemplate.HasComponent<Character>());
        Assert.True(_world.PlayerTemplate.HasComponent<CharacterHealthSystem>());
        Assert.True(_world.PlayerTemplate.HasComponent<CharacterAttackSystem>());
        Assert.True(_world.PlayerTemplate.HasComponent<PlayerMovementSystem>());
        Assert.True(_world.PlayerTemplate.HasComponent<PlayerController>());
        Assert.True(_world.PlayerTemplate.HasComponent<ResourceInventorySystem>());
        Assert.True(_world.PlayerTemplate.HasComponent<CharacterController>());
        Assert.True(_world.PlayerTemplate.HasComponent<Animator>());
    }

    [Fact]
    public void The_player_is_a_drawn_body_with_its_three_rides_hidden_under_it()
    {
        _world.Start();
        var player = _world.Player;

        Assert.Equal(100f, _world.PlayerHealth.MaxHP);
        // The image's parent is the bar's frame; it is the frame that is switched off, so the
        // image's own active flag would not tell.
        Assert.False(_world.PlayerHealth.healthUI!.barImage!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Same(player.PlayerMesh!.Transform, player.Transform.Find("Model"));
        Assert.Same(player.GetComponent<CharacterController>(), player.MyCollider);
        // The comparison covers order as well as names, so rearranging the rides in the content
        // fails here.
        Assert.Equal(new[] { "Monowheel", "Segway", "Gravityboard" }, player.RideModels.Select(m => m!.Name));
        Assert.All(player.RideModels, m => Assert.Same(player.PlayerMesh.Transform, m!.Transform.Parent));
        Assert.All(player.RideModels, m => Assert.False(m!.ActiveSelf));
        // The rides are switched off, so their renderers are found only when inactive objects are
        // included.
        Assert.All(player.RideModels, m => Assert.NotEmpty(m!.GetComponentsInChildren<MeshRenderer>(includeInactive: true)));
        // Inactive objects are not asked for here, so the hidden rides do not help to reach ten:
        // the body alone must have that many parts.
        Assert.True(player.PlayerMesh.GetComponentsInChildren<MeshRenderer>().Count >= 10);
        var stack = player.GetComponent<ResourceInventorySystem>()!;
        Assert.Equal("Stack", stack.Container.SceneObject.Name);
        // This is a world position, so it means "behind the back" only while the player stands at
        // the origin facing +z, as it does just after the start.
        Assert.True(stack.Container.Position.Z < 0f, "the stack sits on the player's back");
    }

    [Fact]
    public void The_enemy_template_is_a_hostile_character_with_a_hidden_health_bar()
    {
        _world.Start();
        var health = _world.Enemy(new Vector3(8, 0, 0));
        _world.Step();

        var character = health.GetComponent<Character>()!;
        // Hostility is decided by differing team numbers, so equal ones would leave the enemy
        // harmless to the player.
        Assert.NotEqual(_world.Player.GetComponent<Character>()!.teamID, character.teamID);
        Assert.Equal((30f, 30f), (health.CurrentHP, health.MaxHP));
        Assert.NotNull(health.GetComponent<CharacterMovementSystem>());
        Assert.NotNull(health.healthUI);
        Assert.Equal("Canvas", health.healthUI!.canvasTransform!.SceneObject.Name);
        Assert.False(health.healthUI.barImage!.Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_game_scene_from_content_creates_the_player_steered_by_its_joystick_and_followed_by_the_camera()
    {
        GameSetup.RegisterScenes(_world.Runtime);
        _world.Host.LoadScene(GameSetup.GameScene);
        _world.Step();

        // The world's Start was not called, so its Registry and Player are not set; the registry
        // has to be looked up in the loaded scene.
        var registry = _world.Runtime.FindObjectOfType<SpawnManager>()!;
        var player = registry.player!.GetComponent<PlayerController>()!;
        Assert.NotNull(player.Joystick);
        Assert.Same(player.Transform, GameManager.Instance!._virtualCam!.followTarget);

        // Pushes the stick fully towards +z for one second; more than 3 units of travel shows that
        // the scene's joystick really steers this player.
        player.Joystick!.SetOverride(new Vector2(0, 1));
        _world.StepSeconds(1f);
        Assert.True(player.Transform.Position.Z > 3f);
        Assert.DoesNotContain(_world.Game.Logs.Entries, e => e.Level == LogLevel.Error);
    }
}
