using Stackyard.Engine.Data;

namespace Stackyard.Game.Settings;

/// <summary>
/// The "Full resolution" setting, stored as 1/0 under "fullResolution" (off by default): with it on the 3D
/// view is drawn at the window's own size instead of the game's render width. Whoever draws reads the key.
/// </summary>
public static class FullResolution
{
    public const string Key = "fullResolution";

    public static bool Enabled
    {
        get => Prefs.GetInt(Key, 0) == 1;
        set => Prefs.SetInt(Key, value ? 1 : 0);
    }
}
