using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>
/// The load and place of each railway's wagon, by railway id. Absent: wagons start empty on their second point, as
/// before it existed.
/// </summary>
[Serializable]
public sealed class WagonData : IStorableData
{
    public const string Key = "wagon_data";

    public List<WagonState> states = new();

    string IStorableData.StorageKey => Key;

    public WagonState GetStateFor(string siteID) =>
        SiteStates.GetOrAdd(ref states, siteID, s => s.siteID, id => new WagonState(id));
}
