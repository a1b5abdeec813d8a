/*
 * Checks the two halves of the bot's steering on a bare headless host, without the game's map. The
 * first test turns a wanted walking direction into a stick and feeds that to the player's own
 * conversion, which must give the direction back. The second lets a BotWalker plan round a
 * building, with or without a zone to avoid, and follows its corners leg by leg.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Navigation;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Autoplay;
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

        // The last direction has length 0.5, so the round trip must keep the strength of the push
        // as well as its heading.
        foreach (var wanted in new[] { Vector3.UnitX, -Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 0f, 2f)), new Vector3(-0.3f, 0f, 0.4f) })
        {
            var stick = AutoplayBot.ToStick(wanted, camera);
            var walked = player.GetNormalizedDelta(stick, camera);
            Assert.True(Vector3.Distance(wanted, walked) < 1e-4f, $"yaw {yaw}: wanted {wanted}, the player walks {walked} (stick {stick})");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_walker_plans_round_a_building_that_has_landed_and_round_zones_it_avoids(bool zoneOnTheWay)
    {
        var ground = new SceneObject(_host.Runtime, "Ground").AddComponent<NavigationArea>();
        ground.size = new Vector3(60f, 0f, 60f);
        var building = new SceneObject(_host.Runtime, "Building");
        building.Transform.Position = new Vector3(0f, 0f, 5f);
        var box = building.AddComponent<BoxCollider>();
        box.size = new Vector3(8f, 3f, 2f);
        box.center = new Vector3(0f, 1.5f, 0f);
        _host.Step();
        building.IsStatic = true; // as a site's building does once it has landed

        var walker = new BotWalker();
        // The building covers x from -4 to 4 and the zone x from -12 to -4, so the zone closes the
        // west end. From x = -2 the west end is 2 units away and the east end 6, which makes west
        // the natural way until the zone blocks it.
        var zone = new Bounds(new Vector3(-8f, 0f, 5f), new Vector3(8f, 2f, 3f));
        if (zoneOnTheWay) walker.Avoid.Add(zone);
        var from = new Vector3(-2f, 0f, 0f);
        var to = new Vector3(-2f, 0f, 10f);
        walker.SetGoal(to, new Bounds(to, Vector3.One));
        var push = walker.Steer(_host.Runtime.Navigation, from, 0.02f, moving: true, new GameRandom(1));

        Assert.True(push.Length() > 0.99f, $"the walker pushes {push}");
        var corners = walker.Corners;
        // The goal itself is the last corner, so a count of one would mean a straight walk.
        Assert.True(corners.Count >= 2, "a straight line through the building was kept");
        Assert.Equal(to, corners[^1]);
        var previous = from;
        foreach (var corner in corners)
        {
            Assert.True(_host.Runtime.Navigation.IsLineWalkable(previous, corner), $"the leg {previous} -> {corner} crosses the building");
            if (zoneOnTheWay) Assert.False(Crosses(previous, corner, zone), $"the leg {previous} -> {corner} crosses the avoided zone");
            previous = corner;
        }
        // Round the west end of the building when nothing is in the way; round the east end past the zone.
        Assert.Equal(zoneOnTheWay, corners[0].X > 0f);
    }

    /// <summary>
    /// Tests 51 evenly spaced points on the leg, so a 10-unit leg is sampled every 0.2 units.
    /// Height is ignored, and a point exactly on the edge counts as outside, which lets a path run
    /// along the zone's border.
    /// </summary>
    static bool Crosses(Vector3 a, Vector3 b, Bounds box)
    {
        for (int i = 0; i <= 50; i++)
        {
            var p = Vector3.Lerp(a, b, i / 50f);
            if (p.X > box.Min.X && p.X < box.Max.X && p.Z > box.Min.Z && p.Z < box.Max.Z) return true;
        }
        return false;
    }
}
