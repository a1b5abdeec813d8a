/*
 * Passes ad requests to the IMediationNetwork component on the same scene object and reports its
 * answers back. Initialize starts that network and then attaches the handlers. A show stores the
 * caller's result delegate; the network event that ends the show raises the provider's event,
 * clears the stored delegate and invokes it. One delegate is held for each of the two kinds, and a
 * newer show answers the older one with false. Interstitials run in a cycle: a close or a failed
 * show asks for the next load, and a failed load tries again after a growing delay.
 */
using System.Collections;
using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Tarn.Common.Interfaces;
using Tarn.Core;

namespace Tarn.Ads;

/// <summary>
/// The ad provider on the mediation network: it starts the network with the configured key, keeps one
/// interstitial loaded (reloading after every show, retrying failed loads after 2, 4 ... 64 s), shows
/// interstitials and rewarded videos by placement, runs the banner, and turns the network's callbacks into
/// the provider's events, the callers' results and analytics events.
/// </summary>
public sealed class MediationAdProvider : BaseAdProvider
{
    public const float FirstLoadDelay = 2f;
    public const int MaxBackoffExponent = 6;

    AdConfig? _adConfiguration;
    bool _isInitialized;
    /// <summary>
    /// What the game last asked for, kept even while no banner is loaded; OnBannerLoaded puts it
    /// into effect.
    /// </summary>
    bool _bannerVisibility;
    string _lastRequestedBannerPlacement = "";
    /// <summary>
    /// Cleared at each show, set by the reward event and read at the close, so it depends on the
    /// network raising the reward before the close.
    /// </summary>
    bool _lastRewardedVideoRewarded;
    RewardedVideoResult? _lastRewardedCallback;
    InterstitialVideoResult? _lastInterstitialCallback;
    int _retryAttempt;
    int _bannerRetryAttempt;

    IMediationNetwork? _network;
    bool _subscribed;
    bool _noNetworkReported;

    /// <summary>Consecutive failed interstitial loads.</summary>
    public int RetryAttempt => _retryAttempt;

    /// <summary>The delay before the next load after <paramref name="failures"/> failures in a row: 2^min(6, n) s.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2, Math.Min(MaxBackoffExponent, failures));

    public override void Initialize()
    {
        _adConfiguration = Assets.Load<AdConfig>(AdConfig.DefaultPath);
        var network = Network();
        if (_adConfiguration != null && network != null)
        {
            network.ValidateIntegration();
            network.Start(_adConfiguration.MediationAppKey);
            StartRoutine(DelayedLoadInterstitial(FirstLoadDelay));
            _isInitialized = true;
            RaiseInitialized();
        }
        else
        {
            if (_adConfiguration == null)
                Log.Error("[TARN][ADS] No ad configuration is found in the project. Please create one under the path \"Resources/TarnConfigs\" with the default name.");
            _isInitialized = false;
        }
        // Events raised inside Start would pass unheard; LocalMediationNetwork raises none there,
        // as its first load waits. The _subscribed flag keeps a second Initialize from attaching
        // the handlers twice.
        Subscribe();
    }

    public override bool IsInitCompleted() => _isInitialized;

    public override bool IsInterstitialAvailable() => Network()?.IsInterstitialReady() ?? false;

    public override bool IsRewardedAvailable() => Network()?.IsRewardedVideoAvailable() ?? false;

    public override void LoadInterstitial() => Network()?.LoadInterstitial();

    public override void ShowInterstitial(string placement, InterstitialVideoResult? callback)
    {
        // With ads turned off the caller gets true at once, as after a closed ad, and the network
        // is not asked. ShowRewardedVideo has no such test.
        if (TarnCore.AdManager.NoAdsEnabled())
        {
            RaiseInterstitialClosed(true);
            callback?.Invoke(true);
            return;
        }
        // Only one interstitial is tracked; the caller it replaces would otherwise never hear back.
        var replaced = _lastInterstitialCallback;
        // Stored before the network is called, because a refused show raises its failure inside
        // that call and the handler answers from this field.
        _lastInterstitialCallback = callback;
        replaced?.Invoke(false);
        var network = Network();
        if (network == null)
        {
            // Goes through the failure handler, so a missing network ends like a refused show:
            // closed event and callback both get false.
            OnInterstitialShowFailed("no mediation network");
            return;
        }
        network.ShowInterstitial(placement ?? "");
    }

    public override void ShowRewardedVideo(string placement, RewardedVideoResult? callback)
    {
        var replaced = _lastRewardedCallback;
        _lastRewardedCallback = callback;
        // A reward from an earlier show must not count for this one.
        _lastRewardedVideoRewarded = false;
        replaced?.Invoke(false);
        var network = Network();
        if (network == null)
        {
            OnRewardedShowFailed("no mediation network");
            return;
        }
        network.ShowRewardedVideo(placement ?? "");
    }

    public override void LoadBanner(string placement)
    {
        _lastRequestedBannerPlacement = placement ?? "";
        Network()?.LoadBanner(_lastRequestedBannerPlacement);
    }

    public override void ToggleBanner(bool show)
    {
        _bannerVisibility = show;
        var network = Network();
        if (show) network?.DisplayBanner();
        else network?.HideBanner();
        RaiseBannerVisibilityChanged(show);
    }

    public override void DestroyBanner()
    {
        _bannerVisibility = false;
        Network()?.DestroyBanner();
        RaiseBannerVisibilityChanged(false);
    }

    public override void FireInterstitialClosedEvent(bool success) => RaiseInterstitialClosed(success);

    public override void FireRewardedClosedEvent(bool success) => RaiseRewardedVideoClosed(success);

    protected override void OnAppPause(bool paused) => Network()?.SetPaused(paused);

    protected override void OnDestroy()
    {
        // Tests the field instead of calling Network(), so that being destroyed triggers no new
        // lookup or error. Taking the handlers off keeps a network that lives on from calling a
        // destroyed provider; the list must match the one in Subscribe.
        if (!_subscribed || _network == null) return;
        var n = _network;
        n.RewardedVideoAvailabilityChanged -= OnRewardedAvailabilityChanged;
        n.RewardedVideoOpened -= OnRewardedOpened;
        n.RewardedVideoRewarded -= OnRewardedRewarded;
        n.RewardedVideoClosed -= OnRewardedClosed;
        n.RewardedVideoShowFailed -= OnRewardedShowFailed;
        n.RewardedVideoClicked -= OnRewardedClicked;
        n.InterstitialReady -= OnInterstitialReady;
        n.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        n.InterstitialOpened -= OnInterstitialOpened;
        n.InterstitialClosed -= OnInterstitialClosed;
        n.InterstitialShowFailed -= OnInterstitialShowFailed;
        n.InterstitialClicked -= OnInterstitialClicked;
        n.BannerLoaded -= OnBannerLoaded;
        n.BannerLoadFailed -= OnBannerLoadFailed;
        n.BannerClicked -= OnBannerClicked;
        n.BannerLeftApplication -= OnBannerLeftApplication;
        n.ImpressionRecorded -= OnImpression;
        _subscribed = false;
    }

    public IEnumerator DelayedLoadInterstitial(float duration)
    {
        yield return Wait.Seconds(duration);
        LoadInterstitial();
    }

    IEnumerator DelayedLoadBanner(float duration)
    {
        yield return Wait.Seconds(duration);
        // Reads the field when the wait is over, so a placement requested meanwhile is the one
        // retried.
        LoadBanner(_lastRequestedBannerPlacement);
    }

    void Subscribe()
    {
        var n = Network();
        if (_subscribed || n == null) return;
        _subscribed = true;
        n.RewardedVideoAvailabilityChanged += OnRewardedAvailabilityChanged;
        n.RewardedVideoOpened += OnRewardedOpened;
        n.RewardedVideoRewarded += OnRewardedRewarded;
        n.RewardedVideoClosed += OnRewardedClosed;
        n.RewardedVideoShowFailed += OnRewardedShowFailed;
        n.RewardedVideoClicked += OnRewardedClicked;
        n.InterstitialReady += OnInterstitialReady;
        n.InterstitialLoadFailed += OnInterstitialLoadFailed;
        n.InterstitialOpened += OnInterstitialOpened;
        n.InterstitialClosed += OnInterstitialClosed;
        n.InterstitialShowFailed += OnInterstitialShowFailed;
        n.InterstitialClicked += OnInterstitialClicked;
        n.BannerLoaded += OnBannerLoaded;
        n.BannerLoadFailed += OnBannerLoadFailed;
        n.BannerClicked += OnBannerClicked;
        n.BannerLeftApplication += OnBannerLeftApplication;
        n.ImpressionRecorded += OnImpression;
    }

    IMediationNetwork? Network()
    {
        if (_network != null) return _network;
        // A failed lookup is not cached and is repeated on the next call, while the error is
        // logged only once.
        _network = SceneObject.GetComponent<IMediationNetwork>();
        if (_network != null) return _network;
        if (!_noNetworkReported)
        {
            _noNetworkReported = true;
            Log.Error($"[TARN][ADS] The ad provider '{Name}' has no mediation network beside it; no ad can load or show.");
        }
        return null;
    }

    void OnRewardedAvailabilityChanged(bool available) => RaiseRewardedVideoAvailabilityChanged(available);

    void OnRewardedOpened()
    {
        RaiseRewardedVideoOpened();
        Analytics("RewardedOpen");
    }

    void OnRewardedRewarded(string placement)
    {
        _lastRewardedVideoRewarded = true;
        RaiseRewardedVideoRewarded(placement);
        Analytics("RewardedRewarded", ("placement", placement ?? ""));
    }

    void OnRewardedClosed()
    {
        // Copied first, because a handler of the closed event may start another show, and that
        // clears the flag.
        bool rewarded = _lastRewardedVideoRewarded;
        RaiseRewardedVideoClosed(rewarded);
        var callback = _lastRewardedCallback;
        // Emptied before the call, so a callback that starts the next show is not itself answered
        // again as the replaced one, and the delegate it stores is not wiped afterwards.
        _lastRewardedCallback = null;
        callback?.Invoke(rewarded);
        Analytics("RewardedClose");
    }

    /// <summary>
    /// Raises the closed event although nothing was opened, so code waiting for the end of a show
    /// goes on.
    /// </summary>
    void OnRewardedShowFailed(string error)
    {
        Log.Warning($"[TARN][ADS] A rewarded video could not be shown: {error}");
        RaiseRewardedVideoClosed(false);
        var callback = _lastRewardedCallback;
        _lastRewardedCallback = null;
        callback?.Invoke(false);
    }

    void OnRewardedClicked(string placement) => RaiseRewardedVideoClicked(placement);

    void OnInterstitialReady()
    {
        RaiseInterstitialReady();
        _retryAttempt = 0;
    }

    void OnInterstitialLoadFailed(string error)
    {
        RaiseInterstitialLoadFailed();
        _retryAttempt++;
        // The counter has just been raised, so failures 1, 2 and 3 wait 2, 4 and 8 s, and from the
        // sixth on the wait stays at 64 s. There is no last attempt; a load that succeeds resets
        // the count.
        StartRoutine(DelayedLoadInterstitial(RetryDelay(_retryAttempt)));
    }

    void OnInterstitialOpened()
    {
        RaiseInterstitialOpened();
        Analytics("InterstitialOpen");
    }

    void OnInterstitialClosed()
    {
        // A closed interstitial counts as success however long it was watched, unlike a rewarded
        // video, where the reward decides.
        RaiseInterstitialClosed(true);
        var callback = _lastInterstitialCallback;
        _lastInterstitialCallback = null;
        callback?.Invoke(true);
        LoadInterstitial();
        Analytics("InterstitialClose");
    }

    void OnInterstitialShowFailed(string error)
    {
        // Pacing is the network's capping at work, not a fault: it goes to the log, not to the player's console.
        if (error.StartsWith(LocalMediationNetwork.PacedReason, StringComparison.Ordinal)) Log.Info($"[TARN][ADS] An interstitial could not be shown: {error}");
        else Log.Warning($"[TARN][ADS] An interstitial could not be shown: {error}");
        RaiseInterstitialClosed(false);
        var callback = _lastInterstitialCallback;
        _lastInterstitialCallback = null;
        callback?.Invoke(false);
        // After a pacing refusal the ad is still loaded and LocalMediationNetwork ignores this
        // call; when nothing was loaded, it starts the load that was lacking.
        LoadInterstitial();
    }

    void OnInterstitialClicked() => RaiseInterstitialClicked();

    void OnBannerLoaded()
    {
        _bannerRetryAttempt = 0;
        RaiseBannerLoaded();
        var network = Network();
        // Applies the last ToggleBanner or DestroyBanner, so a banner that loads after being
        // hidden does not appear.
        if (_bannerVisibility) network?.DisplayBanner();
        else network?.HideBanner();
    }

    void OnBannerLoadFailed(string error)
    {
        RaiseBannerLoadFailed();
        // Retrying at once would spin against a network that keeps failing; the interstitial's back-off serves.
        _bannerRetryAttempt++;
        StartRoutine(DelayedLoadBanner(RetryDelay(_bannerRetryAttempt)));
    }

    void OnBannerClicked() => RaiseBannerClicked();

    void OnBannerLeftApplication() => RaiseBannerLeftApplication();

    void OnImpression(MediationImpression data)
    {
        // Event parameters are strings, so an unknown revenue goes out as an empty string, which
        // keeps it apart from a real zero, sent as "0".
        Analytics("AdImpression",
            ("adUnit", data.AdUnit ?? ""),
            ("auctionId", data.AuctionId ?? ""),
            ("country", data.Country ?? ""),
            ("instanceId", data.InstanceId ?? ""),
            ("instanceName", data.InstanceName ?? ""),
            ("ltv", Decimal(data.LifetimeRevenue)),
            ("revenue", Decimal(data.Revenue)),
            ("placement", data.Placement ?? ""));
        RaiseImpressionSuccess(new ImpressionData());
    }

    /// <summary>
    /// Round-trip format in the invariant culture: 0.0125 is written with a point whatever the
    /// locale and parses back to the same number.
    /// </summary>
    static string Decimal(double? value) => value.HasValue ? value.Value.ToString("R", CultureInfo.InvariantCulture) : "";

    static void Analytics(string id, params (string Key, string Value)[] parameters)
    {
        // Stays null without parameters; AnalyticsManager copies only a map that is there. A
        // repeated key keeps its last value, where Add would throw.
        Dictionary<string, string>? map = null;
        if (parameters.Length > 0)
        {
            map = new Dictionary<string, string>();
            foreach (var (key, value) in parameters) map[key] = value;
        }
        TarnCore.AnalyticsManager.LogEvent(new TarnAnalyticsEvent(id, 0f, map));
    }
}
