using System.Numerics;
using System.Text.Json;
using Stackyard.Engine.Core;
using Stackyard.Autoplay;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Progression;
using Stackyard.Game.Tests.Playthrough;
using Stackyard.Game.Ui;
using Stackyard.Game.Buildings;

namespace Stackyard.Game.Tests.Tutorial;

/// <summary>The tutorial of the real game scene: which task a saved game starts at, where the arrow sends the player, and that following it alone is enough.</summary>
public sealed class TutorialOnTheMapTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-tutorial-");

    public void Dispose() => _dir.Delete(recursive: true);

    static readonly string[] FirstTown =
    {
        "site_blackFactory", "site_whiteConverter", "site_powerPlant", "site_shop", "site_treasury",
        "site_diamondConverter", "site_windTurbine", "site_townHall", "site_researchLab",
    };

    /// <summary>A saved game at <paramref name="progression"/>, every site below it built, the player carrying what is given.</summary>
    void Save(int progression, int black = 0, int white = 0, int diamond = 0)
    {
        var built = FirstTown.Take(Math.Min(progression, FirstTown.Length))
            .Select(id => new { siteID = id, isConstructed = true, resources = Array.Empty<string>() });
        var strings = new Dictionary<string, string>
        {
            ["progressionData"] = JsonSerializer.Serialize(new { progression }),
            ["construction_site_data"] = JsonSerializer.Serialize(new { states = built }),
            ["resource_data"] = JsonSerializer.Serialize(new { money = 0, black, white, diamond }),
        };
        File.WriteAllText(Path.Combine(_dir.FullName, "prefs.json"), JsonSerializer.Serialize(new { @int = new { }, @float = new { }, @string = strings }));
    }

    static TutorialController? Tutorial(PlaythroughGame game) => Registry<TutorialController>.Of(game.Runtime).First;

    static IEnumerable<string> TutorialLines(PlaythroughGame game) =>
        game.Host.Logs.Entries.Select(e => e.Message).Where(m => m.StartsWith("Task ") || m == "Tutorial Finished");

    [Theory]
    [InlineData(3, "Task Started: 03-Shop")]
    [InlineData(9, "Task Started: 09-Monowheel")]
    [InlineData(31, "Tutorial Finished")]
    public void A_saved_game_takes_up_the_task_of_its_step_or_ends_the_tutorial_past_the_last(int progression, string first)
    {
        Save(progression);
        using var game = new PlaythroughGame(_dir.FullName);
        game.StepUntil(() => TutorialLines(game).Any(), 60 * 10);

        Assert.Equal(first, TutorialLines(game).FirstOrDefault());
        game.Step(60);
        if (first == "Tutorial Finished")
        {
            Assert.Null(Tutorial(game));
            Assert.Single(TutorialLines(game));
        }
        else Assert.Equal(progression, Tutorial(game)!.allTasks.IndexOf(Tutorial(game)!.CurrentTask));
    }

    [Fact]
    public void The_research_task_points_at_the_labs_door()
    {
        Save(9);
        using var game = new PlaythroughGame(_dir.FullName);
        var tutorial = Tutorial(game)!;
        var upgrader = game.Runtime.FindObjectOfType<CharacterUpgrader>()!;

        Assert.True(game.StepUntil(() => tutorial.ArrowTarget != null, 60 * 10), game.LastLog(10));
        Assert.Same(upgrader.DropLocation, tutorial.ArrowTarget);
        Assert.Equal("Research Monowheel", tutorial.mainText!.text);
    }

    [Fact]
    public void A_player_whose_stack_is_full_of_a_kind_the_site_does_not_need_is_sent_to_the_shop()
    {
        // The diamond converter's site takes Black and White; the player carries nothing but Diamond.
        Save(5, diamond: 200);
        using var game = new PlaythroughGame(_dir.FullName);
        var tutorial = Tutorial(game)!;
        Assert.Equal(0, game.Load.AvailableSpace);
        Assert.True(game.Load.GetAll().All(i => i.KindName == "Diamond"));

        // Once the black factory has something to hand out, the arrow would send a player with room there.
        Assert.True(game.StepUntil(() => tutorial.ArrowTarget != null && game.Zone("Black", gives: true, game.Player.Transform.Position).Inventory!.Count > 0, 60 * 30), game.LastLog(10));
        var shop = tutorial.ShopZone!;
        game.Step(2);
        Assert.Same(shop.InteractionLocation!.Transform, tutorial.ArrowTarget);
    }

    [Fact]
    public void The_one_edge_arrow_points_at_the_3D_arrow_only_while_it_is_off_screen()
    {
        using var game = new PlaythroughGame(_dir.FullName);
        var tutorial = Tutorial(game)!;
        // The one edge arrow of the screen, which the camera fades on its visits.
        var edge = game.Runtime.FindObjectsOfType<ScreenDirectionUI>().Single();
        Assert.Same(edge.imagesToHide[0], game.Manager.TutorialArrowUI);
        Assert.True(game.StepUntil(() => tutorial.ArrowTarget != null, 60 * 10), game.LastLog(10));
        game.Step(60 * 2);
        Assert.Same(tutorial.arrow!.Transform, edge.target);
        Assert.False(edge.IsShown);

        // Far north of the start the arrow at the starting pile lies below the bottom of the screen.
        game.Player.Transform.Position += new Vector3(0f, 0f, 40f);
        game.Step(60 * 3);
        Assert.True(edge.IsShown);
        Assert.InRange(edge.Angle, -135f, -45f);
    }

    [Fact]
    public void Steering_only_towards_the_arrow_builds_the_first_three_sites()
    {
        using var game = new PlaythroughGame(_dir.FullName);
        var tutorial = Tutorial(game)!;
        var player = game.Player.Transform;
        var seen = new List<string>();

        // A player who looks at nothing but the arrow: it walks round buildings on the way, as anyone would,
        // and stands still where the arrow is, letting the items move.
        var walker = new BotWalker();
        var random = new GameRandom(7);
        bool done = game.StepUntil(() =>
        {
            if (game.Manager.Progression >= 3) return true;
            var arrow = tutorial.arrow!;
            if (!arrow.ActiveSelf) walker.ClearGoal();
            else walker.SetGoal(arrow.Transform.Position, new Bounds(arrow.Transform.Position, new Vector3(1f, 2f, 1f)));
            var push = walker.Steer(game.Runtime.Navigation, player.Position, PlaythroughGame.FrameTime, game.Player.IsActiveAndEnabled, random);
            game.Stick.SetOverride(AutoplayBot.ToStick(push, Camera.MainOf(game.Runtime)));
            return false;
        }, 60 * 60 * 8);
        game.Stick.ClearOverride();
        game.Step(3);

        Assert.True(done, $"After {game.SimulatedSeconds:0} s the progression is {game.Manager.Progression}; the arrow stands at "
            + $"{tutorial.arrow!.Transform.Position} ({tutorial.ArrowTarget?.SceneObject.Name ?? "hidden"}), the player at {player.Position} "
            + $"carrying {game.Load.Count}.\n{game.LastLog(12)}");
        Assert.Equal(new[] { "Task Started: 00-BlackFactory", "Task Finished", "Task Started: 01-WhiteConverter", "Task Finished",
            "Task Started: 02-PowerPlant", "Task Finished" }, TutorialLines(game).Take(6));
    }
}
