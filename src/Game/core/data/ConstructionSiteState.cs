namespace Stackyard.Game.Core.Data;

/// <summary>One construction site: finished or not, and the resource names delivered so far.</summary>
[Serializable]
public sealed class ConstructionSiteState
{
    public string siteID = "";
    public bool isConstructed;
    public List<string> resources = new();

    public ConstructionSiteState() { }

    public ConstructionSiteState(string siteID, bool isConstructed)
    {
        this.siteID = siteID;
        this.isConstructed = isConstructed;
    }
}
