/*
 * Drives the session counter of TarnCore through a fake app and checks what it reports to
 * analytics. The constructor registers a recording analytics module, Start launches the core, and
 * each test then plays a script of steps, pauses and quits against the same runtime. What the core
 * reported is read back through Analytics, and the running total from the core itself. Stored
 * values have to be in Prefs before Start, because the launch reports them.
 */
using System.Globalization;
using Tarn.Core;

namespace Stackyard.Game.Tests.Services;

/// <summary>Launches, pauses, resumes and quits, on the runtime's real clock stepped half a second per frame.</summary>
public sealed class SessionTimeTests : IDisposable
{
    /// <summary>
    /// Half a second is exact in binary and each duration used here is a multiple of it, so "1.5"
    /// is three whole frames and no rounding creeps into the totals.
    /// </summary>
    readonly ServiceWorld _world = new(frameTime: 0.5f);

    public SessionTimeTests() { _world.Module("RecordingAnalyticsModule"); }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The cast holds only after Start, once the recording module has taken the analytics slot; a
    /// fallback manager there would make it throw.
    /// </summary>
    RecordingAnalyticsModule Analytics => (RecordingAnalyticsModule)TarnCore.AnalyticsManager;

    [Fact]
    public void The_first_launch_counts_one_session_with_no_time()
    {
        var core = _world.Start();

        Assert.Equal(new[] { "NewSession 1 0" }, Analytics.Sessions());
        Assert.Equal((1, 0f), (core.SessionCount, core.TotalSessionTime));
        Assert.Equal(1, _world.Runtime.Prefs.GetInt(TarnCore.SessionCountKey));
    }

    [Fact]
    public void A_later_launch_reports_the_stored_count_and_time()
    {
        _world.Runtime.Prefs.SetInt(TarnCore.SessionCountKey, 4);
        _world.Runtime.Prefs.SetFloat(TarnCore.SessionTimeKey, 61.5f);

        _world.Start();

        Assert.Equal(new[] { "NewSession 5 61.5" }, Analytics.Sessions());
    }

    // Steps are seconds of play; "pause", "resume" and "quit" are what the app does.
    [Theory]
    [InlineData("2 pause", "SessionTime 1 2", 2f)]
    [InlineData("2 pause 3 resume 1 pause", "SessionTime 1 2|SessionTime 1 3", 3f)]
    [InlineData("2 pause 5 pause", "SessionTime 1 2", 2f)]
    [InlineData("2 pause 5 quit", "SessionTime 1 2|SessionTimeQuit 1 2", 2f)]
    [InlineData("1.5 quit", "SessionTimeQuit 1 1.5", 1.5f)]
    [InlineData("2 resume 1 quit", "SessionTimeQuit 1 1", 1f)]
    [InlineData("1 pause 1 resume 1 pause 1 resume 1 quit", "SessionTime 1 1|SessionTime 1 2|SessionTimeQuit 1 3", 3f)]
    public void Paused_time_is_never_counted_and_nothing_is_counted_twice(string script, string expected, float total)
    {
        // Only time since the last start or resume is added. In "2 pause 3 resume 1 pause" the 2
        // counts, the 3 is spent paused and the 1 is added, giving 3. A second pause adds nothing,
        // and a resume with no pause before it restarts the measure, so "2 resume 1 quit" gives 1.
        var core = _world.Start();
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "pause": _world.Runtime.Pause(true); break;
                case "resume": _world.Runtime.Pause(false); break;
                case "quit": _world.Runtime.Quit(); break;
                default: _world.Host.StepSeconds(float.Parse(step, CultureInfo.InvariantCulture)); break;
            }
        }

        // The launch's own NewSession entry comes first and is skipped, since the scripts list
        // only what follows it.
        Assert.Equal(expected.Split('|'), Analytics.Sessions().Skip(1));
        Assert.Equal(total, core.TotalSessionTime, 3);
        Assert.Equal(1, core.SessionCount);
    }

    [Fact]
    public void Numbers_are_written_the_same_in_every_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so any number formatted with the current culture would
        // show up as "1000,25". The old culture is put back in the finally block, even when a step
        // throws.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // The launch raises 1233 to 1234, and one frame of 0.5 takes 1000.25 to 1000.75. Four
            // digits would also reveal a group separator.
            _world.Runtime.Prefs.SetInt(TarnCore.SessionCountKey, 1233);
            _world.Runtime.Prefs.SetFloat(TarnCore.SessionTimeKey, 1000.25f);
            _world.Start();
            _world.Host.StepSeconds(0.5f);
            _world.Runtime.Quit();
        }
        finally { CultureInfo.CurrentCulture = culture; }

        Assert.Equal(new[] { "NewSession 1234 1000.25", "SessionTimeQuit 1234 1000.75" }, Analytics.Sessions());
    }
}
