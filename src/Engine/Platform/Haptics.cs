using Stackyard.Engine.Core;

namespace Stackyard.Engine.Platform;

/// <summary>
/// Haptic feedback by pattern, switched on or off globally. The desktop has no actuator: requests made while
/// switched on are recorded (tests read them) and a backend may show a subtle cue.
/// </summary>
public sealed class Haptics
{
    readonly List<HapticPattern> _requests = new();

    public bool Enabled { get; set; } = true;
    public IReadOnlyList<HapticPattern> Requests => _requests;
    /// <summary>The last pattern played and the real time it was asked for; a backend's cue reads it.</summary>
    public HapticPattern? LastPattern { get; private set; }
    public float LastRequestTime { get; private set; }

    public void Play(HapticPattern pattern)
    {
        if (!Enabled) return;
        if (_requests.Count < 1024) _requests.Add(pattern);
        LastPattern = pattern;
        LastRequestTime = Runtime.CurrentOrNull?.Time.UnscaledTime ?? 0f;
    }

    public void ClearRequests() => _requests.Clear();

    public static Haptics Current => Runtime.Current.Haptics;
}
