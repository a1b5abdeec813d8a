/*
 * Checks what a death does to the running game, measured in simulated seconds. Both tests start a
 * world, deal the death and step time, then read the active scene and the destroyed flags: the
 * player's death leads to scene 0, while an enemy's leaves scene 1 running.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Characters;

public sealed class PlayerDeathTests : IDisposable
{
    readonly CharacterWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_players_death_opens_the_first_scene_about_seven_seconds_after_the_killing_hit()
    {
        bool firstSceneBuilt = false;
        _world.Runtime.Scenes.Register(0, "Splash", new CodeScene(_ => firstSceneBuilt = true));
        _world.Start();
        var player = _world.Player.SceneObject;

        _world.PlayerHealth.GetDamaged(100f);
        _world.StepSeconds(6.9f);
        Assert.False(player.IsDestroyed);
        Assert.Equal(1, _world.Runtime.ActiveScene.BuildIndex);

        // The two steps bracket the change: nothing yet at 6.9 seconds, all done by 7.1.
        _world.StepSeconds(0.2f);
        Assert.True(player.IsDestroyed);
        Assert.True(firstSceneBuilt);
        Assert.Equal(0, _world.Runtime.ActiveScene.BuildIndex);
    }

    [Fact]
    public void An_enemys_death_removes_only_the_enemy()
    {
        _world.Start();
        var enemy = _world.Enemy(new Vector3(6, 0, 0));
        _world.Step();

        enemy.Kill();
        // 7.2 seconds outlast the player's own delay, so a scene change wrongly set off by an
        // enemy would show.
        _world.StepSeconds(7.2f);

        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.Equal(1, _world.Runtime.ActiveScene.BuildIndex);
        Assert.False(_world.Player.SceneObject.IsDestroyed);
    }
}
