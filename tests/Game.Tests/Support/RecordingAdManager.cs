using Tarn.Common.Interfaces;

namespace Stackyard.Game.Tests.Support;

/// <summary>
/// Records the ad requests the game makes. Rewarded videos are held until the test answers them, as a real
/// video ends long after it was asked for; availability is set by the test and announced to subscribers.
/// </summary>
public sealed class RecordingAdManager : IAdManager
{
    public readonly List<(string Placement, bool HadCallback)> Interstitials = new();
    public readonly List<(string Placement, RewardedVideoResult? Callback)> Rewarded = new();
    Action<bool>? _availability;

    public bool RewardedAvailable { get; set; }
    public int AvailabilitySubscribers => _availability?.GetInvocationList().Length ?? 0;

    public event ManagerInitialization? Initialized { add { } remove { } }
    public event Action<bool>? RewardedVideoAvailabilityChanged { add => _availability += value; remove => _availability -= value; }

    public void Initialize() { }
    public bool IsInitalized() => true;
    public bool IsRewardedAvailable() => RewardedAvailable;
    public void ShowRewardedVideo(string placement, RewardedVideoResult? callback) => Rewarded.Add((placement, callback));
    public void ShowInterstitial(string placement, InterstitialVideoResult? callback) => Interstitials.Add((placement, callback != null));
    public bool NoAdsEnabled() => false;

    /// <summary>Rewarded videos can (or can no longer) be shown.</summary>
    public void ReportAvailability(bool available)
    {
        RewardedAvailable = available;
        _availability?.Invoke(available);
    }

    /// <summary>Ends the oldest held rewarded video with this outcome.</summary>
    public void AnswerRewarded(bool success)
    {
        var (_, callback) = Rewarded[0];
        Rewarded.RemoveAt(0);
        callback?.Invoke(success);
    }
}
