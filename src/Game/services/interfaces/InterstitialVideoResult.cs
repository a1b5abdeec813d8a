namespace Tarn.Common.Interfaces;

/// <summary>
/// An interstitial request has ended; <paramref name="success"/> is true when it was shown and closed or
/// skipped by the no-ads setting, false when showing failed.
/// </summary>
public delegate void InterstitialVideoResult(bool success);
