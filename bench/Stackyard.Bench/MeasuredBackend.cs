using System.Diagnostics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Bench;

/// <summary>
/// Passes everything to the window backend and keeps, while <see cref="On"/>, the time and the bytes its
/// frame calls take, so the render bench tells the backend's share of a frame from the game's.
/// </summary>
internal sealed class MeasuredBackend : IBackend
{
    readonly IBackend _inner;
    readonly Stopwatch _watch = new();
    public bool On;
    public long Bytes;
    /// <summary>Milliseconds in the backend's draw (which presents the last view and hands over this one) and in its other frame calls.</summary>
    public double DrawMs, WindowMs;
    /// <summary>Each measured frame's time, from its start to the next frame's start.</summary>
    public readonly FrameLog Frames = new(100_000);
    long _frameStart;

    public MeasuredBackend(IBackend inner) { _inner = inner; }

    public void Open(Runtime runtime) => _inner.Open(runtime);
    public bool CloseRequested => _inner.CloseRequested;
    public double Now => _inner.Now;
    public void BeginFrame(Runtime runtime)
    {
        long now = Stopwatch.GetTimestamp();
        if (On && _frameStart != 0) Frames.Add(Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds);
        _frameStart = On ? now : 0;
        Measure(runtime, 0);
    }
    public void Draw(Runtime runtime) => Measure(runtime, 1);
    public void EndFrame(Runtime runtime) => Measure(runtime, 2);
    public void Dispose() => _inner.Dispose();

    void Measure(Runtime runtime, int call)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
        switch (call)
        {
            case 0: _inner.BeginFrame(runtime); break;
            case 1: _inner.Draw(runtime); break;
            default: _inner.EndFrame(runtime); break;
        }
        _watch.Stop();
        if (!On) return;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        double ms = _watch.Elapsed.TotalMilliseconds;
        if (call == 1) DrawMs += ms; else WindowMs += ms;
    }
}
