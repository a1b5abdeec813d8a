namespace Stackyard.Game.Core.Data;

/// <summary>
/// One railway's wagon: its load, and where it stood on the track (the point it last reached, the point it goes to
/// next and which way). A place of -1, as in a record written before places were kept, starts the wagon at the
/// second point as a new wagon.
/// </summary>
[Serializable]
public sealed class WagonState
{
    public string siteID = "";
    public List<string> resources = new();
    public int at = -1;
    public int step = -1;
    public int direction = 1;

    public WagonState() { }

    public WagonState(string siteID) => this.siteID = siteID;
}
