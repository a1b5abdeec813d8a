namespace Stackyard.Game.Core.Data;

/// <summary>The resource names lying in the mine's stack.</summary>
[Serializable]
public sealed class MineState
{
    public string siteID = "";
    public List<string> resources = new();

    public MineState() { }

    public MineState(string siteID, List<string> resources)
    {
        this.siteID = siteID;
        this.resources = resources;
    }
}
