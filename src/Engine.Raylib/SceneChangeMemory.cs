using System.Diagnostics;
using System.Runtime;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// What the window gives back when a scene comes in. The scene it replaced is garbage by the new one's first
/// drawn frame, a long frame anyway: the managed heap is compacted then, once, so the scene starts in as little
/// memory as it needs instead of in the old one's holes. Once the scene has settled in (its first frames compile
/// the driver's shaders), the C heap's free pages go back to the system.
/// </summary>
internal sealed class SceneChangeMemory
{
    const int TrimAfterFrames = 60;
    const double Mb = 1024 * 1024;

    Scene? _shown;
    int _frames;

    /// <summary>Called after every presented frame with the scene it showed.</summary>
    public void AfterFrame(Scene? active)
    {
        if (!ReferenceEquals(active, _shown))
        {
            bool replaced = _shown != null;
            _shown = active;
            _frames = 0;
            if (replaced) Compact(active?.Name);
        }
        if (++_frames == TrimAfterFrames && NativeHeap.Trim() is { } freed)
            Log.Info($"Handed {freed / Mb:0.0} MB of the C heap back to the system after opening '{_shown?.Name}'.");
    }

    static void Compact(string? scene)
    {
        var clock = Stopwatch.StartNew();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info($"Scene '{scene}' came in: the managed heap compacted to {GC.GetGCMemoryInfo().HeapSizeBytes / Mb:0.0} MB in {clock.Elapsed.TotalMilliseconds:0} ms.");
    }
}
