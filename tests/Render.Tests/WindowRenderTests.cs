using Stackyard.App;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Raylib;
using Stackyard.Game;
using Stackyard.Render.Tests.Support;
using Xunit.Abstractions;

namespace Stackyard.Render.Tests;

/// <summary>
/// Opens the real window backend (under a virtual display in CI), renders the game scene and
/// checks the picture. Without a display it is reported as skipped.
/// </summary>
public sealed class WindowRenderTests
{
    /// <summary>
    /// Serves both as the loop length and as the frame to capture, so the picture is taken on the
    /// last frame run.
    /// </summary>
    const int Frames = 12;
    readonly ITestOutputHelper _out;

    public WindowRenderTests(ITestOutputHelper output) { _out = output; }

    [SkippableFact]
    public void RendersTheOpeningSceneWithItsInterface()
    {
        DisplayRequired.OrSkip();

        var dir = Directory.CreateTempSubdirectory("stackyard-render-");
        try
        {
            var png = Path.Combine(dir.FullName, "frame.png");
            using var runtime = new Runtime(new RuntimeOptions { Seed = 7, DataDirectory = dir.FullName });
            runtime.MakeCurrent();
            GameSetup.RegisterScenes(runtime);
            using var backend = new RaylibBackend();
            backend.Open(runtime);
            // The splash is flat; the game scene (as --scene Game opens it) has meshes, both canvases and particles.
            AppScenes.OpenFirst(runtime, runtime.Scenes.IndexOf("Game"));
            backend.CaptureOnFrame(Frames, png);

            int ran = GameLoop.Run(runtime, backend, Frames, 1f / 60f);

            Assert.Equal(Frames, ran);
            Assert.True(File.Exists(png), "the PNG was not written");
            var frame = backend.LastCapture;
            Assert.NotNull(frame);
            var stats = backend.LastFrame;
            _out.WriteLine($"{frame!.Width}x{frame.Height}: {stats.Instances} instances in {stats.DrawCalls} draws, {stats.ScreenUiElements} screen and {stats.WorldUiElements} world interface elements");

            Assert.True(stats.Instances > 0, "no mesh was drawn");
            Assert.True(DistinctColours(frame) > 200, "the picture is blank or nearly one colour");
            Assert.True(stats.ScreenUiElements > 0, "no screen interface element was drawn");
            // The interface must show on the picture: enough pixels differ from the 3D view under it.
            var view = backend.LastViewCapture;
            Assert.NotNull(view);
            Assert.True(DifferingPixels(frame, view!) > frame.Width * frame.Height / 200, "the interface left no mark on the picture");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    static int DistinctColours(FrameCapture f)
    {
        var seen = new HashSet<int>();
        // Every third pixel in both directions, about a ninth of the picture, is enough to tell a
        // scene from a blank.
        for (int y = 0; y < f.Height; y += 3)
            for (int x = 0; x < f.Width; x += 3)
                seen.Add(f.RgbAt(x, y));
        return seen.Count;
    }

    static int DifferingPixels(FrameCapture a, FrameCapture b)
    {
        // Pictures of different sizes cannot be compared; 0 makes the caller's check fail.
        if (a.Width != b.Width || a.Height != b.Height) return 0;
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                int p = a.RgbAt(x, y), q = b.RgbAt(x, y);
                // Sums the red, green and blue differences. A change of 10 in each gives 30 and is
                // ignored, while 11 in each gives 33 and counts.
                int d = Math.Abs((p >> 16) - (q >> 16)) + Math.Abs(((p >> 8) & 255) - ((q >> 8) & 255)) + Math.Abs((p & 255) - (q & 255));
                if (d > 30) n++;
            }
        return n;
    }
}
