namespace Tarn.Analytics;

/// <summary>
/// One analytics event waiting for the collector: its place in the queue (<see cref="Seq"/>, which never repeats
/// on one installation), the time it happened (UTC), its id and its parameters in the order they were sent.
/// </summary>
public sealed record QueuedEvent(long Seq, DateTime Time, string Id, IReadOnlyList<KeyValuePair<string, string>> Parameters);
