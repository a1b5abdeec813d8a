using Stackyard.Engine.Core;
using Tarn.Common.Interfaces;

namespace Tarn.Core;

/// <summary>
/// Root of the service layer and the game's only way to its managers. The core fills its manager slots at
/// its start-up; until a core exists the access points hand out one set of fallback managers, created and
/// initialized once, so the game scene also runs on its own.
/// </summary>
public sealed class TarnCore : Component
{
    // Per runtime, so worlds side by side (tests) each have their own core and fallbacks.
    static readonly ServiceSlot<StandaloneManagers> _standalone = new();

    static readonly ServiceSlot<TarnCore> _instance = new();

    // Manager slots, filled once by the core's start-up.
    IUIManager? _uiManager;
    IAnalyticsManager? _analyticsManager;
    IAdManager? _adManager;
    IConsentManager? _consentManager;
    IRemoteConfigManager? _remoteConfigManager;

    public static TarnCore? Instance => _instance.Value;

    public static IUIManager UIManager => Instance?._uiManager ?? Standalone.UI;
    public static IAnalyticsManager AnalyticsManager => Instance?._analyticsManager ?? Standalone.Analytics;
    public static IAdManager AdManager => Instance?._adManager ?? Standalone.Ad;
    /// <summary>The consent module, or none: consent has no fallback.</summary>
    public static IConsentManager? ConsentManager => Instance?._consentManager;
    public static IRemoteConfigManager RemoteConfigManager => Instance?._remoteConfigManager ?? Standalone.RemoteConfig;

    /// <summary>
    /// Makes this component the one core with these managers in its slots; an empty slot answers with its
    /// fallback manager (consent stays empty). The core's start-up fills the slots this way; tests do too.
    /// </summary>
    internal void InstallManagers(IUIManager? ui, IAnalyticsManager? analytics, IAdManager? ad, IConsentManager? consent, IRemoteConfigManager? remoteConfig)
    {
        _instance.Set(SceneObject.Runtime, this);
        _uiManager = ui;
        _analyticsManager = analytics;
        _adManager = ad;
        _consentManager = consent;
        _remoteConfigManager = remoteConfig;
    }

    protected override void OnDestroy()
    {
        _instance.Clear(SceneObject.Runtime, this);
    }

    static StandaloneManagers Standalone => _standalone.GetOrCreate(Runtime.Current, static _ => new StandaloneManagers());

    /// <summary>The fallback managers used while no core exists, initialized in the core's slot order.</summary>
    sealed class StandaloneManagers
    {
        public readonly DummyUIManager UI = new();
        public readonly DummyAnalyticsManager Analytics = new();
        public readonly DummyAdManager Ad = new();
        public readonly DummyRemoteConfigManager RemoteConfig = new();

        public StandaloneManagers()
        {
            UI.Initialize();
            Analytics.Initialize();
            Ad.Initialize();
            RemoteConfig.Initialize();
        }
    }
}
