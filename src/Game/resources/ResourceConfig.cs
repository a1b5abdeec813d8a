using Stackyard.Engine.Core;

namespace Stackyard.Game.Resources;

/// <summary>One resource kind. Two items are of the same kind exactly when their names are equal.</summary>
public sealed class ResourceConfig
{
    public string resourceName = "";
    public SceneObject? itemTemplate;
    public string icon = "";
    public string icon45 = "";

    public override string ToString() => resourceName;
}
