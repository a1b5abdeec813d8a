using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Progression;
using Stackyard.Game.Ui;

namespace Stackyard.Autoplay;

/// <summary>
/// Looks at the map of the world once per sector, as a player finding their way would: at the start and after
/// each barrier it saw standing is blown, the bot presses the MAP button at the top of the screen, lets the map show
/// for a second of real time (it holds the game still) and presses its close button.
/// </summary>
public sealed class BotMapLook : IBotActivity
{
    const float LookSeconds = 1f;
    const float GiveUpSeconds = 5f;

    // Barriers seen standing in this run, and those standing now: one seen before and gone now opened a sector.
    readonly HashSet<string> _seen = new();
    readonly HashSet<string> _standing = new();
    int _lookedAtSector = -1;
    float _since;
    bool _opened;

    /// <summary>Times the map was opened and closed in this run.</summary>
    public int Looks { get; private set; }

    public string Name => "look at the map";

    public bool WantsToStart(BotContext context)
    {
        var runtime = context.Runtime;
        if (runtime.Ui.OpenPopup != null || runtime.Time.Pause.IsPaused) return false;
        var map = Registry<WorldMap>.Of(runtime).First;
        if (map == null || map.Popup == null) return false;
        int sector = Sector(runtime);
        if (sector == _lookedAtSector) return false;
        _lookedAtSector = sector;
        _since = 0f;
        _opened = false;
        return true;
    }

    public bool Tick(BotContext context)
    {
        context.Hands = BotHands.Hold;
        var map = Registry<WorldMap>.Of(context.Runtime).First;
        if (map == null || map.Popup == null) return false;
        _since += context.RealDeltaTime;
        if (!_opened)
        {
            _opened = context.Press(map.GetComponent<Button>());
            if (_opened && context.Log) Log.Info($"[BOT] {context.Clock:0.0} s: opened the map.");
            return _opened || _since < GiveUpSeconds;
        }
        if (_since < LookSeconds) return true;
        if (map.IsOpen && !context.Press(map.Popup.GetComponent<Popup>()?.closeButton)) return _since < GiveUpSeconds;
        Looks++;
        return false;
    }

    public bool Settled(BotContext context) => true;

    /// <summary>1 for the town, one more for each barrier blown since the run began (a barrier shows only from its step).</summary>
    int Sector(Runtime runtime)
    {
        _standing.Clear();
        foreach (var barrier in Registry<SectorUnlock>.Of(runtime))
            if (!barrier.Detonated) { _standing.Add(barrier.id); _seen.Add(barrier.id); }
        int gone = 0;
        foreach (var id in _seen) if (!_standing.Contains(id)) gone++;
        return 1 + gone;
    }
}
