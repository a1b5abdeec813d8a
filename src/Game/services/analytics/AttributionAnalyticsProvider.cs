using Tarn.Local;
using Tarn.Common.Interfaces;

namespace Tarn.Analytics;

/// <summary>Sends every event to the attribution service as an in-app event, unchanged.</summary>
public sealed class AttributionAnalyticsProvider : BaseAnalyticsProvider
{
    bool _isInitialized;

    public override void Initialize()
    {
        _isInitialized = true;
        RaiseInitialized();
    }

    public override bool IsInitCompleted() => _isInitialized;

    public override void LogEvent(TarnAnalyticsEvent evnt) =>
        LocalServices.Current.Attribution.SendInAppEvent(evnt.EventId, evnt.Parameters);
}
