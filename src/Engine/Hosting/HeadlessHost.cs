using Stackyard.Engine.Core;

namespace Stackyard.Engine.Hosting;

/// <summary>
/// A runtime without a window, for tests and tools: it steps frames with a fixed frame time, as fast as the
/// machine allows, and captures the log. Real time advances by the same fixed frame time, so runs repeat.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int seed = 1, string? dataDirectory = null, int screenWidth = 1280, int screenHeight = 720,
        IReadOnlyDictionary<string, string>? settings = null)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            PrefsPath = dataDirectory == null ? null : Path.Combine(dataDirectory, "prefs.json"),
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Settings = settings ?? new Dictionary<string, string>(),
        });
        Runtime.MakeCurrent();
        Runtime.AddLogSink(Logs);
    }

    public Runtime Runtime { get; }
    public CaptureLogSink Logs { get; } = new();
    public float FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Steps until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Replaces the active scene with one built by code, all components created before any is enabled.</summary>
    public Scene LoadScene(Action<Scene> build, string name = "Test")
    {
        Runtime.MakeCurrent();
        return Runtime.Scenes.LoadSceneNow(name, new CodeScene(build));
    }

    public Scene LoadScene(int buildIndex) { Runtime.MakeCurrent(); return Runtime.Scenes.LoadSceneNow(buildIndex); }
    public Scene LoadScene(string name) { Runtime.MakeCurrent(); return Runtime.Scenes.LoadSceneNow(name); }

    public void Dispose()
    {
        Runtime.MakeCurrent();
        Runtime.RemoveLogSink(Logs);
        Runtime.Dispose();
    }
}
