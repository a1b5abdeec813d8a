using Stackyard.Engine.Core;

namespace Stackyard.Engine.Input;

/// <summary>Pointer, touches and keys of one runtime. The backend (or a test) feeds it; game code reads it.</summary>
public sealed class InputState
{
    readonly Runtime _runtime;

    internal InputState(Runtime runtime) { _runtime = runtime; }

    /// <summary>Start of a frame: turns what was fed since the last frame into held/pressed/released states.</summary>
    internal void BeginFrame() { }
}
