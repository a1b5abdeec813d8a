using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Navigation;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Autoplay;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Map;

/// <summary>
/// Finished buildings of the first town are solid: the player stops at their walls, the walkable grid leaves
/// them out, paths go round them, and every zone on them can still be walked onto and takes the player.
/// </summary>
public sealed class SolidBuildingsTests : IDisposable
{
    const float FrameTime = 1f / 30f;

    readonly GameFixture _game = new();

    public SolidBuildingsTests()
    {
        _game.Host.FrameTime = FrameTime;
        GameSetup.RegisterScenes(_game.Runtime);
        _game.Host.LoadScene(GameSetup.GameScene);
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    Runtime Runtime => _game.Runtime;
    NavigationWorld Navigation => Runtime.Navigation;
    PlayerController Player => Runtime.FindObjectOfType<PlayerController>(includeInactive: true)!;

    List<ContructionSite> Sites() =>
        Runtime.FindObjectsOfType<ContructionSite>(includeInactive: true).OrderBy(s => s.revealAtProgression).ToList();

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    public void The_player_walking_at_a_dropped_building_stops_at_its_wall_and_a_path_goes_round_it(float sideX, float sideZ)
    {
        var site = Sites()[0];
        site.FinishConstruction(null, silent: false);
        // The drop takes 0.4 s; the camera visits the next site 1.5 s after it shows, holding the player still.
        _game.Host.StepSeconds(2f);
        var building = Runtime.FindByName(site.config!.template!.Name)!;
        Assert.True(building.IsStatic, "the landed building is not static");
        var solid = Solids(building).Single();
        var box = solid.WorldBounds;
        _game.Host.StepUntil(() => _game.Manager.IsCameraFree, maxFrames: 600);

        var side = new Vector3(sideX, 0f, sideZ);
        var centre = new Vector3(box.Center.X, 0f, box.Center.Z);
        var start = centre + side * 8f;
        Player.GetComponent<CharacterMovementSystem>()!.WarpTo(start);
        Push(-side, seconds: 4f);
        var stood = Player.Transform.Position;
        float radius = Player.GetComponent<CharacterController>()!.radius;
        // How far the player's centre stands off the wall it walked at: its radius, give or take a little.
        float gap = Vector3.Dot(stood - centre, side) - Vector3.Dot(box.Extents, new Vector3(MathF.Abs(sideX), 0f, MathF.Abs(sideZ)));
        Assert.True(gap > radius - 0.05f && gap < radius + 0.2f, $"the player stands {gap} off the wall at {stood}");

        var path = new NavigationPath();
        var across = centre - side * 8f;
        Assert.Equal(NavigationPathStatus.Complete, Navigation.CalculatePath(stood, across, path));
        Assert.True(path.CornerCount > 2, "the path goes straight through the building");
        for (int i = 1; i < path.CornerCount; i++)
        {
            Assert.True(Navigation.IsLineWalkable(path[i - 1], path[i]), $"leg {path[i - 1]} -> {path[i]} is not walkable");
            Assert.False(SegmentCrosses(path[i - 1], path[i], box), $"leg {path[i - 1]} -> {path[i]} crosses the building");
        }
    }

    /// <summary>
    /// Every site comes back finished: no grid cell within the agent's radius of a building's solid is walkable,
    /// and each zone on a building is reached from the town square along a planned path and takes the player.
    /// </summary>
    [Fact]
    public void Every_zone_of_every_finished_building_is_reachable_and_takes_the_player()
    {
        var sites = Sites();
        var states = string.Join(",", sites.Select(s => $$"""{"siteID":"{{s.siteID}}","isConstructed":true,"resources":[]}"""));
        Runtime.Prefs.SetString(ConstructionSiteData.Key, $$"""{"states":[{{states}}]}""");
        Runtime.Prefs.SetString(ProgressionData.Key, $$"""{"progression":{{sites.Count}}}""");
        // The barriers are blown, so the buildings behind them can be walked to.
        foreach (var barrier in Runtime.FindObjectsOfType<SectorUnlock>(includeInactive: true))
            Runtime.Prefs.SetInt(barrier.KeyFor(_game.Manager.dataManager.levelData.Value.level), 1);
        _game.Host.LoadScene(GameSetup.GameScene);
        _game.Host.Step(2);
        // Every site finished is the whole map finished: the start gives every other step below the last too.
        Assert.Equal(_game.Manager.Steps.LastStep, _game.Manager.Progression);

        // The plates a player steps on: item zones and the popup zones (upgrades and the like).
        var zones = new List<Component>();
        foreach (var site in Sites())
        {
            var building = Runtime.FindByName(site.config!.template!.Name);
            Assert.NotNull(building);
            Assert.True(building.IsStatic, $"{building.Name} came back without being static");
            foreach (var solid in Solids(building)) AssertLeftOut(solid);
            zones.AddRange(building.GetComponentsInChildren<InteractionPoint>());
            zones.AddRange(building.GetComponentsInChildren<UITrigger>());
        }
        Assert.True(zones.Count(z => z is InteractionPoint) >= 8, $"{zones.Count} zones on the finished buildings");

        var load = Player.GetComponent<ResourceInventorySystem>()!;
        var opener = Runtime.FindObjectOfType<PopupOpener>(includeInactive: true);
        var path = new NavigationPath();
        foreach (var zone in zones)
        {
            var goal = zone.Transform.Position;
            Player.GetComponent<CharacterMovementSystem>()!.WarpTo(Vector3.Zero);
            _game.Host.Step();
            Assert.True(Navigation.IsWalkable(goal), $"{zone.Name} at {goal} stands on no walkable cell");
            Assert.Equal(NavigationPathStatus.Complete, Navigation.CalculatePath(Vector3.Zero, goal, path));
            Follow(path, zone.Name);
            // A plate for workers only is reached like any other but does not take the player.
            if (zone is InteractionPoint { Relocator.CanPlayerInteract: false }) continue;
            Func<bool> took = zone is InteractionPoint point
                ? () => point.Relocator!.Has(load)
                : () => opener != null && opener.Trigger == zone;
            Assert.True(_game.Host.StepUntil(took, maxFrames: 10), $"{zone.Name} did not take the player");
        }
    }

    static List<Collider> Solids(SceneObject building) =>
        building.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger).ToList();

    /// <summary>No cell whose centre lies within the agent's radius of the solid is walkable.</summary>
    void AssertLeftOut(Collider solid)
    {
        var b = solid.WorldBounds;
        float r = Navigation.AgentRadius, cell = Navigation.CellSize;
        var origin = Navigation.GridOrigin;
        int x0 = (int)MathF.Floor((b.Min.X - r - origin.X) / cell), x1 = (int)MathF.Floor((b.Max.X + r - origin.X) / cell);
        int z0 = (int)MathF.Floor((b.Min.Z - r - origin.Y) / cell), z1 = (int)MathF.Floor((b.Max.Z + r - origin.Y) / cell);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float cx = origin.X + (x + 0.5f) * cell, cz = origin.Y + (z + 0.5f) * cell;
                if (cx < b.Min.X - r || cx > b.Max.X + r || cz < b.Min.Z - r || cz > b.Max.Z + r) continue;
                Assert.False(Navigation.IsCellWalkable(x, z), $"cell ({cx}, {cz}) inside {solid.SceneObject.Name} is walkable");
            }
    }

    /// <summary>Pushes the stick towards a ground direction for a while.</summary>
    void Push(Vector3 direction, float seconds)
    {
        var stick = Runtime.FindObjectOfType<FloatingJoystick>()!;
        stick.SetOverride(AutoplayBot.ToStick(direction, Camera.MainOf(Runtime)));
        _game.Host.StepSeconds(seconds);
        stick.ClearOverride();
        _game.Host.Step();
    }

    /// <summary>Steers with the stick from corner to corner of the path until the player stands at its end.</summary>
    void Follow(NavigationPath path, string what)
    {
        var stick = Runtime.FindObjectOfType<FloatingJoystick>()!;
        var player = Player.Transform;
        int next = 1;
        bool arrived = _game.Host.StepUntil(() =>
        {
            var to = path[next] - player.Position;
            to.Y = 0f;
            if (to.Length() < 0.2f)
            {
                if (next == path.CornerCount - 1) return true;
                next++;
                return false;
            }
            stick.SetOverride(AutoplayBot.ToStick(Vector3.Normalize(to), Camera.MainOf(Runtime)));
            return false;
        }, maxFrames: (int)(30f / FrameTime));
        stick.ClearOverride();
        Assert.True(arrived, $"the player following the path to {what} got stuck at {player.Position} (corner {next} of {path.CornerCount})");
    }

    static bool SegmentCrosses(Vector3 a, Vector3 b, Bounds box)
    {
        for (int i = 0; i <= 100; i++)
        {
            var p = Vector3.Lerp(a, b, i / 100f);
            if (p.X > box.Min.X && p.X < box.Max.X && p.Z > box.Min.Z && p.Z < box.Max.Z) return true;
        }
        return false;
    }
}
