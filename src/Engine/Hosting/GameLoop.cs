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
        try
        {
            return Frames(runtime, backend, maxFrames, fixedFrameTime);
        }
        finally
        {
            runtime.Quit();
        }
    }

    /// <summary>
    /// The frames of <see cref="Run"/> without the quit at the end, so a run can be measured in parts (the
    /// render bench); a quit asked for meanwhile still ends them.
    /// </summary>
    public static int Frames(Runtime runtime, IBackend backend, int maxFrames = 0, float? fixedFrameTime = null)
    {
        runtime.MakeCurrent();
        runtime.App.IsHeadless = false;
        double last = backend.Now;
        int frames = 0;
        Action draw = () => backend.Draw(runtime);
        Scene? drawn = null;
        while (!backend.CloseRequested && !runtime.App.QuitRequested)
        {
            backend.BeginFrame(runtime);
            double now = backend.Now;
            float dt = fixedFrameTime ?? (float)(now - last);
            last = now;
            runtime.Frame(dt, draw);
            backend.EndFrame(runtime);
            // The start bench times a launch by this line.
            if (drawn != runtime.ActiveScene) Log.Info($"Scene '{(drawn = runtime.ActiveScene).Name}' first drawn.");
            frames++;
            if (maxFrames > 0 && frames >= maxFrames) break;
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
