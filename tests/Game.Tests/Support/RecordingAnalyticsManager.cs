/*
 * Keeps logged analytics events in a list, in call order, so a test can inspect them after the
 * game code ran.
 */
using Tarn.Common.Interfaces;

namespace Stackyard.Game.Tests.Support;

public sealed class RecordingAnalyticsManager : IAnalyticsManager
{
    public readonly List<TarnAnalyticsEvent> Events = new();

    public event ManagerInitialization? Initialized { add { } remove { } }

    public void Initialize() { }
    public bool IsInitalized() => true;
    public void LogEvent(TarnAnalyticsEvent evnt) => Events.Add(evnt);
}
