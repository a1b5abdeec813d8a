using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Each railway battery's stack and charge, by railway id. Absent: batteries start empty and uncharged.</summary>
[Serializable]
public sealed class BatteryData : IStorableData
{
    public const string Key = "battery_data";

    public List<BatteryState> states = new();

    string IStorableData.StorageKey => Key;

    public BatteryState GetStateFor(string siteID) =>
        SiteStates.GetOrAdd(ref states, siteID, s => s.siteID, id => new BatteryState(id));
}
