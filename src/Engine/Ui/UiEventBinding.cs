using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>A handler authored in scene data: a method without arguments on a component.</summary>
public sealed class UiEventBinding
{
    public Component? target;
    public string method = "";

    internal Action? Resolved;
    internal bool Failed;
}
