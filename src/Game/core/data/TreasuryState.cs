namespace Stackyard.Game.Core.Data;

/// <summary>The resource names lying in the treasury's stack.</summary>
[Serializable]
public sealed class TreasuryState
{
    public string siteID = "";
    public List<string> resources = new();

    public TreasuryState() { }

    public TreasuryState(string siteID, List<string> resources)
    {
        this.siteID = siteID;
        this.resources = resources;
    }
}
