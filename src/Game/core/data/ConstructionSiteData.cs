using Stackyard.Engine.Core;
using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Per construction site: finished or not, and the items delivered so far.</summary>
[Serializable]
public sealed class ConstructionSiteData : IStorableData
{
    public const string Key = "construction_site_data";

    public List<ConstructionSiteState> states = new();

    string IStorableData.StorageKey => Key;

    /// <summary>
    /// The first state with exactly this site id; a new default state is appended when there is none (it is
    /// stored with the record's next save).
    /// </summary>
    public ConstructionSiteState GetStateFor(string siteID)
    {
        states ??= new List<ConstructionSiteState>();
        for (int i = 0; i < states.Count; i++)
        {
            var existing = states[i];
            if (existing != null && string.Equals(existing.siteID, siteID, StringComparison.Ordinal)) return existing;
        }
        var created = new ConstructionSiteState(siteID, false);
        states.Add(created);
        return created;
    }

    /// <summary>Writes one state and saves the record through the game manager's data manager.</summary>
    public void SetStateFor(string siteID, bool isConstructed)
    {
        var state = GetStateFor(siteID);
        state.isConstructed = isConstructed;
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"ConstructionSiteData.SetStateFor('{siteID}'): there is no game manager to save through; the change stays in memory.");
            return;
        }
        manager.dataManager.constructionSiteData.Save();
    }
}
