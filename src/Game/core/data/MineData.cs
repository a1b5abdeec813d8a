using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>The items lying in the mine's stack (the mine uses the site id "defaultMine").</summary>
[Serializable]
public sealed class MineData : IStorableData
{
    public const string Key = "mine_data";

    public List<MineState> states = new();

    string IStorableData.StorageKey => Key;

    /// <summary>The first state with exactly this site id, appended with defaults when there is none.</summary>
    public MineState GetStateFor(string siteID) =>
        SiteStates.GetOrAdd(ref states, siteID, s => s.siteID, id => new MineState(id, new List<string>()));

    /// <summary>Writes one state and saves the record through the game manager's data manager.</summary>
    public void SetStateFor(string siteID, List<string> resources)
    {
        GetStateFor(siteID).resources = SiteStates.Copy(resources);
        SiteStates.Save(nameof(MineData), siteID, d => d.mineData.Save());
    }
}
