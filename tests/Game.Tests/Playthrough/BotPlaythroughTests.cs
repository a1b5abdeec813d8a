using System.Diagnostics;
using Stackyard.Autoplay;
using Stackyard.Game.Tests.Support;
using Xunit.Abstractions;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// The bot plays the real game from an empty data folder until every site is built and a research done, through the joystick
/// only. Halfway, and again at the end, the game is closed and started again on the same folder, and what a
/// player would have lost is checked.
/// </summary>
public sealed class BotPlaythroughTests : IDisposable
{
    /// <summary>Upper bound of simulated play; the bot needs about ten minutes.</summary>
    const float PlayMinutes = 16f;
    const int Seed = 11;

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-playthrough-");
    readonly ITestOutputHelper _output;

    public BotPlaythroughTests(ITestOutputHelper output) { _output = output; }

    public void Dispose()
    {
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void The_bot_builds_every_site_and_a_restart_brings_back_what_it_had()
    {
        var clock = Stopwatch.StartNew();
        int budget = (int)(PlayMinutes * 60f / PlaythroughGame.FrameTime);
        float played = 0f;
        GameSnapshot halfway;

        using (var game = new PlaythroughGame(_dir.FullName, Seed))
        {
            var bot = AutoplayRun.Start(game.Runtime, Seed);
            // Stop on the way to a site that already holds part of its items, with a load on the back.
            Assert.True(game.StepUntil(() => game.Manager.Progression >= 3 && IsHalfway(game, bot), budget),
                $"The bot did not reach a half-built site with a load within {PlayMinutes} minutes; it is at {game.Snapshot()}");
            bot.Enabled = false;
            Settle(game);
            played += game.SimulatedSeconds;
            halfway = game.Snapshot();
            _output.WriteLine($"halfway after {game.SimulatedSeconds:0} s: {halfway}");
            Assert.True(halfway.HeldInOpenSites > 0, $"No open site holds items: {halfway}");
            Assert.NotEqual("", halfway.Load);
            // Once in a playthrough the bot looks at the settings, through the gear and the close button.
            Assert.True(game.Host.Logs.Contains("[UI] Settings popup opened."), "The bot never opened the settings.");
            Assert.True(game.Host.Logs.Contains("[UI] Settings popup closed."), "The bot never closed the settings.");
            // On the way it changed every setting through the popup and back: they end as a fresh start has them.
            Assert.Equal(BotButtons.SettingsControls, bot.Buttons.SettingsPressed);
            Assert.True(game.Host.Logs.Contains("[UI] Map bound to K."), "The bot never gave the map a key of its own.");
            Assert.True(game.Runtime.Input.Bindings.IsDefault);
            Assert.Equal(1f, game.Runtime.Ui.InterfaceScale);
            Assert.Equal(Stackyard.Game.Language.Texts.LanguageFor(System.Globalization.CultureInfo.CurrentUICulture, Stackyard.Game.Language.Texts.Languages.ToList()), Stackyard.Game.Language.Texts.Language);
            Assert.Equal(1f, Stackyard.Game.Ui.TarnSounds.musicVolume);
            Assert.Equal(1f, Stackyard.Game.Ui.TarnSounds.fxVolume);
            Assert.False(Stackyard.Game.Settings.LessMotion.Enabled);
            Assert.Equal(1f, game.Runtime.Time.TimeScale);
        }

        GameSnapshot finished;
        using (var game = new PlaythroughGame(_dir.FullName, Seed))
        {
            Settle(game);
            AssertCameBack(halfway, game);

            var bot = AutoplayRun.Start(game.Runtime, Seed);
            int left = budget - (int)(played / PlaythroughGame.FrameTime);
            Assert.True(game.StepUntil(() => game.TownBuilt, left),
                $"Not every site of the town and the lab was built within {PlayMinutes} simulated minutes: {game.Snapshot()}");
            // With every site built the bot works at the research lab and then sells for the barrier: a
            // completed research, items lying in the lab and money join what must come back.
            var upgrades = game.Manager.dataManager.characterUpgraderData.Value;
            Assert.True(game.StepUntil(() => upgrades.completedUpgrades.Count > 0 && game.Manager.TotalMoney > 0, 4 * 60 * 60),
                $"No research was completed and nothing sold within four minutes of the last site: {game.Snapshot()}");
            // Spare money buys a building's next level, through the zone's button and the popup.
            Assert.True(game.StepUntil(() => bot.Buttons.UpgradeBought && !bot.Buttons.Busy, 60 * 60 * 3),
                $"No building level was bought within three minutes of the first research: {game.Snapshot()}");
            bot.Enabled = false;
            Settle(game);
            played += game.SimulatedSeconds;
            finished = game.Snapshot();
            _output.WriteLine($"finished after {played / 60f:0.0} simulated minutes: {finished}");
        }

        using (var game = new PlaythroughGame(_dir.FullName, Seed))
        {
            Settle(game);
            AssertCameBack(finished, game);
            Assert.True(game.TownBuilt);
            Assert.Contains(game.Manager.dataManager.buildingData.Value.states, b => b.level == 2);
        }
        _output.WriteLine($"{played / 60f:0.0} simulated minutes in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>The bot walks to a site that already holds some of what it needs, carrying more of it.</summary>
    static bool IsHalfway(PlaythroughGame game, AutoplayBot bot)
    {
        var errand = bot.Errand;
        if (errand.Kind != BotErrandKind.Deliver || errand.Site == null || game.Load.AvailableSpace >= game.Load.Capacity) return false;
        var site = errand.Site;
        if (site.Inventory == null || site.Inventory.AvailableSpace >= site.Inventory.Capacity) return false;
        return !game.PlayerInAnyZone();
    }

    /// <summary>
    /// Lets the world come to rest with the stick let go: buildings fill or empty their stacks and save them
    /// (every two seconds), so what is saved is what is seen.
    /// </summary>
    static void Settle(PlaythroughGame game)
    {
        const int StillFrames = 180, MaxFrames = 3600, Every = 10;
        string last = "";
        int still = 0;
        for (int i = 0; i < MaxFrames && still < StillFrames; i += Every)
        {
            game.Step(Every);
            string now = game.Snapshot().ToString();
            still = now == last ? still + Every : 0;
            last = now;
        }
        Assert.True(still >= StillFrames, $"The world did not come to rest within a minute: {last}");
    }

    static void AssertCameBack(GameSnapshot before, PlaythroughGame after)
    {
        var now = after.Snapshot();
        Assert.Equal(before.Progression, now.Progression);
        Assert.Equal(before.Money, now.Money);
        Assert.Equal(before.Load, now.Load);
        Assert.Equal(before.Sites, now.Sites);
        Assert.Equal(before.Stacks, now.Stacks);
        // Finished sites come back silently: no build is announced again.
        Assert.False(after.Host.Logs.Contains("[Analytics Event]: Build"), "A restored site announced its build again.");
        foreach (var site in after.Sites)
        {
            if (!site.Constructed) continue;
            Assert.False(site.SceneObject.ActiveInHierarchy, $"Finished site {site.siteID} is still shown.");
        }
    }
}
