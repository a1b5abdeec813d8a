using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Per converter: the items in its input and output stacks.</summary>
[Serializable]
public sealed class ResourceConverterData : IStorableData
{
    public const string Key = "resource_converter_data";

    public List<ResourceConverterState> states = new();

    string IStorableData.StorageKey => Key;

    /// <summary>The first state with exactly this site id, appended with defaults when there is none.</summary>
    public ResourceConverterState GetStateFor(string siteID) =>
        SiteStates.GetOrAdd(ref states, siteID, s => s.siteID, id => new ResourceConverterState(id, new List<string>(), new List<string>()));

    /// <summary>Writes one state and saves the record through the game manager's data manager.</summary>
    public void SetStateFor(string siteID, List<string> inputResources, List<string> outputResources)
    {
        var state = GetStateFor(siteID);
        state.inputResources = SiteStates.Copy(inputResources);
        state.outputResources = SiteStates.Copy(outputResources);
        SiteStates.Save(nameof(ResourceConverterData), siteID, d => d.resourceConverterData.Save());
    }
}
