using Stackyard.Engine.Core;
using Stackyard.Game.Language;

namespace Stackyard.Game.Settings;

/// <summary>
/// Brings the player's stored settings into a runtime before anything is shown: the interface scale, the
/// keys and buttons, and the language. The first object of each start (the service core on the splash, the
/// game manager where a run starts on the game scene) calls it; the second call in a runtime does nothing.
/// </summary>
public static class GameSettings
{
    sealed class Applied { }

    static readonly ServiceSlot<Applied> _applied = new();

    public static void Apply(Runtime runtime)
    {
        if (_applied.Of(runtime) != null) return;
        _applied.Set(runtime, new Applied());
        InterfaceScale.Apply(runtime);
        Controls.Load(runtime);
        Texts.Install(runtime);
    }
}
