/*
 * Checks the record that Haptics keeps of played patterns, through the runtime of a HeadlessHost:
 * what is recorded while it is switched off and what is kept when the list is full.
 */
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Platform;

namespace Stackyard.Engine.Tests.Platform;

public sealed class HapticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees requests from
    /// another.
    /// </summary>
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Requests_are_recorded_only_while_switched_on()
    {
        var haptics = _host.Runtime.Haptics;
        haptics.Play(HapticPattern.Light);
        haptics.Enabled = false;
        // This request is dropped, not held back: it does not turn up after switching on again.
        haptics.Play(HapticPattern.Heavy);
        haptics.Enabled = true;
        haptics.Play(HapticPattern.Success);
        Assert.Equal(new[] { HapticPattern.Light, HapticPattern.Success }, haptics.Requests);
        Assert.Equal(HapticPattern.Success, haptics.LastPattern);
        Assert.Equal(0, haptics.Count(HapticPattern.Heavy));
    }

    [Fact]
    public void A_long_run_keeps_the_newest_requests_and_counts_them_all()
    {
        var haptics = _host.Runtime.Haptics;
        for (int i = 0; i < Haptics.MaxRecorded + 10; i++) haptics.Play(HapticPattern.Light);
        haptics.Play(HapticPattern.Medium);
        Assert.Equal(Haptics.MaxRecorded, haptics.Requests.Count);
        Assert.Equal(HapticPattern.Medium, haptics.Requests[^1]);
        // The list has lost its oldest 11 entries by now, yet the count still includes the ones
        // that fell out.
        Assert.Equal(Haptics.MaxRecorded + 10, haptics.Count(HapticPattern.Light));
        haptics.ClearRequests();
        Assert.Empty(haptics.Requests);
        Assert.Equal(0, haptics.Count(HapticPattern.Light));
    }
}
