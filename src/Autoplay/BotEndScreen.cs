using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;
using Stackyard.Game.Ui;

namespace Stackyard.Autoplay;

/// <summary>
/// Closes the end of the map in numbers when it shows, after reading it for a second of real time, through its
/// continue button. It holds the game still, so the bot asks about it before anything that runs on game time,
/// as it does for an ad.
/// </summary>
public sealed class BotEndScreen
{
    const float ReadSeconds = 1f;

    float _since;

    /// <summary>Times the bot closed the end screen in this run.</summary>
    public int Closed { get; private set; }

    /// <summary>One frame: true while the end screen is on top and the bot is busy with it (hands off the stick).</summary>
    public bool Tick(Runtime runtime, FloatingJoystick? stick, float realDeltaTime, float clock, bool log)
    {
        var screen = OnTop(runtime);
        if (screen == null)
        {
            _since = 0f;
            return false;
        }
        stick?.ClearOverride();
        _since += realDeltaTime;
        if (_since < ReadSeconds) return true;
        if (runtime.Ui.Click(screen.Popup!.GetComponent<Popup>()?.closeButton))
        {
            Closed++;
            _since = 0f;
            if (log) Log.Info($"[BOT] {clock:0.0} s: closed the end screen.");
        }
        return true;
    }

    static EndScreen? OnTop(Runtime runtime)
    {
        foreach (var screen in Registry<EndScreen>.Of(runtime))
            if (screen.IsOpen && runtime.Ui.OpenPopup?.SceneObject == screen.Popup!.SceneObject) return screen;
        return null;
    }
}
