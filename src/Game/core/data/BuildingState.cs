/*
 * Pairs a site id with a level; BuildingData looks entries up by siteID and adds missing ones at
 * level 1.
 */
namespace Stackyard.Game.Core.Data;

/// <summary>Upgrade level of one building.</summary>
[Serializable]
public sealed class BuildingState
{
    public string siteID = "";
    public int level = 1;

    public BuildingState() { }

    public BuildingState(string siteID, int level)
    {
        this.siteID = siteID;
        this.level = level;
    }
}
