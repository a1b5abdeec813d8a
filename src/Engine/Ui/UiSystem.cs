using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>Canvases of one runtime, hit testing and click dispatch.</summary>
public sealed class UiSystem
{
    readonly Runtime _runtime;

    internal UiSystem(Runtime runtime) { _runtime = runtime; }

    /// <summary>After input, before the updates: dispatches presses and clicks to buttons.</summary>
    internal void ProcessInput() { }
}
