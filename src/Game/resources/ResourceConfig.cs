using Stackyard.Engine.Data;

namespace Stackyard.Game.Resources;

/// <summary>
/// One resource kind (a configuration asset). Two items are of the same kind exactly when their
/// <see cref="resourceName"/>s are equal; saved stacks store that name.
/// </summary>
public sealed class ResourceConfig : Asset
{
    /// <summary>Must be given: an empty name would be written into every saved item of the kind.</summary>
    [NonEmpty] public string resourceName = "";
    /// <summary>One item of this kind, with its Resource component and trigger collider.</summary>
    public Template? itemTemplate;
    /// <summary>Flat icon for widgets (a sprite name).</summary>
    public string icon = "";
    /// <summary>The icon drawn at 45 degrees (a sprite name).</summary>
    public string icon45 = "";

    public override string ToString() => resourceName;
}
