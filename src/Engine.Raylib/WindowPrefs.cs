using Stackyard.Engine.Data;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The window's size and fullscreen state, kept in the preference store beside the game's keys and given back
/// at the next start. Sizes are only taken while windowed, so leaving fullscreen returns to the last window.
/// </summary>
internal sealed class WindowPrefs
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FullscreenKey = "windowFullscreen";
    const int MinWidth = 320, MinHeight = 240;

    int _width, _height;
    bool _fullscreen;

    /// <summary>Opens the window as it was left, unless a size was asked for on the command line.</summary>
    public void Restore(PrefStore prefs, bool useRememberedSize)
    {
        _width = RL.GetScreenWidth();
        _height = RL.GetScreenHeight();
        if (!useRememberedSize) return;
        int monitor = RL.GetCurrentMonitor();
        if (TryRemembered(prefs, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor), out int w, out int h))
        {
            RL.SetWindowSize(w, h);
            _width = RL.GetScreenWidth();
            _height = RL.GetScreenHeight();
        }
        if (prefs.GetInt(FullscreenKey) == 1)
        {
            RL.ToggleBorderlessWindowed();
            _fullscreen = true;
        }
    }

    /// <summary>F11 switched fullscreen.</summary>
    public void Toggled(PrefStore prefs)
    {
        _fullscreen = !_fullscreen;
        prefs.SetInt(FullscreenKey, _fullscreen ? 1 : 0);
    }

    /// <summary>Each frame: a new windowed size is stored (the store coalesces writes).</summary>
    public void Track(PrefStore prefs) => Track(prefs, RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Stores the window's size when it changed while windowed; whether it stored it.</summary>
    internal bool Track(PrefStore prefs, int w, int h)
    {
        if (_fullscreen || (w == _width && h == _height)) return false;
        _width = w;
        _height = h;
        if (w < MinWidth || h < MinHeight) return false;
        prefs.SetInt(WidthKey, w);
        prefs.SetInt(HeightKey, h);
        return true;
    }

    /// <summary>The stored size, kept within the monitor; false when none (or a broken one) is stored.</summary>
    internal static bool TryRemembered(PrefStore prefs, int monitorWidth, int monitorHeight, out int width, out int height)
    {
        width = height = 0;
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return false;
        int w = prefs.GetInt(WidthKey), h = prefs.GetInt(HeightKey);
        if (w < MinWidth || h < MinHeight) return false;
        // A monitor that reports nothing (a virtual display) does not limit the size.
        width = monitorWidth >= MinWidth ? Math.Min(w, monitorWidth) : w;
        height = monitorHeight >= MinHeight ? Math.Min(h, monitorHeight) : h;
        return true;
    }
}
