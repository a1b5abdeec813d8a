using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Autoplay;
using Stackyard.Game.Characters;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>How the bot's hand moves: the stick it pushes, and the way it finds round what stands in its way.</summary>
public sealed class BotSteeringTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(-160f)]
    public void The_stick_the_bot_pushes_walks_the_player_where_the_bot_wants_under_any_camera_turn(float yaw)
    {
        var camera = new SceneObject(_host.Runtime, "Camera").AddComponent<Camera>();
        camera.Transform.Rotation = Rotations.Euler(50f, yaw, 0f);
        var player = new SceneObject(_host.Runtime, "Player").AddComponent<PlayerController>();

        foreach (var wanted in new[] { Vector3.UnitX, -Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 0f, 2f)), new Vector3(-0.3f, 0f, 0.4f) })
        {
            var stick = AutoplayBot.ToStick(wanted, camera);
            var walked = player.GetNormalizedDelta(stick, camera);
            Assert.True(Vector3.Distance(wanted, walked) < 1e-4f, $"yaw {yaw}: wanted {wanted}, the player walks {walked} (stick {stick})");
        }
    }

    [Fact]
    public void A_path_goes_round_a_wall_that_is_not_static()
    {
        // A building dropped onto a site is an ordinary object: the engine's walkable grid does not see it.
        var wall = new SceneObject(_host.Runtime, "Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(8f, 3f, 1f);
        box.center = new Vector3(0f, 1.5f, 0f);
        var floor = new SceneObject(_host.Runtime, "Floor");
        var ground = floor.AddComponent<BoxCollider>();
        ground.size = new Vector3(100f, 1f, 100f);
        ground.center = new Vector3(0f, -0.5f, 0f);
        _host.Step();

        var grid = new BotGrid();
        grid.Rebuild(_host.Runtime, new Bounds(new Vector3(0f, 0f, 5f), new Vector3(30f, 2f, 30f)), ignore: null);
        var corners = new List<Vector3>();
        var from = new Vector3(0f, 0f, 0f);
        var to = new Vector3(0f, 0f, 10f);
        Assert.True(grid.FindPath(from, to, corners, new List<Bounds>()));

        Assert.False(grid.IsFree(new Vector3(0f, 0f, 5f)), "The wall is not on the grid.");
        Assert.True(grid.IsFree(new Vector3(0f, 0f, 2f)), "The floor counts as an obstacle.");
        var previous = from;
        foreach (var corner in corners)
        {
            Assert.True(grid.IsLineFree(previous, corner), $"The leg {previous} -> {corner} crosses the wall.");
            previous = corner;
        }
        Assert.Equal(to, corners[^1]);
        Assert.True(corners.Count >= 2, "A straight line through the wall was kept.");
    }
}
