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
        if (prefs.HasKey(WidthKey) && prefs.HasKey(HeightKey))
        {
            int w = prefs.GetInt(WidthKey), h = prefs.GetInt(HeightKey);
            int monitor = RL.GetCurrentMonitor();
            int maxW = Math.Max(MinWidth, RL.GetMonitorWidth(monitor)), maxH = Math.Max(MinHeight, RL.GetMonitorHeight(monitor));
            if (w >= MinWidth && h >= MinHeight)
            {
                RL.SetWindowSize(Math.Min(w, maxW), Math.Min(h, maxH));
                _width = RL.GetScreenWidth();
                _height = RL.GetScreenHeight();
            }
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
    public void Track(PrefStore prefs)
    {
        if (_fullscreen) return;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w == _width && h == _height) return;
        _width = w;
        _height = h;
        if (w < MinWidth || h < MinHeight) return;
        prefs.SetInt(WidthKey, w);
        prefs.SetInt(HeightKey, h);
    }
}
