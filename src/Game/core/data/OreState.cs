namespace Stackyard.Game.Core.Data;

/// <summary>How far one ore is dug: chunks broken off and the strength left in the current one.</summary>
[Serializable]
public sealed class OreState
{
    public string siteID = "";
    public int broken;
    public float life = 1f;

    public OreState() { }

    public OreState(string siteID) => this.siteID = siteID;
}
