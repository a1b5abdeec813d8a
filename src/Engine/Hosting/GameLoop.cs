using System.Diagnostics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Hosting;

/// <summary>Runs a runtime in a window until the player closes it, the game quits or a frame budget ends.</summary>
public static class GameLoop
{
    /// <param name="maxFrames">Stop after this many frames (0: no limit).</param>
    /// <param name="fixedFrameTime">Step with this frame time instead of the clock (repeatable runs).</param>
    public static int Run(Runtime runtime, IBackend backend, int maxFrames = 0, float? fixedFrameTime = null)
    {
        runtime.MakeCurrent();
        runtime.App.IsHeadless = false;
        double last = backend.Now;
        int frames = 0;
        Action draw = () => backend.Draw(runtime);
        try
        {
            while (!backend.CloseRequested && !runtime.App.QuitRequested)
            {
                backend.BeginFrame(runtime);
                double now = backend.Now;
                float dt = fixedFrameTime ?? (float)(now - last);
                last = now;
                runtime.Frame(dt, draw);
                backend.EndFrame(runtime);
                frames++;
                if (maxFrames > 0 && frames >= maxFrames) break;
            }
        }
        finally
        {
            runtime.Quit();
        }
        return frames;
    }

    /// <summary>Runs without a window: fixed 1/60 s frames, as fast as the machine allows.</summary>
    public static int RunHeadless(Runtime runtime, int maxFrames, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        runtime.MakeCurrent();
        int frames = 0;
        try
        {
            while (!runtime.App.QuitRequested && (maxFrames <= 0 || frames < maxFrames))
            {
                runtime.Frame(frameTime);
                frames++;
            }
        }
        finally
        {
            runtime.Quit();
        }
        return frames;
    }
}
