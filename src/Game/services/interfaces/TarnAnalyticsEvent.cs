namespace Tarn.Common.Interfaces;

/// <summary>
/// One analytics event. <see cref="Parameters"/> is absent for events without parameters; events with
/// parameters get a fresh map each.
/// </summary>
public record struct TarnAnalyticsEvent(string EventId, float Value = 0f, Dictionary<string, string>? Parameters = null);
