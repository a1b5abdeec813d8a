using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;
using Stackyard.Game.Ui;
using Tarn.Ads;
using Tarn.Core;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// Everything that holds the game on the real game scene, in every order a player can bring it about: an ad
/// comes up (the gift house's video, the research's interstitial), Esc is pressed, the ad is closed, the
/// pause menu's Resume is pressed, the settings are opened and closed, the window loses focus and gets it
/// back. After each step the game stands still exactly while something is on screen or the window is away,
/// Esc never opens the menu over an ad, and once everything is closed the game runs.
/// </summary>
public sealed class PauseOrderTests : IDisposable
{
    const string AdShown = "ad shown", Esc = "Esc", AdClosed = "ad closed", MenuClosed = "menu closed",
        SettingsOpened = "settings opened", SettingsClosed = "settings closed", FocusLost = "focus lost", FocusBack = "focus back";

    // A longer frame than the game's, so a settings panel closes within two frames, and a slow game between
    // the holds, so a running frame costs about one physics step: the orders are many.
    const float Frame = 0.5f;
    const float Scale = 0.1f;

    readonly DirectoryInfo _dir = InMemoryFolder();
    readonly PlaythroughGame _game;
    bool _away;

    public PauseOrderTests()
    {
        // Every order shows an ad again at once: no pacing between them.
        File.WriteAllText(Path.Combine(_dir.FullName, AdsSettings.FileName), """{"interstitialGapSeconds": 0}""");
        _game = new PlaythroughGame(_dir.FullName);
        _game.Host.FrameTime = Frame;
        Runtime.Time.TimeScale = Scale;
    }

    public void Dispose()
    {
        _game.Dispose();
        _dir.Delete(recursive: true);
    }

    Runtime Runtime => _game.Runtime;
    PauseMenu Menu => Registry<PauseMenu>.Of(Runtime).First!;
    LocalMediationNetwork Network => Registry<LocalMediationNetwork>.Of(Runtime).First!;

    /// <summary>Every order of the eight steps in which each thing opens before it closes.</summary>
    public static IEnumerable<string[]> Orders()
    {
        var steps = new[] { AdShown, Esc, AdClosed, MenuClosed, SettingsOpened, SettingsClosed, FocusLost, FocusBack };
        return Permutations(steps).Where(o =>
            Before(o, AdShown, AdClosed) && Before(o, SettingsOpened, SettingsClosed) && Before(o, FocusLost, FocusBack));
    }

    [Fact]
    public void In_every_order_the_game_stands_still_exactly_while_something_holds_it_and_runs_once_nothing_is_open()
    {
        int orders = 0;
        foreach (var order in Orders())
        {
            // The two kinds of ad take turns: they differ only in when their close button can be pressed.
            string ad = orders++ % 2 == 0 ? "rewarded" : "interstitial";
            string name = ad + ": " + string.Join(", ", order);
            foreach (var step in order)
            {
                Do(step, ad);
                Assert.True(Network.Overlay == null || !Menu.IsOpen || MenuWasOpenBeforeTheAd,
                    $"{name}: the pause menu opened over the ad at '{step}'.");
                Assert.True(Expected() == Runtime.Time.Pause.IsPaused,
                    $"{name}: after '{step}' the game is {(Runtime.Time.Pause.IsPaused ? "held" : "running")} with {OnScreen()}.");
            }
            CloseEverything(name);
            float before = Runtime.Time.Time;
            Step();
            Assert.True(Runtime.Time.Time > before && Runtime.Time.Pause.HolderCount == 0 && Runtime.Time.TimeScale == Scale,
                $"{name}: the game does not run at its own pace once nothing is open.");
        }
        Assert.Equal(5040, orders);
    }

    bool _menuBeforeAd;
    bool MenuWasOpenBeforeTheAd => _menuBeforeAd;

    void Do(string step, string ad)
    {
        switch (step)
        {
            case AdShown:
                _menuBeforeAd = Menu.IsOpen;
                AwaitAd(ad);
                if (ad == "rewarded") TarnCore.AdManager.ShowRewardedVideo("RewardedBuilding", _ => { });
                else TarnCore.AdManager.ShowInterstitial("AfterUpgrade", null);
                Assert.NotNull(Network.Overlay);
                Step();
                break;
            case Esc:
                Press(Key.Escape);
                break;
            case AdClosed:
                var overlay = Network.Overlay;
                if (overlay == null) break;
                // An interstitial can be closed after its two seconds; a video at any time, giving up its reward.
                for (int i = 0; i < 20 && !overlay.CloseButton.Interactable; i++) Step();
                Assert.True(Runtime.Ui.Click(overlay.CloseButton), "The ad's close button could not be pressed.");
                Step();
                break;
            case MenuClosed:
                if (!Menu.IsOpen) break;
                Runtime.Ui.Click(MenuButton("Resume"));   // refused while something covers it
                Step();
                break;
            case SettingsOpened:
                if (Menu.IsOpen && Runtime.Ui.OpenPopup?.SceneObject.Name == "PauseMenu") Runtime.Ui.Click(MenuButton("Settings"));
                else Runtime.Ui.Click(Registry<SettingsButtonUI>.Of(Runtime).First!.GetComponent<Button>()!);
                Step();
                break;
            case SettingsClosed:
                if (SettingsPopup.Current is not { } settings) break;
                Runtime.Ui.Click(settings.GetComponent<Popup>()!.closeButton!);   // refused while something covers it
                Step();
                break;
            case FocusLost:
                _away = true;
                Runtime.Pause(true);
                Step();
                break;
            case FocusBack:
                _away = false;
                Runtime.Pause(false);
                Step();
                break;
        }
    }

    /// <summary>What a player sees holding the game: an ad, the menu, the settings, or the window away.</summary>
    bool Expected() => Network.Overlay != null || Menu.IsOpen || SettingsOnScreen || _away;

    bool SettingsOnScreen => Registry<SettingsPopup>.Of(Runtime).First != null;

    string OnScreen() =>
        $"ad {Network.Overlay != null}, menu {Menu.IsOpen}, settings {SettingsOnScreen}, away {_away}, holders {Runtime.Time.Pause.HolderCount}";

    /// <summary>Closes what is still open the way a player would: the ad's button, then Esc until nothing is left.</summary>
    void CloseEverything(string name)
    {
        if (Network.Overlay != null) Do(AdClosed, "");
        for (int i = 0; i < 4 && (Menu.IsOpen || SettingsOnScreen); i++)
        {
            Press(Key.Escape);
            Step();
        }
        Assert.True(!Menu.IsOpen && !SettingsOnScreen && Network.Overlay == null, $"{name}: something is still open: {OnScreen()}.");
    }

    void AwaitAd(string ad)
    {
        for (int i = 0; i < 50; i++)
        {
            if (ad == "rewarded" ? Network.IsRewardedVideoAvailable() : Network.IsInterstitialReady()) return;
            if (ad != "rewarded") Network.LoadInterstitial();
            Step();
        }
        Assert.Fail($"No {ad} came up within ten seconds.");
    }

    // The host's own frames: the playthrough's steps would close a finished ad on their own.
    void Step(int frames = 1) => _game.Host.Step(frames);

    // Down and up between two frames: a tap, which the next frame sees whole.
    void Press(Key key)
    {
        Runtime.Input.FeedKey(key, true);
        Runtime.Input.FeedKey(key, false);
        Step();
    }

    readonly Dictionary<string, Button> _menuButtons = new();

    Button MenuButton(string name)
    {
        if (!_menuButtons.TryGetValue(name, out var button))
            _menuButtons[name] = button = Runtime.FindByName("PauseMenu", includeInactive: true)!.Transform.Find("Buttons/" + name)!.SceneObject.GetComponent<Button>()!;
        return button;
    }

    // Each lost focus saves the game: on a disk every one of those thousands of writes waits for the disk.
    static DirectoryInfo InMemoryFolder()
    {
        const string shm = "/dev/shm";
        if (!Directory.Exists(shm)) return Directory.CreateTempSubdirectory("stackyard-pause-order-");
        return Directory.CreateDirectory(Path.Combine(shm, "stackyard-pause-order-" + Guid.NewGuid().ToString("N")));
    }

    static bool Before(string[] order, string first, string then) => Array.IndexOf(order, first) < Array.IndexOf(order, then);

    static IEnumerable<string[]> Permutations(string[] items)
    {
        if (items.Length <= 1) { yield return items; yield break; }
        for (int i = 0; i < items.Length; i++)
        {
            var rest = items.Where((_, j) => j != i).ToArray();
            foreach (var tail in Permutations(rest)) yield return new[] { items[i] }.Concat(tail).ToArray();
        }
    }
}
