/*
 * Loads the real game scene through GameFixture and holds the manager's step registry against
 * docs/map.md, the tutorial's task list and saves written by hand into the preferences. The damage
 * theory works in a fixed order: MapOnce reads the givers and sites from an undamaged start,
 * WriteSave turns them into a whole save for one step and then spoils part of it, and Load does
 * that writing before the scene is loaded, so the start reads it. The theory's cases share that
 * one map read, which holds plain values and so outlives the fixture it came from.
 */
using System.Text.RegularExpressions;
using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Progression;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Map;

/// <summary>
/// The step registry on the real game scene: docs/map.md's step table and the tutorial agree with it, and a
/// save of the whole map with one record damaged or lost comes back at its step, with every step below it
/// given (nothing to pay again) and nothing above it, and a second start finds nothing more to mend.
/// </summary>
public sealed class StepRegistryTests
{
    /// <summary>
    /// Not valid JSON: the text stops after the colon with no value or closing brace, and a raw NUL
    /// sits inside the property name.
    /// </summary>
    const string Garbage = "{\"progress\u0000ion\":";

    /// <summary>
    /// Runs store before the scenes are registered and loaded, so whatever it puts in the
    /// preferences is there when the game starts. The caller owns the returned fixture and must
    /// dispose it.
    /// </summary>
    static GameFixture Load(Action<GameFixture>? store = null)
    {
        var game = new GameFixture();
        store?.Invoke(game);
        GameSetup.RegisterScenes(game.Runtime);
        game.Host.LoadScene(GameSetup.GameScene);
        game.Host.Step();
        return game;
    }

    [Fact]
    public void The_map_table_and_the_tutorial_follow_the_registry()
    {
        using var game = Load();
        var steps = game.Manager.Steps;
        var doc = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "map.md"));

        Assert.Contains($"The last step of this map is **{steps.LastStep}**", doc);
        var rows = StepRows(doc);
        // Steps count from 0 and the last step has no row of its own, because nothing is left to
        // give there: with a last step of 3 the table holds rows 0, 1 and 2.
        Assert.Equal(steps.LastStep, rows.Count);
        for (int step = 0; step < rows.Count; step++)
        {
            var (number, revealed) = rows[step];
            var giver = steps.AtStep(step)!;
            // Comparing the number with the row's position rules out gaps, repeats and rows out of
            // order.
            Assert.Equal(step, number);
            Assert.True(giver.Threshold == step, $"step {step}: the registry's giver {giver} shows at another step");
            // A research must be named by its quoted id, since the word alone would not tell one
            // research from another. The other kinds need only their word, in upper or lower case.
            string word = giver.Kind switch
            {
                StepKind.Site => "site",
                StepKind.Research => $"research \"{giver.Id}\"",
                StepKind.Barrier => "barrier",
                StepKind.Camp => "camp",
                StepKind.Railway => "railway",
                _ => giver.Kind.ToString(),
            };
            Assert.True(revealed.Contains(word, StringComparison.OrdinalIgnoreCase), $"step {step} of docs/map.md ('{revealed}') does not name {giver}");
        }
        // The tutorial checks its tasks against the registry before its first task starts.
        for (int i = 0; i < 100 && !game.Logs.Contains("Task Started", LogLevel.Info); i++) game.Host.Step();
        Assert.True(game.Logs.Contains("Task Started", LogLevel.Info), "the tutorial did not start its first task");
        Assert.False(game.Logs.Contains("[TUTORIAL]", LogLevel.Error), "the tutorial's tasks do not follow the map's steps");

        // Two tasks out of order are each reported.
        var tutorial = game.Runtime.FindObjectOfType<TutorialController>(includeInactive: true)!;
        (tutorial.allTasks[0], tutorial.allTasks[1]) = (tutorial.allTasks[1], tutorial.allTasks[0]);
        // The check is called by hand here because the tutorial's own run of it is already over,
        // as the started task above shows.
        tutorial.CheckTasksAgainstSteps(steps);
        // The assertion above found no [TUTORIAL] error, so both errors counted here come from the
        // swap: each of the two tasks now stands in the other's place.
        Assert.Equal(2, game.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("[TUTORIAL] Task ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Researches_of_a_building_not_yet_raised_are_in_the_registry_and_the_preview_leaves_nothing_behind()
    {
        using var game = Load();
        var steps = game.Manager.Steps;
        var researches = steps.Givers.Where(g => g.Kind == StepKind.Research).ToList();
        Assert.NotEmpty(researches);
        Assert.All(researches, r => Assert.IsType<ContructionSite>(r.Owner));
        // Inactive objects are searched too, so an upgrader left in the scene but switched off
        // would also fail this.
        Assert.Empty(game.Runtime.FindObjectsOfType<Stackyard.Game.Buildings.CharacterUpgrader>(includeInactive: true));
        // On a fresh start no giver is done, so the steps left equal the last step. A preview that
        // marked a research as done would lower the count.
        Assert.Equal(steps.LastStep, steps.CountLeft());
    }

    /// <summary>
    /// The number is both the step the save is written for and the step expected after loading. In
    /// "progression 5" the save says 5 while its other records are those of step 20, so 20 must
    /// come back. "only the progression" is the reverse: the number 17 survives and the other
    /// records are rebuilt from it. "nothing" is the control that must load without a repair.
    /// </summary>
    public static TheoryData<string, int> Damage => new()
    {
        // the damage, the step the whole save stood at
        { "progression missing", 20 },
        { "progression garbage", 20 },
        { "progression 5", 20 },
        { "progression 99", 20 },
        { "progression int.MaxValue", 20 },
        { "progression -3", 20 },
        { "site record garbage", 20 },
        { "site record empty", 20 },
        { "site record partial", 20 },
        { "research record garbage", 20 },
        { "barrier and camp keys lost", 30 },
        { "only the progression", 17 },
        { "nothing", 20 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_save_comes_back_at_its_step_with_everything_below_it_given(string damage, int step)
    {
        var map = MapOnce.Value;
        using var game = Load(g => WriteSave(g, map, step, damage));
        var steps = game.Manager.Steps;

        Assert.Equal(step, game.Manager.Progression);
        // The comparison binds tighter than ==, so the check reads IsDone == (Threshold < step).
        // At step 20 a giver at 19 must be done and a giver at 20 must not be.
        foreach (var giver in steps.Givers)
            Assert.True(steps.IsDone(giver) == giver.Threshold < step, $"{damage}: {giver} done {steps.IsDone(giver)} at step {step}");
        // Nothing below the step is to be paid for again: every site there stands as its building.
        foreach (var site in steps.Sites)
            Assert.True(site.Constructed == site.revealAtProgression < step, $"{damage}: site '{site.siteID}' (from {site.revealAtProgression}) constructed {site.Constructed} at step {step}");
        // Winnable: what gives this step is open.
        var next = steps.AtStep(step)!;
        // AtStep must return a giver that is already showing and still undone; otherwise the
        // player would have no way on to the next step.
        Assert.True(next.Threshold <= step && !steps.IsDone(next), $"{damage}: {next} is not open at step {step}");
        bool repaired = damage != "nothing";
        // The warning must appear for each damaged save and must stay away for the undamaged one,
        // so a needless repair fails as well.
        Assert.Equal(repaired, game.Logs.Contains("[SAVE]", LogLevel.Warning));

        // What was mended is saved: the next start finds nothing to mend.
        int seen = game.Logs.Entries.Count;
        // The same fixture loads the scene again, so this start reads the preferences as the first
        // one left them.
        game.Host.LoadScene(GameSetup.GameScene);
        game.Host.Step();
        Assert.Equal(step, game.Manager.Progression);
        // Skipping the entries seen so far leaves out the first start's repairs. Messages of any
        // level count here, not only warnings.
        var again = game.Logs.Entries.Skip(seen).Where(e => e.Message.StartsWith("[SAVE]", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.True(again.Count == 0, $"{damage}: the second start mended again: {string.Join(" | ", again)}");
    }

    /// <summary>What gives each step, as a fresh start reads it: the save is written from it.</summary>
    sealed record MapGiver(StepKind Kind, int Threshold, string Id, string? Key, string[] Pieces);
    /// <summary>
    /// Holds copied ids and thresholds rather than live sites, which belong to a game that is
    /// disposed once the map is read.
    /// </summary>
    sealed record MapRead(List<MapGiver> Givers, List<(string Id, int Threshold)> Sites);

    /// <summary>
    /// Lazy runs the read on first use and hands the same result to each case, so the extra game is
    /// started once. If the read throws, the exception is kept too and each case fails with it.
    /// </summary>
    static readonly Lazy<MapRead> MapOnce = new(() =>
    {
        using var game = Load();
        var steps = game.Manager.Steps;
        // ToArray and ToList run the queries here, while the game still exists; left lazy, they
        // would run after the using has disposed it.
        return new MapRead(
            steps.Givers.Select(g => new MapGiver(g.Kind, g.Threshold, g.Id, g.Key, g.Pieces.Select(p => p.siteID).ToArray())).ToList(),
            steps.Sites.Select(s => (s.siteID, s.revealAtProgression)).ToList());
    });

    // The whole save of a map played to the step, then damaged.
    static void WriteSave(GameFixture game, MapRead map, int step, string damage)
    {
        var prefs = game.Runtime.Prefs;
        // With two dollar signs only double braces are filled in, so single braces stay as JSON.
        // At step 20 a site revealed at 12 is written with isConstructed true, and one revealed at
        // 20 with false.
        var states = map.Sites.Select(s => $$"""{"siteID":"{{s.Id}}","isConstructed":{{(s.Threshold < step ? "true" : "false")}},"resources":[]}""").ToList();
        // Strictly below: the giver at the step itself is the one the player still has to finish.
        var done = map.Givers.Where(g => g.Threshold < step).ToList();
        var researches = done.Where(g => g.Kind == StepKind.Research).Select(g => $"\"{g.Id}\"");
        prefs.SetString("levelData", """{"level":0}""");
        prefs.SetString("progressionData", $$"""{"progression":{{step}}}""");
        prefs.SetString("construction_site_data", $$"""{"states":[{{string.Join(",", states)}}]}""");
        prefs.SetString("character_upgrader_data", $$"""{"completedUpgrades":[{{string.Join(",", researches)}}],"inventory":[]}""");
        foreach (var g in done)
        {
            // The two kinds store "done" differently: a barrier as 1, a camp as 0. Givers not yet
            // done get no key at all.
            if (g.Kind == StepKind.Barrier) prefs.SetInt(g.Key!, 1);
            if (g.Kind == StepKind.Camp) prefs.SetInt(g.Key!, 0);
        }
        prefs.SetInt("initialResourcesCountC0", 0);

        // The damage comes last, so each case spoils only what it names and the other records
        // still describe the step. A name without a case, such as "nothing", leaves the save
        // whole; a misspelt one would then fail on the missing [SAVE] warning.
        switch (damage)
        {
            case "progression missing": prefs.DeleteKey("progressionData"); break;
            case "progression garbage": prefs.SetString("progressionData", Garbage); break;
            case "progression 5": prefs.SetString("progressionData", """{"progression":5}"""); break;
            case "progression 99": prefs.SetString("progressionData", """{"progression":99}"""); break;
            case "progression int.MaxValue": prefs.SetString("progressionData", $$"""{"progression":{{int.MaxValue}}}"""); break;
            case "progression -3": prefs.SetString("progressionData", """{"progression":-3}"""); break;
            case "site record garbage": prefs.SetString("construction_site_data", Garbage); break;
            case "site record empty": prefs.SetString("construction_site_data", """{"states":[]}"""); break;
            case "site record partial":
                // Whole-number division keeps the first third of the sites in registry order: of
                // 31 records, 10 stay.
                prefs.SetString("construction_site_data", $$"""{"states":[{{string.Join(",", states.Take(states.Count / 3))}}]}""");
                break;
            case "research record garbage": prefs.SetString("character_upgrader_data", Garbage); break;
            case "barrier and camp keys lost":
                foreach (var g in map.Givers.Where(g => g.Key != null)) prefs.DeleteKey(g.Key!);
                break;
            case "only the progression":
                // progressionData is left alone, so the step number is all the repair has to go by
                // for sites, researches, barriers and camps.
                prefs.DeleteKey("construction_site_data");
                prefs.DeleteKey("character_upgrader_data");
                foreach (var g in map.Givers.Where(g => g.Key != null)) prefs.DeleteKey(g.Key!);
                break;
        }
    }

    // The rows of the first step table: step number and what it reveals.
    static List<(int Step, string Revealed)> StepRows(string doc)
    {
        var rows = new List<(int, string)>();
        bool inTable = false;
        foreach (var line in doc.Split('\n'))
        {
            if (line.StartsWith("| Step |", StringComparison.Ordinal)) { inTable = true; continue; }
            if (!inTable) continue;
            // The first line that does not begin with a bar ends the table, so later tables in the
            // document are not read.
            if (!line.StartsWith('|')) break;
            // A row starts with a bar, so the first cell is empty: "| 4 | barrier |" gives
            // cells[1] " 4 " and cells[2] " barrier ", and the row becomes (4, "barrier").
            var cells = line.Split('|');
            // Skips the line of dashes under the header. Any other first cell must be a whole
            // number, or int.Parse throws and the test fails.
            if (Regex.IsMatch(cells[1], @"^\s*-+\s*$")) continue;
            rows.Add((int.Parse(cells[1].Trim()), cells[2].Trim()));
        }
        return rows;
    }

    static string RepositoryRoot()
    {
        // Climbs from the folder the tests run in until a folder holds the solution file, so the
        // depth of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Stackyard.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Stackyard.slnx) was not found above the test's folder.");
    }
}
