/*
 * Puts one ad provider behind the manager interface, so callers deal with this class and not with
 * the provider. Initialize must run first: it instantiates the first provider template and reads
 * the no-ads key. InitStep then starts that provider and finishes the module once the provider
 * reports back, or at once when there is none. After that, requests pass through to the provider,
 * and the no-ads flag gates interstitial availability, interstitial loading and the banner calls,
 * while rewarded videos ignore it. Event handlers are attached directly to the provider, so they
 * can only be added once it exists.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Tarn.Common.Initialization;
using Tarn.Common.Interfaces;
using Tarn.Core;

namespace Tarn.Ads;

/// <summary>
/// The ad module: it owns the one ad provider, forwards every request and event to it, applies the no-ads
/// setting, and reports interstitial and rewarded requests to analytics. Started after consent.
/// </summary>
public sealed class AdManager : BaseInitializer, IAdManager
{
    /// <summary>
    /// Only the key's presence is tested in this class; the 1 stored under it is not read back
    /// here.
    /// </summary>
    public const string NoAdsPrefKey = "tarn-no-ads";
    public const string ProviderTemplatesPath = "AdProviders";

    public event ManagerInitialization? Initialized;

    /// <summary>
    /// Set only when the provider reports that it is initialized, so it stays false when the module
    /// finishes without one.
    /// </summary>
    bool _isInitialized;
    AdConfig? _adConfiguration;
    bool _noAds;
    BaseAdProvider? _provider;
    /// <summary>
    /// Keeps the missing-provider error to one log line, however many requests fail.
    /// </summary>
    bool _noProviderReported;

    public override TarnModuleKey ModuleKey => TarnModuleKey.AdManager;
    public override TarnModuleKey[] ModuleDependencies => new[] { TarnModuleKey.ConsentInitializer };

    /// <summary>The provider created from the first template, or none.</summary>
    public BaseAdProvider? Provider => _provider;

    // Every ad event but Initialized lives on the provider: handlers added here are the provider's.
    public event Action<bool> RewardedVideoAvailabilityChanged { add { if (_provider != null) _provider.RewardedVideoAvailabilityChanged += value; } remove { if (_provider != null) _provider.RewardedVideoAvailabilityChanged -= value; } }
    /// <summary>
    /// Add and remove do nothing while there is no provider, and a handler added then is not kept
    /// for later. Subscribe after Initialize has created the provider.
    /// </summary>
    public event Action RewardedVideoOpened { add { if (_provider != null) _provider.RewardedVideoOpened += value; } remove { if (_provider != null) _provider.RewardedVideoOpened -= value; } }
    public event Action<bool> RewardedVideoClosed { add { if (_provider != null) _provider.RewardedVideoClosed += value; } remove { if (_provider != null) _provider.RewardedVideoClosed -= value; } }
    public event Action<string> RewardedVideoRewarded { add { if (_provider != null) _provider.RewardedVideoRewarded += value; } remove { if (_provider != null) _provider.RewardedVideoRewarded -= value; } }
    public event Action<string> RewardedVideoClicked { add { if (_provider != null) _provider.RewardedVideoClicked += value; } remove { if (_provider != null) _provider.RewardedVideoClicked -= value; } }
    public event Action InterstitialReady { add { if (_provider != null) _provider.InterstitialReady += value; } remove { if (_provider != null) _provider.InterstitialReady -= value; } }
    public event Action InterstitialLoadFailed { add { if (_provider != null) _provider.InterstitialLoadFailed += value; } remove { if (_provider != null) _provider.InterstitialLoadFailed -= value; } }
    public event Action InterstitialOpened { add { if (_provider != null) _provider.InterstitialOpened += value; } remove { if (_provider != null) _provider.InterstitialOpened -= value; } }
    public event Action<bool> InterstitialClosed { add { if (_provider != null) _provider.InterstitialClosed += value; } remove { if (_provider != null) _provider.InterstitialClosed -= value; } }
    public event Action InterstitialClicked { add { if (_provider != null) _provider.InterstitialClicked += value; } remove { if (_provider != null) _provider.InterstitialClicked -= value; } }
    public event Action BannerLoaded { add { if (_provider != null) _provider.BannerLoaded += value; } remove { if (_provider != null) _provider.BannerLoaded -= value; } }
    public event Action BannerLoadFailed { add { if (_provider != null) _provider.BannerLoadFailed += value; } remove { if (_provider != null) _provider.BannerLoadFailed -= value; } }
    public event Action BannerClicked { add { if (_provider != null) _provider.BannerClicked += value; } remove { if (_provider != null) _provider.BannerClicked -= value; } }
    public event Action BannerLeftApplication { add { if (_provider != null) _provider.BannerLeftApplication += value; } remove { if (_provider != null) _provider.BannerLeftApplication -= value; } }
    public event Action<bool> BannerVisibilityChanged { add { if (_provider != null) _provider.BannerVisibilityChanged += value; } remove { if (_provider != null) _provider.BannerVisibilityChanged -= value; } }
    public event Action<ImpressionData> ImpressionSuccess { add { if (_provider != null) _provider.ImpressionSuccess += value; } remove { if (_provider != null) _provider.ImpressionSuccess -= value; } }

    /// <summary>
    /// Creates the provider but does not start it; InitStep does that. A missing configuration is
    /// logged and the provider is still created.
    /// </summary>
    public void Initialize()
    {
        _adConfiguration = Assets.Load<AdConfig>(AdConfig.DefaultPath);
        if (_adConfiguration == null)
            Log.Error("[TARN][ADS] No ad configuration is found in the project. Please create one under the path \"Resources/TarnConfigs\" with the default name.");

        var templates = Assets.LoadAll<Template>(ProviderTemplatesPath);
        var line = new System.Text.StringBuilder($"Found {templates.Count} Ad providers:");
        foreach (var template in templates) line.Append(' ').Append(template.Name);
        Log.Info(line.ToString());
        // Only the first template is instantiated. With three templates found, the log names all
        // three and the last two are left alone.
        if (templates.Count > 0)
        {
            var obj = templates[0].Instantiate(Transform);
            _provider = obj?.GetComponent<BaseAdProvider>();
            // Also null when Instantiate returned nothing, which is why the object is checked
            // again before it is destroyed. Destroying it keeps an object without a provider from
            // staying under this transform.
            if (_provider == null)
            {
                Log.Error($"[TARN][ADS] The ad provider template '{templates[0].Name}' has no ad provider on its root.");
                if (obj != null) SceneObject.Destroy(obj);
            }
        }
        // The stored setting holds from the first request on, not only once consent has finished.
        _noAds = Prefs.HasKey(NoAdsPrefKey);
    }

    protected override void InitStep()
    {
        // Read again because the key may have been stored since Initialize ran.
        _noAds = Prefs.HasKey(NoAdsPrefKey);
        if (_provider == null)
        {
            // Nothing can ever show: the module still finishes so the modules after it start.
            ReportNoProvider();
            // Neither the flag nor the Initialized event is set off on this path: the module
            // counts as finished, but IsInitalized keeps answering false.
            FinalizeInit();
            return;
        }
        // Subscribed before the call, because a provider may report back from inside Initialize
        // and that report would otherwise be missed.
        _provider.Initialized += OnProviderInitialized;
        _provider.Initialize();
    }

    void OnProviderInitialized()
    {
        // Removed first, so a provider that raises the event again cannot finish the module twice.
        if (_provider != null) _provider.Initialized -= OnProviderInitialized;
        // Set before the event is raised, so a handler that asks IsInitalized already gets true.
        _isInitialized = true;
        Initialized?.Invoke();
        FinalizeInit();
    }

    public bool IsInitalized() => _isInitialized;

    /// <summary>
    /// The no-ads setting is left out on purpose of this test: rewarded videos stay on offer while
    /// it is on.
    /// </summary>
    public bool IsRewardedAvailable() => _provider != null && _provider.IsRewardedAvailable();

    public bool IsInterstitialAvailable() => !_noAds && _provider != null && _provider.IsInterstitialAvailable();

    public void ShowRewardedVideo(string placement, RewardedVideoResult? callback)
    {
        if (_provider == null)
        {
            ReportNoProvider();
            // The caller gets its answer before this method returns. With a provider, the callback
            // is handed on and answering it is the provider's task.
            callback?.Invoke(false);
        }
        else _provider.ShowRewardedVideo(placement, callback);
        // Logged after the request has been passed on and whatever came of it, so an attempt
        // refused for want of a provider is counted too.
        LogPlacement("RewardedAttempt", placement);
    }

    public void ShowInterstitial(string placement, InterstitialVideoResult? callback)
    {
        if (_provider == null)
        {
            ReportNoProvider();
            callback?.Invoke(false);
        }
        else _provider.ShowInterstitial(placement, callback);
        if (!_noAds) LogPlacement("InterstitialAttempt", placement);
    }

    public void LoadInterstitial()
    {
        // With no-ads on, the request is dropped without an event or a log line, so a caller must
        // not wait for InterstitialReady or InterstitialLoadFailed.
        if (!_noAds) _provider?.LoadInterstitial();
    }

    public void LoadBanner(string placement)
    {
        if (!_noAds) _provider?.LoadBanner(placement);
    }

    public void ToggleBanner(bool show)
    {
        // With no-ads on, show and hide are both ignored; ToggleNoAds has the banner destroyed
        // when it switches the setting on.
        if (!_noAds) _provider?.ToggleBanner(show);
    }

    /// <summary>
    /// Not gated by the no-ads flag, because ToggleNoAds calls it after setting that flag; a gate
    /// here would leave the banner on screen.
    /// </summary>
    public void DestroyBanner() => _provider?.DestroyBanner();

    public bool NoAdsEnabled() => _noAds;

    public void ToggleNoAds(bool noAds)
    {
        // Takes effect at once for both values; only the stored key treats them differently.
        _noAds = noAds;
        // Turning it off changes this run only: the stored key stays, so a bought no-ads is on again at the
        // next start.
        if (!noAds) return;
        Prefs.SetInt(NoAdsPrefKey, 1);
        DestroyBanner();
    }

    public void Dispose() { }

    void ReportNoProvider()
    {
        if (_noProviderReported) return;
        _noProviderReported = true;
        Log.Error($"[TARN][ADS] No ad provider template is found under \"{ProviderTemplatesPath}\"; every ad request fails.");
    }

    /// <summary>
    /// A null placement is sent as an empty string, so the event carries the "placement" entry
    /// either way. The analytics manager is looked up at each call, so a core installed later is
    /// picked up.
    /// </summary>
    static void LogPlacement(string id, string? placement) =>
        TarnCore.AnalyticsManager.LogEvent(new TarnAnalyticsEvent(id, 0f, new Dictionary<string, string> { ["placement"] = placement ?? "" }));
}
