namespace Tarn.Ads;

/// <summary>
/// The ad-mediation network as the provider uses it. Its callbacks arrive on the main thread, in the frame
/// loop; a show with an empty placement uses the network's default placement.
/// </summary>
public interface IMediationNetwork
{
    void ValidateIntegration();
    void Start(string appKey);
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial(string placement);
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string placement);
    void LoadBanner(string placement);
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();
    void SetPaused(bool paused);

    event Action<bool> RewardedVideoAvailabilityChanged;
    event Action RewardedVideoOpened;
    event Action RewardedVideoClosed;
    event Action<string> RewardedVideoRewarded;
    event Action<string> RewardedVideoShowFailed;
    event Action<string> RewardedVideoClicked;
    event Action InterstitialReady;
    event Action<string> InterstitialLoadFailed;
    event Action<string> InterstitialShowFailed;
    event Action InterstitialOpened;
    event Action InterstitialClosed;
    event Action InterstitialClicked;
    event Action BannerLoaded;
    event Action<string> BannerLoadFailed;
    event Action BannerClicked;
    event Action BannerLeftApplication;
    event Action<MediationImpression> ImpressionRecorded;
}
