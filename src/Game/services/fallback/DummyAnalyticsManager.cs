using System.Text;
using Stackyard.Engine.Core;
using Tarn.Common.Interfaces;

// The handlers of its events are kept but never raised (a fallback never becomes ready).
#pragma warning disable CS0067
/// <summary>Writes analytics events to the log when the build has no analytics manager.</summary>
public sealed class DummyAnalyticsManager : IAnalyticsManager
{
    public event ManagerInitialization? Initialized;

    public void Initialize() => Log.Info("Dummy Analytics Manager Initialized.");

    public bool IsInitalized() => false;

    /// <summary>Logs the id followed by ":value" per parameter; keys and the event's value are left out.</summary>
    public void LogEvent(TarnAnalyticsEvent evnt)
    {
        var text = new StringBuilder(evnt.EventId);
        if (evnt.Parameters != null)
            foreach (var entry in evnt.Parameters) text.Append(':').Append(entry.Value);
        Log.Warning("[Analytics Event]: " + text);
    }

    public void Dispose() { }
}
#pragma warning restore CS0067
