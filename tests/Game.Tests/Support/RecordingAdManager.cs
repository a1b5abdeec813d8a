/*
 * Stands in for an ad service with nothing to show: an interstitial request only adds a list
 * entry, and rewarded video is reported as unavailable.
 */
using Tarn.Common.Interfaces;

namespace Stackyard.Game.Tests.Support;

/// <summary>Records the interstitial requests the game makes.</summary>
public sealed class RecordingAdManager : IAdManager
{
    public readonly List<(string Placement, bool HadCallback)> Interstitials = new();

    public event ManagerInitialization? Initialized { add { } remove { } }
    public event Action<bool>? RewardedVideoAvailabilityChanged { add { } remove { } }

    public void Initialize() { }
    public bool IsInitalized() => true;
    public bool IsRewardedAvailable() => false;
    public void ShowRewardedVideo(string placement, RewardedVideoResult? callback) { }
    /// <summary>
    /// Only the presence of the callback is noted; it is not invoked, so the caller gets no result.
    /// </summary>
    public void ShowInterstitial(string placement, InterstitialVideoResult? callback) => Interstitials.Add((placement, callback != null));
    public bool NoAdsEnabled() => false;
}
