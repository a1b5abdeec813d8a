namespace Stackyard.Game.Core.Data;

/// <summary>A battery's White items, its charge and whether one item is being used up.</summary>
[Serializable]
public sealed class BatteryState
{
    public string siteID = "";
    public List<string> resources = new();
    public int charge;
    public bool removeAfter;

    public BatteryState() { }

    public BatteryState(string siteID) => this.siteID = siteID;
}
