using Stackyard.Engine.Data;

namespace Stackyard.Game.Settings;

/// <summary>
/// The less-motion setting, stored as 1/0 under "lessMotion" (off by default): camera visits cut to the place
/// and back instead of flying, and the task text appears where it settles without its pop. The game plays the
/// same with it on; only the way things move on screen changes.
/// </summary>
public static class LessMotion
{
    public const string Key = "lessMotion";

    public static bool Enabled
    {
        get => Prefs.GetInt(Key, 0) == 1;
        set => Prefs.SetInt(Key, value ? 1 : 0);
    }
}
