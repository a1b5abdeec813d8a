using System.Text;
using Tarn.Local;
using Tarn.Common.Interfaces;

namespace Tarn.Analytics;

/// <summary>
/// Sends every event to the game-analytics service as one design-event text: the id, then ":" and each
/// parameter's value with its spaces removed ("user-id" left out; keys are never part of the text).
/// </summary>
public sealed class StatsAnalyticsProvider : BaseAnalyticsProvider
{
    public const string UserIdKey = "user-id";

    bool _isInitialized;

    public override void Initialize()
    {
        _isInitialized = true;
        RaiseInitialized();
    }

    public override bool IsInitCompleted() => _isInitialized;

    public override void LogEvent(TarnAnalyticsEvent evnt) =>
        LocalServices.Current.Stats.AddDesignEvent(DesignEventText(evnt));

    public static string DesignEventText(TarnAnalyticsEvent evnt)
    {
        var text = new StringBuilder(evnt.EventId);
        if (evnt.Parameters != null)
            foreach (var entry in evnt.Parameters)
                if (entry.Key != UserIdKey) text.Append(':').Append((entry.Value ?? "").Replace(" ", ""));
        return text.ToString();
    }
}
