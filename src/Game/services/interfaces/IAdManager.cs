namespace Tarn.Common.Interfaces;

public interface IAdManager : IManager
{
    bool IsRewardedAvailable();

    /// <summary>Shows a rewarded video; <paramref name="callback"/> (may be absent) receives the outcome.</summary>
    void ShowRewardedVideo(string placement, RewardedVideoResult? callback);

    /// <summary>Asks for an interstitial; the manager decides whether one is shown.</summary>
    void ShowInterstitial(string placement, InterstitialVideoResult? callback);

    bool NoAdsEnabled();

    event Action<bool> RewardedVideoAvailabilityChanged;
}
