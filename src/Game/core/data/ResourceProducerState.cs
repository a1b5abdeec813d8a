namespace Stackyard.Game.Core.Data;

/// <summary>The resource names lying in a producer's output stack.</summary>
[Serializable]
public sealed class ResourceProducerState
{
    public string siteID = "";
    public List<string> resources = new();

    public ResourceProducerState() { }

    public ResourceProducerState(string siteID, List<string> resources)
    {
        this.siteID = siteID;
        this.resources = resources;
    }
}
