namespace Tarn.Common.Interfaces;

/// <summary>A rewarded video has ended; <paramref name="success"/> is true when the reward is earned.</summary>
public delegate void RewardedVideoResult(bool success);
