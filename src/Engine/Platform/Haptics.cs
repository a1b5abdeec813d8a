using Stackyard.Engine.Core;

namespace Stackyard.Engine.Platform;

/// <summary>
/// Haptic feedback by pattern, switched on or off globally. The desktop has no actuator: requests made while
/// switched on are recorded (tests read them) and a backend may show a subtle cue. The record keeps the most
/// recent <see cref="MaxRecorded"/> requests and a count of every pattern since the start.
/// </summary>
public sealed class Haptics
{
    public const int MaxRecorded = 1024;

    readonly List<HapticPattern> _requests = new();
    readonly int[] _counts = new int[4];

    public bool Enabled { get; set; } = true;
    /// <summary>The latest requests, oldest first.</summary>
    public IReadOnlyList<HapticPattern> Requests => _requests;
    /// <summary>The last pattern played and the real time it was asked for; a backend's cue reads it.</summary>
    public HapticPattern? LastPattern { get; private set; }
    public float LastRequestTime { get; private set; }

    public void Play(HapticPattern pattern)
    {
        if (!Enabled) return;
        if ((uint)pattern >= (uint)_counts.Length) { Log.Warning($"Haptics: unknown pattern {(int)pattern}; ignored."); return; }
        // Long runs keep the newest requests rather than freezing the record once it is full.
        if (_requests.Count == MaxRecorded) _requests.RemoveAt(0);
        _requests.Add(pattern);
        _counts[(int)pattern]++;
        LastPattern = pattern;
        LastRequestTime = Runtime.CurrentOrNull?.Time.UnscaledTime ?? 0f;
    }

    /// <summary>How often the pattern was played since the start or the last <see cref="ClearRequests"/>.</summary>
    public int Count(HapticPattern pattern) => (uint)pattern < (uint)_counts.Length ? _counts[(int)pattern] : 0;

    public void ClearRequests()
    {
        _requests.Clear();
        Array.Clear(_counts);
    }

    public static Haptics Current => Runtime.Current.Haptics;
}
