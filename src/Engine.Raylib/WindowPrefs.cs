using Stackyard.Engine.Data;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The window's size, position and fullscreen state, kept in the preference store beside the game's keys and
/// given back at the next start. Sizes and positions are only taken while windowed, so leaving fullscreen
/// returns to the last window; a position no monitor shows any more (a monitor unplugged) is not used.
/// </summary>
internal sealed class WindowPrefs
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FullscreenKey = "windowFullscreen";
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    const int MinWidth = 320, MinHeight = 240;
    // At least this much of the window's top must lie on a monitor for a remembered position to be used.
    const int MinVisible = 64;

    int _width, _height, _x, _y;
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
        var position = RL.GetWindowPosition();
        _x = (int)position.X;
        _y = (int)position.Y;
        if (TryRememberedPosition(prefs, _width, Monitors(), out int x, out int y))
        {
            RL.SetWindowPosition(x, y);
            _x = x;
            _y = y;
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

    /// <summary>Each frame: a new windowed size or position is stored (the store coalesces writes).</summary>
    public void Track(PrefStore prefs)
    {
        Track(prefs, RL.GetScreenWidth(), RL.GetScreenHeight());
        var position = RL.GetWindowPosition();
        TrackPosition(prefs, (int)position.X, (int)position.Y);
    }

    /// <summary>Stores the window's position when it changed while windowed; whether it stored it.</summary>
    internal bool TrackPosition(PrefStore prefs, int x, int y)
    {
        if (_fullscreen || (x == _x && y == _y)) return false;
        _x = x;
        _y = y;
        prefs.SetInt(XKey, x);
        prefs.SetInt(YKey, y);
        return true;
    }

    /// <summary>
    /// The stored position, when enough of a window of <paramref name="width"/> at it lies on one of the
    /// monitors (x, y, width, height) to be grabbed; false when none is stored or it would be out of reach.
    /// </summary>
    internal static bool TryRememberedPosition(PrefStore prefs, int width, IReadOnlyList<(int X, int Y, int W, int H)> monitors, out int x, out int y)
    {
        x = y = 0;
        if (!prefs.HasKey(XKey) || !prefs.HasKey(YKey)) return false;
        x = prefs.GetInt(XKey);
        y = prefs.GetInt(YKey);
        foreach (var m in monitors)
        {
            if (m.W <= 0 || m.H <= 0) continue;
            int visible = Math.Min(x + width, m.X + m.W) - Math.Max(x, m.X);
            bool topOnIt = y >= m.Y && y < m.Y + m.H - MinVisible / 2;
            if (visible >= MinVisible && topOnIt) return true;
        }
        return false;
    }

    static List<(int X, int Y, int W, int H)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            list.Add(((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return list;
    }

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
