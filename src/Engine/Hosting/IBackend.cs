using Stackyard.Engine.Core;

namespace Stackyard.Engine.Hosting;

/// <summary>What a window backend implements: it feeds input, draws the scene read-only and plays sound.</summary>
public interface IBackend : IDisposable
{
    /// <summary>Opens the window (or fails with a clear message).</summary>
    void Open(Runtime runtime);

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds on a monotonic clock.</summary>
    double Now { get; }

    /// <summary>Before each frame: window size and input events into the runtime.</summary>
    void BeginFrame(Runtime runtime);

    /// <summary>Draws the runtime's scene; runs inside the frame after the late updates.</summary>
    void Draw(Runtime runtime);

    /// <summary>After each frame: presents and waits for the frame cap.</summary>
    void EndFrame(Runtime runtime);
}
