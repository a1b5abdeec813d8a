/*
 * Initialize creates the cache and starts a routine that polls for the cloud module. Until that
 * routine sets the ready flag, LogEvent only stores events; afterwards it converts names and sends
 * at once. The routine then replays the cache through the same LogEvent, so held and live events
 * are converted alike.
 */
using System.Collections;
using Stackyard.Engine.Core;
using Tarn.Local;
using Tarn.Common.Interfaces;
using Tarn.Core;

namespace Tarn.Analytics;

/// <summary>
/// Sends events to the cloud's analytics, holding them back until the cloud start-up module has finalized
/// and then sending the held ones oldest first. The cloud's names take "_" where the game writes "-".
/// </summary>
public sealed class CloudAnalyticsProvider : BaseAnalyticsProvider
{
    /// <summary>Events held at most while the cloud has not started; the oldest give way.</summary>
    public const int CacheCapacity = 1000;

    bool _isInitalized;
    BoundedQueue<TarnAnalyticsEvent>? _eventCache;
    bool _cacheDropReported;

    public int CachedCount => _eventCache?.Count ?? 0;

    public override void Initialize()
    {
        _eventCache = new BoundedQueue<TarnAnalyticsEvent>(CacheCapacity);
        Log.Info("[PROVIDER] Cloud analytics is starting; events wait until the cloud services are ready.");
        StartRoutine(WaitForCloud());
    }

    public override bool IsInitCompleted() => _isInitalized;

    public override void LogEvent(TarnAnalyticsEvent evnt)
    {
        if (!_isInitalized)
        {
            // LogEvent can run before Initialize has made the queue.
            _eventCache ??= new BoundedQueue<TarnAnalyticsEvent>(CacheCapacity);
            // A true result means an older event gave way; the flag limits the warning to the
            // first such loss.
            if (_eventCache.Add(evnt) && !_cacheDropReported)
            {
                _cacheDropReported = true;
                Log.Warning($"[PROVIDER] The cloud services have not started; cloud analytics keeps only its newest {CacheCapacity} events and drops older ones.");
            }
            return;
        }
        var cloud = LocalServices.Current.Cloud;
        var name = ToCloudString(evnt.EventId);
        if (evnt.Parameters == null || evnt.Parameters.Count == 0)
        {
            cloud.LogEvent(name);
            return;
        }
        var parameters = new List<CloudParameter>(evnt.Parameters.Count);
        // Only keys are converted, values pass unchanged: "level-id" with "a-b" goes out as
        // "level_id" with "a-b".
        foreach (var entry in evnt.Parameters) parameters.Add(new CloudParameter(ToCloudString(entry.Key), entry.Value));
        cloud.LogEvent(name, parameters);
    }

    public static string ToCloudString(string val) => val.Replace('-', '_');

    protected override void OnAppQuit()
    {
        if (!_isInitalized && CachedCount > 0)
            Log.Warning($"[PROVIDER] The cloud services never became ready; {CachedCount} held analytics events are not sent.");
    }

    /// <summary>
    /// A missing TarnCore instance counts as not finalized, so the wait goes on.
    /// </summary>
    IEnumerator WaitForCloud()
    {
        while (!(TarnCore.Instance?.IsModuleFinalized(TarnModuleKey.CloudWrapper) ?? false)) yield return null;
        // Must be set before the replay below, or LogEvent would put each event back into the
        // cache instead of sending it.
        _isInitalized = true;
        RaiseInitialized();
        var cached = _eventCache?.TakeAll() ?? Array.Empty<TarnAnalyticsEvent>();
        Log.Info($"Cloud Analytics ready. Cached Events: {cached.Length}");
        foreach (var evnt in cached) LogEvent(evnt);
    }
}
