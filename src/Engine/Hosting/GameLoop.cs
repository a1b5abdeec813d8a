using System.Diagnostics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Hosting;

/// <summary>Runs a runtime in a window until the player closes it, the game quits or a frame budget ends.</summary>
public static class GameLoop
{
    /// <param name="maxFrames">Stop after this many frames (0: no limit).</param>
    /// <param name="fixedFrameTime">Step with this frame time instead of the clock (repeatable runs).</param>
    /// <param name="source">Take each frame's input and time from here (a replay) instead of the player and the clock.</param>
    public static int Run(Runtime runtime, IBackend backend, int maxFrames = 0, float? fixedFrameTime = null, IFrameSource? source = null)
    {
        try
        {
            return Frames(runtime, backend, maxFrames, fixedFrameTime, source);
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
    public static int Frames(Runtime runtime, IBackend backend, int maxFrames = 0, float? fixedFrameTime = null, IFrameSource? source = null)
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
            if (source != null && !source.TryBeginFrame(runtime, out dt)) break;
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
    /// <param name="source">Take each frame's input and time from here (a replay); the run ends when it has none left.</param>
    public static int RunHeadless(Runtime runtime, int maxFrames, float frameTime = HeadlessHost.DefaultFrameTime, IFrameSource? source = null)
    {
        runtime.MakeCurrent();
        int frames = 0;
        try
        {
            while (!runtime.App.QuitRequested && (maxFrames <= 0 || frames < maxFrames))
            {
                float dt = frameTime;
                if (source != null && !source.TryBeginFrame(runtime, out dt)) break;
                runtime.Frame(dt);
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
