/*
 * Plays the ad service for the war tests: rewarded requests are recorded and answered at once with
 * Outcome, or held until Answer while Outcome is null. SetAvailable tells the subscribers, whose
 * number a test can read to see that they unsubscribe.
 */
using Tarn.Common.Interfaces;

namespace Stackyard.Game.Tests.War;

/// <summary>An ad manager whose rewarded videos the test answers; it records every request.</summary>
public sealed class AnsweringAdManager : IAdManager
{
    public readonly List<string> Interstitials = new();
    public readonly List<string> Rewarded = new();
    public bool Available = true;
    /// <summary>What a rewarded video answers; none holds the answer until <see cref="Answer"/>.</summary>
    public bool? Outcome = true;
    /// <summary>
    /// Holds one callback at most; a second held request replaces the first.
    /// </summary>
    RewardedVideoResult? _pending;
    Action<bool>? _availability;

    public event ManagerInitialization? Initialized { add { } remove { } }
    public event Action<bool>? RewardedVideoAvailabilityChanged { add => _availability += value; remove => _availability -= value; }

    public int AvailabilityListeners => _availability?.GetInvocationList().Length ?? 0;

    public void Initialize() { }
    public bool IsInitalized() => true;
    public bool IsRewardedAvailable() => Available;

    public void ShowRewardedVideo(string placement, RewardedVideoResult? callback)
    {
        Rewarded.Add(placement);
        if (Outcome is { } outcome) callback?.Invoke(outcome);
        else _pending = callback;
    }

    public void Answer(bool success)
    {
        // Cleared before the call, so a callback that asks for another video does not have its new
        // request wiped afterwards.
        var pending = _pending;
        _pending = null;
        pending?.Invoke(success);
    }

    public void SetAvailable(bool available)
    {
        Available = available;
        _availability?.Invoke(available);
    }

    public void ShowInterstitial(string placement, InterstitialVideoResult? callback) => Interstitials.Add(placement);
    public bool NoAdsEnabled() => false;
}
