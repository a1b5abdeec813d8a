/*
 * Simulates ad loading and showing with timed routines and random fill instead of a server. Start
 * must come first: it reads the settings and begins the rewarded loading loop, while interstitials
 * and banners load only when asked. A show spends the ready flag, puts one overlay in _overlay and
 * starts a countdown routine, which raises the opened event, the impression and, for a rewarded
 * video, the reward. The close methods end the show and raise the closed event; only the rewarded
 * one starts the next load itself. A refused show raises its failure event before the show call
 * returns.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Ui;

namespace Tarn.Ads;

/// <summary>
/// The game's own mediation network. Loads take half a second of real time and fill as "ads.json" says; a
/// show is a full-screen overlay of one of the game's cards that pauses the game: an interstitial can be
/// closed after 2 s, a rewarded video counts down 5 s and rewards only when watched to the end. Interstitials
/// are paced on the play clock as the settings say (a show asked for too soon fails, as a mediation server's
/// capping makes it fail); rewarded videos are never paced, the player asks for them. The banner is a strip at
/// the bottom of the window. Every load, show and outcome goes to the log and to "services/ads.jsonl".
/// </summary>
public sealed class LocalMediationNetwork : Component, IMediationNetwork
{
    /// <summary>How a show refused by the pacing begins its reason.</summary>
    public const string PacedReason = "paced:";

    public const float LoadSeconds = 0.5f;
    public const float InterstitialClosableAfter = 2f;
    public const float RewardedSeconds = 5f;
    public const float RewardedRetrySeconds = 5f;
    public const string DefaultInterstitialPlacement = "DefaultInterstitial";
    public const string DefaultRewardedPlacement = "DefaultRewardedVideo";

    /// <summary>
    /// Raised only when the flag flips: false when a show uses the video up, true when the next one
    /// has loaded.
    /// </summary>
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoShowFailed;
    public event Action<string>? RewardedVideoClicked;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action<string>? InterstitialShowFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? InterstitialClicked;
    public event Action? BannerLoaded;
#pragma warning disable CS0067 // the local network always fills a banner, and its ads never leave the game
    public event Action<string>? BannerLoadFailed;
    public event Action? BannerLeftApplication;
#pragma warning restore CS0067
    public event Action? BannerClicked;
    public event Action<MediationImpression>? ImpressionRecorded;

    AdsSettings _settings = AdsSettings.AlwaysFill;
    AdRecord? _record;
    Random _random = new(1);
    bool _started;
    bool _interstitialLoading;
    bool _interstitialReady;
    bool _rewardedLoading;
    bool _rewardedReady;
    /// <summary>
    /// Keeps pointing at the last ad after it closes, so code asks the Overlay property, or checks
    /// IsOpen, before treating it as on screen.
    /// </summary>
    AdOverlay? _overlay;
    SceneObject? _banner;
    bool _bannerLoaded;
    int _cardIndex;
    /// <summary>Play seconds of the last interstitial shown; the session's start counts as one.</summary>
    double _lastInterstitialAt;
    Tarn.Local.LocalServices? _services;
    int _impressions;
    double _lifetimeRevenue;

    /// <summary>The ad on screen, or none.</summary>
    public AdOverlay? Overlay => _overlay is { IsOpen: true } ? _overlay : null;
    public SceneObject? Banner => _banner is { IsDestroyed: false } ? _banner : null;
    public AdsSettings Settings => _settings;

    public void ValidateIntegration() => Log.Info("[PROVIDER] Local mediation network: integration is complete.");

    public void Start(string appKey)
    {
        var dataDirectory = SceneObject.Runtime.Options.DataDirectory;
        _settings = AdsSettings.Read(dataDirectory, out string problem);
        if (problem.Length > 0) Log.Warning($"[PROVIDER] {problem}");
        var services = _services = Tarn.Local.LocalServices.Current;
        _record = new AdRecord(dataDirectory, services.UtcNow, services.PlaySeconds);
        _lastInterstitialAt = 0;
        // One seeded generator serves interstitial and rewarded fills, so what a load draws
        // depends on the seed and on how many draws of either kind came before it.
        _random = new Random(_settings.Seed);
        _started = true;
        if (string.IsNullOrEmpty(appKey)) Log.Warning("[PROVIDER] The mediation network was started without an application key.");
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[PROVIDER] Local mediation network started: interstitial fill {_settings.InterstitialFill}, rewarded fill {_settings.RewardedFill}, at least {_settings.InterstitialGapSeconds} s of play between interstitials."));
        _record.Write("start", "network", "", $"fill {_settings.InterstitialFill.ToString(CultureInfo.InvariantCulture)}/{_settings.RewardedFill.ToString(CultureInfo.InvariantCulture)}");
        // The first rewarded video needs no request. The routine waits before it raises anything,
        // so handlers attached just after Start still hear of it.
        StartRoutine(LoadRewarded(LoadSeconds));
    }

    public void LoadInterstitial()
    {
        // A repeated call is dropped without an event: while a load is running its own outcome
        // answers, and a ready ad needs no load.
        if (!_started || _interstitialLoading || _interstitialReady) return;
        _interstitialLoading = true;
        StartRoutine(LoadInterstitialAfter(LoadSeconds));
    }

    public bool IsInterstitialReady() => _interstitialReady;

    public bool IsRewardedVideoAvailable() => _rewardedReady;

    public void ShowInterstitial(string placement)
    {
        string name = string.IsNullOrEmpty(placement) ? DefaultInterstitialPlacement : placement;
        if (Overlay != null) { FailShow("interstitial", name, "an ad is already on screen", InterstitialShowFailed); return; }
        if (!_interstitialReady) { FailShow("interstitial", name, "no interstitial is loaded", InterstitialShowFailed); return; }
        // The gap runs from show to show in play seconds. With a gap of 30 and the last show at
        // 100, a call at 112.5 fails with 12.5 s waited, while one at 130 passes because equal is
        // enough.
        double waited = PlaySeconds - _lastInterstitialAt;
        if (waited < _settings.InterstitialGapSeconds)
        {
            FailShow("interstitial", name, string.Create(CultureInfo.InvariantCulture,
                $"{PacedReason} {waited:0.0} s of play since the last one, {_settings.InterstitialGapSeconds:0} s needed"), InterstitialShowFailed);
            return;
        }
        _interstitialReady = false;
        _lastInterstitialAt = PlaySeconds;
        // Like any network, the ad comes up after the call has returned, in a later frame.
        var overlay = Open("Interstitial", name, () => CloseInterstitial(name));
        overlay.CloseButton.Interactable = false;
        StartRoutine(InterstitialCountdown(overlay, name));
    }

    public void ShowRewardedVideo(string placement)
    {
        string name = string.IsNullOrEmpty(placement) ? DefaultRewardedPlacement : placement;
        if (Overlay != null) { FailShow("rewarded", name, "an ad is already on screen", RewardedVideoShowFailed); return; }
        if (!_rewardedReady) { FailShow("rewarded", name, "no rewarded video is available", RewardedVideoShowFailed); return; }
        // Raises the availability change before the overlay exists; a handler that asks for a show
        // at this point is refused because no video is ready.
        SetRewardedReady(false);
        var overlay = Open("Rewarded video", name, () => CloseRewarded(name));
        StartRoutine(RewardedCountdown(overlay, name));
    }

    public void LoadBanner(string placement)
    {
        if (!_started) return;
        StartRoutine(LoadBannerAfter(LoadSeconds, string.IsNullOrEmpty(placement) ? "DefaultBanner" : placement));
    }

    public void DisplayBanner()
    {
        // A call before the load is ignored, not remembered; the caller has to ask again on
        // BannerLoaded.
        if (!_bannerLoaded) return;
        EnsureBanner().SetActive(true);
        _record?.Write("banner shown", "banner", "");
    }

    public void HideBanner()
    {
        if (Banner is { } banner) banner.SetActive(false);
    }

    public void DestroyBanner()
    {
        _bannerLoaded = false;
        if (Banner is { } banner) SceneObject.Destroy(banner);
        _banner = null;
    }

    public void SetPaused(bool paused) => _record?.Write(paused ? "paused" : "resumed", "network", "");

    protected override void OnDestroy()
    {
        // An ad that goes with its network must not leave the game paused.
        _overlay?.Close();
    }

    IEnumerator LoadInterstitialAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        // Cleared before the events, so a handler may call LoadInterstitial at once after a
        // failure and have it accepted.
        _interstitialLoading = false;
        if (Fills(_settings.InterstitialFill))
        {
            _interstitialReady = true;
            _record?.Write("loaded", "interstitial", "");
            InterstitialReady?.Invoke();
        }
        else
        {
            _record?.Write("no fill", "interstitial", "");
            Log.Info("[PROVIDER] Interstitial load failed: no fill.");
            InterstitialLoadFailed?.Invoke("no fill");
        }
    }

    IEnumerator LoadRewarded(float seconds)
    {
        // One loop at a time: a second one would draw extra random numbers and write a second load
        // to the record.
        if (_rewardedLoading) yield break;
        _rewardedLoading = true;
        // Tries until a video fills. With two misses the draws come 0.5, 5.5 and 10.5 s after the
        // start in real time; a miss is written to the record but raises no event. At a rate of 0
        // the loop goes on without end.
        while (true)
        {
            yield return Wait.RealSeconds(seconds);
            if (Fills(_settings.RewardedFill)) break;
            _record?.Write("no fill", "rewarded", "");
            seconds = RewardedRetrySeconds;
        }
        _rewardedLoading = false;
        _record?.Write("loaded", "rewarded", "");
        SetRewardedReady(true);
    }

    IEnumerator LoadBannerAfter(float seconds, string placement)
    {
        yield return Wait.RealSeconds(seconds);
        _bannerLoaded = true;
        _record?.Write("loaded", "banner", placement);
        BannerLoaded?.Invoke();
    }

    IEnumerator InterstitialCountdown(AdOverlay overlay, string placement)
    {
        // One frame's wait puts the opened event after the show call has returned. An ad closed
        // within that frame is not reported as opened and counts no impression.
        yield return null;
        if (!overlay.IsOpen) yield break;
        InterstitialOpened?.Invoke();
        Impression("interstitial", placement);
        float left = InterstitialClosableAfter;
        while (left > 0 && overlay.IsOpen)
        {
            // Rounding up keeps the number from reaching 0 while the wait still runs: 1.2 s left
            // reads as 2, 0.3 s as 1.
            overlay.Status = $"You can close this in {Math.Ceiling(left).ToString(CultureInfo.InvariantCulture)} s";
            yield return null;
            // Unscaled time, because the overlay pauses the game and a scaled clock might stand
            // still with it.
            left -= Time.UnscaledDeltaTime;
        }
        if (!overlay.IsOpen) yield break;
        overlay.Status = "";
        overlay.CloseButton.Interactable = true;
        overlay.Finished = true;
    }

    IEnumerator RewardedCountdown(AdOverlay overlay, string placement)
    {
        yield return null;
        if (!overlay.IsOpen) yield break;
        RewardedVideoOpened?.Invoke();
        Impression("rewarded_video", placement);
        float left = RewardedSeconds;
        while (left > 0 && overlay.IsOpen)
        {
            overlay.Status = $"Reward in {Math.Ceiling(left).ToString(CultureInfo.InvariantCulture)} s";
            yield return null;
            left -= Time.UnscaledDeltaTime;
        }
        // The loop ends on time or on a close; this test tells them apart, so a video closed in
        // the last frame still earns nothing.
        if (!overlay.IsOpen) yield break;
        overlay.Status = "Reward earned!";
        overlay.Finished = true;
        _record?.Write("rewarded", "rewarded", placement);
        // Raised while the ad is still open, so the reward comes before the close;
        // MediationAdProvider relies on that order to tell its caller the result.
        RewardedVideoRewarded?.Invoke(placement);
    }

    AdOverlay Open(string kindLabel, string placement, Action onClose)
    {
        // Cards take turns across both kinds of ad: with three cards the shows use 0, 1, 2, 0. The
        // array must not be empty, or the remainder divides by zero.
        var card = AdCard.All[_cardIndex++ % AdCard.All.Length];
        // The label text selects the events raised on a click, so it must match what
        // ShowInterstitial passes; any other text is treated as a rewarded video.
        bool interstitial = kindLabel == "Interstitial";
        _overlay = new AdOverlay(Transform, kindLabel, card, onClose, () =>
        {
            _record?.Write("clicked", interstitial ? "interstitial" : "rewarded", placement);
            if (interstitial) InterstitialClicked?.Invoke();
            else RewardedVideoClicked?.Invoke(placement);
        });
        _record?.Write("shown", kindLabel == "Interstitial" ? "interstitial" : "rewarded", placement, card.Headline);
        Log.Info($"[PROVIDER] Showing {kindLabel.ToLowerInvariant()} for '{placement}'.");
        return _overlay;
    }

    void CloseInterstitial(string placement)
    {
        // If the overlay is already shut, nothing is recorded or raised a second time.
        if (_overlay == null || !_overlay.IsOpen) return;
        _overlay.Close();
        _record?.Write("closed", "interstitial", placement);
        InterstitialClosed?.Invoke();
    }

    void CloseRewarded(string placement)
    {
        if (_overlay == null || !_overlay.IsOpen) return;
        _overlay.Close();
        _record?.Write("closed", "rewarded", placement);
        RewardedVideoClosed?.Invoke();
        StartRoutine(LoadRewarded(LoadSeconds));
    }

    /// <summary>
    /// Leaves the ready flags alone, so a refused ad stays loaded for a later show. The callback is
    /// the event's own delegate, null when nobody listens.
    /// </summary>
    void FailShow(string kind, string placement, string reason, Action<string>? callback)
    {
        _record?.Write("show failed", kind, placement, reason);
        Log.Info($"[PROVIDER] The {kind} for '{placement}' cannot be shown: {reason}.");
        callback?.Invoke(reason);
    }

    void Impression(string adUnit, string placement)
    {
        _impressions++;
        const double revenue = 0.0;
        // Local ads earn nothing, so the sum stays 0 and both revenues are reported as known
        // zeros, not as null.
        _lifetimeRevenue += revenue;
        ImpressionRecorded?.Invoke(new MediationImpression(adUnit, $"local-{_impressions:D6}", "local",
            "stackyard-local", "Stackyard cards", _lifetimeRevenue, revenue, placement));
    }

    void SetRewardedReady(bool ready)
    {
        if (_rewardedReady == ready) return;
        _rewardedReady = ready;
        RewardedVideoAvailabilityChanged?.Invoke(ready);
    }

    double PlaySeconds => (_services ??= Tarn.Local.LocalServices.Current).PlaySeconds();

    /// <summary>
    /// NextDouble gives 0 up to but not including 1, so a rate of 0 never fills, and 0.25 fills on
    /// a draw of 0.2 but not of 0.25. At 1 or more nothing is drawn, which leaves the generator
    /// where it was.
    /// </summary>
    bool Fills(float rate) => rate >= 1f || _random.NextDouble() < rate;

    SceneObject EnsureBanner()
    {
        if (Banner is { } banner) return banner;
        _banner = new SceneObject(SceneObject.Runtime, "Banner");
        _banner.Transform.SetParent(Transform, false);
        var canvas = _banner.AddComponent<Canvas>();
        // One below the ad overlay, so a full-screen ad ranks above the strip.
        canvas.sortOrder = AdOverlay.SortOrder - 1;
        var strip = new SceneObject(SceneObject.Runtime, "Strip");
        strip.Transform.SetParent(_banner.Transform, false);
        var rect = strip.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0, 0);
        rect.anchorMax = new Vector2(1, 0);
        rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = new Vector2(0, 50);
        var image = strip.AddComponent<Image>();
        image.sprite = "white";
        image.color = new Color(0.1f, 0.12f, 0.18f, 0.9f);
        strip.AddComponent<Button>().onClick.AddListener(() =>
        {
            _record?.Write("clicked", "banner", "");
            BannerClicked?.Invoke();
        });
        var label = new SceneObject(SceneObject.Runtime, "Label");
        label.Transform.SetParent(strip.Transform, false);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.Stretch();
        var text = label.AddComponent<Text>();
        text.text = "Advertisement · Stackyard";
        text.fontSize = 22;
        text.color = Color.White;
        return _banner;
    }
}
