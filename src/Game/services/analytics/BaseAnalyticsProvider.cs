/*
 * Gives providers a shared start-up contract: a subclass's Initialize leads, at once or later, to
 * RaiseInitialized, its only way to fire Initialized.
 */
using Stackyard.Engine.Core;
using Tarn.Common.Interfaces;

namespace Tarn.Analytics;

/// <summary>Forwards analytics events to one outside analytics service.</summary>
public abstract class BaseAnalyticsProvider : Component
{
    public event Action? Initialized;

    public abstract void Initialize();

    public abstract bool IsInitCompleted();

    public abstract void LogEvent(TarnAnalyticsEvent evnt);

    protected void RaiseInitialized() => Initialized?.Invoke();
}
