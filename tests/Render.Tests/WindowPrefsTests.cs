using Stackyard.Engine.Data;
using Stackyard.Engine.Raylib;

namespace Stackyard.Render.Tests;

/// <summary>What the window keeps of its size between runs, without opening one.</summary>
public sealed class WindowPrefsTests
{
    [Theory]
    [InlineData(900, 600, 1920, 1080, true, 900, 600)]
    [InlineData(3000, 2000, 1920, 1080, true, 1920, 1080)]   // a window larger than this monitor is brought inside
    [InlineData(900, 600, 0, 0, true, 900, 600)]             // a monitor that reports nothing limits nothing
    [InlineData(100, 50, 1920, 1080, false, 0, 0)]           // too small to be a real window
    public void ARememberedSizeComesBackWithinTheMonitor(int w, int h, int mw, int mh, bool found, int ew, int eh)
    {
        var prefs = new PrefStore(null);
        prefs.SetInt(WindowPrefs.WidthKey, w);
        prefs.SetInt(WindowPrefs.HeightKey, h);

        Assert.Equal(found, WindowPrefs.TryRemembered(prefs, mw, mh, out int rw, out int rh));
        Assert.Equal((ew, eh), (rw, rh));
        Assert.False(WindowPrefs.TryRemembered(new PrefStore(null), mw, mh, out _, out _));
    }

    [Fact]
    public void ANewWindowedSizeIsStoredButNotWhileFullscreen()
    {
        var prefs = new PrefStore(null);
        var window = new WindowPrefs();

        Assert.True(window.Track(prefs, 1000, 640));
        Assert.False(window.Track(prefs, 1000, 640));
        window.Toggled(prefs);
        Assert.False(window.Track(prefs, 1920, 1080));

        Assert.Equal((1000, 640, 1), (prefs.GetInt(WindowPrefs.WidthKey), prefs.GetInt(WindowPrefs.HeightKey), prefs.GetInt(WindowPrefs.FullscreenKey)));
    }

    public static TheoryData<int, int, bool> Positions => new()
    {
        { 100, 80, true },        // on the first monitor
        { 2000, 100, true },      // on the second, right of the first
        { -900, 100, true },      // mostly left of the first, its right part still on it
        { -1250, 100, false },    // only a sliver on screen: out of reach
        { 4000, 100, false },     // where a monitor was unplugged
        { 100, -40, false },      // the title bar above every monitor
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void ARememberedPositionIsUsedOnlyWhereAMonitorShowsTheWindow(int x, int y, bool used)
    {
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        var prefs = new PrefStore(null);
        Assert.False(WindowPrefs.TryRememberedPosition(prefs, 1280, monitors, out _, out _));
        prefs.SetInt(WindowPrefs.XKey, x);
        prefs.SetInt(WindowPrefs.YKey, y);

        Assert.Equal(used, WindowPrefs.TryRememberedPosition(prefs, 1280, monitors, out int rx, out int ry));
        if (used) Assert.Equal((x, y), (rx, ry));
    }

    [Fact]
    public void AMovedWindowIsStoredButNotWhileFullscreen()
    {
        var prefs = new PrefStore(null);
        var window = new WindowPrefs();

        Assert.True(window.TrackPosition(prefs, 200, 150));
        Assert.False(window.TrackPosition(prefs, 200, 150));
        window.Toggled(prefs);
        Assert.False(window.TrackPosition(prefs, 0, 0));

        Assert.Equal((200, 150), (prefs.GetInt(WindowPrefs.XKey), prefs.GetInt(WindowPrefs.YKey)));
    }
}
