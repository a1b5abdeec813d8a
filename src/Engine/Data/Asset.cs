namespace Stackyard.Engine.Data;

/// <summary>
/// Base of configuration assets: plain classes whose serialized fields come from a JSON file under the content
/// root. One instance per path and runtime; every reference to the path shares it.
/// </summary>
public abstract class Asset
{
    /// <summary>The path it was loaded from, relative to the content root, without extension.</summary>
    public string AssetPath { get; internal set; } = "";

    /// <summary>The last segment of <see cref="AssetPath"/>.</summary>
    public string Name
    {
        get
        {
            int slash = AssetPath.LastIndexOf('/');
            return slash < 0 ? AssetPath : AssetPath[(slash + 1)..];
        }
    }

    public override string ToString() => $"{GetType().Name} '{AssetPath}'";
}
