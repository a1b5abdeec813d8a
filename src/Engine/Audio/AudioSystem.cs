using Stackyard.Engine.Core;

namespace Stackyard.Engine.Audio;

/// <summary>Audio sources of one runtime and the backend that plays them (silent when headless).</summary>
public sealed class AudioSystem : IDisposable
{
    readonly Runtime _runtime;

    internal AudioSystem(Runtime runtime) { _runtime = runtime; }

    internal void Update() { }

    public void Dispose() { }
}
