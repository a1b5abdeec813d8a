using Stackyard.Engine.Core;
using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Per producer: the items in its output stack.</summary>
[Serializable]
public sealed class ResourceProducerData : IStorableData
{
    public const string Key = "resource_producer_data";

    public List<ResourceProducerState> states = new();

    string IStorableData.StorageKey => Key;

    /// <summary>
    /// The first state with exactly this site id; a new default state is appended when there is none (it is
    /// stored with the record's next save).
    /// </summary>
    public ResourceProducerState GetStateFor(string siteID)
    {
        states ??= new List<ResourceProducerState>();
        for (int i = 0; i < states.Count; i++)
        {
            var existing = states[i];
            if (existing != null && string.Equals(existing.siteID, siteID, StringComparison.Ordinal)) return existing;
        }
        var created = new ResourceProducerState(siteID, new List<string>());
        states.Add(created);
        return created;
    }

    /// <summary>Writes one state and saves the record through the game manager's data manager.</summary>
    public void SetStateFor(string siteID, List<string> resources)
    {
        var state = GetStateFor(siteID);
        state.resources = new List<string>(resources ?? new List<string>());
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"ResourceProducerData.SetStateFor('{siteID}'): there is no game manager to save through; the change stays in memory.");
            return;
        }
        manager.dataManager.resourceProducerData.Save();
    }
}
