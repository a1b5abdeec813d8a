using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core;
using Stackyard.Game.Language;
using Stackyard.Game.Ui;

namespace Stackyard.Autoplay;

/// <summary>
/// The bot's use of the interface, by pressing buttons the way a tap does (<see cref="UiSystem.Click"/>: the
/// same hit test, refused when the button is hidden, disabled or covered). Once in a playthrough it opens the
/// settings with the gear, changes every setting there and back again (the keys page's map key by a key
/// press, then the defaults; no ads is left alone, since it cannot be undone) and closes them; when it has the money for a building's next
/// level it walks into that building's upgrade zone, presses the shared button, buys the level and closes
/// the popup. Popups hold the game still, so its waits run on real time.
/// </summary>
public sealed class BotButtons
{
    const float SettingsAfter = 20f;
    const float LookSeconds = 1f;
    const float GiveUpWalkingAfter = 40f;
    const float RetryAfter = 30f;
    const int MaxTries = 3;
    const float PressEvery = 0.2f;
    // Every setting's control in the popup, pressed in order so that each ends as it started; "key:" presses a
    // key box, after which the bot presses a key of its own for it.
    static readonly string[] SettingsTour =
    {
        "Sound/Music", "Sound/Music", "Sound/MusicVolume/Down", "Sound/MusicVolume/Up",
        "Sound/Sound", "Sound/Sound", "Sound/EffectsVolume/Down", "Sound/EffectsVolume/Up",
        "Sound/Vibrate", "Sound/Vibrate",
        "DisplayTab", "Display/Scale/Up", "Display/Scale/Down", "Display/Language/Choice", "language",
        "Display/LessMotion", "Display/LessMotion", "Display/FullResolution", "Display/FullResolution",
        "KeysTab", "key:Keys/Map/Key", "Keys/Defaults", "SoundTab",
    };
    const Key TourKey = Key.K;

    enum Step { None, SettingsOpen, WalkToUpgrade, UpgradeOpen, UpgradeBought }

    Step _step;
    float _since;
    float _walkStart;
    float _retryAt;
    int _settingsTries;
    int _upgradeTries;
    UITrigger? _zone;
    float _lookedAt = float.MinValue;
    int _tourStep;
    bool _keyFed;
    readonly List<UITrigger> _zones = new();

    public bool SettingsVisited { get; private set; }
    /// <summary>Controls of the settings the bot pressed on its tour, out of <see cref="SettingsControls"/>.</summary>
    public int SettingsPressed { get; private set; }
    public static int SettingsControls => SettingsTour.Length;
    public bool UpgradeBought { get; private set; }

    /// <summary>A popup is open or the bot is on its way to an upgrade zone: the errands wait.</summary>
    public bool Busy => _step != Step.None;

    /// <summary>Holding the stick still while a popup is open.</summary>
    public bool HoldsStill => _step is Step.SettingsOpen or Step.UpgradeOpen or Step.UpgradeBought;

    /// <summary>Nothing left to do with buttons in this run (done, given up, or no building to upgrade).</summary>
    public bool Settled(Runtime runtime) =>
        _step == Step.None && (SettingsVisited || _settingsTries >= MaxTries)
        && (UpgradeBought || _upgradeTries >= MaxTries || FindZone(runtime, anyPrice: true) == null);

    /// <summary>One frame: <paramref name="clock"/> is the bot's game-time clock, <paramref name="realDt"/> real seconds.</summary>
    public void Tick(Runtime runtime, float clock, float realDt, BotWalker walker, Vector3 playerPosition)
    {
        var ui = runtime.Ui;
        switch (_step)
        {
            case Step.None:
                if (clock < _retryAt) return;
                if (!SettingsVisited && _settingsTries < MaxTries && clock >= SettingsAfter && ui.OpenPopup == null)
                {
                    OpenSettings(runtime, clock);
                    return;
                }
                if (!UpgradeBought && _upgradeTries < MaxTries && ui.OpenPopup == null && clock - _lookedAt >= 1f)
                {
                    _lookedAt = clock;
                    _zone = FindZone(runtime, anyPrice: false);
                    if (_zone == null) return;
                    _upgradeTries++;
                    _step = Step.WalkToUpgrade;
                    _walkStart = clock;
                    Log.Info($"[BOT] {clock:0.0} s: upgrade at {_zone.building?.constructionSiteID}");
                }
                return;

            case Step.SettingsOpen:
                _since += realDt;
                var settings = SettingsPopup.Current;
                if (settings == null) { Finish(clock); return; }
                if (_since < LookSeconds) return;
                if (_tourStep < SettingsTour.Length)
                {
                    TourStep(runtime, settings);
                    return;
                }
                if (Press(ui, settings.GetComponent<Popup>()?.closeButton))
                {
                    SettingsVisited = true;
                    Log.Info("[BOT] closed the settings.");
                }
                Finish(clock);
                return;

            case Step.WalkToUpgrade:
                if (_zone == null || _zone.IsDestroyed || clock - _walkStart > GiveUpWalkingAfter)
                {
                    Finish(clock);
                    return;
                }
                var area = AreaOf(_zone);
                walker.SetGoal(new Vector3(area.Center.X, 0f, area.Center.Z), area);
                var opener = runtime.FindObjectOfType<PopupOpener>();
                if (opener == null || !opener.IsVisible() || opener.Trigger != _zone) return;
                if (!Press(ui, opener.GetComponentInChildren<Button>(includeInactive: true))) { Finish(clock); return; }
                _step = Step.UpgradeOpen;
                _since = 0f;
                return;

            case Step.UpgradeOpen:
            case Step.UpgradeBought:
                _since += realDt;
                var popup = _zone?.Popup?.GetComponent<CapacityUpgradePopup>();
                if (popup == null || !popup.IsActiveAndEnabled) { Finish(clock); return; }
                if (_since < LookSeconds * 0.5f) return;
                if (_step == Step.UpgradeOpen)
                {
                    int before = popup.building?.level ?? 0;
                    if (Press(ui, popup.upgradeButton) && (popup.building?.level ?? 0) > before)
                    {
                        UpgradeBought = true;
                        Log.Info($"[BOT] bought level {popup.building!.level} of {popup.building.constructionSiteID}.");
                    }
                    _step = Step.UpgradeBought;
                    _since = 0f;
                    return;
                }
                Press(ui, popup.SceneObject.GetComponent<Popup>()?.closeButton);
                Finish(clock);
                return;
        }
    }

    /// <summary>One control of the tour every <see cref="PressEvery"/> seconds; a key box gets its key a press later.</summary>
    void TourStep(Runtime runtime, SettingsPopup settings)
    {
        if (_keyFed)
        {
            runtime.Input.FeedKey(TourKey, false);
            if (settings.Capturing != null) return;
            _keyFed = false;
            Log.Info($"[BOT] pressed {TourKey} for the map: {runtime.Input.Bindings.KeyOf(InputAction.Map)}.");
            _tourStep++;
            return;
        }
        if (_since < LookSeconds + PressEvery * (_tourStep + 1)) return;
        string step = SettingsTour[_tourStep];
        if (step == "language")
        {
            // Round the languages back to the one the player had.
            if (Texts.Language == _language) { _tourStep++; return; }
            step = "Display/Language/Choice";
        }
        else if (_tourStep == 0) _language = Texts.Language;
        bool key = step.StartsWith("key:", StringComparison.Ordinal);
        var target = settings.Transform.Find("Panel/" + (key ? step[4..] : step))?.SceneObject.GetComponent<Button>();
        if (!Press(runtime.Ui, target)) Log.Info($"[BOT] the settings have no {step} to press.");
        else if (SettingsTour[_tourStep] != "language" || Texts.Language == _language) SettingsPressed++;
        if (key && settings.Capturing != null)
        {
            runtime.Input.FeedKey(TourKey, true);
            _keyFed = true;
            return;
        }
        if (SettingsTour[_tourStep] != "language") _tourStep++;
    }

    string _language = "";

    void OpenSettings(Runtime runtime, float clock)
    {
        _settingsTries++;
        var gear = runtime.FindObjectOfType<SettingsButtonUI>()?.GetComponent<Button>();
        if (Press(runtime.Ui, gear) && SettingsPopup.Current != null)
        {
            Log.Info($"[BOT] {clock:0.0} s: opened the settings.");
            _step = Step.SettingsOpen;
            _since = 0f;
            return;
        }
        _retryAt = clock + RetryAfter;
    }

    void Finish(float clock)
    {
        if (_step == Step.WalkToUpgrade && !UpgradeBought) _retryAt = clock + RetryAfter;
        _step = Step.None;
        _since = 0f;
    }

    static bool Press(UiSystem ui, Button? button) => button != null && ui.Click(button);

    /// <summary>An upgrade zone of a standing building whose next level the player can pay for now (or at all).</summary>
    UITrigger? FindZone(Runtime runtime, bool anyPrice)
    {
        var manager = GameManager.Instance;
        // The enabled zones are the ones the walk below finds, in another order: when none of them will do, the
        // walk would find none either, and the question asked every second costs no walk over the whole map.
        bool any = false;
        foreach (var zone in Registry<UITrigger>.Of(runtime))
            if (Fits(zone, anyPrice, manager, out _)) { any = true; break; }
        if (!any) return null;
        // Hierarchy order, as ever: of two zones at the same price the first found is taken.
        UITrigger? best = null;
        int bestPrice = int.MaxValue;
        runtime.FindObjectsOfType(_zones);
        for (int i = 0; i < _zones.Count; i++)
        {
            var zone = _zones[i];
            if (!Fits(zone, anyPrice, manager, out int price)) continue;
            if (anyPrice) { best = zone; break; }
            if (price < bestPrice) { best = zone; bestPrice = price; }
        }
        _zones.Clear();
        return best;
    }

    static bool Fits(UITrigger zone, bool anyPrice, GameManager? manager, out int price)
    {
        price = 0;
        var popup = zone.Popup?.GetComponent<CapacityUpgradePopup>();
        if (popup == null || popup.building == null || popup.building.IsDestroyed) return false;
        if (anyPrice) return true;
        // The base cost is the least a level costs; below it there is no price to work out.
        if (manager == null || !manager.HasMoney(popup.building.baseUpgradeCost)) return false;
        price = popup.Price;
        return manager.HasMoney(price);
    }

    static Bounds AreaOf(UITrigger zone)
    {
        var collider = zone.GetComponent<Collider>();
        if (collider == null) return new Bounds(zone.Transform.Position, new Vector3(1f, 2f, 1f));
        var b = collider.WorldBounds;
        // Stand well inside, so the zone's trigger surely holds the player.
        return new Bounds(b.Center, new Vector3(b.Size.X * 0.4f, 4f, b.Size.Z * 0.4f));
    }
}
