/*
 * Stands in for an ad network in the tests of the ad manager. Requests only add a line of text to
 * Calls, and nothing opens, rewards or closes until a test calls the matching Raise method. The
 * exception is a load with FailLoads set, which reports its failure by itself. Availability
 * answers come from public fields that a test sets directly.
 */
using Tarn.Ads;

namespace Stackyard.Game.Tests.Ads;

/// <summary>A mediation network that records what it is asked and raises its callbacks on command.</summary>
public sealed class FakeMediationNetwork : Stackyard.Engine.Core.Component, IMediationNetwork
{
    /// <summary>
    /// Holds the requests in the order they came, as a word or two plus the argument, such as "show
    /// interstitial AfterWar". Tests compare these texts exactly or by their start, so changing one
    /// breaks them.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Game time of each interstitial load, in step with the "load" lines in Calls.
    /// </summary>
    public readonly List<float> LoadTimes = new();
    public bool InterstitialIsReady;
    /// <summary>
    /// RaiseAvailability does not change this field, so a test that needs both to agree must set it
    /// as well.
    /// </summary>
    public bool RewardedIsAvailable = true;
    /// <summary>Every interstitial load fails at once.</summary>
    public bool FailLoads;

#pragma warning disable CS0067 // the tests raise only the callbacks they look at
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
    public event Action<string>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerLeftApplication;
    public event Action<MediationImpression>? ImpressionRecorded;
#pragma warning restore CS0067

    public void ValidateIntegration() => Calls.Add("validate");
    public void Start(string appKey) => Calls.Add("start " + appKey);

    public void LoadInterstitial()
    {
        Calls.Add("load");
        LoadTimes.Add(Stackyard.Engine.Core.Time.GameTime);
        // The handler runs before this method returns, after the load is recorded. A handler that
        // loaded again at once would recurse without end while FailLoads is set, so a retry has to
        // wait.
        if (FailLoads) InterstitialLoadFailed?.Invoke("no fill");
    }

    public bool IsInterstitialReady() => InterstitialIsReady;
    public void ShowInterstitial(string placement) => Calls.Add("show interstitial " + placement);
    public bool IsRewardedVideoAvailable() => RewardedIsAvailable;
    public void ShowRewardedVideo(string placement) => Calls.Add("show rewarded " + placement);
    public void LoadBanner(string placement) => Calls.Add("load banner " + placement);
    public void DisplayBanner() => Calls.Add("display banner");
    public void HideBanner() => Calls.Add("hide banner");
    public void DestroyBanner() => Calls.Add("destroy banner");
    public void SetPaused(bool paused) => Calls.Add("paused " + paused);

    /// <summary>
    /// Like the other Raise methods, this calls the handlers at once on the caller's stack and does
    /// nothing if none are subscribed.
    /// </summary>
    public void RaiseAvailability(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);
    public void RaiseRewarded(string placement) => RewardedVideoRewarded?.Invoke(placement);
    public void RaiseRewardedClosed() => RewardedVideoClosed?.Invoke();
    public void RaiseRewardedOpened() => RewardedVideoOpened?.Invoke();
    public void RaiseInterstitialClosed() => InterstitialClosed?.Invoke();
    public void RaiseInterstitialOpened() => InterstitialOpened?.Invoke();
    public void RaiseInterstitialShowFailed() => InterstitialShowFailed?.Invoke("none ready");
    public void RaiseBannerLoadFailed() => BannerLoadFailed?.Invoke("no fill");
    public void RaiseImpression(MediationImpression data) => ImpressionRecorded?.Invoke(data);
}
