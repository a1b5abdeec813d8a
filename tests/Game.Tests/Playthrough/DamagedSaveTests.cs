/*
 * Each case writes a prefs.json with chosen records damaged or left out, then starts a real game
 * on that folder. The test first checks what loading made of it: the logged repair, the starting
 * progression and the number of built sites. Only then does the bot start, and the case passes
 * once progression rises above that starting value within the simulated time budget. WriteSave
 * must run before the game is created, because the records are read at its start.
 */
using System.Diagnostics;
using System.Text.Json;
using Stackyard.Engine.Core;
using Stackyard.Autoplay;
using Xunit.Abstractions;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// Saves of the first town with one or more records unreadable or missing: the game repairs what the records
/// say of each other at load, and the bot, steering only the stick, always reaches the next step.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// Not parseable as JSON: a raw NUL sits inside the property name and the text ends before any
    /// value.
    /// </summary>
    const string Garbage = "{\"progress\u0000ion\":";
    const float BudgetMinutes = 8f;
    /// <summary>
    /// The order matters: saves take a prefix of it, and the site at index progression - 1 is the
    /// one a repair names. Progression 3 gives index 2, site_powerPlant.
    /// </summary>
    static readonly string[] SiteOrder =
    {
        "site_blackFactory", "site_whiteConverter", "site_powerPlant", "site_shop",
        "site_treasury", "site_diamondConverter", "site_windTurbine", "site_townHall",
    };

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-damaged-");
    readonly ITestOutputHelper _output;

    public DamagedSaveTests(ITestOutputHelper output) { _output = output; }

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// A null repair skips the log check. The case name also matters, since WriteSave looks at how
    /// it begins.
    /// </summary>
    public static TheoryData<string, int, int, string?> Saves => new()
    {
        // case, finished sites saved (-1: unreadable, -2: missing, -3: no states), saved progression (-1: unreadable),
        // repair expected in the log
        { "progression unreadable beside seven finished sites", 7, -1, "The saved progression 0 is behind the 7 step(s) the save shows given; it is raised to 7." },
        { "site record unreadable at progression 7", -1, 7, "Site 'site_windTurbine' (shown from progression 6) lies below the saved progression 7 but the save does not hold it done; it is placed finished." },
        { "site record missing at progression 3", -2, 3, "Site 'site_powerPlant' (shown from progression 2) lies below the saved progression 3 but the save does not hold it done; it is placed finished." },
        { "site record emptied by an earlier start at progression 5", -3, 5, "Site 'site_treasury' (shown from progression 4) lies below the saved progression 5 but the save does not hold it done; it is placed finished." },
        { "both unreadable, eight black carried, the pile taken", -1, -1, "the starting pile 'StartPile' shows 2 items again instead of 0." },
        { "load record unreadable at progression 2", 2, 2, null },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_damaged_save_is_repaired_and_the_bot_reaches_the_next_step(string name, int finished, int progression, string? repair)
    {
        WriteSave(name, finished, progression);
        var clock = Stopwatch.StartNew();

        using var game = new PlaythroughGame(_dir.FullName, seed: 5);
        int start = game.Manager.Progression;
        if (repair != null) Assert.True(game.Host.Logs.Contains(repair, LogLevel.Warning), $"{name}: no repair '{repair}' in\n{game.LastLog(20)}");
        // Readable sites win over the progression, and with neither the game starts at 0: (7, -1)
        // gives 7, (-1, 7) gives 7, (-1, -1) gives 0.
        int expectedStart = finished >= 0 ? finished : progression >= 0 ? progression : 0;
        Assert.Equal(expectedStart, start);
        // In this stretch each step finishes one site, so the built count must equal the
        // progression.
        Assert.Equal(start, game.Sites.Count(game.IsBuilt));

        AutoplayRun.Start(game.Runtime, 5);
        // The budget is turned from minutes into frames, so it limits simulated time, not the
        // machine's speed.
        bool reached = game.StepUntil(() => game.Manager.Progression > start, (int)(BudgetMinutes * 60 / PlaythroughGame.FrameTime));
        _output.WriteLine($"{name}: from {start} in {game.SimulatedSeconds:0} simulated s, {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(reached, $"{name}: the bot did not get past progression {start} in {BudgetMinutes} minutes: {game.Snapshot()}");
    }

    void WriteSave(string name, int finished, int progression)
    {
        var strings = new Dictionary<string, string>();
        var ints = new Dictionary<string, int> { ["vibrate"] = 1 };
        if (progression >= 0) strings["progressionData"] = $$"""{"progression":{{progression}}}""";
        else if (progression == -1) strings["progressionData"] = Garbage;
        // A count of -2 matches none of these branches, so the key is left out altogether.
        if (finished >= 0)
        {
            var states = SiteOrder.Take(finished).Select(id => $$"""{"siteID":"{{id}}","isConstructed":true,"resources":[]}""");
            strings["construction_site_data"] = $$"""{"states":[{{string.Join(",", states)}}]}""";
        }
        else if (finished == -1) strings["construction_site_data"] = Garbage;
        else if (finished == -3) strings["construction_site_data"] = """{"states":[]}""";
        // Only the case whose name starts with "load record" gets the unreadable stack; the others
        // carry eight black.
        strings["resource_data"] = name.StartsWith("load record") ? Garbage : """{"money":0,"black":8,"white":0,"diamond":0}""";
        // Past the first site the pile is long gone; in the last case it went before the first site was built.
        ints["initialResourcesCountC0"] = 0;
        strings["levelData"] = """{"level":0}""";
        // The @ only escapes C# keywords; the JSON keys come out as int, float and string.
        var file = new { @int = ints, @float = new Dictionary<string, float>(), @string = strings };
        File.WriteAllText(Path.Combine(_dir.FullName, "prefs.json"), JsonSerializer.Serialize(file));
    }
}
