using Stackyard.Engine.Data;

namespace Stackyard.Game.Buildings;

/// <summary>What a construction site raises: the finished building's template and its display name.</summary>
public sealed class BuildingConfig : Asset
{
    /// <summary>The finished building's object.</summary>
    public Template? template;
    /// <summary>Shown over the site and in the tutorial's task text.</summary>
    public string buildingName = "";

    public override string ToString() => buildingName.Length > 0 ? buildingName : base.ToString();
}
