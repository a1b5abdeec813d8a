/*
 * Runs the ad manager with the local mediation network, which shows real overlays, paces
 * interstitials and writes a record file. Each test has its own temporary data directory, where
 * Start may first place a settings file before it builds the world and lets the first interstitial
 * load. The tests then request ads, step the clock, press the overlay's close button and compare
 * callbacks, time scale, analytics and record lines. Network and Press rely on the world that
 * Start creates, so Start must come first.
 */
using Stackyard.Engine.Core;
using Tarn.Ads;
using Stackyard.Game.Buildings;

namespace Stackyard.Game.Tests.Ads;

public sealed class LocalMediationNetworkTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run side by side out of each other's settings and records.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stackyard-ads-" + Guid.NewGuid().ToString("N"));
    AdWorld? _world;

    public LocalMediationNetworkTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose()
    {
        // The world goes first, so that the host has shut down before its data directory is
        // deleted.
        _world?.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    AdWorld Start(string? adsJson = null)
    {
        // The file must be there before the world is built on this directory. With null no file is
        // written and the defaults apply.
        if (adsJson != null) File.WriteAllText(Path.Combine(_dataDir, AdsSettings.FileName), adsJson);
        _world = new AdWorld(fake: false, dataDirectory: _dataDir);
        _world.Start();
        _world.Host.StepSeconds(3);   // the first interstitial is asked for 2 s after start and loads in 0.5 s
        return _world;
    }

    LocalMediationNetwork Network => _world!.Provider.SceneObject.GetComponent<LocalMediationNetwork>()!;

    bool Press(Stackyard.Engine.Ui.Button button) => _world!.Host.Runtime.Ui.Click(button);

    [Fact]
    public void An_interstitial_pauses_the_game_can_be_closed_after_two_seconds_and_is_recorded()
    {
        var world = Start(Unpaced);
        var results = new List<bool>();
        Assert.True(world.Manager.IsInterstitialAvailable());

        world.Manager.ShowInterstitial("BeforeFinishBuilding", results.Add);
        var overlay = Network.Overlay!;
        Assert.NotNull(overlay);
        // The game stands still while the ad is open, yet the close button becomes usable after
        // 2.1 s of stepping, so its countdown cannot depend on scaled time.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(overlay.CloseButton.Interactable);

        world.Host.StepSeconds(2.1f);
        Assert.True(Press(overlay.CloseButton));
        // The frame after the press lets the closing finish before the results are read.
        world.Host.Step();

        Assert.Equal(new[] { true }, results);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(Network.Overlay);
        Assert.Equal(new[] { "InterstitialAttempt", "InterstitialOpen", "AdImpression", "InterstitialClose" }, world.EventIds());
        var lines = File.ReadAllLines(Path.Combine(_dataDir, AdRecord.RelativePath));
        Assert.Contains(lines, l => l.Contains("\"event\":\"shown\"") && l.Contains("BeforeFinishBuilding"));
        Assert.Contains(lines, l => l.Contains("\"event\":\"closed\""));
    }

    [Theory]
    [InlineData(5.2f, true)]
    [InlineData(3f, false)]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end(float watched, bool rewarded)
    {
        var world = Start();
        var results = new List<bool>();
        Assert.True(world.Manager.IsRewardedAvailable());

        world.Manager.ShowRewardedVideo("RewardedBuilding", results.Add);
        // The video being shown is used up, so no other is available until the next has loaded.
        Assert.False(world.Manager.IsRewardedAvailable());
        world.Host.StepSeconds(watched);
        // The button can be pressed in both cases, so closing early is allowed. Only the reward
        // depends on the time: 3 s is too short, 5.2 s is enough.
        Assert.True(Press(Network.Overlay!.CloseButton));
        world.Host.Step();

        Assert.Equal(new[] { rewarded }, results);
        Assert.Equal(1f, Time.TimeScale);
        world.Host.StepSeconds(1);
        Assert.True(world.Manager.IsRewardedAvailable());   // the next one is loaded
    }

    [Fact]
    public void With_no_fill_nothing_is_shown_and_the_caller_hears_false()
    {
        var world = Start("""{"interstitialFill": 0, "rewardedFill": 1, "seed": 3}""");
        var results = new List<bool>();

        // With a fill of 0 the load during Start brought nothing to show, so the refusal comes
        // before the call returns.
        world.Manager.ShowInterstitial("AfterRailway", results.Add);

        Assert.Equal(new[] { false }, results);
        Assert.Null(Network.Overlay);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Without this, an interstitial asked for 3 s into the session would be refused by the default
    /// gap.
    /// </summary>
    const string Unpaced = """{"interstitialGapSeconds": 0}""";

    [Fact]
    public void Interstitials_wait_their_turn_on_the_play_clock_and_every_line_says_when_in_play()
    {
        // The same gap counts from the start of the session to the first interstitial and from one
        // interstitial to the next.
        var world = Start("""{"interstitialGapSeconds": 30}""");
        var results = new List<bool>();

        world.Manager.ShowInterstitial("AfterWar", results.Add);   // 3 s into the session: too soon
        Assert.Null(Network.Overlay);
        world.Host.StepSeconds(28);
        world.Manager.ShowInterstitial("AfterWar", results.Add);   // 31 s
        Assert.NotNull(Network.Overlay);
        world.Host.StepSeconds(2.1f);
        Assert.True(Press(Network.Overlay!.CloseButton));
        world.Host.StepSeconds(20);                               // the ad held the game: 20 s of play since
        world.Manager.ShowInterstitial("AfterWar", results.Add);
        Assert.Null(Network.Overlay);
        world.Host.StepSeconds(11);
        world.Manager.ShowInterstitial("AfterWar", results.Add);
        Assert.NotNull(Network.Overlay);

        // Four requests but three answers: the last ad is still open and its callback is due only
        // when it closes.
        Assert.Equal(new[] { false, true, false }, results);
        var shown = new List<double>();
        foreach (var line in File.ReadAllLines(Path.Combine(_dataDir, AdRecord.RelativePath)))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            // This is parsed for each line, not just the shown ones, so a record line without a
            // play time fails the test.
            var play = double.Parse(doc.RootElement.GetProperty("playTime").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            if (doc.RootElement.GetProperty("event").GetString() == "shown") shown.Add(play);
        }
        Assert.Equal(2, shown.Count);
        Assert.InRange(shown[0], 30, 32);
        // Play time stops during the ad, so the gap is about 20 + 11 = 31 s; the 2.1 s spent
        // watching do not count.
        Assert.InRange(shown[1] - shown[0], 30, 33);
        Assert.Contains(world.Host.Logs.Entries, e => e.Message.Contains("paced: "));
    }

    [Fact]
    public void Without_a_file_interstitials_are_paced_every_three_minutes()
    {
        var world = Start();
        Assert.Equal(AdsSettings.DefaultInterstitialGapSeconds, Network.Settings.InterstitialGapSeconds);
        var results = new List<bool>();
        world.Manager.ShowInterstitial("AfterUpgrade", results.Add);
        // Together with the 3 s in Start this reaches about 173 s, still inside the default gap,
        // so both requests are refused.
        world.Host.StepSeconds(170);
        world.Manager.ShowInterstitial("AfterUpgrade", results.Add);
        Assert.Equal(new[] { false, false }, results);
        Assert.Null(Network.Overlay);
    }

    [Fact]
    public void A_bad_settings_file_fills_everything_and_says_why()
    {
        var world = Start("""{"interstitialFill": 7}""");

        // One value out of range discards the whole file: the settings fall back to AlwaysFill,
        // and a single warning names the field.
        Assert.Equal(AdsSettings.AlwaysFill, Network.Settings);
        Assert.Single(world.Host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'interstitialFill' must be a number from 0 to 1"));
    }
}
