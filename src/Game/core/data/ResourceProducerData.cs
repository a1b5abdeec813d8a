using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Per producer: the items in its output stack.</summary>
[Serializable]
public sealed class ResourceProducerData : IStorableData
{
    public const string Key = "resource_producer_data";

    public List<ResourceProducerState> states = new();

    string IStorableData.StorageKey => Key;

    /// <summary>The first state with exactly this site id, appended with defaults when there is none.</summary>
    public ResourceProducerState GetStateFor(string siteID) =>
        SiteStates.GetOrAdd(ref states, siteID, s => s.siteID, id => new ResourceProducerState(id, new List<string>()));

    /// <summary>Writes one state and saves the record through the game manager's data manager.</summary>
    public void SetStateFor(string siteID, List<string> resources)
    {
        GetStateFor(siteID).resources = SiteStates.Copy(resources);
        SiteStates.Save(nameof(ResourceProducerData), siteID, d => d.resourceProducerData.Save());
    }
}
