using Stackyard.Engine.Core;
using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>The items lying in the mine's stack (the mine uses the site id "defaultMine").</summary>
[Serializable]
public sealed class MineData : IStorableData
{
    public const string Key = "mine_data";

    public List<MineState> states = new();

    string IStorableData.StorageKey => Key;

    /// <summary>
    /// The first state with exactly this site id; a new default state is appended when there is none (it is
    /// stored with the record's next save).
    /// </summary>
    public MineState GetStateFor(string siteID)
    {
        states ??= new List<MineState>();
        for (int i = 0; i < states.Count; i++)
        {
            var existing = states[i];
            if (existing != null && string.Equals(existing.siteID, siteID, StringComparison.Ordinal)) return existing;
        }
        var created = new MineState(siteID, new List<string>());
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
            Log.Error($"MineData.SetStateFor('{siteID}'): there is no game manager to save through; the change stays in memory.");
            return;
        }
        manager.dataManager.mineData.Save();
    }
}
