using Stackyard.Autoplay;
using Stackyard.Game.Core;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// Multi-level mode switched on through the data folder's remote configuration: the first town is level 0,
/// its hall's step ends it, and level 1 starts afresh on the same map and can be played past the town.
/// </summary>
public sealed class MultiLevelTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-levels-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void The_first_town_is_a_level_of_its_own_and_the_next_level_plays_past_it()
    {
        File.WriteAllText(Path.Combine(_dir.FullName, "remote-config.json"), """{"MultipleLevelsActivated":"true"}""");
        using var game = new PlaythroughGame(_dir.FullName, seed: 7);
        Assert.True(game.Manager.IsMultiLevelModeOn());
        AutoplayRun.Start(game.Runtime, 7);

        Assert.True(game.StepUntil(() => game.Host.Logs.Contains("Level 0 complete; loading level 1."), 60 * 60 * 15),
            "The first town was not finished as a level.");
        Assert.True(game.StepUntil(() => GameManager.Instance is { } m && m.dataManager.levelData.Value.level == 1 && m.Progression == 0, 60 * 5),
            "Level 1 did not start from progression 0.");
        Assert.Contains("\"level\":1", game.Runtime.Prefs.GetString("levelData", ""));

        // Level 1 goes on past the step that ended level 0.
        Assert.True(game.StepUntil(() => game.Manager.Progression > 8, 60 * 60 * 15),
            $"Level 1 did not get past the first town: {game.Snapshot()}");
        Assert.Equal(1, game.Manager.dataManager.levelData.Value.level);
    }
}
