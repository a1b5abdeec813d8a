using Stackyard.Engine.Core;
using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Per converter: the items in its input and output stacks.</summary>
[Serializable]
public sealed class ResourceConverterData : IStorableData
{
    public const string Key = "resource_converter_data";

    public List<ResourceConverterState> states = new();

    string IStorableData.StorageKey => Key;

    /// <summary>
    /// The first state with exactly this site id; a new default state is appended when there is none (it is
    /// stored with the record's next save).
    /// </summary>
    public ResourceConverterState GetStateFor(string siteID)
    {
        states ??= new List<ResourceConverterState>();
        for (int i = 0; i < states.Count; i++)
        {
            var existing = states[i];
            if (existing != null && string.Equals(existing.siteID, siteID, StringComparison.Ordinal)) return existing;
        }
        var created = new ResourceConverterState(siteID, new List<string>(), new List<string>());
        states.Add(created);
        return created;
    }

    /// <summary>Writes one state and saves the record through the game manager's data manager.</summary>
    public void SetStateFor(string siteID, List<string> inputResources, List<string> outputResources)
    {
        var state = GetStateFor(siteID);
        state.inputResources = new List<string>(inputResources ?? new List<string>());
        state.outputResources = new List<string>(outputResources ?? new List<string>());
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"ResourceConverterData.SetStateFor('{siteID}'): there is no game manager to save through; the change stays in memory.");
            return;
        }
        manager.dataManager.resourceConverterData.Save();
    }
}
