using Stackyard.Engine.Core;

namespace Stackyard.Engine.Hosting;

/// <summary>
/// Where a loop's frames come from when not from the player and the clock: a replay feeds each frame's input
/// and gives its frame time, and says when it has no frame left.
/// </summary>
public interface IFrameSource
{
    /// <summary>Feeds the next frame's input into <paramref name="runtime"/>; false when there is none left.</summary>
    bool TryBeginFrame(Runtime runtime, out float frameTime);
}
