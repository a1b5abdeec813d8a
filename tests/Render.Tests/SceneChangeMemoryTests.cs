/*
 * Feeds frames of two empty scenes to one SceneChangeMemory and reads what it did from captured
 * log lines. The first scene must cause no compaction of the managed heap and the second exactly
 * one, while each scene gets one C heap trim on Linux and none elsewhere. The sink keeps its lines
 * for the whole test, so the counts are running totals.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Raylib;

namespace Stackyard.Render.Tests;

/// <summary>When the window gives memory back: the managed heap when a scene replaces another, the C heap once a scene has settled in.</summary>
public sealed class SceneChangeMemoryTests
{
    [Fact]
    public void TheFirstSceneIsNotCompactedAndEverySceneIsTrimmedOnceAfterSettlingIn()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var first = runtime.Scenes.LoadSceneNow("First", new CodeScene(_ => { }));
        var lines = new CaptureLogSink();
        Log.AddSink(lines);
        try
        {
            var memory = new SceneChangeMemory();
            for (int i = 0; i < 200; i++) memory.AfterFrame(first);
            Assert.Equal(0, lines.Count("compacted"));
            int trims = OperatingSystem.IsLinux() ? 1 : 0;
            Assert.Equal(trims, lines.Count("C heap back to the system after opening 'First'"));

            var second = runtime.Scenes.LoadSceneNow("Second", new CodeScene(_ => { }));
            // After 59 frames the compaction is already logged but the trim is not; the next 100
            // frames must bring exactly one.
            for (int i = 0; i < 59; i++) memory.AfterFrame(second);
            Assert.Equal(1, lines.Count("Scene 'Second' came in: the managed heap compacted to"));
            Assert.Equal(0, lines.Count("after opening 'Second'"));
            for (int i = 0; i < 100; i++) memory.AfterFrame(second);
            Assert.Equal(trims, lines.Count("after opening 'Second'"));
            Assert.Equal(1, lines.Count("compacted"));
        }
        finally
        {
            Log.RemoveSink(lines);
        }
    }
}
