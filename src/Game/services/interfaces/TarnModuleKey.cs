namespace Tarn.Common.Interfaces;

/// <summary>Names the service modules. 5 is not a module and is never used; the other values keep their numbers.</summary>
public enum TarnModuleKey
{
    Custom = 0,
    AdManager = 1,
    AnalyticsManager = 2,
    ConsentInitializer = 3,
    RemoteConfigManager = 4,
    CloudWrapper = 6,
    AttributionWrapper = 7,
    SocialWrapper = 8,
    StatsWrapper = 9,
}
