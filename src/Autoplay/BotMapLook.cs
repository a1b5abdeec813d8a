using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Progression;
using Stackyard.Game.Ui;

namespace Stackyard.Autoplay;

/// <summary>
/// Looks at the map of the world once per sector, as a player finding their way would: at the start (the town)
/// and after each barrier is blown, the bot presses the MAP button at the top of the screen, lets the map show
/// for a second of real time (it holds the game still) and presses its close button.
/// </summary>
public sealed class BotMapLook : IBotActivity
{
    const float LookSeconds = 1f;
    const float GiveUpSeconds = 5f;

    int _lookedAtStanding = -1;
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
        int standing = StandingBarriers(runtime);
        if (standing == _lookedAtStanding) return false;
        _lookedAtStanding = standing;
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

    static int StandingBarriers(Runtime runtime)
    {
        int n = 0;
        foreach (var barrier in Registry<SectorUnlock>.Of(runtime)) if (!barrier.Detonated) n++;
        return n;
    }
}
