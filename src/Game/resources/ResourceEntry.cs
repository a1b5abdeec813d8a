namespace Stackyard.Game.Resources;

/// <summary>An amount of one resource kind: a site's requirement, an upgrade's cost.</summary>
[Serializable]
public sealed class ResourceEntry
{
    public ResourceConfig? resource;
    public int amount;

    public ResourceEntry() { }

    public ResourceEntry(ResourceConfig resource, int amount)
    {
        this.resource = resource;
        this.amount = amount;
    }
}
