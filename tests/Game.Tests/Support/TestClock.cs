namespace Stackyard.Game.Tests.Support;

/// <summary>
/// A clock for the services that tests set: a fixed date (local time is universal time here, so the date given
/// is the date read), and the real wall unless the test gives one of its own (the frames of a host, say).
/// </summary>
public sealed class TestClock : TimeProvider
{
    readonly Func<double>? _wallSeconds;

    public TestClock(DateTime now, Func<double>? wallSeconds = null)
    {
        Now = now;
        _wallSeconds = wallSeconds;
    }

    /// <summary>The date and time every read gives; its kind is ignored.</summary>
    public DateTime Now { get; set; }

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Unspecified), TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => _wallSeconds == null ? System.TimestampFrequency : TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _wallSeconds == null ? System.GetTimestamp() : (long)(_wallSeconds() * TimeSpan.TicksPerSecond);
}
