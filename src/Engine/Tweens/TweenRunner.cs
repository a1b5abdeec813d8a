using Stackyard.Engine.Core;

namespace Stackyard.Engine.Tweens;

/// <summary>Advances the runtime's tweens once per frame, after the routines.</summary>
public sealed class TweenRunner
{
    readonly Runtime _runtime;

    internal TweenRunner(Runtime runtime) { _runtime = runtime; }

    internal void Advance(float deltaTime, float unscaledDeltaTime) { }

    /// <summary>The object was hidden: its tweens stop.</summary>
    internal void OnObjectHidden(SceneObject obj) { }

    /// <summary>The object was destroyed: its tweens end quietly.</summary>
    internal void OnObjectDestroyed(SceneObject obj) { }
}
