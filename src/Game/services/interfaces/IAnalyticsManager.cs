/*
 * Receives the core's session events; when no module implements it, DummyAnalyticsManager logs
 * them.
 */
namespace Tarn.Common.Interfaces;

public interface IAnalyticsManager : IManager
{
    void LogEvent(TarnAnalyticsEvent evnt);
}
