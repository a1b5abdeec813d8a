/*
 * Defines what AdManager needs from an ad provider: abstract requests for a concrete provider to
 * implement, and events for it to raise. AdManager finds the component on the root of an
 * instantiated template, subscribes to Initialized, calls Initialize and then forwards requests.
 * Results travel back through the callbacks passed to the show methods and through the events,
 * which a subclass raises with the protected Raise methods.
 */
using Stackyard.Engine.Core;
using Tarn.Common.Interfaces;

namespace Tarn.Ads;

/// <summary>The ad manager's one provider: it raises the ad events and answers the manager's requests.</summary>
public abstract class BaseAdProvider : Component
{
    /// <summary>
    /// AdManager finishes its own start-up in answer to this event, so a provider that does not
    /// raise it holds up the modules that wait for the ad module.
    /// </summary>
    public event Action? Initialized;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    /// <summary>
    /// Carries a success flag that the matching event of IMediationNetwork lacks, so a provider
    /// built on that network has to work out the outcome itself.
    /// </summary>
    public event Action<bool>? RewardedVideoClosed;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoClicked;
    public event Action? InterstitialReady;
    /// <summary>
    /// Has no argument, unlike the network's event of the same name, so the text given there does
    /// not reach these subscribers.
    /// </summary>
    public event Action? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action<bool>? InterstitialClosed;
    public event Action? InterstitialClicked;
    public event Action? BannerLoaded;
    public event Action? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerLeftApplication;
    public event Action<bool>? BannerVisibilityChanged;
    public event Action<ImpressionData>? ImpressionSuccess;

    public abstract void DestroyBanner();
    public abstract void FireInterstitialClosedEvent(bool success);
    public abstract void FireRewardedClosedEvent(bool success);
    /// <summary>
    /// Called after AdManager has subscribed, so the implementation may raise Initialized during
    /// this call or in a later frame.
    /// </summary>
    public abstract void Initialize();
    public abstract bool IsInitCompleted();
    public abstract bool IsInterstitialAvailable();
    public abstract bool IsRewardedAvailable();
    public abstract void LoadBanner(string placement);
    public abstract void LoadInterstitial();
    /// <summary>
    /// The callback may be null. AdManager does not invoke it once a provider exists, so the
    /// implementation has to report the result.
    /// </summary>
    public abstract void ShowInterstitial(string placement, InterstitialVideoResult? callback);
    public abstract void ShowRewardedVideo(string placement, RewardedVideoResult? callback);
    public abstract void ToggleBanner(bool show);

    // Events can only be raised by the class that declares them; providers raise them through these.
    protected void RaiseInitialized() => Initialized?.Invoke();
    /// <summary>
    /// Does nothing when there are no subscribers; the same holds for the other Raise methods, so a
    /// provider can call them without checking.
    /// </summary>
    protected void RaiseRewardedVideoAvailabilityChanged(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);
    protected void RaiseRewardedVideoOpened() => RewardedVideoOpened?.Invoke();
    protected void RaiseRewardedVideoClosed(bool success) => RewardedVideoClosed?.Invoke(success);
    protected void RaiseRewardedVideoRewarded(string placement) => RewardedVideoRewarded?.Invoke(placement);
    protected void RaiseRewardedVideoClicked(string placement) => RewardedVideoClicked?.Invoke(placement);
    protected void RaiseInterstitialReady() => InterstitialReady?.Invoke();
    protected void RaiseInterstitialLoadFailed() => InterstitialLoadFailed?.Invoke();
    protected void RaiseInterstitialOpened() => InterstitialOpened?.Invoke();
    protected void RaiseInterstitialClosed(bool success) => InterstitialClosed?.Invoke(success);
    protected void RaiseInterstitialClicked() => InterstitialClicked?.Invoke();
    protected void RaiseBannerLoaded() => BannerLoaded?.Invoke();
    protected void RaiseBannerLoadFailed() => BannerLoadFailed?.Invoke();
    protected void RaiseBannerClicked() => BannerClicked?.Invoke();
    protected void RaiseBannerLeftApplication() => BannerLeftApplication?.Invoke();
    protected void RaiseBannerVisibilityChanged(bool visible) => BannerVisibilityChanged?.Invoke(visible);
    /// <summary>
    /// Takes ImpressionData, while the network reports a MediationImpression, so a provider
    /// converts one into the other before calling this.
    /// </summary>
    protected void RaiseImpressionSuccess(ImpressionData data) => ImpressionSuccess?.Invoke(data);
}
