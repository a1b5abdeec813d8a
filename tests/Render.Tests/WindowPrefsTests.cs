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
}
