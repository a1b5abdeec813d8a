namespace Stackyard.Game.Core.Data;

/// <summary>The resource names one holder keeps (a wagon's load, what a worker carries), in stack order.</summary>
[Serializable]
public sealed class HeldItemsState
{
    public string siteID = "";
    public List<string> resources = new();

    public HeldItemsState() { }

    public HeldItemsState(string siteID) => this.siteID = siteID;
}
