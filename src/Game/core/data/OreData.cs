using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>How far each ore is dug, by ore id. Absent: every ore is whole, as before it existed.</summary>
[Serializable]
public sealed class OreData : IStorableData
{
    public const string Key = "ore_data";

    public List<OreState> states = new();

    string IStorableData.StorageKey => Key;

    public OreState GetStateFor(string siteID) =>
        SiteStates.GetOrAdd(ref states, siteID, s => s.siteID, id => new OreState(id));
}
