using Tarn.Common.Initialization;
using Tarn.Common.Interfaces;

namespace Stackyard.Game.Tests.Services;

/// <summary>An analytics module that keeps what it is sent.</summary>
public sealed class RecordingAnalyticsModule : BaseInitializer, IAnalyticsManager
{
    public readonly List<TarnAnalyticsEvent> Events = new();

    public event ManagerInitialization? Initialized { add { } remove { } }

    public override TarnModuleKey ModuleKey => TarnModuleKey.AnalyticsManager;
    public override TarnModuleKey[] ModuleDependencies => new TarnModuleKey[0];

    public void Initialize() { }
    public bool IsInitalized() => true;
    public void LogEvent(TarnAnalyticsEvent evnt) => Events.Add(evnt);

    protected override void InitStep() => FinalizeInit();

    /// <summary>"id sessionCount sessionTime" of each session event, the way a reader compares them.</summary>
    public List<string> Sessions() => Events.Select(e => $"{e.EventId} {e.Parameters!["sessionCount"]} {e.Parameters["sessionTime"]}").ToList();
}
