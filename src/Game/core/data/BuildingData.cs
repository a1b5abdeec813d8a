using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Upgrade level per building.</summary>
[Serializable]
public sealed class BuildingData : IStorableData
{
    public const string Key = "building_data";

    public List<BuildingState> states = new();

    string IStorableData.StorageKey => Key;

    /// <summary>The first state with exactly this site id, appended with defaults when there is none.</summary>
    public BuildingState GetStateFor(string siteID) =>
        SiteStates.GetOrAdd(ref states, siteID, s => s.siteID, id => new BuildingState(id, 1));

    /// <summary>Writes one state and saves the record through the game manager's data manager.</summary>
    public void SetStateFor(string siteID, int level)
    {
        GetStateFor(siteID).level = level;
        SiteStates.Save(nameof(BuildingData), siteID, d => d.buildingData.Save());
    }
}
