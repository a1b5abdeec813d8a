using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>
/// What the workers carry, by workplace and worker number ("defaultMine#0"). Absent: workers start empty, as
/// before it existed.
/// </summary>
[Serializable]
public sealed class WorkerLoadData : IStorableData
{
    public const string Key = "worker_load_data";

    public List<HeldItemsState> states = new();

    string IStorableData.StorageKey => Key;

    public HeldItemsState GetStateFor(string siteID) =>
        SiteStates.GetOrAdd(ref states, siteID, s => s.siteID, id => new HeldItemsState(id));
}
