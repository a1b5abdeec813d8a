using Stackyard.Engine.Core;
using Tarn.Common.Interfaces;

// A fallback loads and shows nothing, so most of its events are never raised; a request raises its closed
// event (and, for a rewarded video, its rewarded event) at once, inside the call.
#pragma warning disable CS0067
/// <summary>
/// Stands in for the ad manager when the build has none: every request succeeds at once, inside the call,
/// so rewards are granted and the game never waits for an ad.
/// </summary>
public sealed class DummyAdManager : IAdManager
{
    public event ManagerInitialization? Initialized;
    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoOpened;
    public event Action<bool>? RewardedVideoClosed;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoClicked;
    public event Action? InterstitialReady;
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

    public void Initialize() => Log.Info("Dummy Ad Manager Initialization.");

    public bool IsInitalized() => false;

    public bool IsRewardedAvailable() => true;

    public bool IsInterstitialAvailable() => true;

    public bool NoAdsEnabled() => false;

    public void ShowInterstitial(string placement, InterstitialVideoResult? callback)
    {
        InterstitialClosed?.Invoke(true);
        callback?.Invoke(true);
    }

    public void ShowRewardedVideo(string placement, RewardedVideoResult? callback)
    {
        RewardedVideoRewarded?.Invoke(placement);
        RewardedVideoClosed?.Invoke(true);
        callback?.Invoke(true);
    }

    public void LoadInterstitial() { }

    public void LoadBanner(string placement) { }

    public void DestroyBanner() { }

    public void ToggleBanner(bool show) { }

    public void ToggleNoAds(bool noAds) { }

    public void ShowAd() { }

    public void Dispose() { }
}
#pragma warning restore CS0067
