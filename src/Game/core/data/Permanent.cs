using Stackyard.Engine.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Single values kept directly in the preference store.</summary>
public static class Permanent
{
    public static readonly string prefix = "permanent_";

    const string VibrateKey = "vibrate";

    /// <summary>The vibration setting, stored as 1/0; on (and stored as 1) until the player turns it off.</summary>
    public static bool vibrate
    {
        get
        {
            if (!Prefs.HasKey(VibrateKey)) Prefs.SetInt(VibrateKey, 1);
            return Prefs.GetInt(VibrateKey) == 1;
        }
        set => Prefs.SetInt(VibrateKey, value ? 1 : 0);
    }

    public const string FullResolutionKey = "fullResolution";

    /// <summary>
    /// The "Full resolution" setting, stored as 1/0: the 3D view is drawn at the window's own size instead of
    /// at most 1080 wide. Off (absent) until the player turns it on; read every frame, so a change shows at once.
    /// </summary>
    public static bool fullResolution
    {
        get => Prefs.GetInt(FullResolutionKey, 0) == 1;
        set => Prefs.SetInt(FullResolutionKey, value ? 1 : 0);
    }

    public static int money
    {
        get => Prefs.GetInt(prefix + "money");
        set => Prefs.SetInt(prefix + "money", value);
    }

    public static int levelNo
    {
        get => Prefs.GetInt(prefix + "levelNo");
        set => Prefs.SetInt(prefix + "levelNo", value);
    }
}
