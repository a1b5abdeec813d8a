using Stackyard.Engine.Core;
using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Upgrade level per building.</summary>
[Serializable]
public sealed class BuildingData : IStorableData
{
    public const string Key = "building_data";

    public List<BuildingState> states = new();

    string IStorableData.StorageKey => Key;

    /// <summary>
    /// The first state with exactly this site id; a new default state is appended when there is none (it is
    /// stored with the record's next save).
    /// </summary>
    public BuildingState GetStateFor(string siteID)
    {
        states ??= new List<BuildingState>();
        for (int i = 0; i < states.Count; i++)
        {
            var existing = states[i];
            if (existing != null && string.Equals(existing.siteID, siteID, StringComparison.Ordinal)) return existing;
        }
        var created = new BuildingState(siteID, 1);
        states.Add(created);
        return created;
    }

    /// <summary>Writes one state and saves the record through the game manager's data manager.</summary>
    public void SetStateFor(string siteID, int level)
    {
        var state = GetStateFor(siteID);
        state.level = level;
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"BuildingData.SetStateFor('{siteID}'): there is no game manager to save through; the change stays in memory.");
            return;
        }
        manager.dataManager.buildingData.Save();
    }
}
