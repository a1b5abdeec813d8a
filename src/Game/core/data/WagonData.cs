using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>The load of each railway's wagon, by railway id. Absent: wagons start empty, as before it existed.</summary>
[Serializable]
public sealed class WagonData : IStorableData
{
    public const string Key = "wagon_data";

    public List<HeldItemsState> states = new();

    string IStorableData.StorageKey => Key;

    public HeldItemsState GetStateFor(string siteID) =>
        SiteStates.GetOrAdd(ref states, siteID, s => s.siteID, id => new HeldItemsState(id));
}
